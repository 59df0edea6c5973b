using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>A 2D shape that catches the pointer and, as a trigger, reports overlaps.</summary>
public abstract class Collider2D : Component
{
    internal int _id;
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
