using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// A large opaque picture that is mostly rows of one colour each (a gradient) with a few things drawn on it,
/// described so that it can be drawn as flat bands with only the drawn-on parts textured. Software GL pays
/// for a textured pixel about three times what it pays for a flat one, and the board's backdrop is a whole
/// screen of them every frame. Drawn that way the picture shows the same pixels: the textured parts keep a
/// texel's margin round what differs from its row, so filtering at their edges reads the same texels.
/// </summary>
public sealed class BandedPicture
{
    /// <summary>Rows <see cref="Row0"/> to <see cref="Row1"/> (from the top, the last one excluded) of one colour.</summary>
    public readonly record struct Band(int Row0, int Row1, byte R, byte G, byte B);

    /// <summary>
    /// Rows <see cref="Row0"/> to <see cref="Row1"/> as one even blend between two colours: at the top edge
    /// <see cref="Top"/>, at the bottom edge <see cref="Bottom"/> (0..255 a channel).
    /// </summary>
    public readonly record struct Strip(int Row0, int Row1, Vector3 Top, Vector3 Bottom);

    /// <summary>A rectangle of texels from the top left (the last row and column excluded) drawn from the picture.</summary>
    public readonly record struct Patch(int X0, int Y0, int X1, int Y1);

    /// <summary>
    /// One piece of a drawn quad: its rectangle (as the quad's, y up) and what fills it: the picture's part
    /// <see cref="Uv"/>, or where <see cref="Flat"/> an even blend from <see cref="Top"/> along the rectangle's upper
    /// edge (y up) to <see cref="Bottom"/> along its lower one (0..255 a channel).
    /// </summary>
    public readonly record struct Piece(Rect Dest, Rect Uv, bool Flat, Vector3 Top, Vector3 Bottom);

    public const int MinSide = 128;
    // Textured patches are rectangles of whole cells: a smaller cell fits the drawn-on parts closer.
    public const int Cell = 16;
    // Two patches are joined into the rectangle round them where that adds at most this many cells textured.
    const int JoinCells = 4;
    // Neighbouring bands may differ this much per channel: filtering blends them where they meet, a band does not.
    const int MaxStep = 2;
    // A picture textured over more than this share gains too little.
    const float MaxPatchShare = 0.5f;
    // A strip's blend stays this close (per channel, of 255) to every row's own colour: half a step of the
    // screen's colours, so the strips show the rows' colours.
    const float StripTolerance = 0.75f;

    public int Width { get; }
    public int Height { get; }
    public Band[] Bands { get; }
    public Patch[] Patches { get; }
    /// <summary>The bands drawn as few even blends: a gradient of a hundred bands is a dozen strips.</summary>
    public Strip[] Strips { get; }

    BandedPicture(int width, int height, Band[] bands, Patch[] patches)
    {
        Width = width;
        Height = height;
        Bands = bands;
        Patches = patches;
        Strips = Fit(bands, patches);
    }

    static Vector3 Rgb(Band b) => new(b.R, b.G, b.B);

