using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// The ink of a picture made of spokes round its middle (a burst of rays), as a few convex pieces that together
/// cover every point where filtering can make a pixel of it show and little else: a polygon round the middle and,
/// outside it, one piece a spoke. Software GL shades every pixel a quad covers, even the clear ones between the
/// spokes; drawn as these pieces the picture shows the same pixels for a fraction of the work. The pieces meet
/// along shared edges and never overlap, so nothing is blended twice. Points are 0..1 from the picture's lower left.
/// </summary>
public sealed class InkFan
{
    /// <summary>Pixels kept round every pixel that is not fully clear, as for the picture's trimmed rectangle.</summary>
    public const float Margin = SpriteMesh.InkMargin;

    // Worth drawing only when it leaves out this much of the picture.
    const float MostKept = 0.7f;
    // The middle polygon's edges span at most this angle, so it holds a disc almost as large as it.
    const float ChordMax = MathF.PI / 6;
    const int Bins = 1440;

    readonly Vector2[][] _pieces;

    InkFan(Vector2[][] pieces, float area)
    {
        _pieces = pieces;
        Area = area;
        foreach (var p in pieces) MostCorners = Math.Max(MostCorners, p.Length);
    }

    /// <summary>The convex pieces, each a polygon wound one way.</summary>
    public IReadOnlyList<Vector2[]> Pieces => _pieces;

    /// <summary>The most corners a piece has.</summary>
    public int MostCorners { get; }

    /// <summary>The share of the picture the pieces cover.</summary>
    public float Area { get; }

    /// <summary>
    /// The fan of an RGBA picture (rows from the top), or null where the picture is not such a burst or the fan
    /// would save little.
    /// </summary>
    public static InkFan? Find(ReadOnlySpan<byte> rgba, int w, int h)
    {
        if (w < 32 || h < 32 || rgba.Length < w * h * 4) return null;
        float cx = w / 2f, cy = h / 2f, half = MathF.Min(cx, cy);
        // A cheap look first: a burst is clear for much of a ring round its middle, near and far.
        if (ClearShare(rgba, w, h, cx, cy, half * 0.3f) < 0.3f || ClearShare(rgba, w, h, cx, cy, half * 0.6f) < 0.3f) return null;

        var cells = new List<Cell>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (rgba[(y * w + x) * 4 + 3] != 0) cells.Add(Cell.Of(x, y, cx, cy));
        if (cells.Count == 0) return null;

        InkFan? best = null;
        foreach (float k in (ReadOnlySpan<float>)[0.1f, 0.15f, 0.2f, 0.3f, 0.45f])
        {
            var fan = Try(cells, w, h, cx, cy, half * k);
            if (fan != null && (best == null || fan.Area < best.Area)) best = fan;
        }
        return best != null && best.Area <= MostKept ? best : null;
    }

    static float ClearShare(ReadOnlySpan<byte> rgba, int w, int h, float cx, float cy, float r)
    {
        const int Samples = 180;
        int clear = 0;
        for (int i = 0; i < Samples; i++)
        {
            float a = i * 2 * MathF.PI / Samples;
            int x = Math.Clamp((int)(cx + r * MathF.Cos(a)), 0, w - 1), y = Math.Clamp((int)(cy + r * MathF.Sin(a)), 0, h - 1);
            if (rgba[(y * w + x) * 4 + 3] == 0) clear++;
        }
        return clear / (float)Samples;
    }

    // A pixel that is not clear, grown by the margin: where it starts (angle from the middle), the angle it spans,
    // its farthest corner, and whether it holds the middle.
    readonly record struct Cell(int X, int Y, float Start, float Sweep, float Far, bool Holds)
    {
        public static Cell Of(int x, int y, float cx, float cy)
        {
            float x0 = x - Margin - cx, x1 = x + 1 + Margin - cx, y0 = y - Margin - cy, y1 = y + 1 + Margin - cy;
            bool holds = x0 <= 0 && x1 >= 0 && y0 <= 0 && y1 >= 0;
            float far = MathF.Sqrt(MathF.Max(x0 * x0, x1 * x1) + MathF.Max(y0 * y0, y1 * y1));
            if (holds) return new Cell(x, y, 0, 2 * MathF.PI, far, true);
            // Seen from outside, the square spans less than half a turn: its corners' angles about the first one.
            float a0 = MathF.Atan2(y0, x0), lo = 0, hi = 0;
            Span<float> corners = [MathF.Atan2(y0, x1), MathF.Atan2(y1, x1), MathF.Atan2(y1, x0)];
            foreach (var a in corners)
            {
                float d = Wrap(a - a0);
                lo = MathF.Min(lo, d);
                hi = MathF.Max(hi, d);
            }
            return new Cell(x, y, Turn(a0 + lo), hi - lo, far, false);
        }
    }

