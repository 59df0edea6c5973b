/*
 * Assembles the double-gold controls in code: a HUD button with its mark, and a panel that stays
 * hidden until that button opens it. Build takes UIUpdater from the HUD canvas and CreateManager
 * from the board object, so both areas must exist first, and it throws when either component is
 * missing. It hands the DoubleCoinPanel its mark, gauge fill, clock text and two buttons, and
 * registers it in the services. WireHub later fetches the panel from there and passes it on to the
 * hub, so it must run after Build.
 */
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Double gold: the HUD button right of the drop button with its notification mark, the panel with the
/// time left as a clock and a gauge and the advert that adds two hours, and the watcher that switches the
/// gold-per-second display when a period starts or ends.
/// </summary>
public static class DoubleCoinBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, and the positions below are offsets
    /// from them: the close button's (-24, -24) goes left and down from the panel's top right
    /// corner.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopRight = new(1, 1), TopCentre = new(0.5f, 1), BottomCentre = new(0.5f, 0);

    // HUD button, right of the drop button at the bottom centre.
    static readonly Vector2 HudButtonPos = new(206, 128), HudButtonSize = new(118, 118);
    static readonly Vector2 HudCaptionPos = new(0, -62), HudCaptionSize = new(150, 36);
    static readonly Vector2 DotPos = new(-10, -10), DotSize = new(36, 36);

    // Panel, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 PanelPos = new(0, 20), PanelSize = new(600, 720);
    static readonly Vector2 RibbonPos = new(0, 44), RibbonSize = new(480, 120);
    static readonly Vector2 ClosePos = new(-24, -24), CloseSize = new(84, 84);
    static readonly Vector2 IconPos = new(0, 170), IconSize = new(170, 170);
    /// <summary>
    /// Has no position of its own: the rays reuse IconPos and, at 380 against 170, show all round
    /// the icon.
    /// </summary>
    static readonly Vector2 RaysSize = new(380, 380);
    static readonly Vector2 TextPos = new(0, 20), TextSize = new(520, 100);
    static readonly Vector2 GaugePos = new(0, -84), GaugeSize = new(480, 56);
    /// <summary>
    /// Shared by the advert button and the OK button, which lie on the same spot, so showing both
    /// at once would stack them.
    /// </summary>
    static readonly Vector2 ButtonPos = new(0, -222), ButtonSize = new(340, 100);

    static readonly Color RaysTint = new(1f, 0.83f, 0.43f, 0.7f);

    public static void Build(SceneContext ctx)
    {
        var ui = ctx.HudCanvas.gameObject.GetComponent<UIUpdater>()
                 ?? throw new InvalidOperationException("DoubleCoinBuilder: build the HUD first");
        var creator = ctx.BoardObject.GetComponent<CreateManager>()
                      ?? throw new InvalidOperationException("DoubleCoinBuilder: build the board first");

        // The watcher sits on the HUD's income text, not on the panel, which is inactive while
        // closed.
        ui.GoldPerSecond.gameObject.AddComponent<GoldPerSecondPanel>().CreateManager = creator;

        var (hudButton, mark) = HudButton(ctx.HudRoot);

        var back = UiKit.Image("DoubleCoinPanel", ctx.PanelRoot, "UI/Panel", Centre, PanelPos, PanelSize, sliced: true);
        var go = back.gameObject;
        // Takes over the level-up overlay's place and pushes that overlay one up, so level-up
        // dimming covers this panel. With the overlay at index 1, the panel gets 1 and the overlay
        // 2.
        go.transform.SetSiblingIndex(ui.BlackOutForLvUp.transform.GetSiblingIndex());
        go.AddComponent<CanvasGroup>();
        var pop = go.AddComponent<PanelPopIn>();
        var panel = ctx.Services.Add(go.AddComponent<DoubleCoinPanel>());
        panel.NotificationMark = mark;
        var t = back.transform;

        var ribbon = UiKit.Image("Title", t, "UI/Ribbon", TopCentre, RibbonPos, RibbonSize, sliced: true);
        UiKit.FillLabel("Text", ribbon.transform, "DOUBLE GOLD", 44, Color.white, 3f, UiKit.RibbonOutline);
        var rays = UiKit.Image("Rays", t, "Fx/Rays", Centre, IconPos, RaysSize);
        rays.color = RaysTint;
        rays.raycastTarget = false;
        UiKit.Image("Icon", t, "UI/IconDouble", Centre, IconPos, IconSize).raycastTarget = false;
        UiKit.Label("Text", t, "Watch an ad and your cats earn\ndouble gold for 2 more hours (up to 8).", 28, UiKit.Ink, Centre, TextPos, TextSize);

        var gauge = UiKit.Image("Guage", t, "UI/ExpBarBack", Centre, GaugePos, GaugeSize, sliced: true);
        gauge.raycastTarget = false;
        // Eight units smaller than the gauge both ways (472x48), which leaves a rim of 4 on each
        // side.
        var fill = UiKit.Image("Fill", gauge.transform, "UI/ExpBarFill", Centre, Vector2.Zero, GaugeSize - new Vector2(8, 8));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        // Empty to begin with, in step with the "00:00:00" clock; fillAmount runs from 0 to 1,
        // growing from the left.
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        panel.fill = fill;
        panel.timeLimitText = UiKit.FillLabel("timeLimitText", gauge.transform, "00:00:00", 34, UiKit.Ink, 2.5f, Color.white);

        var ad = UiKit.Button("GetDoubleButton", t, "+2 hours", Centre, ButtonPos, ButtonSize, sprite: "UI/ButtonAd", pressed: "UI/ButtonAdPressed");
        ad.onClick.AddListener(panel.ShowAD);
        AdsBuilder.AddAdButton(ad, RewardType.DOUBLE_GET_GOLD);
        panel.GetDoubleButton = ad.gameObject;

        var confirm = UiKit.Button("ConfirmButton", t, "OK", Centre, ButtonPos, ButtonSize);
        confirm.onClick.AddListener(panel.Close);
        // Starts hidden so that only the advert button shows; the panel holds both objects and can
        // swap them.
        confirm.gameObject.SetActive(false);
        panel.ConfirmButton = confirm.gameObject;

        var closeImage = UiKit.Image("Close", t, "UI/Close", TopRight, ClosePos, CloseSize);
        var close = closeImage.gameObject.AddComponent<Button>();
        // The button is put together by hand on a plain image, so it has to be told which graphic
        // shows its states.
        close.targetGraphic = closeImage;
        close.onClick.AddListener(panel.Close);
        pop.CloseButtons = [close, confirm];
        UiKit.BackKeyCloses(go, close);

        hudButton.onClick.AddListener(panel.PanelOpen);
        go.SetActive(false);
    }

    /// <summary>The hub's double-gold panel and marker; run once the hub exists.</summary>
    public static void WireHub(DataBox hub)
    {
        var panel = Component.Services.Get<DoubleCoinPanel>();
        hub.doubleCoinPanel = panel;
        // Passes on the same object the panel holds, so hub and panel switch one mark.
        hub.DoublecoinNotification = panel.NotificationMark;
    }

    static (Button button, GameObject mark) HudButton(RectTransform hud) =>
        UiKit.HudButton("Double Gold Button", hud, "UI/IconDouble", BottomCentre, HudButtonPos, HudButtonSize, "2x Gold", 28,
            HudCaptionPos, HudCaptionSize, UiKit.Ink, DotPos, DotSize);
}
