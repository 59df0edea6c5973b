using System.Diagnostics;
using System.Runtime.InteropServices;
using CapsuleCats.Engine;
using Raylib_cs;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// Each sprite's picture in the atlas, at full size and, only once it is drawn small, at half, quarter and
/// eighth size. The size is chosen for the whole draw from its scale, as a GPU chooses a mipmap level per
/// pixel from the nearest level: so a sliced picture's pieces all come from one size (a squeezed middle piece
/// no longer falls back to a blurrier level than its neighbours) and no sprite carries levels it never uses.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    public const int MaxLevel = 3;
    long _decodeTicks, _analyseTicks, _uploadTicks;
    int _loads;

    readonly TextureAtlas _atlas;
    readonly Dictionary<string, Entry> _byPath = new();

    public SpriteTextures(TextureAtlas atlas) => _atlas = atlas;

    public TextureAtlas Atlas => _atlas;

    /// <summary>Sprites loaded, and the pictures and pixels held at each level (0 = full size).</summary>
    public (int sprites, int[] pictures, long[] pixels) Usage
    {
        get
        {
            var pictures = new int[MaxLevel + 1];
            var pixels = new long[MaxLevel + 1];
            foreach (var entry in _byPath.Values)
                for (int l = 0; l <= MaxLevel; l++)
                    if (entry.Levels[l] is TextureRegion r)
                    {
                        pictures[l]++;
                        pixels[l] += (long)r.Width * r.Height;
                    }
            return (_byPath.Count, pictures, pixels);
        }
    }

    /// <summary>
    /// Pictures loaded so far and the milliseconds their loading took on the drawing thread: decoding (and halving),
    /// learning their shape (ink, bands, flat middle, spokes) and putting them into the atlas.
    /// </summary>
    public (int loads, double decodeMs, double analyseMs, double uploadMs) LoadTimes =>
        (_loads, Ms(_decodeTicks), Ms(_analyseTicks), Ms(_uploadTicks));

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The level a draw uses when each screen pixel covers that many of the picture's pixels.</summary>
    public static int LevelFor(float texelsPerPixel) => SpriteMesh.LevelFor(texelsPerPixel, MaxLevel);

    public TextureRegion Get(Sprite sprite, int level)
    {
        var entry = Loaded(sprite, ref level);
        return entry.Levels[level]!.Value;
    }

    /// <summary>
    /// The sprite's picture at <paramref name="level"/> (as <see cref="Get"/> chooses it) with what was learnt of it
    /// when it was loaded: the part that filtering can make show (its pixels that are not fully clear and a pixel and
    /// a half round them, 0..1 from its lower left), its bands and patches where it is such a picture, its pieces where it is a burst of spokes, and the one
    /// colour of its sliced middle where it has one.
    /// </summary>
    public Picture Picture(Sprite sprite, int level)
    {
        var entry = Loaded(sprite, ref level);
        return new Picture(entry.Levels[level]!.Value, entry.Ink[level], entry.Bands[level], entry.FlatMiddle[level], entry.Fan[level]);
    }

    // The sprite's entry with the picture at the level a draw uses loaded; the level is moved to that one.
    Entry Loaded(Sprite sprite, ref int level)
    {
        if (sprite.BackendHandle is not Entry entry)
        {
            if (!_byPath.TryGetValue(sprite.path, out entry!))
            {
                entry = new Entry(sprite.path);
                _byPath[sprite.path] = entry;
            }
            sprite.BackendHandle = entry;
        }
        level = Math.Clamp(level, 0, MaxLevel);
        while (level > 0 && (sprite.width >> level < 1 || sprite.height >> level < 1)) level--;
        entry.Levels[level] ??= Load(entry, level, sprite);
        return entry;
    }

    unsafe TextureRegion Load(Entry entry, int level, Sprite sprite)
    {
        long t0 = Stopwatch.GetTimestamp();
        var image = Raylib.LoadImage(entry.Path);
        if (image.Data == null) throw new FileNotFoundException($"cannot read the picture {entry.Path}", entry.Path);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            byte* pixels = (byte*)image.Data;
            byte* owned = null;
            try
            {
                for (int l = 0; l < level && w > 1 && h > 1; l++)
                {
                    int hw = Math.Max(1, w / 2), hh = Math.Max(1, h / 2);
                    byte* half = (byte*)NativeMemory.Alloc((nuint)(hw * hh * 4));
                    Halve(pixels, w, h, half, hw, hh);
                    if (owned != null) NativeMemory.Free(owned);
                    owned = pixels = half;
                    w = hw;
                    h = hh;
                }
                long t1 = Stopwatch.GetTimestamp();
                _decodeTicks += t1 - t0;
                entry.Ink[level] = SpriteMesh.InkOf(new ReadOnlySpan<byte>(pixels, w * h * 4), w, h);
                entry.Bands[level] = BandedPicture.Analyse(new ReadOnlySpan<byte>(pixels, w * h * 4), w, h);
                entry.FlatMiddle[level] = SpriteMesh.FlatMiddleOf(new ReadOnlySpan<byte>(pixels, w * h * 4), w, h, sprite.border, sprite.width, sprite.height);
                if (!sprite.HasBorder) entry.Fan[level] = InkFan.Find(new ReadOnlySpan<byte>(pixels, w * h * 4), w, h);
                long t2 = Stopwatch.GetTimestamp();
                _analyseTicks += t2 - t1;
                var added = _atlas.Add(w, h, new ReadOnlySpan<byte>(pixels, w * h * 4));
                _uploadTicks += Stopwatch.GetTimestamp() - t2;
                _loads++;
                return added;
            }
            finally
            {
                if (owned != null) NativeMemory.Free(owned);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Each pixel of the smaller picture is the plain average of the 2 x 2 block above it (as mipmaps are made).
    static unsafe void Halve(byte* src, int w, int h, byte* dst, int hw, int hh)
    {
        for (int y = 0; y < hh; y++)
        {
            byte* r0 = src + (long)(2 * y) * w * 4;
            byte* r1 = src + (long)Math.Min(2 * y + 1, h - 1) * w * 4;
            byte* o = dst + (long)y * hw * 4;
            for (int x = 0; x < hw; x++)
            {
                int a = 8 * x, b = Math.Min(8 * x + 4, (w - 1) * 4);
                for (int c = 0; c < 4; c++)
                    o[4 * x + c] = (byte)((r0[a + c] + r0[b + c] + r1[a + c] + r1[b + c] + 2) >> 2);
            }
        }
    }

    public void Dispose() => _byPath.Clear();

    sealed class Entry(string path)
    {
        public readonly string Path = path;
        public readonly TextureRegion?[] Levels = new TextureRegion?[MaxLevel + 1];
        public readonly Rect[] Ink = new Rect[MaxLevel + 1];
        public readonly BandedPicture?[] Bands = new BandedPicture?[MaxLevel + 1];
        public readonly uint?[] FlatMiddle = new uint?[MaxLevel + 1];
        public readonly InkFan?[] Fan = new InkFan?[MaxLevel + 1];
    }
}

/// <summary>A sprite's picture at one level and what was learnt of it when it was loaded (see <see cref="SpriteTextures.Picture"/>).</summary>
public readonly record struct Picture(TextureRegion Region, Rect Ink, BandedPicture? Bands, uint? FlatMiddle, InkFan? Fan = null);
