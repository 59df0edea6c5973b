using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>A circle collider; its radius scales with the larger of its object's scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public float WorldRadius
    {
        get { var s = transform.lossyScale; return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); }
    }

    public override Rect Bounds
    {
        get { var c = WorldCenter; float r = WorldRadius; return new Rect(c.X - r, c.Y - r, 2 * r, 2 * r); }
    }

    public override bool OverlapPoint(Vector2 world) => Vector2.DistanceSquared(world, WorldCenter) <= WorldRadius * WorldRadius;
}
