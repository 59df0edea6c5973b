using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>A decoration's single spin: one torque on its 2D body each time it is enabled, nothing per frame.</summary>
public sealed class FallowMainCamera : Component
{
    public const float SpinTorque = 100f;

    Rigidbody2D? wheel;

    protected override void OnEnable()
    {
        wheel = GetComponent<Rigidbody2D>();
        wheel?.AddTorque(SpinTorque);
    }
}
