/*
 * Builds two dialogs served by one GameExit watcher: the quit question among the ordinary panels,
 * and the save-failed question on a canvas of its own. Build creates the watcher, connects Stay
 * and Quit to its No and Yes, then passes it to BuildSaveFailed, which adds the second panel, its
 * text and the Retry and quit-without-saving handlers. TitleAndCat draws the ribbon and cat for
 * both. The HUD must be built first, since it makes ctx.PanelRoot, and both dialogs end up
 * inactive.
 */
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The quit dialog that a quick double press of the back key opens, and the watcher of the key.</summary>
public static class ExitDialogBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1);

    // Dialog, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 DialogPos = new(0, 20), DialogSize = new(580, 460);
    static readonly Vector2 RibbonPos = new(0, 44), RibbonSize = new(440, 120);
    static readonly Vector2 CatPos = new(0, 92), CatSize = new(120, 120);
    static readonly Vector2 TextPos = new(0, -24), TextSize = new(500, 100);
    /// <summary>
    /// The centres are 252 apart and each button is 220 wide, which leaves a gap of 32 between
    /// them.
    /// </summary>
    static readonly Vector2 StayPos = new(-126, -146), QuitPos = new(126, -146), ButtonSize = new(220, 90);

    static readonly Color QuitTint = Color.Hex("#FFB8C2");
    const string WavingCat = "Ginger";

    public static void Build(SceneContext ctx)
    {
        var back = UiKit.Image("ExitDialog", ctx.PanelRoot, "UI/Panel", Centre, DialogPos, DialogSize, sliced: true);
        var go = back.gameObject;
        go.AddComponent<CanvasGroup>();
        var pop = go.AddComponent<PanelPopIn>();
        var t = back.transform;

        TitleAndCat(t, "LEAVING?", WavingCat);
        UiKit.Label("Text", t, "Quit the game?\nYour cats keep earning while you are away.", 28, UiKit.Ink, Centre, TextPos, TextSize);

        // A sibling of the dialog, not a child: it has to stay active to watch the key while the
        // dialog is switched off.
        var watcher = UiKit.Rect("GameExit", ctx.PanelRoot, Centre, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<GameExit>();
        ctx.Services.Add(watcher);
        watcher.ClosePanel = go;

        var stay = UiKit.Button("No", t, "Stay", Centre, StayPos, ButtonSize);
        stay.onClick.AddListener(watcher.No);
        // The softer grey button, warmed pink: leaving is offered, not urged.
        var quit = UiKit.Button("Yes", t, "Quit", Centre, QuitPos, ButtonSize, sprite: "UI/ButtonDisabled", pressed: "UI/ButtonDisabled");
        quit.targetGraphic!.color = QuitTint;
        quit.onClick.AddListener(watcher.Yes);
        pop.CloseButtons = [stay, quit];

        go.SetActive(false);
        // Comes after the watcher is made, because the second dialog stores its panel and text on
        // it.
        BuildSaveFailed(watcher);
    }

    /// <summary>Above everything, adverts included, with its own dimming: the quit is held until the player answers.</summary>
    public const int SaveFailedCanvasOrder = 2500;
    static readonly Vector2 FailedDialogSize = new(620, 480), FailedTextPos = new(0, 0), FailedTextSize = new(560, 150);
    /// <summary>
    /// Centres 280 apart with buttons 250 wide leave a gap of 30; the wider buttons make room for
    /// the two-line label.
    /// </summary>
    static readonly Vector2 RetryPos = new(-140, -160), GiveUpPos = new(140, -160), FailedButtonSize = new(250, 90);
    const string WorriedCat = "Smokey";

    static void BuildSaveFailed(GameExit watcher)
    {
        // A separate root canvas, because a child of the panel root would be drawn with the HUD
        // canvas at order 10, under any canvas with a higher order.
        var canvasObject = new GameObject("Save Failed Canvas", ui: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = SaveFailedCanvasOrder;
        canvas.matchWidthOrHeight = 0.5f;
        var root = UiKit.Stretch("Save Failed", canvasObject.transform);
        // Made before the dialog, so as the earlier sibling it is drawn behind it.
        var dim = UiKit.Overlay("Dim", root);
        dim.GetComponent<Image>()!.color = new Color(0.12f, 0.06f, 0.1f, 0.55f);
        // Stays on for good: the canvas object above it is what gets switched, and the dimming
        // follows.
        dim.SetActive(true);

        var back = UiKit.Image("Dialog", root, "UI/Panel", Centre, DialogPos, FailedDialogSize, sliced: true);
        back.gameObject.AddComponent<CanvasGroup>();
        var pop = back.gameObject.AddComponent<PanelPopIn>();
        var t = back.transform;
        TitleAndCat(t, "NOT SAVED", WorriedCat);
        watcher.SaveFailedText = UiKit.Label("Text", t, GameExit.SaveFailedMessage, 26, UiKit.Ink, Centre, FailedTextPos, FailedTextSize);

        var retry = UiKit.Button("Retry", t, "Retry", Centre, RetryPos, FailedButtonSize);
        retry.onClick.AddListener(watcher.Retry);
        var giveUp = UiKit.Button("Quit Without Saving", t, "Quit without\nsaving", Centre, GiveUpPos, FailedButtonSize,
            sprite: "UI/ButtonDisabled", pressed: "UI/ButtonDisabled", fontSize: 26);
        giveUp.targetGraphic!.color = QuitTint;
        giveUp.onClick.AddListener(watcher.QuitWithoutSaving);
        pop.CloseButtons = [retry, giveUp];

        // The whole canvas object is handed over, not just the dialog, so that showing or hiding
        // it takes the dimming along.
        watcher.SaveFailedPanel = canvasObject;
        canvasObject.SetActive(false);
    }

    /// <summary>
    /// Works for dialogs of different heights because the ribbon hangs from the top edge. The cat's
    /// name becomes a sprite path: "Ginger" gives "Cat/Ginger_Profile".
    /// </summary>
    static void TitleAndCat(Transform dialog, string title, string catName)
    {
        var ribbon = UiKit.Image("Title", dialog, "UI/Ribbon", TopCentre, RibbonPos, RibbonSize, sliced: true);
        UiKit.FillLabel("Text", ribbon.transform, title, 44, Color.white, 3f, UiKit.RibbonOutline);
        var cat = UiKit.Image("Cat", dialog, "Cat/" + catName + "_Profile", Centre, CatPos, CatSize);
        // Fits the portrait inside the 120x120 box without stretching it.
        cat.preserveAspect = true;
        cat.raycastTarget = false;
    }
}