    // Bands joined into strips where some straight blend stays near every row of them, each channel on its own:
    // the blends that do (start colour and slope) make a polygon that every row's two bounds cut smaller, and a
    // strip can go no further where nothing is left. Of the ways to cut the bands so, the one that costs the
    // fewest quads: a strip is a piece or more, and a patch across the line between two strips puts flat pieces
    // beside it in both. Each strip's blend is the one nearest its rows.
    static Strip[] Fit(Band[] bands, Patch[] patches)
    {
        int n = bands.Length;
        // How far a strip from each band can go.
        var reach = new int[n];
        var fit = new List<Vector2D>[3];
        var next = new List<Vector2D>[3];
        for (int first = 0; first < n; first++)
        {
            int y0 = bands[first].Row0;
            for (int ch = 0; ch < 3; ch++) fit[ch] = Blends(bands, first, first, y0, ch, StripTolerance - 1e-3);
            int last = first;
            while (last + 1 < n)
            {
                // Cutting makes new polygons, so the last fit stays as it was.
                Array.Copy(fit, next, 3);
                Cut(next, bands[last + 1], y0);
                if (next.Any(n => n.Count == 0)) break;
                (fit, next) = (next, fit);
                last++;
            }
            reach[first] = last;
        }
        // The cheapest cut of the first j bands, and where its last strip starts.
        var cost = new int[n + 1];
        var from = new int[n + 1];
        for (int j = 1; j <= n; j++)
        {
            cost[j] = int.MaxValue;
            int edge = 0;
            if (j < n)
                foreach (var p in patches)
                    if (p.Y0 < bands[j].Row0 && bands[j].Row0 < p.Y1) edge += CrossCost;
            for (int i = j - 1; i >= 0; i--)
            {
                if (reach[i] < j - 1 || cost[i] == int.MaxValue) continue;
                int c = cost[i] + StripCost + edge;
                if (c < cost[j]) (cost[j], from[j]) = (c, i);
            }
        }
        var cuts = new List<(int first, int last)>();
        for (int j = n; j > 0; j = from[j]) cuts.Add((from[j], j - 1));
        cuts.Reverse();

        var strips = new List<Strip>();
        foreach (var (first, last) in cuts)
        {
            int y0 = bands[first].Row0, y1 = bands[last].Row1;
            var top = new float[3];
            var bottom = new float[3];
            for (int ch = 0; ch < 3; ch++)
            {
                // The blend nearest to the rows: the bounds drawn in until barely anything is left between them.
                var best = Blends(bands, first, last, y0, ch, StripTolerance - 1e-3);
                double lo = 0, hi = StripTolerance;
                for (int step = 0; step < 24; step++)
                {
                    double mid = (lo + hi) / 2;
                    var left = Blends(bands, first, last, y0, ch, mid);
                    if (left.Count == 0) lo = mid;
                    else (hi, best) = (mid, left);
                }
                double a = 0, slope = 0;
                foreach (var v in best) { a += v.A; slope += v.Slope; }
                a /= best.Count;
                slope /= best.Count;
                top[ch] = (float)a;
                bottom[ch] = (float)(a + slope * (y1 - y0));
            }
            strips.Add(new Strip(y0, y1, new Vector3(top[0], top[1], top[2]), new Vector3(bottom[0], bottom[1], bottom[2])));
        }
        return strips.ToArray();
    }

    // What a strip and a patch across the line between two strips cost in flat pieces, about.
    const int StripCost = 2, CrossCost = 2;

    // A blend's colour at a strip's top edge and its change a row.
    readonly record struct Vector2D(double A, double Slope);

    // Steeper than this a row no gradient is: neighbouring rows differ by a few at most.
    const double MaxSlope = 8;

    // Every row of the band, not only its middle, within the tolerance of its colour: the ends of a long band are
    // furthest off, and between them the blend is straight. A hair inside, so the middle kept is inside too.
    static void Cut(List<Vector2D>[] fit, Band b, int y0)
    {
        for (int ch = 0; ch < 3; ch++) fit[ch] = Cut(fit[ch], b, y0, ch, StripTolerance - 1e-3);
    }

    static List<Vector2D> Cut(List<Vector2D> fit, Band b, int y0, int ch, double tolerance)
    {
        byte c = ch == 0 ? b.R : ch == 1 ? b.G : b.B;
        foreach (double row in (ReadOnlySpan<double>)[b.Row0 + 0.5 - y0, b.Row1 - 0.5 - y0])
        {
            // a + slope * row <= colour + tolerance, and >= colour - tolerance.
            fit = Clip(fit, 1, row, c + tolerance);
            fit = Clip(fit, -1, -row, -(c - tolerance));
        }
        return fit;
    }

    // The blends of one channel that stay within the tolerance of every row of the bands.
    static List<Vector2D> Blends(Band[] bands, int first, int last, int y0, int ch, double tolerance)
    {
        List<Vector2D> fit = [new(-1, -MaxSlope), new(256, -MaxSlope), new(256, MaxSlope), new(-1, MaxSlope)];
        for (int i = first; i <= last && fit.Count > 0; i++) fit = Cut(fit, bands[i], y0, ch, tolerance);
        return fit;
    }

