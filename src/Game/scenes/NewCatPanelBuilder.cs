/*
 * Assembles the new-cat panel and divides its running between two components on the root:
 * NewcatOpenPanel gets the texts, title, fanfares and closing, and NewCatReveal the flash, wide
 * rays and kinds count. Both hold the same cat image and the same card group, so a change to how
 * one moves or fades them has to be checked against the other. Build needs the HUD first, since it
 * ends by handing the hidden panel to the UIUpdater on the HUD canvas. The order of creation also
 * sets what is drawn over what.
 */
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The new-cat panel: a ribbon title over a rounded card with the cat between two fanfares, its level and
/// name, the count of kinds found, and the reveal's wide rays, flash and sparkles.
/// </summary>
public static class NewCatPanelBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    // Layout in canvas units of the 720x1280 reference screen.
    static readonly Vector2 RootPos = new(0, 20), RootSize = new(620, 820);
    /// <summary>
    /// In the root the card runs from -390 to 310 vertically and the title from 290 to 410, so the
    /// ribbon covers the card's top edge by 20 units.
    /// </summary>
    static readonly Vector2 BodyPos = new(0, -40), BodySize = new(600, 700);
    /// <summary>
    /// The stage's lower edge is at 110 - 190 = -80 in the card. PillPos uses that same -80, so the
    /// pill lies half on the stage and half below it; change the two together.
    /// </summary>
    static readonly Vector2 StagePos = new(0, 110), StageSize = new(540, 380);
    static readonly Vector2 CatSize = new(200, 200);
    static readonly Vector2 BigRaysSize = new(560, 560), SmallRaysSize = new(400, 400), GlowSize = new(360, 360);
    static readonly Vector2 LevelPos = new(0, -140), LevelSize = new(300, 56);
    static readonly Vector2 NamePos = new(0, -196), NameSize = new(520, 60);
    static readonly Vector2 OkPos = new(0, -284), OkSize = new(260, 96);
    static readonly Vector2 TitlePos = new(0, 350), TitleSize = new(480, 120);
    /// <summary>
    /// Wider than the 720-unit reference screen, so the rays run off both sides. They hang on the
    /// root, where the stage's mask does not clip them.
    /// </summary>
    static readonly Vector2 WideRaysSize = new(1200, 1200), FlashSize = new(320, 320);
    static readonly Vector2 PillPos = new(0, -80), PillSize = new(300, 50);
    /// <summary>
    /// On the 300-wide pill the caption box runs from -136 to 24 and the count box from 16 to 136.
    /// The boxes overlap by 8 units, but the caption is aligned left and the count right, so short
    /// texts stay apart.
    /// </summary>
    static readonly Vector2 PillCaptionPos = new(-56, 0), PillCaptionSize = new(160, 40);
    static readonly Vector2 PillCountPos = new(76, 0), PillCountSize = new(120, 44);
    static readonly Vector2 StarSize = new(40, 40);
    const int SparkleCount = 12;
    const float SparkleRadius = 200f;

    static readonly Color StageTint = Color.Hex("#FFF3E2");
    static readonly Color BigRaysTint = Color.Hex("#FFD36E");
    static readonly Color SmallRaysTint = Color.Hex("#FFF7D6");
    static readonly Color GlowTint = new(1f, 0.97f, 0.86f, 0.9f);
    static readonly Color LevelColor = Color.Hex("#FF8FA3");
    /// <summary>
    /// Zero alpha: the rays are invisible until their colour is changed.
    /// </summary>
    static readonly Color WideRaysTint = new(1f, 0.92f, 0.62f, 0f);
    static readonly Color StarTint = Color.Hex("#FFE27A");
    static readonly Color PillTint = Color.Hex("#FF8FA3");

    public static void Build(SceneContext ctx)
    {
        var ui = ctx.HudCanvas.gameObject.GetComponent<UIUpdater>()
                 ?? throw new InvalidOperationException("NewCatPanelBuilder: build the HUD first");

        var root = UiKit.Rect("NewCatOpenPanel", ctx.PanelRoot, Centre, RootPos, RootSize);
        var go = root.gameObject;
        var sound = go.AddComponent<AudioSource>();
        sound.clip = AudioClips.Get("newcat");

        // Wide rays behind the whole panel, turning slowly while it shows.
        var wideRays = UiKit.Image("WideRays", root, "Fx/Rays", Centre, BodyPos + StagePos, WideRaysSize);
        // The rays' position is BodyPos + StagePos = (0, 70) because they hang on the root while
        // the stage hangs on the card; the sum puts both centres on the same point. Being made
        // before the card keeps them behind it.
        wideRays.color = WideRaysTint;
        wideRays.raycastTarget = false;

        var body = UiKit.Image("Body", root, "UI/Panel", Centre, BodyPos, BodySize, sliced: true);
        var panelGroup = body.gameObject.AddComponent<CanvasGroup>();
        var stage = UiKit.Image("Stage", body.transform, "UI/PanelInner", Centre, StagePos, StageSize, sliced: true);
        stage.color = StageTint;
        // The rays are wider than the stage; it clips them to its rounded box.
        stage.gameObject.AddComponent<RectMask2D>();

        var big = UiKit.Image("FanfareBig", stage.transform, "Fx/Rays", Centre, Vector2.Zero, BigRaysSize);
        big.color = BigRaysTint;
        big.raycastTarget = false;
        var small = UiKit.Image("FanfareSmall", stage.transform, "Fx/Rays", Centre, Vector2.Zero, SmallRaysSize);
        small.color = SmallRaysTint;
        small.raycastTarget = false;
        var glow = UiKit.Image("Glow", stage.transform, "Fx/Glow", Centre, Vector2.Zero, GlowSize);
        glow.color = GlowTint;
        glow.raycastTarget = false;
        var cat = UiKit.Image("CatImage", stage.transform, null, Centre, Vector2.Zero, CatSize);
        cat.preserveAspect = true;
        cat.raycastTarget = false;
        var flash = UiKit.Image("Flash", stage.transform, "Fx/Glow", Centre, Vector2.Zero, FlashSize);
        // White but fully transparent to begin with. Made after the cat, so it lights up over it.
        flash.color = new Color(1, 1, 1, 0);
        flash.raycastTarget = false;
        var sparkles = UiKit.Rect("Sparkles", stage.transform, Centre, Vector2.Zero, StageSize);
        for (int i = 0; i < SparkleCount; i++)
        {
            var star = UiKit.Image("Star", sparkles, "Fx/Star", Centre, Vector2.Zero, StarSize);
            // Every third star is white: of the twelve, numbers 0, 3, 6 and 9, with the other
            // eight yellow.
            star.color = i % 3 == 0 ? Color.white : StarTint;
            star.raycastTarget = false;
        }
        // Sets the radius explicitly, where the mystery panel keeps the component's default.
        sparkles.gameObject.AddComponent<PanelSparkles>().Radius = SparkleRadius;

        // The collection's count, on a pill across the stage's lower edge.
        var pill = UiKit.Image("Kinds", body.transform, "UI/PanelInner", Centre, PillPos, PillSize, sliced: true);
        // The pill is a child of the card, not of the stage, whose mask would cut off its lower
        // half.
        pill.color = PillTint;
        pill.raycastTarget = false;
        UiKit.Label("Caption", pill.transform, "CATS FOUND", 22, Color.white, Centre, PillCaptionPos, PillCaptionSize,
            TextAnchor.MiddleLeft, 2f, UiKit.RibbonOutline).raycastTarget = false;
        var count = UiKit.Label("Count", pill.transform, "1 / 30", 30, Color.white, Centre, PillCountPos, PillCountSize,
            TextAnchor.MiddleRight, 2.5f, UiKit.RibbonOutline);
        count.raycastTarget = false;

        var level = UiKit.Label("CatLevel", body.transform, "Lv.1", 40, LevelColor, Centre, LevelPos, LevelSize, TextAnchor.MiddleCenter, 3f, Color.white);
        var name = UiKit.Label("CatName", body.transform, "", 46, UiKit.Ink, Centre, NamePos, NameSize);
        var ok = UiKit.Button("Close", body.transform, "OK", Centre, OkPos, OkSize);

        var ribbon = UiKit.Image("Title", root, "UI/Ribbon", Centre, TitlePos, TitleSize, sliced: true);
        // A group apart from the card's, so the title can appear on its own timing.
        var titleGroup = ribbon.gameObject.AddComponent<CanvasGroup>();
        UiKit.FillLabel("Text", ribbon.transform, "NEW CAT!", 48, Color.white, 3f, UiKit.RibbonOutline);

        var panel = go.AddComponent<NewcatOpenPanel>();
        panel.CatImage = cat;
        panel.CatLevel = level;
        panel.CatName = name;
        panel.titleGroup = titleGroup;
        panel.panelGroup = panelGroup;
        panel.fanfareBig = big.transform;
        panel.fanfareSmall = small.transform;
        panel.CloseButton = ok;
        ok.onClick.AddListener(panel.Close);
        UiKit.BackKeyCloses(go, ok);

        // Added while the panel is being built, and filled with pieces made above; the wide rays
        // and the pill are passed to this component alone.
        var reveal = go.AddComponent<NewCatReveal>();
        reveal.CatImage = cat;
        reveal.Flash = flash;
        reveal.Rays = wideRays;
        reveal.BodyGroup = panelGroup;
        reveal.Count = count;
        reveal.CountPill = pill.transform;

        // Hidden once the wiring is done; the UIUpdater keeps the reference through which the
        // panel can be shown.
        go.SetActive(false);
        ui.NewCatOpenPanel = go;
    }
}
