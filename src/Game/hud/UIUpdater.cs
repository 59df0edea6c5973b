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

    /// <summary>The gold text as a counter that counts payouts up as their coins land; set up with the scene (none: the text is written directly).</summary>
    public GoldCounter? GoldCounter;

    public void GoldTextUpdate()
    {
        if (GoldCounter != null) GoldCounter.Refresh();
        else Util.ShowShortNumber(Gold, DataBox.GameData.GoldTally, true);
    }

    public void LevelTextUpdate() => Level.text = DataBox.GameData.Level.ToString(CultureInfo.InvariantCulture);

    public void ExpUpdate(float CurrentExp, float MaxExpInLevel)
    {
        Exp.text = CurrentExp >= MaxExpInLevel
            ? "Max"
            : string.Format(CultureInfo.InvariantCulture, "{0} / {1}", CurrentExp, MaxExpInLevel);
        ExpGuage.UpdateGuage(CurrentExp, MaxExpInLevel);
    }

    /// <summary>
    /// Shows the board's income: the figure as the caller formatted it, after the coin (the text's sprite 0),
    /// as "+figure /s"; nothing at all while the board earns nothing (the figure is then empty).
    /// </summary>
    public void GoldPerSecondUpdate(string text, bool isDouble)
    {
        GoldPerSecond.text = IncomeText(text);
        GoldPerSecond.color = isDouble ? DoubleGoldColor : Color.white;
        GoldPerSecondIcon.SetActive(isDouble);
    }

    // Made once: the queue keeps the opening until the screen is clear.
    Action? _openNewCat, _openLevelUp;
    PanelQueue? _queue;

    /// <summary>The queue that shows announcement panels one at a time; null in a scene built without it.</summary>
    internal PanelQueue? Queue => _queue is { IsDestroyed: false } ? _queue : _queue = GetComponent<PanelQueue>();

    /// <summary>The income line of a gold-per-second figure; empty for an empty figure.</summary>
    public static string IncomeText(string figure) => figure.Length == 0 ? "" : "<sprite=0>+" + figure + " /s";

    public void NewCatOpen()
    {
        if (NewCatOpenPanel == null) return;
        var open = _openNewCat ??= () => NewCatOpenPanel.SetActive(true);
        if (Queue is { } queue) queue.Open(NewCatOpenPanel, open);
        else open();
    }

    public void LevelUpOpen()
    {
        if (LevelUpPanel == null) return;
        var open = _openLevelUp ??= () => LevelUpPanel.SetActive(true);
        if (Queue is { } queue) queue.Open(LevelUpPanel, open);
        else open();
    }

    public void BlackOutPanel(bool isOn, BlackoutType type, float time)
    {
        // Whatever opens over the board puts down a cat the player is dragging.
        if (isOn) AutoPositionMove.CancelDrags();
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
