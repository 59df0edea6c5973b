/*
 * Builds the notice panel with its overlay, and a separate RestoreNotice component that is given
 * both along with the title and body texts. The panel starts hidden, so the watcher has an object
 * of its own that stays active and can bring the panel up. Run this after the other panels are
 * built: a panel added later to the same layer would be drawn over the notice.
 */
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The notice of what the start restored from a damaged save, above every other panel.</summary>
public static class RestoreNoticeBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1);

    // Panel, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 PanelPos = new(0, 20), PanelSize = new(620, 660);
    static readonly Vector2 RibbonPos = new(0, 44), RibbonSize = new(480, 120);
    static readonly Vector2 CatPos = new(0, 178), CatSize = new(110, 110);
    /// <summary>
    /// The text runs from -178 to 122, fitting between the cat's lower edge at 123 and the button's
    /// top at -201; a taller box would touch the cat.
    /// </summary>
    static readonly Vector2 TextPos = new(0, -28), TextSize = new(540, 300);
    static readonly Vector2 OkPos = new(0, -246), OkSize = new(230, 90);
    const int TextFontSize = 25;
    const string WorriedCat = "Smokey";

    public static void Build(SceneContext ctx)
    {
        // Made before the panel, so that it darkens what lies below without covering the notice.
        var overlay = UiKit.Overlay("BlackOutForNotice", ctx.PanelRoot);
        var back = UiKit.Image("RestoreNotice", ctx.PanelRoot, "UI/Panel", Centre, PanelPos, PanelSize, sliced: true);
        var go = back.gameObject;
        go.AddComponent<CanvasGroup>();
        var pop = go.AddComponent<PanelPopIn>();
        var t = back.transform;

        var ribbon = UiKit.Image("Title", t, "UI/Ribbon", TopCentre, RibbonPos, RibbonSize, sliced: true);
        var title = UiKit.FillLabel("Text", ribbon.transform, RestoreNotice.RestoredTitle, 40, Color.white, 3f, UiKit.RibbonOutline);
        var cat = UiKit.Image("Cat", t, "Cat/" + WorriedCat + "_Profile", Centre, CatPos, CatSize);
        cat.preserveAspect = true;
        cat.raycastTarget = false;
        var body = UiKit.Label("Text", t, "", TextFontSize, UiKit.Ink, Centre, TextPos, TextSize);

        var watcher = UiKit.Rect("RestoreNoticeWatcher", ctx.PanelRoot, Centre, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<RestoreNotice>();
        watcher.Panel = go;
        watcher.Overlay = overlay;
        watcher.Title = title;
        watcher.Body = body;

        // Made after the watcher, whose Close it calls, and then listed with the pop-in as the
        // panel's one closing button.
        var ok = UiKit.Button("Ok", t, "OK", Centre, OkPos, OkSize);
        ok.onClick.AddListener(watcher.Close);
        pop.CloseButtons = [ok];
        go.SetActive(false);
    }
}
