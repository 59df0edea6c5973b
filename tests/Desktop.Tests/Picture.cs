using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace CapsuleCats.Desktop.Tests;

/// <summary>An RGB picture, 8 bits a channel, rows from the top: a window grab, or a reference read from a PNG.</summary>
internal sealed class Picture
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    public Picture(int width, int height, byte[] rgb)
    {
        if (width <= 0 || height <= 0 || rgb.Length != width * height * 3)
            throw new ArgumentException($"{rgb.Length} bytes are no {width}x{height} RGB picture");
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    /// <summary>What the game's window shows now.</summary>
    public static Picture Grab(string display, GameProcess game)
    {
        var (w, h) = game.WindowSize();
        var (width, height, rgb) = X11.Capture(display, game.Window, w, h);
        return new Picture(width, height, rgb);
    }

    public static Picture Load(string path)
    {
        using var file = File.OpenRead(path);
        var image = ImageResult.FromStream(file, ColorComponents.RedGreenBlue);
        return new Picture(image.Width, image.Height, image.Data);
    }

    /// <summary>A grey picture, one value a pixel.</summary>
    public static Picture Grey(int width, int height, byte[] values)
    {
        var rgb = new byte[values.Length * 3];
        for (int i = 0; i < values.Length; i++) rgb[i * 3] = rgb[i * 3 + 1] = rgb[i * 3 + 2] = values[i];
        return new Picture(width, height, rgb);
    }

    /// <summary>The pictures side by side, tops aligned, with a gap of <paramref name="gap"/> black pixels.</summary>
    public static Picture Beside(int gap, params Picture[] pictures)
    {
        int width = pictures.Sum(p => p.Width) + gap * (pictures.Length - 1), height = pictures.Max(p => p.Height);
        var rgb = new byte[width * height * 3];
        int left = 0;
        foreach (var p in pictures)
        {
            for (int y = 0; y < p.Height; y++) Array.Copy(p.Rgb, y * p.Width * 3, rgb, (y * width + left) * 3, p.Width * 3);
            left += p.Width + gap;
        }
        return new Picture(width, height, rgb);
    }

    /// <summary>The mean of pictures of one size, channel by channel.</summary>
    public static Picture Mean(IReadOnlyList<Picture> pictures)
    {
        var first = pictures[0];
        if (pictures.Any(p => p.Width != first.Width || p.Height != first.Height))
            throw new ArgumentException("pictures of different sizes");
        var sum = new int[first.Rgb.Length];
        foreach (var p in pictures)
            for (int i = 0; i < sum.Length; i++) sum[i] += p.Rgb[i];
        var rgb = new byte[sum.Length];
        for (int i = 0; i < sum.Length; i++) rgb[i] = (byte)((sum[i] + pictures.Count / 2) / pictures.Count);
        return new Picture(first.Width, first.Height, rgb);
    }

    /// <summary>
    /// The picture a cell of <paramref name="cell"/> by <paramref name="cell"/> pixels to a pixel, each the mean of
    /// its cell (a box filter); the sides must be whole numbers of cells.
    /// </summary>
    public Picture Shrink(int cell)
    {
        if (cell < 1 || Width % cell != 0 || Height % cell != 0)
            throw new ArgumentException($"a {Width}x{Height} picture does not split into cells of {cell} pixels");
        int w = Width / cell, h = Height / cell, area = cell * cell;
        var rgb = new byte[w * h * 3];
        for (int cy = 0; cy < h; cy++)
            for (int cx = 0; cx < w; cx++)
                for (int c = 0; c < 3; c++)
                {
                    int sum = 0;
                    for (int y = cy * cell; y < (cy + 1) * cell; y++)
                    {
                        int row = (y * Width + cx * cell) * 3 + c;
                        for (int x = 0; x < cell; x++) sum += Rgb[row + x * 3];
                    }
                    rgb[(cy * w + cx) * 3 + c] = (byte)((sum + area / 2) / area);
                }
        return new Picture(w, h, rgb);
    }

    /// <summary>The picture with each pixel made a block of <paramref name="factor"/> pixels, to look at a shrunk one.</summary>
    public Picture Enlarge(int factor)
    {
        int w = Width * factor, h = Height * factor;
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Array.Copy(Rgb, ((y / factor) * Width + x / factor) * 3, rgb, (y * w + x) * 3, 3);
        return new Picture(w, h, rgb);
    }

    /// <summary>
    /// Writes the picture as a PNG (each row as its difference from the row above, which packs smooth pictures well;
    /// fixed compression: the same pixels give the same bytes).
    /// </summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        int stride = Width * 3;
        var raw = new byte[(stride + 1) * Height];
        for (int y = 0; y < Height; y++)
        {
            int to = y * (stride + 1);
            raw[to] = 2; // the "up" filter
            for (int x = 0; x < stride; x++)
                raw[to + 1 + x] = (byte)(Rgb[y * stride + x] - (y > 0 ? Rgb[(y - 1) * stride + x] : 0));
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; // bits a channel
        header[9] = 2; // RGB
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        File.WriteAllBytes(path, file.ToArray());
    }

    static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        to.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        to.Write(word);
    }

    static readonly uint[] s_crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
