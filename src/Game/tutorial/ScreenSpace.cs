using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Screen pixels to a UI element's own units, for the tutorial's pieces that sit over other things.</summary>
public static class ScreenSpace
{
    /// <summary>A screen point in the local units of a UI element (origin at its pivot).</summary>
    public static Vector2 ToLocal(Transform element, Vector2 screen)
    {
        Matrix3x2.Invert(element.localToWorld, out var inverse);
        return Vector2.Transform(screen, inverse);
    }

    /// <summary>A size in screen pixels as the local units of a UI element measure it.</summary>
    public static Vector2 SizeToLocal(Transform element, Vector2 pixels)
    {
        Matrix3x2.Invert(element.localToWorld, out var inverse);
        var size = Vector2.TransformNormal(pixels, inverse);
        return new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
    }

    /// <summary>A size in a UI element's local units, in screen pixels.</summary>
    public static Vector2 SizeToScreen(Transform element, Vector2 local)
    {
        var size = Vector2.TransformNormal(local, element.localToWorld);
        return new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
    }
}