    static float Wrap(float a) => a > MathF.PI ? a - 2 * MathF.PI : a <= -MathF.PI ? a + 2 * MathF.PI : a;
    static float Turn(float a) => a < 0 ? a + 2 * MathF.PI : a >= 2 * MathF.PI ? a - 2 * MathF.PI : a;

    // The fan whose middle polygon has corners at radius r0, or null where it cannot be made.
    static InkFan? Try(List<Cell> cells, int w, int h, float cx, float cy, float r0)
    {
        if (r0 < 4) return null;
        float inner = r0 * MathF.Cos(ChordMax / 2);
        List<(int from, int to)>? spokes = null;
        var taken = new bool[Bins];
        // How many pixels start at a bin less how many have ended before it, over two turns (a pixel may run past the start).
        var starts = new int[2 * Bins + 1];
        // Taking in more pixels can widen a spoke, whose chord then leaves more of the disc out: until it holds.
        for (int round = 0; round < 4; round++)
        {
            Array.Clear(starts);
            foreach (var c in cells)
            {
                if (c.Far <= inner) continue;
                if (c.Holds) return null;
                int b0 = (int)MathF.Floor(c.Start / (2 * MathF.PI) * Bins), b1 = (int)MathF.Floor((c.Start + c.Sweep) / (2 * MathF.PI) * Bins);
                starts[b0]++;
                starts[b1 + 1]--;
            }
            int open = 0;
            Array.Clear(taken);
            for (int b = 0; b < 2 * Bins; b++)
            {
                open += starts[b];
                if (open > 0) taken[b % Bins] = true;
            }
            spokes = Runs(taken);
            if (spokes == null) return null;
            int widest = 0;
            foreach (var (from, to) in spokes) widest = Math.Max(widest, to - from);
            float wide = widest * 2 * MathF.PI / Bins;
            if (wide > 2 * MathF.PI / 3) return null;
            float need = r0 * MathF.Cos(MathF.Max(ChordMax, wide) / 2);
            if (need >= inner - 1e-3f) break;
            inner = need;
            if (round == 3) return null;
        }
        if (spokes == null) return null;

        // The middle polygon's corners: each spoke's two ends, and more across the gaps so no chord spans much.
        var angles = new List<float>();
        var ends = new List<(int a, int b)>();
        for (int s = 0; s < spokes.Count; s++)
        {
            var (from, to) = spokes[s];
            int gapEnd = spokes[(s + 1) % spokes.Count].from + (s + 1 == spokes.Count ? Bins : 0);
            ends.Add((angles.Count, angles.Count + 1));
            angles.Add(from * 2 * MathF.PI / Bins);
            angles.Add(to * 2 * MathF.PI / Bins);
            float gap = (gapEnd - to) * 2 * MathF.PI / Bins;
            int steps = (int)MathF.Ceiling(gap / ChordMax);
            for (int i = 1; i < steps; i++) angles.Add(to * 2 * MathF.PI / Bins + gap * i / steps);
        }
        var ring = new Vector2[angles.Count];
        for (int i = 0; i < ring.Length; i++) ring[i] = new Vector2(cx + r0 * MathF.Cos(angles[i]), cy + r0 * MathF.Sin(angles[i]));

        // Each pixel's spoke, and of each spoke's pixels in a row only the first and the last: the pixels between
        // lie inside the hull of those two.
        var spokeOf = new int[Bins];
        Array.Fill(spokeOf, -1);
        for (int s = 0; s < spokes.Count; s++)
            for (int b = spokes[s].from; b < spokes[s].to; b++) spokeOf[b % Bins] = s;
        var first = new int[spokes.Count * h];
        var last = new int[spokes.Count * h];
        Array.Fill(first, int.MaxValue);
        Array.Fill(last, -1);
        foreach (var c in cells)
        {
            if (c.Far <= inner) continue;
            int s = spokeOf[Math.Min(Bins - 1, (int)MathF.Floor(c.Start / (2 * MathF.PI) * Bins))];
            if (s < 0) continue;
            int at = s * h + c.Y;
            first[at] = Math.Min(first[at], c.X);
            last[at] = Math.Max(last[at], c.X);
        }

        var pieces = new List<Vector2[]> { ring };
        var bases = new List<(Vector2, Vector2)>();
        var points = new List<Vector2>();
        for (int s = 0; s < spokes.Count; s++)
        {
            var e0 = ring[ends[s].a];
            var e1 = ring[ends[s].b];
            // Every corner of the spoke's pixels beyond its chord, and the chord: their hull is the piece.
            points.Clear();
            points.Add(e0);
            points.Add(e1);
            var normal = new Vector2(e1.Y - e0.Y, e0.X - e1.X);
            if (Vector2.Dot(normal, e0 - new Vector2(cx, cy)) < 0) normal = -normal;
            for (int y = 0; y < h; y++)
            {
                if (last[s * h + y] < 0) continue;
                AddCorners(first[s * h + y], y);
                AddCorners(last[s * h + y], y);
            }
            var hull = Hull(points);
            var cut = ClipToBox(hull, w, h);
            if (cut.Length >= 3) { pieces.Add(cut); bases.Add((e0, e1)); }

            void AddCorners(int x, int y)
            {
                for (int k = 0; k < 4; k++)
                {
                    var p = new Vector2(k % 2 == 0 ? x - Margin : x + 1 + Margin, k < 2 ? y - Margin : y + 1 + Margin);
                    if (Vector2.Dot(normal, p - e0) > 0) points.Add(p);
                }
            }
        }

        // A hull of pixel corners has many corners, and each two cost a quad: grown a little, a spoke is a quad and
        // the middle keeps only the corners the spokes meet it at (and those of wide gaps a chord cannot span).
        var ringEnds = new HashSet<Vector2>();
        foreach (var (a, b) in bases) { ringEnds.Add(a); ringEnds.Add(b); }
        pieces[0] = Simplify(pieces, 0, v => ringEnds.Contains(v), 3, w, h);
        for (int i = 1; i < pieces.Count; i++)
        {
            var (a, b) = bases[i - 1];
            pieces[i] = Simplify(pieces, i, v => v == a || v == b, 4, w, h);
        }

        float area = 0;
        foreach (var p in pieces) area += MathF.Abs(PolygonArea(p));
        area /= w * h;
        // To 0..1 from the lower left.
        var uv = new Vector2[pieces.Count][];
        for (int i = 0; i < pieces.Count; i++)
        {
            uv[i] = new Vector2[pieces[i].Length];
            for (int j = 0; j < pieces[i].Length; j++) uv[i][j] = new Vector2(pieces[i][j].X / w, 1 - pieces[i][j].Y / h);
        }
        return new InkFan(uv, area);
    }

