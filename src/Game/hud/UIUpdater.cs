using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The one writer of the HUD (gold, level, experience, gold per second) and owner of the three blackout
/// overlays that dim the game behind panels. Holds no game state: every text comes from the record or the caller.
/// </summary>
public sealed partial class UIUpdater : Component
{
    const float DimmedAlpha = 0.6f;
    static readonly Color DoubleGoldColor = new(1f, 0.9f, 0.19f, 1f);

    public Text Level = null!;
    public Text Exp = null!;
    public ExpGuage ExpGuage = null!;
    public Text Gold = null!;
    public Text GoldPerSecond = null!;
    public GameObject GoldPerSecondIcon = null!;
    public GameObject? NewCatOpenPanel;
    public GameObject? MysteryBoxPanel;
    public GameObject? LevelUpPanel;
    public GameObject BlackOut = null!;
    public GameObject BlackOutForComeback = null!;
    public GameObject BlackOutForLvUp = null!;

    public void GoldTextUpdate() => Util.ShowShortNumber(Gold, DataBox.GameData.Gold, true);

    public void LevelTextUpdate() => Level.text = DataBox.GameData.Level.ToString(CultureInfo.InvariantCulture);

    public void ExpUpdate(float CurrentExp, float MaxExpInLevel)
    {
        Exp.text = CurrentExp >= MaxExpInLevel
            ? "Max"
            : string.Format(CultureInfo.InvariantCulture, "{0} / {1}", CurrentExp, MaxExpInLevel);
        ExpGuage.UpdateGuage(CurrentExp, MaxExpInLevel);
    }

    public void GoldPerSecondUpdate(string text, bool isDouble)
    {
        GoldPerSecond.text = text;
        GoldPerSecond.color = isDouble ? DoubleGoldColor : Color.white;
        GoldPerSecondIcon.SetActive(isDouble);
    }

    public void NewCatOpen() => NewCatOpenPanel?.SetActive(true);

    public void LevelUpOpen() => LevelUpPanel?.SetActive(true);

    public void BlackOutPanel(bool isOn, BlackoutType type, float time)
    {
        var one = new Vector3(1.5f, 1.5f, 1.5f);
        BlackOut.transform.localScale = one;
        BlackOutForComeback.transform.localScale = one;
        BlackOutForLvUp.transform.localScale = one;

        switch (type)
        {
            case BlackoutType.NORMAL:
                if (isOn)
                {
                    BlackOut.SetActive(true);
                    bool coveredAlready = BlackOutForComeback.activeSelf || BlackOutForLvUp.activeSelf;
                    Fade(BlackOut, coveredAlready ? 0 : DimmedAlpha, time);
                }
                else
                {
                    Fade(BlackOut, 0, time);
                    BlackOut.SetActive(false);
                }
                break;
            case BlackoutType.LEVELUP:
                if (isOn)
                {
                    if (BlackOut.activeSelf) Fade(BlackOut, 0, time);
                    BlackOutForLvUp.SetActive(true);
                    Fade(BlackOutForLvUp, DimmedAlpha, time);
                }
                else
                {
                    if (BlackOut.activeSelf) Fade(BlackOut, DimmedAlpha, time);
                    Fade(BlackOutForLvUp, 0, time);
                    BlackOutForLvUp.SetActive(false);
                }
                break;
            case BlackoutType.COMEBACK:
                bool under = BlackOut.activeSelf || BlackOutForLvUp.activeSelf;
                if (isOn)
                {
                    if (under) Fade(BlackOut, 0, time);
                    BlackOutForComeback.SetActive(true);
                    Fade(BlackOutForComeback, DimmedAlpha, time);
                }
                else
                {
                    if (under) Fade(BlackOut, DimmedAlpha, time);
                    Fade(BlackOutForComeback, 0, time);
                    BlackOutForComeback.SetActive(false);
                }
                break;
        }
    }

    // A new fade replaces the running one; the last call's end value is what stays.
    static void Fade(GameObject overlay, float alpha, float time)
    {
        var image = overlay.GetComponent<Image>()!;
        image.KillTweens();
        image.FadeTo(alpha, time);
    }
}