    // The part of a convex polygon where a * na + slope * ns <= k.
    static List<Vector2D> Clip(List<Vector2D> polygon, double na, double ns, double k)
    {
        var kept = new List<Vector2D>(polygon.Count + 1);
        for (int i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            double dp = p.A * na + p.Slope * ns - k, dq = q.A * na + q.Slope * ns - k;
            if (dp <= 0) kept.Add(p);
            if ((dp <= 0) != (dq <= 0))
            {
                double t = dp / (dp - dq);
                kept.Add(new Vector2D(p.A + (q.A - p.A) * t, p.Slope + (q.Slope - p.Slope) * t));
            }
        }
        return kept;
    }

    /// <summary>The share of the picture's texels drawn textured.</summary>
    public float PatchShare
    {
        get
        {
            long area = 0;
            foreach (var p in Patches) area += (long)(p.X1 - p.X0) * (p.Y1 - p.Y0);
            return area / (float)((long)Width * Height);
        }
    }

    /// <summary>
    /// The picture's bands and patches, or null where it is not such a picture: smaller than
    /// <see cref="MinSide"/>, not opaque, rows without a colour of their own, steps between rows, or too
    /// much drawn on it.
    /// </summary>
    public static BandedPicture? Analyse(ReadOnlySpan<byte> rgba, int w, int h)
    {
        if (w < MinSide || h < MinSide || rgba.Length < w * h * 4) return null;
        var rowColor = new uint[h];
        for (int y = 0; y < h; y++)
        {
            var row = rgba.Slice(y * w * 4, w * 4);
            uint? major = Majority(row, w);
            if (major is not uint c || (c >> 24) != 0xFF) return null;
            rowColor[y] = c;
            if (y > 0 && !Near(rowColor[y - 1], c)) return null;
        }

        int cw = (w + Cell - 1) / Cell, ch = (h + Cell - 1) / Cell;
        var marked = new bool[cw * ch];
        for (int y = 0; y < h; y++)
        {
            var row = rgba.Slice(y * w * 4, w * 4);
            uint c = rowColor[y];
            for (int x = 0; x < w; x++)
            {
                uint p = Pixel(row, x);
                if ((p >> 24) != 0xFF) return null;
                if (p == c) continue;
                // The texel and its neighbours: filtering reads one texel either way.
                for (int cy = Math.Max(0, y - 1) / Cell; cy <= Math.Min(h - 1, y + 1) / Cell; cy++)
                    for (int cx = Math.Max(0, x - 1) / Cell; cx <= Math.Min(w - 1, x + 1) / Cell; cx++)
                        marked[cy * cw + cx] = true;
            }
        }

        var patches = Group(marked, cw, ch);
        for (int i = 0; i < patches.Count; i++)
        {
            var g = patches[i];
            patches[i] = new Patch(g.X0 * Cell, g.Y0 * Cell, Math.Min(w, g.X1 * Cell), Math.Min(h, g.Y1 * Cell));
        }

        var bands = new List<Band>();
        for (int y = 0; y < h;)
        {
            int end = y;
            while (end + 1 < h && rowColor[end + 1] == rowColor[y]) end++;
            uint c = rowColor[y];
            bands.Add(new Band(y, end + 1, (byte)c, (byte)(c >> 8), (byte)(c >> 16)));
            y = end + 1;
        }
        var picture = new BandedPicture(w, h, bands.ToArray(), patches.ToArray());
        return picture.PatchShare <= MaxPatchShare ? picture : null;
    }

