using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The HUD canvas: level badge and experience bar, gold and gold per second, the overlays and the level-up panel.</summary>
public static class HudBuilder
{
    const int HudCanvasOrder = 10;
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1);

    // Top bar, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 LevelBadgePos = new(78, -78), LevelBadgeSize = new(112, 112);
    static readonly Vector2 ExpBarPos = new(270, -78), ExpBarSize = new(270, 40);
    static readonly Vector2 GoldBarPos = new(-170, -62), GoldBarSize = new(300, 70);
    static readonly Vector2 PerSecondPos = new(-170, -122), PerSecondSize = new(280, 40);

    public static void Build(SceneContext ctx)
    {
        var canvasObject = new GameObject("HUD Canvas", ui: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = HudCanvasOrder;
        canvas.matchWidthOrHeight = 0.5f;
        ctx.HudCanvas = canvas;
        ctx.HudRoot = UiKit.Stretch("HUD", canvasObject.transform);
        // The advert banner takes a strip at the top; the HUD starts below it.
        ctx.HudRoot.sizeDelta = new Vector2(0, -AdsBuilder.BannerHeight);
        ctx.HudRoot.anchoredPosition = new Vector2(0, -AdsBuilder.BannerHeight / 2f);

        var ui = canvasObject.AddComponent<UIUpdater>();
        ctx.BoardObject.GetComponent<CreateManager>()!.uiUpdater = ui;
        BuildTopBar(ctx.HudRoot, ui);
        var notice = UiKit.Label("Save Notice", ctx.HudRoot, "Saving failed - your progress is kept and will be saved again shortly",
            20, Color.Hex("#B0413E"), TopCentre, new Vector2(0, -160), new Vector2(560, 32));
        canvasObject.AddComponent<SaveNotice>().Label = notice;
        notice.gameObject.AddComponent<OverBoard>();

        ctx.PanelRoot = UiKit.Stretch("Panels", canvasObject.transform);
        ui.BlackOut = UiKit.Overlay("BlackOut", ctx.PanelRoot);
        ui.BlackOutForLvUp = UiKit.Overlay("BlackOutForLvUp", ctx.PanelRoot);
        ui.LevelUpPanel = BuildLevelUpPanel(ctx.PanelRoot, ui);
        ui.BlackOutForComeback = UiKit.Overlay("BlackOutForComeback", ctx.PanelRoot);
    }

    /// <summary>
    /// Puts the level-up overlay and panel, then the comeback overlay and the dialogs over everything, above
    /// the ordinary panels that other builders added after the general overlay.
    /// </summary>
    public static void StackOverlays(SceneContext ctx, params GameObject[] comebackDialogs)
    {
        var ui = ctx.HudCanvas.GetComponent<UIUpdater>()!;
        ui.BlackOutForLvUp.transform.SetAsLastSibling();
        ui.LevelUpPanel?.transform.SetAsLastSibling();
        ui.BlackOutForComeback.transform.SetAsLastSibling();
        foreach (var dialog in comebackDialogs) dialog.transform.SetAsLastSibling();
    }

    static void BuildTopBar(RectTransform hud, UIUpdater ui)
    {
        var expBack = UiKit.Image("Exp Bar", hud, "UI/ExpBarBack", TopLeft, ExpBarPos, ExpBarSize, sliced: true);
        var fill = UiKit.Image("Fill", expBack.transform, "UI/ExpBarFill", Centre, Vector2.Zero, ExpBarSize - new Vector2(8, 8));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0;
        ui.Exp = UiKit.FillLabel("Exp Text", expBack.transform, "0 / 0", 22, Color.Hex("#2F5E8C"));

        var badge = UiKit.Image("Level Image", hud, "UI/LevelStar", TopLeft, LevelBadgePos, LevelBadgeSize);
        ui.Level = UiKit.FillLabel("Level Text", badge.transform, "1", 40, Color.white, 3f, Color.Hex("#9A6400"));
        var gauge = expBack.gameObject.AddComponent<ExpGuage>();
        gauge.ExpGuageFill = fill;
        gauge.LevelIcon = badge.rectTransform;
        ui.ExpGuage = gauge;

        var goldBar = UiKit.Image("Gold Bar", hud, "UI/HudBar", TopRight, GoldBarPos, GoldBarSize, sliced: true);
        UiKit.Image("Coin", goldBar.transform, "UI/CoinIcon", new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(60, 60));
        ui.Gold = UiKit.Label("Gold Text", goldBar.transform, "0", 38, UiKit.GoldText, Centre, new Vector2(24, 0), new Vector2(220, 60),
            TextAnchor.MiddleCenter, 3f, UiKit.GoldOutline);

        ui.GoldPerSecond = UiKit.Label("Gold Per Second", hud, "0 /s", 26, Color.white, TopRight, PerSecondPos, PerSecondSize,
            TextAnchor.MiddleRight, 2.5f, Color.Hex("#9A6400"));
        var icon = UiKit.Image("Double Icon", hud, "UI/IconDouble", TopRight, PerSecondPos + new Vector2(-170, 0), new Vector2(40, 40));
        icon.gameObject.SetActive(false);
        ui.GoldPerSecondIcon = icon.gameObject;
    }

    static GameObject BuildLevelUpPanel(RectTransform parent, UIUpdater ui)
    {
        var panel = UiKit.Image("LevelUpPanel", parent, "UI/Panel", Centre, new Vector2(0, 40), new Vector2(560, 440), sliced: true);
        var go = panel.gameObject;
        go.AddComponent<CanvasGroup>();
        var sound = go.AddComponent<AudioSource>();
        sound.clip = AudioClips.Get("levelup");
        var ribbon = UiKit.Image("Ribbon", panel.transform, "UI/Ribbon", TopCentre, new Vector2(0, -10), new Vector2(420, 96), sliced: true);
        UiKit.FillLabel("Title", ribbon.transform, "LEVEL UP!", 44, Color.white, 3f, UiKit.RibbonOutline);
        UiKit.Image("Star", panel.transform, "UI/LevelStar", Centre, new Vector2(0, 40), new Vector2(130, 130));
        var text = UiKit.Label("LevelupText", panel.transform, "You reached a new level!\nA new seat is open on the board.", 28, UiKit.Ink,
            Centre, new Vector2(0, -70), new Vector2(480, 90));
        var ok = UiKit.Button("Close", panel.transform, "OK", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(240, 88));

        var levelUp = go.AddComponent<LevelUpPanel>();
        levelUp.LevelupText = text;
        levelUp.CloseButton = ok;
        ok.onClick.AddListener(levelUp.Close);
        go.SetActive(false);
        return go;
    }
}
