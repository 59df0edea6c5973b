using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// One textured quad of a sprite draw: its rectangle in pixels around the command's centre (before the
/// command's rotation, y up) and the part of the sprite it shows (0..1 from the sprite's lower left).
/// </summary>
public readonly record struct MeshQuad(Rect Dest, Rect Uv);

/// <summary>
/// The quads that draw a sprite command: one for a simple picture, up to nine for a sliced one. A filled
/// bar whose sprite has slice borders is a rounded bar at every amount: the amount is measured along the
/// part of the picture that shows (between its clear margins), the sliced picture is laid out so that its
/// rounded end stands where the amount ends, and where that is shorter than its two end caps the caps are
/// laid out and cut at the amount, so a small amount shows the bar's rounded start. A filled picture
/// without borders is cut as it stands. Radial fills below full are drawn by the backend as a fan.
/// </summary>
public static class SpriteMesh
{
    public const int MaxQuads = 9;

    /// <summary>Whether the command draws as quads here (everything but a radial fill below full).</summary>
    public static bool IsQuads(in DrawCommand c) =>
        !(c.ImageType == ImageType.Filled && c.FillMethod == FillMethod.Radial360 && c.FillAmount < 1f);

    /// <summary>
    /// The mipmap level a picture is drawn from when each screen pixel covers <paramref name="texelsPerPixel"/>
    /// of its pixels: 0 up to a factor of 1.41, then one level per doubling (the nearest level, as GL's
    /// LINEAR_MIPMAP_NEAREST chooses it), at most <paramref name="maxLevel"/>.
    /// </summary>
    public static int LevelFor(float texelsPerPixel, int maxLevel)
    {
        if (!(texelsPerPixel > 0)) return 0;
        float lambda = MathF.Log2(texelsPerPixel);
        if (lambda <= 0.5f) return 0;
        return Math.Min(maxLevel, (int)MathF.Ceiling(lambda + 0.5f) - 1);
    }

    /// <summary>
    /// Pixels of the screen per pixel of the sprite's slice borders: the command's border scale, shrunk
    /// evenly (so rounded corners stay round) where the rectangle is too small for both borders of an axis.
    /// </summary>
    public static float BorderScale(Sprite sprite, Vector2 size, float scale)
    {
        var b = sprite.border;
        float k = MathF.Max(scale, 1e-4f);
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        if (b.X + b.Z > 0) k = MathF.Min(k, w / (b.X + b.Z));
        if (b.Y + b.W > 0) k = MathF.Min(k, h / (b.Y + b.W));
        return k;
    }

    static bool DrawsSliced(in DrawCommand c) =>
        c.Sprite!.HasBorder && (c.ImageType == ImageType.Sliced || c.ImageType == ImageType.Filled);

    /// <summary>Fills <paramref name="quads"/> (room for <see cref="MaxQuads"/>) and returns how many it wrote.</summary>
    public static int Build(in DrawCommand c, Span<MeshQuad> quads)
    {
        var sprite = c.Sprite ?? throw new ArgumentException("a sprite command has no sprite", nameof(c));
        float w = MathF.Abs(c.Size.X), h = MathF.Abs(c.Size.Y);
        if (w <= 0 || h <= 0) return 0;
        var full = new Rect(-w / 2, -h / 2, w, h);
        bool filled = c.ImageType == ImageType.Filled && c.FillAmount < 1f;
        float f = Math.Clamp(c.FillAmount, 0f, 1f);
        if (filled && f <= 0) return 0;

        // What stays visible, and the rectangle the picture is laid out in: the whole one for a plain
        // picture, the filled length (at least both ends) for a sliced one.
        var keep = full;
        var layout = full;
        bool sliced = DrawsSliced(c);
        float k = sliced ? BorderScale(sprite, c.Size, c.Scale) : 0;
        if (filled)
        {
            bool horizontal = c.FillMethod == FillMethod.Horizontal;
            bool reversed = horizontal ? c.FillOrigin == FillOrigin.Right : c.FillOrigin == FillOrigin.Top;
            float length = horizontal ? w : h;
            float kept, laid;
            if (sliced)
            {
                // The amount runs along the part of the bar that shows, between its clear margins, and the
                // picture is laid out so that its rounded end stands where the amount ends.
                var (before, after) = Margins(sprite, horizontal, reversed, k);
                float end = before + f * MathF.Max(0, length - before - after);
                var b = sprite.border;
                float caps = (horizontal ? b.X + b.Z : b.Y + b.W) * k;
                laid = MathF.Max(end + after, caps);
                kept = laid > end + after ? end : laid;
            }
            else laid = kept = f * length;
            keep = Span(full, horizontal, reversed, kept);
            if (sliced) layout = Span(full, horizontal, reversed, laid);
        }

        int n;
        if (sliced) n = Sliced(sprite, layout, k, keep, quads);
        else
        {
            n = 0;
            Add(layout, new Rect(0, 0, 1, 1), keep, quads, ref n);
        }
        if (c.Size.X < 0 || c.Size.Y < 0) Mirror(quads[..n], c.Size.X < 0, c.Size.Y < 0);
        if (c.Cropped) n = CropAll(quads[..n], c.Crop);
        return n;
    }

