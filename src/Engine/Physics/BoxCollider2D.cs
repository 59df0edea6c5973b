/*
 * Works out a world-space box from the size, the object's scale and the collider's centre on each
 * call, so moves and rescaling show at once.
 */
using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>An axis-aligned box collider, scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override Rect Bounds
    {
        get
        {
            var c = WorldCenter;
            var s = transform.lossyScale;
            // A mirrored object has a negative scale; the box must stay positive.
            float w = size.X * MathF.Abs(s.X), h = size.Y * MathF.Abs(s.Y);
            return new Rect(c.X - w / 2, c.Y - h / 2, w, h);
        }
    }

    public override bool OverlapPoint(Vector2 world)
    {
        var b = Bounds;
        // All four edges count, unlike Rect.Contains.
        return world.X >= b.xMin && world.X <= b.xMax && world.Y >= b.yMin && world.Y <= b.yMax;
    }
}
