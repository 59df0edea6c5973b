using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The level-up panel: a ribbon title over a rounded card with the level star, a line of text and OK.</summary>
public static class LevelUpPanelBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1), BottomCentre = new(0.5f, 0);

    // Layout in canvas units of the 720x1280 reference screen.
    static readonly Vector2 PanelPos = new(0, 40), PanelSize = new(560, 440);
    static readonly Vector2 RibbonPos = new(0, -10), RibbonSize = new(420, 96);
    static readonly Vector2 StarPos = new(0, 40), StarSize = new(130, 130);
    static readonly Vector2 TextPos = new(0, -70), TextSize = new(480, 90);
    static readonly Vector2 OkPos = new(0, 70), OkSize = new(240, 88);

    /// <summary>Builds the panel, inactive, on the panel layer at this point of its order, and hands it to the HUD.</summary>
    public static void Build(SceneContext ctx)
    {
        var ui = ctx.HudCanvas.gameObject.GetComponent<UIUpdater>()
                 ?? throw new InvalidOperationException("LevelUpPanelBuilder: build the HUD first");

        var panel = UiKit.Image("LevelUpPanel", ctx.PanelRoot, "UI/Panel", Centre, PanelPos, PanelSize, sliced: true);
        var go = panel.gameObject;
        go.AddComponent<CanvasGroup>();
        var sound = go.AddComponent<AudioSource>();
        sound.clip = AudioClips.Get("levelup");
        var ribbon = UiKit.Image("Ribbon", panel.transform, "UI/Ribbon", TopCentre, RibbonPos, RibbonSize, sliced: true);
        UiKit.FillLabel("Title", ribbon.transform, "LEVEL UP!", 44, Color.white, 3f, UiKit.RibbonOutline);
        UiKit.Image("Star", panel.transform, "UI/LevelStar", Centre, StarPos, StarSize);
        var text = UiKit.Label("LevelupText", panel.transform, "You reached a new level!\nA new seat is open on the board.", 28, UiKit.Ink,
            Centre, TextPos, TextSize);
        var ok = UiKit.Button("Close", panel.transform, "OK", BottomCentre, OkPos, OkSize);

        var levelUp = go.AddComponent<LevelUpPanel>();
        levelUp.LevelupText = text;
        levelUp.CloseButton = ok;
        ok.onClick.AddListener(levelUp.Close);
        UiKit.BackKeyCloses(go, ok);
        go.SetActive(false);
        ui.LevelUpPanel = go;
    }
}