    // Keeps the part of each quad inside the crop, its picture cut to match; drops what falls outside.
    static int CropAll(Span<MeshQuad> quads, Rect crop)
    {
        int kept = 0;
        for (int i = 0; i < quads.Length; i++)
        {
            var q = quads[i];
            Add(q.Dest, q.Uv, crop, quads, ref kept);
        }
        return kept;
    }

    // The first part of the rectangle along the fill, from its origin.
    static Rect Span(Rect full, bool horizontal, bool reversed, float length)
    {
        if (horizontal)
            return reversed ? Rect.MinMax(full.xMax - length, full.yMin, full.xMax, full.yMax) : Rect.MinMax(full.xMin, full.yMin, full.xMin + length, full.yMax);
        return reversed ? Rect.MinMax(full.xMin, full.yMax - length, full.xMax, full.yMax) : Rect.MinMax(full.xMin, full.yMin, full.xMax, full.yMin + length);
    }

    // The clear margins of a sliced bar at the fill's start and end, in screen pixels.
    static (float before, float after) Margins(Sprite sprite, bool horizontal, bool reversed, float k)
    {
        var v = sprite.VisibleBounds;
        float lo = horizontal ? v.xMin : v.yMin, hi = horizontal ? sprite.width - v.xMax : sprite.height - v.yMax;
        return reversed ? (hi * k, lo * k) : (lo * k, hi * k);
    }

