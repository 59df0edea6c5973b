using System.Numerics;
using System.Runtime.InteropServices;
using CapsuleCats.Engine;
using Raylib_cs;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>A picture's place in a GPU texture: a rectangle of an atlas page, or the whole of a texture of its own.</summary>
public readonly record struct TextureRegion(uint TextureId, int X, int Y, int Width, int Height, int TextureWidth, int TextureHeight)
{
    /// <summary>A point of the picture (0..1 from its lower left) as texture coordinates (0..1 from the texture's top left).</summary>
    public Vector2 Map(float u, float v) => new((X + u * Width) / TextureWidth, (Y + (1 - v) * Height) / TextureHeight);
}

/// <summary>
/// Packs pictures into a few large textures, so that a frame's sprites, rectangles and glyphs share one
/// texture and draw in long batches (software GL pays dearly for every change of texture). Each picture is
/// surrounded by a copy of its own edge pixels, so bilinear filtering at its border sees what a texture of
/// its own would (clamped edges) and never a neighbour. Pictures too large to pack get a texture of their own.
/// Nothing keeps a CPU copy: the pixels are uploaded and the caller's buffer is theirs again.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    public const int Gutter = 2;
    /// <summary>Pictures with a side longer than this get a texture of their own.</summary>
    public const int MaxPackedSide = 512;
    const int WhiteSide = 4;

    readonly int _pageWidth, _pageHeight, _laterWidth;
    readonly List<Page> _pages = new();
    readonly List<Texture2D> _own = new();

    // Pages are sized for memory as much as for batching: software GL keeps every texel of a page in RAM
    // from the start. The first page holds what a session shows in its first minutes; later pages, for
    // the pictures of the higher levels, are half its size.
    public TextureAtlas(int pageWidth = 2048, int pageHeight = 1024, int laterPageWidth = 1024)
    {
        _pageWidth = pageWidth;
        _pageHeight = pageHeight;
        _laterWidth = Math.Min(laterPageWidth, pageWidth);
        Span<byte> white = stackalloc byte[WhiteSide * WhiteSide * 4];
        white.Fill(255);
        White = Add(WhiteSide, WhiteSide, white);
    }

    /// <summary>A white block for flat-coloured rectangles; sample it at <see cref="WhitePoint"/>.</summary>
    public TextureRegion White { get; }

    /// <summary>Texture coordinates of a texel in the middle of the white block, where filtering sees only white.</summary>
    public Vector2 WhitePoint => White.Map(0.5f, 0.5f);

    public int PageCount => _pages.Count;

    /// <summary>Pictures added since the last call (the renderer trims the C heap after a frame that loaded some).</summary>
    public int TakeAdded()
    {
        int n = _added;
        _added = 0;
        return n;
    }

    int _added;
    public int OwnTextureCount => _own.Count;

    /// <summary>Bytes of texture memory held (pages in full, own textures, four bytes a pixel).</summary>
    public long Bytes
    {
        get
        {
            long bytes = 0;
            foreach (var p in _pages) bytes += (long)p.Packer.Width * p.Packer.Height * 4;
            foreach (var t in _own) bytes += (long)t.Width * t.Height * 4;
            return bytes;
        }
    }

    /// <summary>Share of the pages' area taken by pictures and their borders.</summary>
    public double PageUse
    {
        get
        {
            if (_pages.Count == 0) return 0;
            long used = 0;
            foreach (var p in _pages) used += p.Used;
            long area = 0;
            foreach (var p in _pages) area += (long)p.Packer.Width * p.Packer.Height;
            return used / (double)area;
        }
    }

    /// <summary>Uploads a picture (RGBA, rows from the top) and returns where it lives.</summary>
    public unsafe TextureRegion Add(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a size");
        _added++;
        if (rgba.Length < width * height * 4) throw new ArgumentException("fewer pixels than the size says", nameof(rgba));
        if (width > MaxPackedSide || height > MaxPackedSide || width + 2 * Gutter > _pageWidth || height + 2 * Gutter > _pageHeight)
            return AddOwn(width, height, rgba);

        int pw = width + 2 * Gutter, ph = height + 2 * Gutter;
        Page? page = null;
        (int x, int y) at = default;
        foreach (var p in _pages)
        {
            if (p.Packer.TryPlace(pw, ph, out at)) { page = p; break; }
        }
        if (page == null)
        {
            page = NewPage();
            if (!page.Packer.TryPlace(pw, ph, out at)) throw new InvalidOperationException("a picture does not fit an empty page");
        }
        page.Used += (long)pw * ph;

        byte* padded = (byte*)NativeMemory.Alloc((nuint)(pw * ph * 4));
        try
        {
            fixed (byte* src = rgba) Extrude(src, width, height, padded);
            Rlgl.UpdateTexture(page.Id, at.x, at.y, pw, ph, PixelFormat.UncompressedR8G8B8A8, padded);
        }
        finally
        {
            NativeMemory.Free(padded);
        }
        return new TextureRegion(page.Id, at.x + Gutter, at.y + Gutter, width, height, page.Packer.Width, page.Packer.Height);
    }

    /// <summary>
    /// An empty rectangle of a page for the caller to fill and refill (text pictures): on a page with room, so that
    /// what is drawn from it shares the sprites' texture, else on a page of its own size. Its pixels start undefined.
    /// </summary>
    public TextureRegion Reserve(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > _pageWidth || height > _pageHeight) throw new ArgumentOutOfRangeException(nameof(width), "a reserved area fits a page");
        foreach (var p in _pages)
        {
            if (!p.Packer.TryPlace(width, height, out var at)) continue;
            p.Used += (long)width * height;
            return new TextureRegion(p.Id, at.x, at.y, width, height, p.Packer.Width, p.Packer.Height);
        }
        var page = NewPage(Math.Max(width, _pages.Count == 0 ? _pageWidth : _laterWidth));
        if (!page.Packer.TryPlace(width, height, out var there)) throw new InvalidOperationException("a reserved area does not fit an empty page");
        page.Used += (long)width * height;
        return new TextureRegion(page.Id, there.x, there.y, width, height, page.Packer.Width, page.Packer.Height);
    }

    unsafe TextureRegion AddOwn(int width, int height, ReadOnlySpan<byte> rgba)
    {
        uint id;
        fixed (byte* src = rgba) id = Rlgl.LoadTexture(src, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _own.Add(tex);
        return new TextureRegion(id, 0, 0, width, height, width, height);
    }

    Page NewPage() => NewPage(_pages.Count == 0 ? _pageWidth : _laterWidth);

    unsafe Page NewPage(int w)
    {
        uint id = Rlgl.LoadTexture(null, w, _pageHeight, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"cannot create a {w}x{_pageHeight} texture");
        var tex = new Texture2D { Id = id, Width = w, Height = _pageHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var page = new Page(id, new SkylinePacker(w, _pageHeight));
        _pages.Add(page);
        return page;
    }

    // The picture in the middle, its edge rows and columns repeated outwards into the gutter.
    static unsafe void Extrude(byte* src, int w, int h, byte* dst)
    {
        int pw = w + 2 * Gutter, ph = h + 2 * Gutter;
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - Gutter, 0, h - 1);
            uint* row = (uint*)(dst + (long)y * pw * 4);
            uint* from = (uint*)(src + (long)sy * w * 4);
            for (int x = 0; x < Gutter; x++) row[x] = from[0];
            Buffer.MemoryCopy(from, row + Gutter, (long)w * 4, (long)w * 4);
            for (int x = Gutter + w; x < pw; x++) row[x] = from[w - 1];
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages) Rlgl.UnloadTexture(p.Id);
        foreach (var t in _own) Raylib.UnloadTexture(t);
        _pages.Clear();
        _own.Clear();
    }

    sealed class Page(uint id, SkylinePacker packer)
    {
        public readonly uint Id = id;
        public readonly SkylinePacker Packer = packer;
        public long Used;
    }
}