    /// <summary>
    /// A piece with fewer corners that holds all of it: again and again the edge whose two ends go for the least
    /// area is dropped and its neighbours run on till they meet, keeping the pinned corners where they are, while
    /// the piece stays convex, in the picture and clear of every other piece, down to the fewest corners asked.
    /// </summary>
    internal static Vector2[] Simplify(List<Vector2[]> pieces, int index, Func<Vector2, bool> pinned, int fewest, int w, int h)
    {
        var poly = new List<Vector2>(pieces[index]);
        while (poly.Count > fewest)
        {
            int n = poly.Count, best = -1;
            float bestArea = float.MaxValue;
            Vector2 bestAt = default;
            for (int i = 0; i < n; i++)
            {
                Vector2 before = poly[(i + n - 1) % n], p = poly[i], q = poly[(i + 1) % n], after = poly[(i + 2) % n];
                if (pinned(p) || pinned(q)) continue;
                if (!Meet(before, p, q, after, out var at)) continue;
                float grown = MathF.Abs(Cross(p, at, q)) / 2;
                if (grown >= bestArea || at.X < 0 || at.Y < 0 || at.X > w || at.Y > h) continue;
                if (OverlapsAny(pieces, index, poly, i, at)) continue;
                best = i;
                bestArea = grown;
                bestAt = at;
            }
            if (best < 0) break;
            poly[best] = bestAt;
            poly.RemoveAt((best + 1) % n);
        }
        return poly.ToArray();
    }

