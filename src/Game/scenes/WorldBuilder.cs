using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The camera and the board background.</summary>
public static class WorldBuilder
{
    // The board is framed for the 720x1280 reference screen at 100 pixels per unit.
    public const float CameraSize = 6.4f;
    public const float CameraZ = -20f;
    static readonly Color SkyColor = Color.Hex("#FFE6E0");

    public static void Build(SceneContext ctx)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.localPosition = new Vector3(0, 0, CameraZ);
        var camera = cameraObject.AddComponent<Camera>();
        camera.isMain = true;
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = SkyColor;
        ctx.MainCamera = camera;

        var background = new GameObject("Background");
        background.transform.localPosition = new Vector3(0, 0, 10);
        var renderer = background.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprites.Get("Board/Background");
        renderer.sortingOrder = -100;

        ctx.WorldRoot = new GameObject("Board World").transform;
    }
}
