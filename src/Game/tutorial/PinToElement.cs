using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Keeps a screen element over another one (its centre plus an offset), wherever the layout moves that one.</summary>
public sealed class PinToElement : Component
{
    public RectTransform Target = null!;
    /// <summary>From the target's centre, in the parent's units.</summary>
    public Vector2 Offset;

    Action? _atFrameEnd;

    // At the end of the frame, after every move, tween and camera fit of the frame, so the picture never lags.
    protected override void OnEnable()
    {
        Pin();
        _atFrameEnd ??= Pin;
        gameObject.world.EndOfFrame += _atFrameEnd;
    }

    protected override void OnDisable()
    {
        if (_atFrameEnd != null) gameObject.world.EndOfFrame -= _atFrameEnd;
    }

    public void Pin()
    {
        var parent = transform.parent;
        if (parent == null) return;
        var centre = Target.ScreenRect.center;
        var local = ScreenSpace.ToLocal(parent, centre) + Offset;
        gameObject.rectTransform.localPosition = new Vector3(local, 0);
    }
}
