/*
 * Maps between world units and screen pixels for an orthographic view. Enabling a camera adds it
 * to the current world's list and disabling removes it; main chooses from that list. Both
 * conversions rest on pixelRect, worked out from the screen size at each read, and on the camera's
 * position, so they undo each other.
 */
using System.Numerics;

namespace CapsuleCats.Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>An orthographic camera looking down +z; orthographicSize is half the visible height in world units.</summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public float depth;
    /// <summary>Viewport in normalised screen coordinates (0..1, lower left origin).</summary>
    public Rect rect = new(0, 0, 1, 1);
    public bool isMain;

    /// <summary>
    /// The first enabled camera flagged isMain wins; with none flagged it is the first in the list,
    /// and null when the list is empty.
    /// </summary>
    public static Camera? main
    {
        get
        {
            var list = World.Current.Cameras;
            foreach (var c in list) if (c.isMain) return c;
            return list.Count > 0 ? list[0] : null;
        }
    }

    internal override void EngineEnable() => World.Current.Cameras.Add(this);
    internal override void EngineDisable() => World.Current.Cameras.Remove(this);

    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);
    public float aspect { get { var p = pixelRect; return p.height > 0 ? p.width / p.height : 1; } }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => pixelRect.height / (2f * orthographicSize);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = pixelRect;
        var cam = transform.position;
        float k = PixelsPerUnit;
        // On a full 1280x720 viewport with size 5, k is 72, so a point one unit right of the
        // camera lands at x = 640 + 72 = 712.
        return new Vector3(p.x + p.width / 2 + (world.X - cam.X) * k, p.y + p.height / 2 + (world.Y - cam.Y) * k, world.Z - cam.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = pixelRect;
        var cam = transform.position;
        float k = PixelsPerUnit;
        // Here screen.Z is depth from the camera, as WorldToScreenPoint returns it.
        return new Vector3(cam.X + (screen.X - p.x - p.width / 2) / k, cam.Y + (screen.Y - p.y - p.height / 2) / k, cam.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var w = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }
}
