using StbImageSharp;

namespace CapsuleCats.Engine;

internal static class SpriteDecoder
{
    /// <summary>Reads width and height from a PNG header without decoding the pixels.</summary>
    public static (int width, int height) ReadPngSize(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using var f = File.OpenRead(path);
        if (f.Read(header) != 24 || header[0] != 0x89 || header[1] != (byte)'P')
            throw new InvalidDataException($"Sprite file '{path}' is not a PNG");
        int w = (header[16] << 24) | (header[17] << 16) | (header[18] << 8) | header[19];
        int h = (header[20] << 24) | (header[21] << 16) | (header[22] << 8) | header[23];
        return (w, h);
    }

    public static byte[] DecodeAlpha(string path, int width, int height)
    {
        if (!File.Exists(path)) return [];
        using var f = File.OpenRead(path);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
        // A picture changed on disk since its size was read would be looked up at the wrong places.
        if (img.Width != width || img.Height != height)
            throw new InvalidDataException($"Sprite file '{path}' is {img.Width}x{img.Height}, expected {width}x{height}");
        var alpha = new byte[img.Width * img.Height];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = img.Data[i * 4 + 3];
        return alpha;
    }
}