    static int Sliced(Sprite sprite, Rect r, float k, Rect keep, Span<MeshQuad> quads)
    {
        var b = sprite.border;
        float sw = sprite.width, sh = sprite.height;
        Span<float> xs = [r.xMin, r.xMin + b.X * k, r.xMax - b.Z * k, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b.Y * k, r.yMax - b.W * k, r.yMax];
        Span<float> us = [0, b.X / sw, 1 - b.Z / sw, 1];
        Span<float> vs = [0, b.Y / sh, 1 - b.W / sh, 1];
        int n = 0;
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                var dest = Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                var uv = Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]);
                Add(dest, uv, keep, quads, ref n);
            }
        }
        return n;
    }

    /// <summary>Adds the part of a quad inside <paramref name="keep"/>, its picture cut to match.</summary>
    static void Add(Rect dest, Rect uv, Rect keep, Span<MeshQuad> quads, ref int n)
    {
        const float Epsilon = 1e-4f;
        if (dest.width <= Epsilon || dest.height <= Epsilon) return;
        var cut = dest.Intersect(keep);
        if (cut.width <= Epsilon || cut.height <= Epsilon) return;
        float u0 = uv.x + (cut.xMin - dest.xMin) / dest.width * uv.width;
        float u1 = uv.x + (cut.xMax - dest.xMin) / dest.width * uv.width;
        float v0 = uv.y + (cut.yMin - dest.yMin) / dest.height * uv.height;
        float v1 = uv.y + (cut.yMax - dest.yMin) / dest.height * uv.height;
        quads[n++] = new MeshQuad(cut, Rect.MinMax(u0, v0, u1, v1));
    }

    // A negative size mirrors the picture about the command's centre.
    static void Mirror(Span<MeshQuad> quads, bool x, bool y)
    {
        for (int i = 0; i < quads.Length; i++)
        {
            var d = quads[i].Dest;
            if (x) d = Rect.MinMax(-d.xMax, d.yMin, -d.xMin, d.yMax);
            if (y) d = Rect.MinMax(d.xMin, -d.yMax, d.xMax, -d.yMin);
            var uv = quads[i].Uv;
            // The picture runs the other way inside the mirrored rectangle.
            if (x) uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
            if (y) uv = new Rect(uv.x, uv.yMax, uv.width, -uv.height);
            quads[i] = new MeshQuad(d, uv);
        }
    }

    /// <summary>Pixels kept round what shows: bilinear filtering reaches half a pixel out, and a little more for rounding.</summary>
    public const float InkMargin = 1.5f;

    /// <summary>
    /// The part of an RGBA picture (rows from the top) that filtering can make show: its pixels that are not fully
    /// clear and a pixel and a half round them, 0..1 from its lower left; empty when every pixel is clear.
    /// </summary>
    public static Rect InkOf(ReadOnlySpan<byte> rgba, int w, int h)
    {
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            var row = rgba.Slice(y * w * 4, w * 4);
            for (int x = 0; x < w; x++)
            {
                if (row[4 * x + 3] == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        if (x1 < 0) return new Rect(0, 0, 0, 0);
        // Rows run from the top; the rectangle from the bottom.
        return Rect.MinMax(MathF.Max(0, (x0 - InkMargin) / w), MathF.Max(0, (h - 1 - y1 - InkMargin) / h),
            MathF.Min(1, (x1 + 1 + InkMargin) / w), MathF.Min(1, (h - y0 + InkMargin) / h));
    }

    /// <summary>
    /// The one colour (RGBA packed, red lowest) of a sliced picture's middle, or null where its texels differ.
    /// The middle runs from the borders (pixels: left, bottom, right, top) of the full picture, here drawn
    /// <paramref name="w"/> x <paramref name="h"/>; a texel round it counts too, since filtering reads it at the
    /// middle's edge. Drawn as a flat rectangle, such a middle shows the same pixels without a texture read.
    /// </summary>
    public static uint? FlatMiddleOf(ReadOnlySpan<byte> rgba, int w, int h, Vector4 border, int fullWidth, int fullHeight)
    {
        if (border == Vector4.Zero || fullWidth <= 0 || fullHeight <= 0) return null;
        int x0 = (int)MathF.Floor(border.X / fullWidth * w) - 1, x1 = (int)MathF.Ceiling((1 - border.Z / fullWidth) * w) + 1;
        // Rows run from the top: the top border comes first.
        int y0 = (int)MathF.Floor(border.W / fullHeight * h) - 1, y1 = (int)MathF.Ceiling((1 - border.Y / fullHeight) * h) + 1;
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(w, x1); y1 = Math.Min(h, y1);
        if (x1 - x0 < 3 || y1 - y0 < 3) return null;
        var first = rgba.Slice((y0 * w + x0) * 4, 4);
        for (int y = y0; y < y1; y++)
        {
            var row = rgba.Slice((y * w + x0) * 4, (x1 - x0) * 4);
            for (int i = 0; i < row.Length; i += 4)
                if (row[i] != first[0] || row[i + 1] != first[1] || row[i + 2] != first[2] || row[i + 3] != first[3]) return null;
        }
        return (uint)(first[0] | first[1] << 8 | first[2] << 16 | first[3] << 24);
    }

    /// <summary>The middle of a sliced picture in its 0..1 coordinates from the lower left.</summary>
    public static Rect MiddleUv(Sprite sprite) =>
        Rect.MinMax(sprite.border.X / sprite.width, sprite.border.Y / sprite.height,
            1 - sprite.border.Z / sprite.width, 1 - sprite.border.W / sprite.height);

    /// <summary>
    /// Cuts a quad down to the part of its picture that can show: clear pixels blend to nothing, yet software GL
    /// shades every one. False when nothing of it shows. A quad that would lose little is left as it is.
    /// </summary>
    public static bool Trim(ref MeshQuad q, Rect ink)
    {
        if (ink.width <= 0 || ink.height <= 0) return false;
        var uv = q.Uv;
        // A piece stretched from one row or column of the picture is left whole.
        if (uv.width == 0 || uv.height == 0) return true;
        float ua = uv.xMin, ub = uv.xMax, va = uv.yMin, vb = uv.yMax;
        float u0 = MathF.Max(MathF.Min(ua, ub), ink.xMin), u1 = MathF.Min(MathF.Max(ua, ub), ink.xMax);
        float v0 = MathF.Max(MathF.Min(va, vb), ink.yMin), v1 = MathF.Min(MathF.Max(va, vb), ink.yMax);
        if (u1 <= u0 || v1 <= v0) return false;
        if (ink.xMin <= 0 && ink.yMin <= 0 && ink.xMax >= 1 && ink.yMax >= 1) return true;
        float keep = (u1 - u0) * (v1 - v0) / MathF.Abs(uv.width * uv.height);
        if (keep > 0.85f) return true;
        // The cut ends in the order the quad runs (a mirrored quad's picture runs backwards).
        (float na, float nb) = ua <= ub ? (u0, u1) : (u1, u0);
        (float ma, float mb) = va <= vb ? (v0, v1) : (v1, v0);
        var d = q.Dest;
        float x0 = d.xMin + (na - ua) / (ub - ua) * d.width, x1 = d.xMin + (nb - ua) / (ub - ua) * d.width;
        float y0 = d.yMin + (ma - va) / (vb - va) * d.height, y1 = d.yMin + (mb - va) / (vb - va) * d.height;
        q = new MeshQuad(Rect.MinMax(x0, y0, x1, y1), Rect.MinMax(na, ma, nb, mb));
        return true;
    }

    /// <summary>
    /// The sprite point (0..1 from its lower left) shown at a point of the rectangle (0..1 from its lower left),
    /// through the same slicing as the picture is drawn with; a simple picture maps straight across.
    /// </summary>
    public static Vector2 SpritePointAt(Sprite sprite, ImageType type, Vector2 size, float scale, Vector2 normalized)
    {
        if (type != ImageType.Sliced || !sprite.HasBorder) return normalized;
        float k = BorderScale(sprite, size, scale);
        var b = sprite.border;
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        return new Vector2(
            Axis(normalized.X * w, w, b.X * k, b.Z * k, b.X / sprite.width, b.Z / sprite.width),
            Axis(normalized.Y * h, h, b.Y * k, b.W * k, b.Y / sprite.height, b.W / sprite.height));
    }

    static float Axis(float p, float length, float lo, float hi, float uLo, float uHi)
    {
        if (p <= lo) return lo <= 0 ? 0 : p / lo * uLo;
        if (p >= length - hi) return hi <= 0 ? 1 : 1 - (length - p) / hi * uHi;
        float middle = length - lo - hi;
        return uLo + (p - lo) / middle * (1 - uLo - uHi);
    }
}
