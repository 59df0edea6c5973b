using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The options panel: the sound-effect and music switches of the record, each shown by a pair of scene
/// objects (element 0 while off, element 1 while on). Every flip saves the record at once; the music
/// player and the effects read the record themselves.
/// </summary>
public sealed class OptionPanel : Component
{
    /// <summary>Element 0 shows while sound effects are off, element 1 while they are on; set up with the scene.</summary>
    public GameObject[] SoundOption = [];
    /// <summary>The same pair for the music.</summary>
    public GameObject[] MusicOption = [];
    /// <summary>Shows the running version; optional.</summary>
    public Text? VersionText;

    UIUpdater Hud => Services.Get<UIUpdater>();

    protected override void OnEnable()
    {
        var data = DataBox.GameData;
        SetButton(SoundOption, data.SoundOn);
        SetButton(MusicOption, data.MusicOn);
        if (VersionText != null) VersionText.text = VersionLabel();
    }

    // "v1.0.0", made again only if the version were to change: every opening shows it.
    static string VersionLabel()
    {
        var version = Application.version;
        var kept = s_label;
        if (kept is null || !ReferenceEquals(kept.Item1, version)) s_label = kept = Tuple.Create(version, "v" + version);
        return kept.Item2;
    }

    // One object, so that a reader never pairs one version with another's label.
    static Tuple<string, string>? s_label;

    public void Open()
    {
        if (gameObject.activeSelf) return;
        gameObject.SetActive(true);
        Hud.BlackOutPanel(true, BlackoutType.NORMAL, 0.3f);
    }

    /// <summary>The close button, the back key and a pause may all ask in one frame; the panel closes once.</summary>
    public void Close()
    {
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        Hud.BlackOutPanel(false, BlackoutType.NORMAL, 0.3f);
    }

    public void SetSound()
    {
        var data = DataBox.GameData;
        bool v = data.SoundOn;
        SetButton(SoundOption, !v);
        data.SoundOn = !v;
        DataManager.SaveDataNonSecret(data);
    }

    public void SetMusic()
    {
        var data = DataBox.GameData;
        bool v = data.MusicOn;
        SetButton(MusicOption, !v);
        data.MusicOn = !v;
        DataManager.SaveDataNonSecret(data);
    }

    public void SetButton(GameObject[] option, bool Set)
    {
        option[0].SetActive(!Set);
        option[1].SetActive(Set);
    }
}
