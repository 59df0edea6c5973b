using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Layout;

/// <summary>
/// The real game on the test host, from a record with some progress (so no tutorial), with the options
/// panel's handles and the player's taps on it.
/// </summary>
public sealed class OptionsGame : IDisposable
{
    /// <summary>The panel's close control takes taps after half a second; the switches at once.</summary>
    public const float Settle = 0.6f;

    public OptionsGame(Action<GameData>? saved = null, bool throughLoader = false)
    {
        Host = GameHost.Start(d =>
        {
            d.Exp = 10;
            saved?.Invoke(d);
        }, new HeadlessHostOptions { Render = false }, throughLoader);
    }

    public GameHost Host { get; }
    public GameData Data => DataBox.GameData;
    public OptionPanel Panel => Host.Get<OptionPanel>(true);
    public UIUpdater Hud => Host.UI;
    public AudioSource Music => Host.Get<BgmManager>(true).GetComponent<AudioSource>()!;

    public GameObject HudButton => Host.World.FindObjectsOfType<Button>(true).Single(b => b.name == "Options Button").gameObject;
    public GameObject SoundSwitch => Panel.SoundOption[0].transform.parent!.gameObject;
    public GameObject MusicSwitch => Panel.MusicOption[0].transform.parent!.gameObject;

    /// <summary>The index of the shown element of a switch pair (0 off, 1 on); fails unless exactly one shows.</summary>
    public static int Shown(GameObject[] option)
    {
        Assert.Equal(2, option.Length);
        Assert.NotEqual(option[0].activeSelf, option[1].activeSelf);
        return option[1].activeSelf ? 1 : 0;
    }

    public void OpenOptions()
    {
        Host.TapUI(HudButton);
        Host.StepSeconds(Settle);
        Assert.True(Panel.gameObject.activeInHierarchy, "the options button did not open the panel");
    }

    public void TapSound() => Host.TapUI(SoundSwitch);

    public void TapMusic() => Host.TapUI(MusicSwitch);

    public void Dispose() => Host.Dispose();
}