    // Marked cells as few rectangles (in cells) that do not overlap: each group of touching cells as the rectangle
    // round it, rectangles that overlap joined, and so are those whose join costs few more textured cells than it
    // saves quads: a patch costs its own quad and the flat pieces round it, a few hundred texels' worth.
    static List<Patch> Group(bool[] marked, int cw, int ch)
    {
        var boxes = new List<Patch>();
        var seen = new bool[marked.Length];
        var todo = new Stack<int>();
        for (int start = 0; start < marked.Length; start++)
        {
            if (!marked[start] || seen[start]) continue;
            int x0 = cw, y0 = ch, x1 = 0, y1 = 0;
            seen[start] = true;
            todo.Push(start);
            while (todo.Count > 0)
            {
                int at = todo.Pop(), x = at % cw, y = at / cw;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x + 1); y1 = Math.Max(y1, y + 1);
                if (x > 0) Visit(at - 1);
                if (x + 1 < cw) Visit(at + 1);
                if (y > 0) Visit(at - cw);
                if (y + 1 < ch) Visit(at + cw);
            }
            boxes.Add(new Patch(x0, y0, x1, y1));
        }
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int i = 0; i < boxes.Count && !joined; i++)
                for (int j = i + 1; j < boxes.Count && !joined; j++)
                {
                    var a = boxes[i];
                    var b = boxes[j];
                    var u = new Patch(Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));
                    bool overlap = a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
                    if (!overlap && Area(u) - Area(a) - Area(b) > JoinCells) continue;
                    boxes[i] = u;
                    boxes.RemoveAt(j);
                    joined = true;
                }
        }
        return boxes;

        void Visit(int at)
        {
            if (!marked[at] || seen[at]) return;
            seen[at] = true;
            todo.Push(at);
        }

        static int Area(Patch p) => (p.X1 - p.X0) * (p.Y1 - p.Y0);
    }

    static uint Pixel(ReadOnlySpan<byte> row, int x) =>
        (uint)(row[4 * x] | row[4 * x + 1] << 8 | row[4 * x + 2] << 16 | row[4 * x + 3] << 24);

    // The colour of more than half of the row, if there is one (a vote, then a count).
    static uint? Majority(ReadOnlySpan<byte> row, int w)
    {
        uint candidate = 0;
        int votes = 0;
        for (int x = 0; x < w; x++)
        {
            uint p = Pixel(row, x);
            if (votes == 0) { candidate = p; votes = 1; }
            else votes += p == candidate ? 1 : -1;
        }
        int count = 0;
        for (int x = 0; x < w; x++) if (Pixel(row, x) == candidate) count++;
        return count * 2 > w ? candidate : null;
    }

    static bool Near(uint a, uint b)
    {
        for (int s = 0; s < 24; s += 8)
            if (Math.Abs((int)((a >> s) & 0xFF) - (int)((b >> s) & 0xFF)) > MaxStep) return false;
        return true;
    }

    // A run of the columns x0..x1 ending at row y0 is carried on to y1.
    static bool Lengthen(Span<Vector4> runs, float x0, float x1, float y0, float y1)
    {
        for (int i = 0; i < runs.Length; i++)
        {
            ref var r = ref runs[i];
            if (r.X != x0 || r.Z != x1 || r.W != y0) continue;
            r.W = y1;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The pieces that draw one quad of the picture (its rectangle and the part of the picture it shows, as
    /// <see cref="MeshQuad"/> gives them): the bands it crosses, cut round the patches, then the patches. Together
    /// they cover the quad once, every point in one piece. Returns how many
    /// were written; a full <paramref name="pieces"/> ends the list early.
    /// </summary>
    public int Pieces(MeshQuad quad, Span<Piece> pieces)
    {
        var d = quad.Dest;
        var uv = quad.Uv;
        if (uv.width == 0 || uv.height == 0) return 0;
        float sx = d.width / uv.width, sy = d.height / uv.height;
        // The part of the picture shown, in texels from the top left.
        float tx0 = MathF.Min(uv.xMin, uv.xMax) * Width, tx1 = MathF.Max(uv.xMin, uv.xMax) * Width;
        float ty0 = (1 - MathF.Max(uv.yMin, uv.yMax)) * Height, ty1 = (1 - MathF.Min(uv.yMin, uv.yMax)) * Height;
        int n = 0;
        Span<float> cuts = stackalloc float[Height / Cell + 3];
        Span<Vector4> runs = stackalloc Vector4[256];
        // The patches the quad shows, so that cutting strips round them looks at those alone.
        Span<int> shown = Patches.Length <= 1024 ? stackalloc int[Patches.Length] : new int[Patches.Length];
        int count = 0;
        for (int i = 0; i < Patches.Length; i++)
        {
            var p = Patches[i];
            if (p.Y1 > ty0 && p.Y0 < ty1 && p.X1 > tx0 && p.X0 < tx1) shown[count++] = i;
        }
        shown = shown[..count];
        foreach (var b in Strips)
        {
            if (b.Row1 <= ty0 || b.Row0 >= ty1) continue;
            float r0 = MathF.Max(b.Row0, ty0), r1 = MathF.Min(b.Row1, ty1);
            // The strip in runs of rows where the same patches cross it, each cut round them: a patch is drawn
            // over nothing, so no pixel is shaded twice.
            int k = 0;
            cuts[k++] = r0;
            // Patches start and end on rows of cells.
            for (int row = ((int)r0 / Cell + 1) * Cell; row < r1; row += Cell)
            {
                foreach (int j in shown)
                    if (Patches[j].Y0 == row || Patches[j].Y1 == row) { cuts[k++] = row; break; }
            }
            cuts[k++] = r1;
            // Flat runs in texels (x0, y0, x1, y1); a run straight under one of the same columns lengthens it.
            int open = 0;
            for (int i = 0; i + 1 < k; i++)
            {
                float y0 = cuts[i], y1 = cuts[i + 1];
                if (y1 <= y0) continue;
                float x = tx0;
                while (x < tx1)
                {
                    // The next patch along these rows from x (patches do not overlap).
                    float next = tx1, after = tx1;
                    foreach (int j in shown)
                    {
                        var p = Patches[j];
                        if (p.Y1 <= y0 || p.Y0 >= y1 || p.X1 <= x) continue;
                        float start = MathF.Max(p.X0, x);
                        if (start < next) { next = start; after = MathF.Min(p.X1, tx1); }
                    }
                    if (next > x && !Lengthen(runs[..open], x, next, y0, y1))
                    {
                        if (open == runs.Length) n = Emit(b, runs[..open], pieces, n, ref open);
                        runs[open++] = new Vector4(x, y0, next, y1);
                    }
                    x = after;
                }
            }
            n = Emit(b, runs[..open], pieces, n, ref open);
            if (n == pieces.Length) return n;
        }
        foreach (int j in shown)
        {
            var p = Patches[j];
            if (n == pieces.Length) return n;
            float x0 = MathF.Max(p.X0, tx0), x1 = MathF.Min(p.X1, tx1), y0 = MathF.Max(p.Y0, ty0), y1 = MathF.Min(p.Y1, ty1);
            // The part's corners in the order of the rectangle's: a flipped quad's run backwards.
            float u0 = x0 / Width, u1 = x1 / Width, v0 = 1 - y1 / Height, v1 = 1 - y0 / Height;
            var part = new Rect(sx >= 0 ? u0 : u1, sy >= 0 ? v0 : v1, sx >= 0 ? u1 - u0 : u0 - u1, sy >= 0 ? v1 - v0 : v0 - v1);
            pieces[n++] = new Piece(Map(x0, x1, y0, y1), part, false, default, default);
        }
        return n;

        // A strip's flat runs as pieces, while there is room.
        int Emit(Strip b, ReadOnlySpan<Vector4> done, Span<Piece> pieces, int n, ref int open)
        {
            foreach (var r in done)
            {
                if (n == pieces.Length) break;
                var top = Vector3.Lerp(b.Top, b.Bottom, (r.Y - b.Row0) / (b.Row1 - b.Row0));
                var bottom = Vector3.Lerp(b.Top, b.Bottom, (r.W - b.Row0) / (b.Row1 - b.Row0));
                // The picture's top is the rectangle's upper edge, unless the quad shows it upside down.
                var rect = Map(r.X, r.Z, r.Y, r.W);
                pieces[n++] = sy >= 0 ? new Piece(rect, default, true, top, bottom) : new Piece(rect, default, true, bottom, top);
            }
            open = 0;
            return n;
        }

        // Texels to the quad's rectangle, along the quad's own mapping (a flipped quad maps backwards).
        Rect Map(float x0, float x1, float y0, float y1)
        {
            float u0 = x0 / Width, u1 = x1 / Width, v0 = 1 - y1 / Height, v1 = 1 - y0 / Height;
            float a = d.xMin + (u0 - uv.xMin) * sx, b = d.xMin + (u1 - uv.xMin) * sx;
            float c = d.yMin + (v0 - uv.yMin) * sy, e = d.yMin + (v1 - uv.yMin) * sy;
            return Rect.MinMax(MathF.Min(a, b), MathF.Min(c, e), MathF.Max(a, b), MathF.Max(c, e));
        }
    }
}
