using SkiaSharp;

namespace CapsuleCats.AssetGen;

/// <summary>PNG encoding with fixed settings: Skia's encoder writes no time chunk, so equal pixels give equal bytes.</summary>
public static class PngWriter
{
    static readonly SKPngEncoderOptions Options = new(SKPngEncoderFilterFlags.AllFilters, zLibLevel: 9);

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(Options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}
