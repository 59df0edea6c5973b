using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// One step mask, a single dimming layer with a spotlight over the spots its step points at (seats, seen
/// through the main camera, and a screen element): a sliced frame whose rounded hole follows the spot's shape
/// and fades in softly at its edge, and four plain bars that dim the rest of the screen. The spot is found
/// afresh every frame, so a resize or a camera move keeps the light on it. The frame and the bars catch taps
/// where they are fully dark; the hole and its soft edge let them through.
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

    /// <summary>The spotlight frame (a sliced image whose middle is left out) and the radius of its hole's corners in sprite pixels.</summary>
    public Image Spot = null!;
    public float SpotHoleRadius = 40f;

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
        var rt = gameObject.rectTransform;
        var (hole, radius) = Opening();
        // Nothing to leave open: the bottom bar covers everything.
        Vector2 lo = Vector2.One, hi = Vector2.One;
        bool lit = hole is Rect && radius > 0.5f && SpotHoleRadius > 0;
        Spot.enabled = lit;
        if (hole is Rect h)
        {
            var frame = h;
            if (lit)
            {
                // Slice the frame so that its hole's corners are the opening's, its soft edge outside the opening.
                float k = radius / SpotHoleRadius;
                float feather = MathF.Max(0, Spot.sprite!.border.X - SpotHoleRadius) * k;
                frame = Rect.MinMax(h.xMin - feather, h.yMin - feather, h.xMax + feather, h.yMax + feather);
                float pixelsPerUnit = ScreenSpace.SizeToScreen(transform, Vector2.One).X;
                Spot.pixelsPerUnitMultiplier = pixelsPerUnit / k;
                Span(Spot.rectTransform, rt.ScreenToNormalized(frame.min), rt.ScreenToNormalized(frame.max));
            }
            lo = Vector2.Clamp(rt.ScreenToNormalized(frame.min), Vector2.Zero, Vector2.One);
            hi = Vector2.Clamp(rt.ScreenToNormalized(frame.max), Vector2.Zero, Vector2.One);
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