    // Where the edge from before through p and the edge from after back through q meet, ahead of both.
    static bool Meet(Vector2 before, Vector2 p, Vector2 q, Vector2 after, out Vector2 at)
    {
        Vector2 d1 = p - before, d2 = after - q;
        float den = d1.X * d2.Y - d1.Y * d2.X;
        at = default;
        // Parallel edges never meet; an edge of no length (a corner twice) has no direction.
        if (!(MathF.Abs(den) > 1e-9f * d1.Length() * d2.Length())) return false;
        var pq = q - p;
        float t = (pq.X * d2.Y - pq.Y * d2.X) / den, u = (pq.X * d1.Y - pq.Y * d1.X) / den;
        if (t < 0 || u > 0) return false;
        at = p + d1 * t;
        return true;
    }

    // Whether the polygon with edge i..i+1 replaced by the corner at would overlap another piece.
    static bool OverlapsAny(List<Vector2[]> pieces, int index, List<Vector2> poly, int i, Vector2 at)
    {
        int n = poly.Count;
        Span<Vector2> grown = stackalloc Vector2[n - 1];
        for (int k = 0, j = 0; k < n; k++)
        {
            if (k == (i + 1) % n) continue;
            grown[j++] = k == i ? at : poly[k];
        }
        for (int o = 0; o < pieces.Count; o++)
            if (o != index && Overlap(grown, pieces[o])) return true;
        return false;
    }

    // Two convex polygons overlap where no edge of either separates them; touching along an edge is no overlap.
    static bool Overlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) => !Separates(a, b) && !Separates(b, a);

    static bool Separates(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other)
    {
        const float Touch = 1e-4f;
        float wound = PolygonArea(edges) >= 0 ? 1 : -1;
        for (int i = 0; i < edges.Length; i++)
        {
            Vector2 a = edges[i], b = edges[(i + 1) % edges.Length];
            float len = (b - a).Length();
            if (len < 1e-6f) continue;
            bool outside = true;
            foreach (var p in other)
                if (Cross(a, b, p) * wound / len > Touch) { outside = false; break; }
            // Every corner of the other on the outer side (or on the edge's line).
            if (outside) return true;
        }
        return false;
    }

    // The runs of taken bins round the circle (from, to past the last bin; a run over the start runs past Bins),
    // or null where every bin is taken.
    static List<(int from, int to)>? Runs(bool[] taken)
    {
        int start = Array.IndexOf(taken, false);
        if (start < 0) return null;
        var runs = new List<(int, int)>();
        int i = 0;
        while (i < Bins)
        {
            int b = (start + i) % Bins;
            if (!taken[b]) { i++; continue; }
            int from = start + i;
            while (i < Bins && taken[(start + i) % Bins]) i++;
            int to = start + i;
            if (from >= Bins) { from -= Bins; to -= Bins; }
            runs.Add((from, to));
        }
        runs.Sort((p, q) => p.Item1.CompareTo(q.Item1));
        return runs;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>The convex hull of points (monotone chain), counter-clockwise in a y-up view.</summary>
    static Vector2[] Hull(List<Vector2> points)
    {
        points.Sort((p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        var hull = new Vector2[2 * points.Count];
        int k = 0;
        for (int i = 0; i < points.Count; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        for (int i = points.Count - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        return hull[..Math.Max(0, k - 1)];
    }

    static Vector2[] ClipToBox(Vector2[] poly, int w, int h)
    {
        var p = poly;
        p = Clip(p, 0, 0, 1); p = Clip(p, 0, w, -1); p = Clip(p, 1, 0, 1); p = Clip(p, 1, h, -1);
        return p;
    }

    // Keeps the part of a convex polygon on the inner side of x = at or y = at; points on that side stay as they are.
    static Vector2[] Clip(Vector2[] from, int axis, float at, float side)
    {
        var to = new List<Vector2>(from.Length + 2);
        for (int i = 0; i < from.Length; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % from.Length];
            float dp = ((axis == 0 ? p.X : p.Y) - at) * side, dq = ((axis == 0 ? q.X : q.Y) - at) * side;
            if (dp >= 0) to.Add(p);
            if ((dp >= 0) != (dq >= 0))
            {
                var m = p + (q - p) * (dp / (dp - dq));
                // Exactly on the line, so nothing pokes past the picture's edge.
                if (axis == 0) m.X = at; else m.Y = at;
                to.Add(m);
            }
        }
        return to.ToArray();
    }

    /// <summary>A polygon's signed area (positive counter-clockwise in a y-up view).</summary>
    public static float PolygonArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a / 2;
    }
}
