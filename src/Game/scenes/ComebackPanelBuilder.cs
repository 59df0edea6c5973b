/*
 * Builds the two panels of the offline reward and connects them to the HUD and the board. Build
 * makes the confirmation first, because the comeback panel keeps a reference to it, then gives the
 * comeback panel to the HUD's UIUpdater and puts a TimeChecker with that same UIUpdater on the
 * board object. Both panels are left inactive, with their reward texts empty for the panel
 * components to fill. The HUD and the board must be built beforehand.
 */
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The welcome reward: the offline-time tracker on the board object, the comeback panel (time away, gold,
/// triple-by-advert and collect) and the confirmation shown after the advert tripled the reward.
/// </summary>
public static class ComebackPanelBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1);

    // Comeback panel, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 PanelPos = new(0, 20), PanelSize = new(620, 820);
    /// <summary>
    /// Shared by both panels. Measured from the panel's top edge, so with a centred pivot the
    /// ribbon reaches from 16 units below that edge to 104 above it.
    /// </summary>
    static readonly Vector2 RibbonPos = new(0, 44), RibbonSize = new(520, 120);
    /// <summary>
    /// The offsets from here to CollectPos form one column around the panel's centre, which has 410
    /// units above and below it. With centred pivots the stage spans y 80 to 300, the time -67 to
    /// 63, the gold row -156 to -72, the advert button -272 to -172 and Collect -370 to -290. The
    /// gaps are 5 to 18 units, so making one item taller means moving its neighbours.
    /// </summary>
    static readonly Vector2 StagePos = new(0, 190), StageSize = new(300, 220);
    static readonly Vector2 RaysSize = new(420, 420), CatSize = new(170, 170), CatPos = new(0, -6);
    static readonly Vector2 TimePos = new(0, -2), TimeSize = new(540, 130);
    static readonly Vector2 GoldRowPos = new(0, -114), GoldRowSize = new(420, 84);
    /// <summary>
    /// Measured from the row's left edge, unlike the gold text, which is measured from the centre.
    /// In the 420-unit row the coin ends at x -134 from the centre and the text box starts at -130,
    /// so they just clear each other.
    /// </summary>
    static readonly Vector2 GoldCoinPos = new(44, 0), GoldCoinSize = new(64, 64);
    static readonly Vector2 GoldTextPos = new(30, 0), GoldTextSize = new(320, 72);
    static readonly Vector2 AdButtonPos = new(0, -222), AdButtonSize = new(360, 100);
    static readonly Vector2 CollectPos = new(0, -330), CollectSize = new(260, 80);

    // Tripled-reward confirmation.
    static readonly Vector2 TriplePos = new(0, 20), TripleSize = new(580, 520);
    static readonly Vector2 TripleCoinPos = new(0, 90), TripleCoinSize = new(150, 150);
    static readonly Vector2 TripleRaysSize = new(360, 360);
    static readonly Vector2 ContextPos = new(0, -50), ContextSize = new(520, 90);
    static readonly Vector2 OkPos = new(0, -160), OkSize = new(240, 90);

    static readonly Color StageTint = Color.Hex("#FFF3E2");
    static readonly Color RaysTint = new(1f, 0.83f, 0.43f, 0.8f);
    const string SleepingCat = "Mochi";

    public static void Build(SceneContext ctx)
    {
        // Looked up before anything is created, so a missing HUD fails without leaving half-built
        // panels behind.
        var ui = ctx.HudCanvas.gameObject.GetComponent<UIUpdater>()
                 ?? throw new InvalidOperationException("ComebackPanelBuilder: build the HUD first");

        var triple = BuildTriplePanel(ctx.PanelRoot);
        // Being created second, the comeback panel starts above the confirmation. Taking over the
        // confirmation's sibling index swaps them: with the confirmation at 4 and the comeback
        // panel at 5, they end at 5 and 4.
        var comeback = ctx.Services.Add(BuildComebackPanel(ctx.PanelRoot, triple));
        // The comeback panel sits below its confirmation, which opens as it closes.
        comeback.transform.SetSiblingIndex(triple.transform.GetSiblingIndex());
        ui.OfftimePanel = comeback;

        var timeChecker = ctx.BoardObject.AddComponent<TimeChecker>();
        timeChecker.UIUpdater = ui;
    }

    static ComebackPanel BuildComebackPanel(RectTransform parent, GotTriplePanel triple)
    {
        var back = UiKit.Image("ComebackPanel", parent, "UI/Panel", Centre, PanelPos, PanelSize, sliced: true);
        var go = back.gameObject;
        go.AddComponent<CanvasGroup>();
        var pop = go.AddComponent<PanelPopIn>();
        var panel = go.AddComponent<ComebackPanel>();
        var t = back.transform;

        var ribbon = UiKit.Image("Title", t, "UI/Ribbon", TopCentre, RibbonPos, RibbonSize, sliced: true);
        UiKit.FillLabel("Text", ribbon.transform, "WELCOME BACK!", 44, Color.white, 3f, UiKit.RibbonOutline);

        var stage = UiKit.Image("Stage", t, "UI/PanelInner", Centre, StagePos, StageSize, sliced: true);
        stage.color = StageTint;
        stage.raycastTarget = false;
        // The rays are 420 units square and the stage only 300 by 220, so the mask cuts them off
        // at the stage's edges.
        stage.gameObject.AddComponent<RectMask2D>();
        var rays = UiKit.Image("Rays", stage.transform, "Fx/Rays", Centre, Vector2.Zero, RaysSize);
        rays.color = RaysTint;
        rays.raycastTarget = false;
        var cat = UiKit.Image("Cat", stage.transform, "Cat/" + SleepingCat, Centre, CatPos, CatSize);
        cat.preserveAspect = true;
        cat.raycastTarget = false;

        panel.TimeText = UiKit.Label("TimeText", t, "", 28, UiKit.Ink, Centre, TimePos, TimeSize);

        var goldRow = UiKit.Image("Gold", t, "UI/PanelInner", Centre, GoldRowPos, GoldRowSize, sliced: true);
        goldRow.color = UiKit.RowTint;
        goldRow.raycastTarget = false;
        var coin = UiKit.Image("Coin", goldRow.transform, "UI/CoinIcon", new Vector2(0, 0.5f), GoldCoinPos, GoldCoinSize);
        coin.raycastTarget = false;
        // The panel gets the coin's rectangle as well as the text, so it has a place on screen to
        // refer to for the gold.
        panel.CoinSource = coin.rectTransform;
        panel.GoldText = UiKit.Label("GoldText", goldRow.transform, "", 46, UiKit.GoldText, Centre, GoldTextPos, GoldTextSize,
            TextAnchor.MiddleCenter, 3.5f, UiKit.GoldOutline);

        // The advert button calls GetDouble although its caption and the confirmation panel speak
        // of tripling; the method's name is no guide to the factor.
        var ad = UiKit.Button("GetDouble", t, "Watch ad  x3", Centre, AdButtonPos, AdButtonSize, sprite: "UI/ButtonAd", pressed: "UI/ButtonAdPressed");
        ad.onClick.AddListener(panel.GetDouble);
        AdsBuilder.AddAdButton(ad, RewardType.OFFLINE_REWARD);

        var collect = UiKit.Button("Collect", t, "Collect", Centre, CollectPos, CollectSize, fontSize: 30);
        collect.onClick.AddListener(panel.Close);
        // Collect is the only button listed here, and the back key is tied to it too. The advert
        // button is left out, since its click goes to GetDouble and not to Close.
        pop.CloseButtons = [collect];
        UiKit.BackKeyCloses(go, collect);

        panel.GotTriplePanel = triple;
        // Hidden only after every reference is set, so the panel is fully wired by the time
        // something activates it.
        go.SetActive(false);
        return panel;
    }

    static GotTriplePanel BuildTriplePanel(RectTransform parent)
    {
        var back = UiKit.Image("GotTriplePanel", parent, "UI/Panel", Centre, TriplePos, TripleSize, sliced: true);
        var go = back.gameObject;
        go.AddComponent<CanvasGroup>();
        var pop = go.AddComponent<PanelPopIn>();
        var panel = go.AddComponent<GotTriplePanel>();
        var t = back.transform;

        var ribbon = UiKit.Image("Title", t, "UI/Ribbon", TopCentre, RibbonPos, RibbonSize, sliced: true);
        UiKit.FillLabel("Text", ribbon.transform, "TRIPLED!", 44, Color.white, 3f, UiKit.RibbonOutline);
        // Added before the coin and centred on the same point, so the rays lie behind it and show
        // around its 150-unit picture.
        var rays = UiKit.Image("Rays", t, "Fx/Rays", Centre, TripleCoinPos, TripleRaysSize);
        rays.color = RaysTint;
        rays.raycastTarget = false;
        var coin = UiKit.Image("Coin", t, "UI/CoinIcon", Centre, TripleCoinPos, TripleCoinSize);
        coin.raycastTarget = false;
        panel.Coin = coin.rectTransform;
        panel.context = UiKit.Label("context", t, "", 40, UiKit.Ink, Centre, ContextPos, ContextSize, TextAnchor.MiddleCenter, 3f, Color.white);

        var ok = UiKit.Button("Close", t, "OK", Centre, OkPos, OkSize);
        ok.onClick.AddListener(panel.Close);
        pop.CloseButtons = [ok];
        UiKit.BackKeyCloses(go, ok);

        // The component sits on the very object it gets as Panel, so switching Panel off also
        // deactivates the component itself.
        panel.Panel = go;
        go.SetActive(false);
        return panel;
    }
}
