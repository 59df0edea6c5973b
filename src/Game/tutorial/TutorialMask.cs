using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// One step mask: a single full-screen dimming image with a cut-out over the spots its step points at (seats,
/// seen through the main camera, and a screen element). The cut-out has the spot's rounded shape and a soft
/// edge; it is found afresh every frame, so a resize or a camera move keeps it over its spots. The image
/// catches taps where it is fully dark; the cut-out and its soft edge let them through.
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
    /// <summary>The corner radius of a seat's opening, in world units (the tile's own corners, a little wider).</summary>
    public float SeatCornerRadius = 0.3f;
    /// <summary>Room left around the screen element, in this mask's units.</summary>
    public float TargetMargin;
    /// <summary>The screen element's opening is round (a circle for a square element); otherwise its corners are the seats'.</summary>
    public bool TargetIsRound = true;
    /// <summary>The soft edge outside the opening, as a share of its corner radius.</summary>
    public float FeatherShare = 0.3f;

    /// <summary>The dimming image; it covers the screen and more.</summary>
    public Image Shade = null!;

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

    /// <summary>The opening in screen pixels (before its soft edge), or none when the mask leaves nothing open.</summary>
    public Rect? Hole() => Opening().hole;

    /// <summary>The opening and the radius of its corners, in screen pixels.</summary>
    public (Rect? hole, float radius) Opening()
    {
        bool any = false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        float radius = float.MaxValue;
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
                var corner = camera.WorldToScreenPoint(centre + new Vector3(SeatCornerRadius, 0, 0));
                radius = MathF.Min(radius, MathF.Abs(corner.X - camera.WorldToScreenPoint(centre).X));
            }
        }
        if (Target != null)
        {
            var r = Target.ScreenRect;
            var margin = ScreenSpace.SizeToScreen(transform, new Vector2(TargetMargin, TargetMargin));
            var lo = r.min - margin;
            var hi = r.max + margin;
            Include(lo, hi);
            if (TargetIsRound) radius = MathF.Min(radius, MathF.Min(hi.X - lo.X, hi.Y - lo.Y) / 2);
        }
        if (!any) return (null, 0);
        if (radius == float.MaxValue) radius = 0;
        return (Rect.MinMax(x0, y0, x1, y1), radius);
    }

    public void Layout()
    {
        var (hole, radius) = Opening();
        // Nothing to leave open: the shade covers everything.
        Shade.hole = hole is Rect h ? new ImageHole(h, radius, radius * FeatherShare) : null;
    }
}
