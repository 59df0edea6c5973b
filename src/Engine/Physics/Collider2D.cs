using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>A 2D shape that catches the pointer and, as a trigger, reports overlaps.</summary>
public abstract class Collider2D : Component
{
    internal int id;
    public Vector2 offset;
    public bool isTrigger;

    internal override void EngineEnable() => World.Current.Physics.Add(this);
    internal override void EngineDisable() => World.Current.Physics.Remove(this);

    public Rigidbody2D? attachedRigidbody => gameObject.GetComponent<Rigidbody2D>();

    public Vector2 WorldCenter
    {
        get { var p = transform.TransformPoint(offset); return p; }
    }

    public abstract bool OverlapPoint(Vector2 world);
    /// <summary>World-space bounds (rotation ignored).</summary>
    public abstract Rect Bounds { get; }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override Rect Bounds
    {
        get
        {
            var c = WorldCenter;
            var s = transform.lossyScale;
            float w = size.X * MathF.Abs(s.X), h = size.Y * MathF.Abs(s.Y);
            return new Rect(c.X - w / 2, c.Y - h / 2, w, h);
        }
    }

    public override bool OverlapPoint(Vector2 world)
    {
        var b = Bounds;
        return world.X >= b.xMin && world.X <= b.xMax && world.Y >= b.yMin && world.Y <= b.yMax;
    }
}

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

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>A minimal body: it makes its colliders take part in trigger checks and can spin under torque.</summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Kinematic;
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity;
    /// <summary>How fast the spin dies down (per second).</summary>
    public float angularDrag = 0.05f;
    public float inertia = 1f;
    public float gravityScale;

    internal override void EngineEnable() => World.Current.Physics.AddBody(this);
    internal override void EngineDisable() => World.Current.Physics.RemoveBody(this);

    public void AddTorque(float torque)
    {
        if (bodyType == RigidbodyType2D.Static) return;
        angularVelocity += torque / MathF.Max(inertia, 1e-4f) * Mathf.Rad2Deg;
    }
}
