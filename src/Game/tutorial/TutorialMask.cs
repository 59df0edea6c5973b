using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// One step mask: four dimming bars around a clear cut-out over the spots its step points at (seats, seen
/// through the main camera, and a screen element). The cut-out is found afresh every frame, so a resize or a
/// camera move keeps it over its spots. The bars catch taps; the cut-out has no picture, so taps go through.
/// </summary>
public sealed class TutorialMask : Component
{
    public SeatManager SeatManager = null!;
    /// <summary>The seats left open.</summary>
    public Vector2Int[] Seats = [];
    /// <summary>A screen element left open, or none.</summary>
    public RectTransform? Target;
    /// <summary>From a seat's point to the middle of its tile, in world units.</summary>
    public Vector2 SeatCentreOffset;
    /// <summary>Half the size of a seat's opening, in world units.</summary>
    public Vector2 SeatHalfSize = new(0.5f, 0.5f);
    /// <summary>Room left around the screen element, in this mask's units.</summary>
    public float TargetMargin;

    public RectTransform Bottom = null!, Top = null!, Left = null!, Right = null!;

    Action? _atFrameEnd;

    // At the end of the frame, after every move, tween and camera fit of the frame, so the picture never lags.
    protected override void OnEnable()
    {
        Layout();
        _atFrameEnd ??= Layout;
        gameObject.world.EndOfFrame += _atFrameEnd;
    }

    protected override void OnDisable()
    {
        if (_atFrameEnd != null) gameObject.world.EndOfFrame -= _atFrameEnd;
    }

    /// <summary>The cut-out in screen pixels, or none when the mask leaves nothing open.</summary>
    public Rect? Hole()
    {
        bool any = false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Include(Vector2 a, Vector2 b)
        {
            any = true;
            x0 = MathF.Min(x0, MathF.Min(a.X, b.X));
            y0 = MathF.Min(y0, MathF.Min(a.Y, b.Y));
            x1 = MathF.Max(x1, MathF.Max(a.X, b.X));
            y1 = MathF.Max(y1, MathF.Max(a.Y, b.Y));
        }

        var camera = Camera.main;
        if (camera != null)
        {
            foreach (var seat in Seats)
            {
                var p = SeatManager.GetSeatPosition(seat);
                var centre = new Vector3(p.X + SeatCentreOffset.X, p.Y + SeatCentreOffset.Y, p.Z);
                var half = new Vector3(SeatHalfSize, 0);
                var a = camera.WorldToScreenPoint(centre - half);
                var b = camera.WorldToScreenPoint(centre + half);
                Include(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            }
        }
        if (Target != null)
        {
            var r = Target.ScreenRect;
            var margin = ScreenSpace.SizeToScreen(transform, new Vector2(TargetMargin, TargetMargin));
            Include(r.min - margin, r.max + margin);
        }
        return any ? Rect.MinMax(x0, y0, x1, y1) : null;
    }

    public void Layout()
    {
        var rt = gameObject.rectTransform;
        var hole = Hole();
        // Nothing to leave open: the bottom bar covers everything.
        Vector2 lo = Vector2.One, hi = Vector2.One;
        if (hole is Rect h)
        {
            lo = Vector2.Clamp(rt.ScreenToNormalized(h.min), Vector2.Zero, Vector2.One);
            hi = Vector2.Clamp(rt.ScreenToNormalized(h.max), Vector2.Zero, Vector2.One);
        }
        Span(Bottom, new Vector2(0, 0), new Vector2(1, lo.Y));
        Span(Top, new Vector2(0, hi.Y), new Vector2(1, 1));
        Span(Left, new Vector2(0, lo.Y), new Vector2(lo.X, hi.Y));
        Span(Right, new Vector2(hi.X, lo.Y), new Vector2(1, hi.Y));
    }

    static void Span(RectTransform bar, Vector2 min, Vector2 max)
    {
        bar.anchorMin = min;
        bar.anchorMax = max;
        bar.sizeDelta = Vector2.Zero;
        bar.anchoredPosition = Vector2.Zero;
    }
}
