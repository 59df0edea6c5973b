using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The screen fitting of the game scene: the camera's level steps and fitting on the main camera, the canvas
/// fitting on the HUD canvas (every canvas of the scene, the panel layer over the safe area), the HUD panel's
/// safe-area fitting with the dimming overlays, and the HUD's four anchor groups, into which every control that
/// the other builders put on the HUD is sorted by the corner it hangs from. Runs after every other area builder.
/// </summary>
public static class LayoutBuilder
{
    static readonly Vector2 TopLeft = new(0, 1), TopCentre = new(0.5f, 1), TopRight = new(1, 1), Middle = new(0.5f, 0.5f);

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

        var resizer = ctx.Services.Add(ctx.HudCanvas.gameObject.AddComponent<Resizer>());
        resizer.UICanvas = ctx.PanelRoot;
        if (ctx.AdsRoot != null) resizer.SafeAreaLayers.Add(ctx.AdsRoot);

        // After the canvases are fitted each frame: every text stays readable at the fitted scale.
        ctx.HudCanvas.gameObject.AddComponent<ReadableText>();

        var ui = ctx.HudCanvas.GetComponent<UIUpdater>();
        var area = ctx.Services.Add(ctx.HudRoot.gameObject.AddComponent<UIArea>());
        area.Blackout = ui?.BlackOut;
        area.BlackoutForMain = ui?.BlackOutForLvUp;
        area.BlackoutForGachaPopup = ui?.BlackOutForComeback;
        BuildAnchorGroups(ctx.HudRoot, area);
    }

    /// <summary>
    /// Four groups of the base layout's size (less the HUD's own margins), each pinned by its pivot to a corner of
    /// the HUD (the middle for Center), so that scaling one keeps its controls in place against that corner.
    /// A control hanging from a top corner goes to that corner's group; every other one to Center, which keeps
    /// the base layout's relation to the middle of the screen, where the board is.
    /// </summary>
    static void BuildAnchorGroups(RectTransform hud, UIArea area)
    {
        var controls = hud.children.ToArray();
        var size = new Vector2(area.BaseGameSpaceWidth, area.BaseGameSpaceHeight) + hud.sizeDelta;
        area.LeftTop = Group("LeftTop", hud, TopLeft, size);
        area.CenterTop = Group("CenterTop", hud, TopCentre, size);
        area.RightTop = Group("RightTop", hud, TopRight, size);
        area.Center = Group("Center", hud, Middle, size);
        foreach (var control in controls)
        {
            var rt = (RectTransform)control;
            var group = rt.anchorMin != rt.anchorMax ? area.Center
                : rt.anchorMin == TopLeft ? area.LeftTop
                : rt.anchorMin == TopCentre ? area.CenterTop
                : rt.anchorMin == TopRight ? area.RightTop
                : area.Center;
            rt.SetParent(group);
        }
    }

    static RectTransform Group(string name, RectTransform hud, Vector2 corner, Vector2 size) =>
        UiKit.Rect(name, hud, corner, Vector2.Zero, size, pivot: corner);
}
