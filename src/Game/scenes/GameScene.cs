using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The game scene, built in code: the camera and the board background for now.</summary>
public static class GameScene
{
    // The board is framed for the 720x1280 reference screen at 100 pixels per unit.
    const float CameraSize = 6.4f;
    const float CameraZ = -20f;
    static readonly Color SkyColor = Color.Hex("#FFE6E0");

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.localPosition = new Vector3(0, 0, CameraZ);
        var camera = cameraObject.AddComponent<Camera>();
        camera.isMain = true;
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = SkyColor;

        var background = new GameObject("Background");
        background.transform.localPosition = new Vector3(0, 0, 10);
        var renderer = background.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprites.Get("Board/Background");
        renderer.sortingOrder = -100;
    }
}
