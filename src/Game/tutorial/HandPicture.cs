using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The picture of the tutorial's world hand, drawn on the screen layer so that it shows above the step
/// masks: it stands where the main camera shows the hand, at the hand's scale, and only while the hand is active.
/// </summary>
public sealed class HandPicture : Component
{
    /// <summary>The world hand the picture shows.</summary>
    public Transform Target = null!;
    /// <summary>The picture's size in world units at scale 1.</summary>
    public Vector2 WorldSize = Vector2.One;
    /// <summary>From the hand's point to where the picture's pivot (the fingertips) is drawn, in world units.</summary>
    public Vector2 WorldOffset;

    Image? _image;

    Image Picture => _image ??= GetComponent<Image>()
                                ?? throw new InvalidOperationException($"HandPicture on '{name}': the object has no Image");

    Action? _atFrameEnd;

    // At the end of the frame, after every move, tween and camera fit of the frame, so the picture never lags.
    protected override void OnEnable()
    {
        Follow();
        _atFrameEnd ??= Follow;
        gameObject.world.EndOfFrame += _atFrameEnd;
    }

    protected override void OnDisable()
    {
        if (_atFrameEnd != null) gameObject.world.EndOfFrame -= _atFrameEnd;
    }

    public void Follow()
    {
        bool shown = Target.gameObject.activeInHierarchy;
        Picture.enabled = shown;
        var camera = Camera.main;
        var parent = transform.parent;
        if (!shown || camera == null || parent == null) return;

        var rt = gameObject.rectTransform;
        var p = camera.WorldToScreenPoint(Target.position + new Vector3(WorldOffset, 0));
        var local = ScreenSpace.ToLocal(parent, new Vector2(p.X, p.Y));
        rt.localPosition = new Vector3(local, 0);
        rt.sizeDelta = ScreenSpace.SizeToLocal(parent, WorldSize * camera.PixelsPerUnit);
        var scale = Target.localScale;
        rt.localScale = new Vector3(scale.X, scale.Y, 1);
    }
}
