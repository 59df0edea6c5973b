using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// Takes off a convex piece of a picture what opaque rectangles drawn over it later hide: where a line along one
/// edge of a rectangle parts the piece so that all of it on the rectangle's side lies inside the rectangle, that
/// side goes. The rectangles are in whole pixels, so the pixels left are exactly those of the piece whose centres
/// no rectangle holds; the rest would be painted over. A piece wholly inside a rectangle goes whole.
/// </summary>
public static class CoverCut
{
    /// <summary>
    /// Pixels a cut has to save for each quad it adds (a corner more can make a piece a quad more): software GL
    /// spends about as long on a small quad as on this many blended texture pixels.
    /// </summary>
    public const float PixelsPerQuad = 1024;

    // Corners of a cut piece off a rectangle's edge by no more than this are on it (pixel centres are half a pixel off).
    const float OnEdge = 1e-3f;

    /// <summary>
    /// Cuts the piece of <paramref name="count"/> corners in <paramref name="points"/> (each with its picture point in
    /// <paramref name="uvs"/>, carried along) round the rectangles, in place; returns the corners left, 0 when the
    /// piece is hidden whole. The spans need room for a corner more than the piece has for each rectangle.
    /// </summary>
    public static int Cut(Span<Vector2> points, Span<Vector2> uvs, int count, ReadOnlySpan<Rect> cores)
    {
        int n = count;
        Span<Vector2> inP = stackalloc Vector2[points.Length], inUv = stackalloc Vector2[points.Length];
        Span<Vector2> outP = stackalloc Vector2[points.Length], outUv = stackalloc Vector2[points.Length];
        var box = Box(points[..n]);
        foreach (var core in cores)
        {
            if (n < 3) return 0;
            // Most rectangles are nowhere near a piece.
            if (box.xMax <= core.xMin || box.xMin >= core.xMax || box.yMax <= core.yMin || box.yMin >= core.yMax) continue;
            if (Inside(box, core)) return 0;
            for (int edge = 0; edge < 4; edge++)
            {
                int axis = edge / 2;
                float at = edge switch { 0 => core.xMin, 1 => core.xMax, 2 => core.yMin, _ => core.yMax };
                // The rectangle's side of the line: past xMin and yMin upwards, short of xMax and yMax.
                float side = edge % 2 == 0 ? 1 : -1;
                // How far the piece reaches to the rectangle's side of the line. A line it does not cross parts
                // nothing off where it lies wholly on that side; wholly outside, it misses the rectangle.
                float d0 = ((axis == 0 ? box.xMin : box.yMin) - at) * side, d1 = ((axis == 0 ? box.xMax : box.yMax) - at) * side;
                if (MathF.Max(d0, d1) <= 0) break;
                if (MathF.Min(d0, d1) >= 0) continue;
                int m = Clip(points[..n], uvs[..n], inP, inUv, axis, at, side);
                if (m < 3 || m > inP.Length) break;
                if (!Inside(Box(inP[..m]), core)) continue;
                int k = Clip(points[..n], uvs[..n], outP, outUv, axis, at, -side);
                if (k > points.Length) break;
                int added = Quads(k) - Quads(n);
                if (added > 0 && MathF.Abs(Area(inP[..m])) < PixelsPerQuad * added) break;
                outP[..k].CopyTo(points);
                outUv[..k].CopyTo(uvs);
                n = k;
                box = Box(points[..n]);
                break;
            }
        }
        return n < 3 ? 0 : n;
    }

    /// <summary>The quads a convex piece of so many corners is drawn as, fanned from its first corner.</summary>
    public static int Quads(int corners) => corners < 3 ? 0 : (corners - 1) / 2;

    static Rect Box(ReadOnlySpan<Vector2> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    static bool Inside(Rect box, Rect core) =>
        box.xMin >= core.xMin - OnEdge && box.xMax <= core.xMax + OnEdge && box.yMin >= core.yMin - OnEdge && box.yMax <= core.yMax + OnEdge;

    // The part of a convex polygon on one side of x = at or y = at (axis 0 or 1; side +1 keeps the greater side),
    // corners exactly on the line kept; returns its corners. Where an edge crosses the line, the crossing is worked
    // out from its two ends in one order whichever way round the edge runs, so that two pieces that share the edge
    // meet at the same point after the cut.
    static int Clip(ReadOnlySpan<Vector2> from, ReadOnlySpan<Vector2> fromUv, Span<Vector2> to, Span<Vector2> toUv, int axis, float at, float side)
    {
        int m = 0;
        for (int i = 0; i < from.Length; i++)
        {
            int j = (i + 1) % from.Length;
            var p = from[i];
            var q = from[j];
            float dp = ((axis == 0 ? p.X : p.Y) - at) * side, dq = ((axis == 0 ? q.X : q.Y) - at) * side;
            if (dp >= 0)
            {
                if (m >= to.Length) return int.MaxValue;
                to[m] = p;
                toUv[m++] = fromUv[i];
            }
            if ((dp >= 0) != (dq >= 0) && dp != 0 && dq != 0)
            {
                if (m >= to.Length) return int.MaxValue;
                bool swap = q.X < p.X || (q.X == p.X && q.Y < p.Y);
                var (a, b, ua, ub, da, db) = swap ? (q, p, fromUv[j], fromUv[i], dq, dp) : (p, q, fromUv[i], fromUv[j], dp, dq);
                float t = da / (da - db);
                var c = a + (b - a) * t;
                // Exactly on the line, which runs along pixel edges.
                if (axis == 0) c.X = at; else c.Y = at;
                to[m] = c;
                toUv[m++] = ua + (ub - ua) * t;
            }
        }
        return m;
    }

    static float Area(ReadOnlySpan<Vector2> p) => InkFan.PolygonArea(p);
}
