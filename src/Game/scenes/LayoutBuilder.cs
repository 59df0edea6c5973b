using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The screen fitting of the game scene: the camera's level steps and fitting on the main camera, the canvas
/// fitting on the HUD canvas (every canvas of the scene, the panel layer over the safe area), and the HUD
/// panel's safe-area fitting with the dimming overlays. Runs after every other area builder.
/// </summary>
public static class LayoutBuilder
{
    public static void Build(SceneContext ctx)
    {
        var cameraObject = ctx.MainCamera.gameObject;
        var steps = cameraObject.AddComponent<CameraPositionController>();
        steps.Seats = ctx.BoardObject.GetComponent<SeatManager>();
        steps.Hud = ctx.HudRoot;
        steps.KeepOut.AddRange(ctx.BoardKeepOut);
        steps.StandingSize = BoardCatTemplate.StandingSize;
        cameraObject.AddComponent<CameraShake>();
        // The position controller enables it once the start position is set.
        cameraObject.AddComponent<CameraRatio>().enabled = false;

        var resizer = ctx.HudCanvas.gameObject.AddComponent<Resizer>();
        resizer.UICanvas = ctx.PanelRoot;
        if (ctx.AdsRoot != null) resizer.SafeAreaLayers.Add(ctx.AdsRoot);

        var ui = ctx.HudCanvas.GetComponent<UIUpdater>();
        var area = ctx.HudRoot.gameObject.AddComponent<UIArea>();
        area.Blackout = ui?.BlackOut;
        area.BlackoutForMain = ui?.BlackOutForLvUp;
        area.BlackoutForGachaPopup = ui?.BlackOutForComeback;
    }
}
