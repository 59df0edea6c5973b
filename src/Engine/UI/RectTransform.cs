using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// A UI transform in canvas units: anchors in the parent's rectangle, a pivot, a size delta and
/// the pivot's offset from its anchor point. The root of a canvas covers the screen.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 anchoredPosition;

    internal RectTransform(GameObject owner) : base(owner) { }

    Canvas? RootCanvas => parent == null ? gameObject.GetComponent<Canvas>() : null;

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the anchors to stretch over the whole parent, with no margin.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        return this;
    }

    public Vector2 Size
    {
        get
        {
            var canvas = RootCanvas;
            if (canvas != null) return canvas.CanvasSize;
            var pr = ParentRect;
            return pr.size * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    Rect ParentRect => parent is RectTransform p ? p.rect : new Rect(0, 0, 0, 0);

    /// <summary>The pivot's position in the parent's local units.</summary>
    Vector2 PivotPosition
    {
        get
        {
            var pr = ParentRect;
            var aMin = pr.min + pr.size * anchorMin;
            var aMax = pr.min + pr.size * anchorMax;
            return Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        }
    }

    public override Vector3 localPosition
    {
        get => RootCanvas != null ? base.localPosition : new Vector3(PivotPosition, base.localPosition.Z);
        set
        {
            if (RootCanvas != null) { base.localPosition = value; return; }
            var delta = new Vector2(value.X, value.Y) - PivotPosition;
            anchoredPosition += delta;
            base.localPosition = new Vector3(0, 0, value.Z);
        }
    }

    protected override Matrix3x2 LocalMatrix()
    {
        var canvas = RootCanvas;
        if (canvas != null)
        {
            // The canvas root maps canvas units to screen pixels, centred on the screen.
            float k = canvas.scaleFactor;
            return Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(Screen.width / 2f, Screen.height / 2f);
        }
        var p = PivotPosition;
        return Matrix3x2.CreateScale(localScale.X, localScale.Y) *
               Matrix3x2.CreateRotation(localRotationZ * Mathf.Deg2Rad) *
               Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    /// <summary>
    /// The local matrix and rectangle within a parent of the given rectangle: what <see cref="Transform.localToWorld"/>
    /// and <see cref="rect"/> work out by climbing to the root, for a walk that comes down from it.
    /// </summary>
    internal (Matrix3x2 local, Rect rect) LayoutIn(Rect parentRect)
    {
        var size = parentRect.size * (anchorMax - anchorMin) + sizeDelta;
        var aMin = parentRect.min + parentRect.size * anchorMin;
        var aMax = parentRect.min + parentRect.size * anchorMax;
        var p = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y) *
                    Matrix3x2.CreateRotation(localRotationZ * Mathf.Deg2Rad) *
                    Matrix3x2.CreateTranslation(p.X, p.Y);
        return (local, new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y));
    }

    /// <summary>The bounding box on the screen of a rectangle under a local-to-screen matrix.</summary>
    internal static Rect ScreenBounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>The four corners in screen pixels: lower left, upper left, upper right, lower right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var m = localToWorld;
        var r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>The screen-space bounding box of the rectangle.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Whether a screen point falls inside the (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(localToWorld, out var inv)) return false;
        var local = Vector2.Transform(screen, inv);
        var r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>The normalised point (0..1 from the lower left) of the rectangle under a screen point.</summary>
    public Vector2 ScreenToNormalized(Vector2 screen)
    {
        Matrix3x2.Invert(localToWorld, out var inv);
        var local = Vector2.Transform(screen, inv);
        var r = rect;
        return new Vector2(r.width > 0 ? (local.X - r.xMin) / r.width : 0, r.height > 0 ? (local.Y - r.yMin) / r.height : 0);
    }
}
