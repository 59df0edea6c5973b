using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The network side of the start: the store-version check with its update offer, the analytics start-up
/// check, and the connection watch that restarts the "SDK" object (build the adverts first).
/// </summary>
public static class VersionBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1);

    // Update offer, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 PanelPos = new(0, 20), PanelSize = new(560, 460);
    static readonly Vector2 RibbonPos = new(0, 44), RibbonSize = new(440, 120);
    static readonly Vector2 IconPos = new(0, 80), IconSize = new(120, 120);
    static readonly Vector2 TextPos = new(0, -40), TextSize = new(480, 100);
    static readonly Vector2 UpdatePos = new(-120, -150), QuitPos = new(120, -150), ButtonSize = new(210, 88);
    const string HappyCat = "Ginger";

    static readonly Color QuitTint = Color.Hex("#FFB8C2");

    public static void Build(SceneContext ctx)
    {
        var ui = ctx.HudCanvas.gameObject.GetComponent<UIUpdater>()
                 ?? throw new InvalidOperationException("VersionBuilder: build the HUD first");

        var checker = new GameObject("VersionChecker");
        checker.AddComponent<VersionChecker>();
        // The check runs behind the logo; the offer starts, and decides, once the game is first seen.
        checker.AddComponent<ActivateAfterLoader>().Target = BuildUpdatePanel(ctx, ui).gameObject;

        var sdk = GameObject.Find(AdsBuilder.SdkObjectName)
                  ?? throw new InvalidOperationException("VersionBuilder: build the adverts first (no \"SDK\" object)");
        var services = new GameObject("Services");
        services.AddComponent<AnalyticsSetting>();
        services.AddComponent<SDKManager>().SDK = sdk;
    }

    static VersionUpdatePanel BuildUpdatePanel(SceneContext ctx, UIUpdater ui)
    {
        var back = UiKit.Image("VersionUpdatePanel", ctx.PanelRoot, "UI/Panel", Centre, PanelPos, PanelSize, sliced: true);
        var go = back.gameObject;
        go.transform.SetSiblingIndex(ui.BlackOutForLvUp.transform.GetSiblingIndex());
        // Started once the game shows, it must not catch a tap in the frame before it decides.
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.blocksRaycasts = false;
        var panel = go.AddComponent<VersionUpdatePanel>();
        panel.MarketAddress = Settings.Current.StoreAddress;
        var t = back.transform;

        var ribbon = UiKit.Image("Title", t, "UI/Ribbon", TopCentre, RibbonPos, RibbonSize, sliced: true);
        UiKit.FillLabel("Text", ribbon.transform, "NEW VERSION!", 44, Color.white, 3f, UiKit.RibbonOutline);
        var cat = UiKit.Image("Cat", t, "Cat/" + HappyCat + "_Profile", Centre, IconPos, IconSize);
        cat.preserveAspect = true;
        cat.raycastTarget = false;
        UiKit.Label("Text", t, "A new version of Capsule Cats is out.\nUpdate for the newest cats!", 28, UiKit.Ink, Centre, TextPos, TextSize);

        var update = UiKit.Button("Update", t, "Update", Centre, UpdatePos, ButtonSize);
        update.onClick.AddListener(panel.GoToMarket);
        // The softer grey button, warmed pink, beside the green one that matters.
        var quit = UiKit.Button("Quit", t, "Quit", Centre, QuitPos, ButtonSize, sprite: "UI/ButtonDisabled", pressed: "UI/ButtonDisabled");
        quit.targetGraphic!.color = QuitTint;
        quit.onClick.AddListener(panel.ApplicationQuit);

        go.SetActive(false);
        return panel;
    }
}
