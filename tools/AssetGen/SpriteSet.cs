using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace CapsuleCats.AssetGen;

/// <summary>
/// The list of sprites to draw. Painters add a sprite with its final size and a drawing action that
/// works in final-pixel coordinates; the action runs on a canvas at twice the size, which is then
/// scaled down with a box filter (an exact 2:1 reduction) and encoded.
/// </summary>
public sealed class SpriteSet
{
    public const int Supersample = 2;

    sealed record Entry(string Name, int Width, int Height, Action<SKCanvas> Draw, float[]? Pivot, int[]? Border);

    readonly List<Entry> _entries = [];
    // Filled in by Render: each sprite's opaque inset (see OpaqueInset), -1 for none worth telling.
    int[]? _opaque;

    /// <param name="pivot">(x, y) in 0..1 from the bottom-left; null for the centre.</param>
    /// <param name="border">9-slice border left, bottom, right, top in final pixels; null for none.</param>
    public void Add(string name, int width, int height, Action<SKCanvas> draw, float[]? pivot = null, int[]? border = null)
    {
        if (_entries.Any(e => e.Name == name))
            throw new InvalidOperationException($"sprite '{name}' added twice");
        _entries.Add(new Entry(name, width, height, draw, pivot, border));
    }

    public SortedDictionary<string, byte[]> Render()
    {
        var results = new byte[_entries.Count][];
        var opaque = new int[_entries.Count];
        // Each sprite has its own surface, so drawing them in parallel cannot change a pixel.
        Parallel.For(0, _entries.Count, i => (results[i], opaque[i]) = RenderOne(_entries[i]));
        _opaque = opaque;
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        for (int i = 0; i < _entries.Count; i++)
            files[$"sprites/{_entries[i].Name}.png"] = results[i];
        return files;
    }

    static (byte[] png, int opaque) RenderOne(Entry e)
    {
        using var bitmap = RenderBitmap(e.Width, e.Height, e.Draw);
        int inset = OpaqueInset(bitmap);
        // Worth telling the renderer only for a solid core (something drawn later may hide what lies
        // under it); a sliced sprite's core must start inside its corners, where the slices keep their scale.
        int limit = Math.Min(e.Width, e.Height) / 4;
        if (e.Border != null) limit = Math.Min(limit, e.Border.Min());
        return (PngWriter.Encode(bitmap), inset <= limit ? inset : -1);
    }

    /// <summary>
    /// The smallest margin i such that the picture inset by i on every side is fully opaque; the picture's
    /// half size when no such core exists.
    /// </summary>
    public static int OpaqueInset(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height, most = (Math.Min(w, h) - 1) / 2;
        var pixels = bitmap.GetPixelSpan().ToArray();
        bool Solid(int x, int y) => pixels[4 * (y * w + x) + 3] == 255;
        bool Ring(int i)
        {
            for (int x = i; x < w - i; x++) if (!Solid(x, i) || !Solid(x, h - 1 - i)) return false;
            for (int y = i; y < h - i; y++) if (!Solid(i, y) || !Solid(w - 1 - i, y)) return false;
            return true;
        }
        // Inwards from the outside would stop at the first clear ring; outwards from the middle finds the
        // outermost run of solid rings.
        int inset = most + 1;
        for (int i = most; i >= 0 && Ring(i); i--) inset = i;
        return inset;
    }

    /// <summary>Draws at 2x and returns the box-filtered bitmap at the final size (unpremultiplied RGBA).</summary>
    public static SKBitmap RenderBitmap(int width, int height, Action<SKCanvas> draw)
    {
        var bigInfo = new SKImageInfo(width * Supersample, height * Supersample, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(bigInfo) ?? throw new InvalidOperationException("cannot create surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Save();
        canvas.Scale(Supersample);
        draw(canvas);
        canvas.Restore();
        canvas.Flush();

        using var big = new SKBitmap(bigInfo);
        surface.ReadPixels(bigInfo, big.GetPixels(), big.RowBytes, 0, 0);
        return BoxDownscale(big, width, height);
    }

    // A 2x2 box average in premultiplied space, done by hand so that the result never depends on
    // Skia's choice of resampler. Output is unpremultiplied for PNG.
    static SKBitmap BoxDownscale(SKBitmap big, int width, int height)
    {
        byte[] src = big.Bytes;
        var dst = new byte[width * height * 4];
        int srcStride = big.RowBytes;
        for (int y = 0; y < height; y++)
        {
            int r0 = 2 * y * srcStride, r1 = r0 + srcStride;
            for (int x = 0; x < width; x++)
            {
                int i0 = r0 + 8 * x, i1 = r1 + 8 * x, o = 4 * (y * width + x);
                int a = src[i0 + 3] + src[i0 + 7] + src[i1 + 3] + src[i1 + 7];
                if (a == 0)
                    continue;
                for (int c = 0; c < 3; c++)
                {
                    int sum = src[i0 + c] + src[i0 + 4 + c] + src[i1 + c] + src[i1 + 4 + c];
                    dst[o + c] = (byte)Math.Min(255, (sum * 255 + a / 2) / a);
                }
                dst[o + 3] = (byte)((a + 2) / 4);
            }
        }
        // Fully opaque pictures are marked so, which lets the encoder write RGB instead of RGBA.
        bool opaque = true;
        for (int i = 3; i < dst.Length && opaque; i += 4)
            opaque = dst[i] == 255;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul);
        var small = new SKBitmap(info);
        if (small.RowBytes != width * 4)
            throw new InvalidOperationException("unexpected row padding");
        System.Runtime.InteropServices.Marshal.Copy(dst, 0, small.GetPixels(), dst.Length);
        return small;
    }

    /// <summary>
    /// sprites.json: only the sprites whose pivot, border or solid core are worth telling, in ordinal name
    /// order, one sprite per line so diffs stay readable. Needs <see cref="Render"/> first (the core is
    /// measured on the drawn pixels).
    /// </summary>
    public byte[] ManifestJson()
    {
        var opaque = _opaque ?? throw new InvalidOperationException("render the sprites before writing their manifest");
        var order = _entries.Select((e, i) => (e, i)).ToDictionary(p => p.e.Name, p => p.i);
        static string Num(double v) => Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);
        var lines = new List<string>();
        foreach (var e in _entries.OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            bool defaultPivot = e.Pivot == null || (e.Pivot[0] == 0.5f && e.Pivot[1] == 0.5f);
            int core = opaque[order[e.Name]];
            if (defaultPivot && e.Border == null && core < 0)
                continue;
            var pivot = e.Pivot ?? [0.5f, 0.5f];
            string entry = $"\"pivot\": [{Num(pivot[0])}, {Num(pivot[1])}]";
            if (e.Border != null)
                entry += $", \"border\": [{string.Join(", ", e.Border)}]";
            if (core >= 0)
                entry += $", \"opaque\": {core}";
            lines.Add($"  {JsonSerializer.Serialize(e.Name)}: {{ {entry} }}");
        }
        return Encoding.UTF8.GetBytes("{\n" + string.Join(",\n", lines) + "\n}\n");
    }
}
