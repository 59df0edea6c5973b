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
        // Each sprite has its own surface, so drawing them in parallel cannot change a pixel.
        Parallel.For(0, _entries.Count, i => results[i] = RenderOne(_entries[i]));
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        for (int i = 0; i < _entries.Count; i++)
            files[$"sprites/{_entries[i].Name}.png"] = results[i];
        return files;
    }

    static byte[] RenderOne(Entry e)
    {
        using var bitmap = RenderBitmap(e.Width, e.Height, e.Draw);
        return PngWriter.Encode(bitmap);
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
    /// sprites.json: only the sprites whose pivot or border differ from the default, in ordinal name
    /// order, one sprite per line so diffs stay readable.
    /// </summary>
    public byte[] ManifestJson()
    {
        static string Num(double v) => Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);
        var lines = new List<string>();
        foreach (var e in _entries.OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            bool defaultPivot = e.Pivot == null || (e.Pivot[0] == 0.5f && e.Pivot[1] == 0.5f);
            if (defaultPivot && e.Border == null)
                continue;
            var pivot = e.Pivot ?? [0.5f, 0.5f];
            string entry = $"\"pivot\": [{Num(pivot[0])}, {Num(pivot[1])}]";
            if (e.Border != null)
                entry += $", \"border\": [{string.Join(", ", e.Border)}]";
            lines.Add($"  {JsonSerializer.Serialize(e.Name)}: {{ {entry} }}");
        }
        return Encoding.UTF8.GetBytes("{\n" + string.Join(",\n", lines) + "\n}\n");
    }
}
