using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The camera and the board background.</summary>
public static class WorldBuilder
{
    // The scene's camera: the position controller frames the board for each screen and level step; this is
    // the view of a scene without a board to frame (and before the first framing).
    public const float CameraSize = 4.4f;
    public const float CameraY = 0.85f;
    public const float CameraZ = CameraPositionController.CameraDepth;
    static readonly Color SkyColor = Color.Hex("#FFE6E0");

    // The background hangs from the camera, far behind the board; it scrolls down gently (a full texture
    // length, about one screen, every 100 seconds).
    const float BackgroundDepth = 30f;
    const int BackgroundOrder = -100;
    const float BackgroundScrollSpeed = 0.01f;

    public static void Build(SceneContext ctx)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.localPosition = new Vector3(0, CameraY, CameraZ);
        var camera = cameraObject.AddComponent<Camera>();
        camera.isMain = true;
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = SkyColor;
        ctx.MainCamera = camera;

        var background = new GameObject("Background");
        background.transform.SetParent(cameraObject.transform);
        background.transform.localPosition = new Vector3(0, 0, BackgroundDepth);
        var surface = background.AddComponent<TiledSprite>();
        surface.sprite = Sprites.Get("Board/Background");
        surface.sortingOrder = BackgroundOrder;
        background.AddComponent<BackgroundScrollor>().Speed = BackgroundScrollSpeed;
        var fit = background.AddComponent<BackgroundFit>();
        fit.MainCamera = camera;
        fit.Surface = surface;

        ctx.WorldRoot = new GameObject("Board World").transform;
    }
}
