using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The HUD canvas: level badge and experience bar, gold and gold per second, the save notice and the overlays.</summary>
public static class HudBuilder
{
    const int HudCanvasOrder = 10;
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1);
    static readonly Vector2 MiddleLeft = new(0, 0.5f);

    // Top bar and the save notice under it, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 LevelBadgePos = new(78, -78), LevelBadgeSize = new(112, 112);
    static readonly Vector2 ExpBarPos = new(270, -78), ExpBarSize = new(270, 40), ExpFillInset = new(8, 8);
    static readonly Vector2 GoldBarPos = new(-170, -62), GoldBarSize = new(300, 70);
    static readonly Vector2 CoinPos = new(34, 0), CoinSize = new(60, 60);
    static readonly Vector2 GoldTextPos = new(24, 0), GoldTextSize = new(220, 60);
    static readonly Vector2 PerSecondPos = new(-196, -122), PerSecondSize = new(280, 40);
    static readonly Vector2 DoubleMarkerPos = new(-32, -122), DoubleMarkerSize = new(40, 40);
    static readonly Vector2 SaveNoticePos = new(0, -160), SaveNoticeSize = new(560, 32);

    static readonly Color SaveNoticeColor = Color.Hex("#B0413E");
    static readonly Color ExpTextColor = Color.Hex("#2F5E8C");
    /// <summary>The amber outline of the level number and of the income line.</summary>
    static readonly Color AmberOutline = Color.Hex("#9A6400");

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

        var ui = ctx.Services.Add(canvasObject.AddComponent<UIUpdater>());
        canvasObject.AddComponent<PanelQueue>();
        ctx.BoardObject.GetComponent<CreateManager>()!.uiUpdater = ui;
        BuildTopBar(ctx.HudRoot, ui);
        ctx.Services.Add(ui.ExpGuage);
        var notice = UiKit.Label("Save Notice", ctx.HudRoot, "Saving failed - recent progress is not on disk yet; the game keeps trying",
            20, SaveNoticeColor, TopCentre, SaveNoticePos, SaveNoticeSize);
        canvasObject.AddComponent<SaveNotice>().Label = notice;
        notice.gameObject.AddComponent<OverBoard>();

        ctx.PanelRoot = UiKit.Stretch("Panels", canvasObject.transform);
        ui.BlackOut = UiKit.Overlay("BlackOut", ctx.PanelRoot);
        ui.BlackOutForLvUp = UiKit.Overlay("BlackOutForLvUp", ctx.PanelRoot);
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
        var fill = UiKit.Image("Fill", expBack.transform, "UI/ExpBarFill", Centre, Vector2.Zero, ExpBarSize - ExpFillInset);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0;
        ui.Exp = UiKit.FillLabel("Exp Text", expBack.transform, "0 / 0", 22, ExpTextColor);

        var badge = UiKit.Image("Level Image", hud, "UI/LevelStar", TopLeft, LevelBadgePos, LevelBadgeSize);
        ui.Level = UiKit.FillLabel("Level Text", badge.transform, "1", 40, Color.white, 3f, AmberOutline);
        var gauge = expBack.gameObject.AddComponent<ExpGuage>();
        gauge.ExpGuageFill = fill;
        gauge.LevelIcon = badge.rectTransform;
        ui.ExpGuage = gauge;

        var goldBar = UiKit.Image("Gold Bar", hud, "UI/HudBar", TopRight, GoldBarPos, GoldBarSize, sliced: true);
        UiKit.Image("Coin", goldBar.transform, "UI/CoinIcon", MiddleLeft, CoinPos, CoinSize);
        ui.Gold = UiKit.Label("Gold Text", goldBar.transform, "0", 38, UiKit.GoldText, Centre, GoldTextPos, GoldTextSize,
            TextAnchor.MiddleCenter, 3f, UiKit.GoldOutline);

        // The income line under the gold: "(coin)+168 /s", and the double-gold marker right after it.
        ui.GoldPerSecond = UiKit.Label("Gold Per Second", hud, "", 26, Color.white, TopRight, PerSecondPos, PerSecondSize,
            TextAnchor.MiddleRight, 2.5f, AmberOutline);
        ui.GoldPerSecond.spriteAsset = [Sprites.Get("UI/CoinIcon")];
        var icon = UiKit.Image("Double Icon", hud, "UI/IconDouble", TopRight, DoubleMarkerPos, DoubleMarkerSize);
        icon.gameObject.SetActive(false);
        ui.GoldPerSecondIcon = icon.gameObject;
    }
}
