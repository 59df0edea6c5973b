namespace CapsuleCats.Engine;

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
