/*
 * Builds the options button on the HUD and the panel it opens, and wires the controls to the
 * components that do the work: OptionPanel for the switches, SaveTransferPanel for the save, and
 * SFXPlay for the clicks. Build needs the HUD first, both for the UIUpdater and for the overlay
 * that fixes the panel's place in the drawing order. Small helpers make the rows, switches and
 * click sounds, so those share one look and one wiring. The statistics and import panels come from
 * their own builders, which are given this panel's object. Music and keyboard get objects outside
 * the panel.
 */
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The options: the HUD button at the top right (under the gold per second), the panel with the sound and
/// music switches, the way to the statistics, the save's export and import, the music player, and the
/// desktop's keyboard shortcuts.
/// </summary>
public static class OptionsBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopRight = new(1, 1), BottomCentre = new(0.5f, 0);
    static readonly Vector2 Left = new(0, 0.5f), Right = new(1, 0.5f);

    // HUD button, mirroring the awards button at the top left; below the gold-per-second line.
    static readonly Vector2 HudButtonPos = new(-64, -206), HudButtonSize = new(96, 96);
    static readonly Vector2 HudCaptionPos = new(0, -54), HudCaptionSize = new(130, 32);
    static readonly Vector2 DotPos = new(-8, -8), DotSize = new(34, 34);

    // Panel, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 PanelPos = new(0, 20), PanelSize = new(560, 760);
    static readonly Vector2 RibbonPos = new(0, 44), RibbonSize = new(440, 120);
    static readonly Vector2 ClosePos = new(-24, -24), CloseSize = new(84, 84);
    /// <summary>
    /// Rows are 126 apart and 112 high, which leaves gaps of 14. A fourth row in step would land at
    /// -128, on top of the save buttons at -120.
    /// </summary>
    static readonly Vector2 SoundRowPos = new(0, 250), MusicRowPos = new(0, 124), StatisticsRowPos = new(0, -2), RowSize = new(460, 112);
    /// <summary>
    /// The buttons run from -225 to -7 and from 7 to 225, a gap of 14 in the middle, and together
    /// stay within the 460 width of the rows.
    /// </summary>
    static readonly Vector2 ExportPos = new(-116, -120), ImportPos = new(116, -120), SaveButtonSize = new(218, 86);
    /// <summary>
    /// The status box starts at -175, just 12 units below the save buttons, and is tall enough for
    /// several lines at its font size.
    /// </summary>
    static readonly Vector2 StatusPos = new(0, -235), StatusSize = new(480, 120);
    const int SaveButtonFontSize = 28, StatusFontSize = 21;
    static readonly Vector2 RowLabelPos = new(32, 0), RowLabelSize = new(260, 56);
    static readonly Vector2 TogglePos = new(-92, 0), ToggleSize = new(150, 80);
    static readonly Vector2 VersionPos = new(0, 64), VersionSize = new(300, 36);
    const float OutlineOffset = 2f;
    const int RowFontSize = 34, VersionFontSize = 24;

    static readonly Color VersionInk = Color.Hex("#9A7B6A");

    public static void Build(SceneContext ctx)
    {
        var ui = ctx.HudCanvas.gameObject.GetComponent<UIUpdater>()
                 ?? throw new InvalidOperationException("OptionsBuilder: build the HUD first");

        var (hudButton, _) = UiKit.HudButton("Options Button", ctx.HudRoot, "UI/IconOptions", TopRight, HudButtonPos, HudButtonSize,
            "Options", 24, HudCaptionPos, HudCaptionSize, UiKit.Ink, DotPos, DotSize);
        // Made here but connected further down, so that opening the panel comes before the sound
        // among the button's listeners.
        var hudSound = ClickSound(hudButton.gameObject);

        var back = UiKit.Image("OptionPanel", ctx.PanelRoot, "UI/Panel", Centre, PanelPos, PanelSize, sliced: true);
        var go = back.gameObject;
        // Above the general overlay, below the level-up and comeback overlays.
        go.transform.SetSiblingIndex(ui.BlackOutForLvUp.transform.GetSiblingIndex());
        go.AddComponent<CanvasGroup>();
        var pop = go.AddComponent<PanelPopIn>();
        var panel = go.AddComponent<OptionPanel>();
        go.AddComponent<PanelAutoClose>();
        var t = back.transform;

        // The cross is given panel.Close and then listed with the pop-in, so the OptionPanel has
        // to exist before this line.
        pop.CloseButtons = [UiKit.TitleAndClose(t, "OPTIONS", RibbonPos, RibbonSize, ClosePos, CloseSize, panel.Close)];

        var (soundSwitch, soundOption) = SwitchRow("Sound", t, "Sound effects", SoundRowPos);
        var (musicSwitch, musicOption) = SwitchRow("Music", t, "Music", MusicRowPos);
        panel.SoundOption = soundOption;
        panel.MusicOption = musicOption;
        // The flip first: turning sound on is heard, turning it off is not.
        soundSwitch.onClick.AddListener(panel.SetSound);
        soundSwitch.onClick.AddListener(ClickSound(soundSwitch.gameObject).Play);
        musicSwitch.onClick.AddListener(panel.SetMusic);
        musicSwitch.onClick.AddListener(ClickSound(musicSwitch.gameObject).Play);
        // This is the white front label; its TextOutline passes the text on to the copies behind
        // it, so setting this one is enough.
        panel.VersionText = OutlinedLabel("Version", t, BottomCentre, VersionPos, VersionSize);
        BuildStatisticsRow(ctx, t, panel);
        BuildSaveRow(ctx, t, go);

        hudButton.onClick.AddListener(panel.Open);
        hudButton.onClick.AddListener(hudSound.Play);
        // Hidden only after the rows have been added and every listener connected.
        go.SetActive(false);

        // The music and the shortcuts live on objects of their own, because hiding the options
        // panel would stop components placed under it.
        BuildMusic();
        new GameObject("Keyboard").AddComponent<KeyboardShortcuts>();
    }

    /// <summary>Export and import of the save, with the line that says what happened, and the import's own panel.</summary>
    static void BuildSaveRow(SceneContext ctx, Transform panel, GameObject optionPanel)
    {
        // Sits on the options panel's own object, next to OptionPanel, and so is inactive whenever
        // that panel is hidden.
        var transfer = optionPanel.AddComponent<SaveTransferPanel>();
        var export = UiKit.Button("Export Save", panel, "Export save", Centre, ExportPos, SaveButtonSize, fontSize: SaveButtonFontSize);
        var import = UiKit.Button("Import Save", panel, "Import save", Centre, ImportPos, SaveButtonSize, fontSize: SaveButtonFontSize);
        transfer.Status = UiKit.Label("Save Status", panel, "", StatusFontSize, UiKit.Ink, Centre, StatusPos, StatusSize);
        export.onClick.AddListener(transfer.ExportSave);
        export.onClick.AddListener(ClickSound(export.gameObject).Play);
        import.onClick.AddListener(transfer.ImportSave);
        import.onClick.AddListener(ClickSound(import.gameObject).Play);
        // The import panel receives the options panel's object, and the result is kept here for
        // ImportSave to use.
        transfer.Import = ImportPanelBuilder.Build(ctx, optionPanel);
    }

    /// <summary>The row that opens the statistics panel in the place of this one.</summary>
    static void BuildStatisticsRow(SceneContext ctx, Transform panel, OptionPanel options)
    {
        var row = Row("Statistics", panel, "Statistics", StatisticsRowPos);
        // Uses the place and size of the switches so that the button lines up with them; the font
        // is 34 - 4 = 30.
        var show = UiKit.Button("Statistics Button", row.transform, "View", Right, TogglePos, ToggleSize, fontSize: RowFontSize - 4);
        var statistics = StatisticsBuilder.Build(ctx, options.gameObject);
        // A lambda, because OpenFrom needs to be told which panel it takes the place of.
        show.onClick.AddListener(() => statistics.OpenFrom(options));
        show.onClick.AddListener(ClickSound(show.gameObject).Play);
    }

    /// <summary>
    /// The base shared by the two switch rows and the statistics row: a tinted strip that ignores
    /// taps, with its caption on the left. Callers add their control on the right.
    /// </summary>
    static Image Row(string name, Transform panel, string caption, Vector2 position)
    {
        var row = UiKit.Image(name + " Row", panel, "UI/PanelInner", Centre, position, RowSize, sliced: true);
        row.color = UiKit.RowTint;
        row.raycastTarget = false;
        var label = UiKit.Label("Label", row.transform, caption, RowFontSize, UiKit.Ink, Left, RowLabelPos, RowLabelSize, TextAnchor.MiddleLeft);
        // With the pivot on the left edge, RowLabelPos.X = 32 is the caption's inset. Around a
        // centre pivot the 260-wide box would start at 32 - 130 = -98, outside the row.
        label.rectTransform.pivot = Left;
        return row;
    }

    /// <summary>
    /// Returns the button without any listener, together with its two pictures; Build connects the
    /// setting and then the click.
    /// </summary>
    static (Button button, GameObject[] option) SwitchRow(string name, Transform panel, string caption, Vector2 position)
    {
        var row = Row(name, panel, caption, position);

        // The switch takes taps on either picture; the button sits on their parent.
        var holder = UiKit.Rect(name + " Switch", row.transform, Right, TogglePos, ToggleSize);
        var button = holder.gameObject.AddComponent<Button>();
        // Both pictures stay open to taps, unlike the row behind them; the holder has no graphic
        // of its own, so without them nothing would catch the tap.
        var off = UiKit.Image("Off", holder, "UI/Toggle_Off", Centre, Vector2.Zero, ToggleSize);
        var on = UiKit.Image("On", holder, "UI/Toggle_On", Centre, Vector2.Zero, ToggleSize);
        // The order counts: index 0 is the off picture and index 1 the on picture, and OptionPanel
        // gets the array just so.
        return (button, [off.gameObject, on.gameObject]);
    }

    /// <summary>A label drawn over four offset copies of itself, which the text outline keeps in step.</summary>
    static Text OutlinedLabel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var holder = UiKit.Rect(name, parent, anchor, position, size);
        // Left, right, down and up by 2 units. These copies are made before the main label, so
        // they are drawn behind it.
        Vector2[] offsets = [new(-OutlineOffset, 0), new(OutlineOffset, 0), new(0, -OutlineOffset), new(0, OutlineOffset)];
        var lines = new Text[offsets.Length];
        for (int i = 0; i < offsets.Length; i++)
        {
            lines[i] = UiKit.Label("Outline", holder, "", VersionFontSize, VersionInk, Centre, offsets[i], size);
        }
        var main = UiKit.Label("Text", holder, "", VersionFontSize, Color.white, Centre, Vector2.Zero, size);
        main.gameObject.AddComponent<TextOutline>().Lines = lines;
        return main;
    }

    /// <summary>
    /// Adds the audio source with its clip before the player that shares its object, and returns
    /// the player so the caller can connect Play. Call it once per control, since another call
    /// would add a second pair.
    /// </summary>
    static SFXPlay ClickSound(GameObject control)
    {
        control.AddComponent<AudioSource>().clip = AudioClips.Get("button");
        return control.AddComponent<SFXPlay>();
    }

    /// <summary>
    /// The clip and looping are set before BgmManager is added, so the manager finds a source that
    /// is ready to use.
    /// </summary>
    static void BuildMusic()
    {
        var music = new GameObject("BGM");
        var source = music.AddComponent<AudioSource>();
        source.clip = AudioClips.Get("music");
        source.loop = true;
        music.AddComponent<BgmManager>();
    }
}
