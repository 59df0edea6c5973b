using System.Runtime.InteropServices;
using CapsuleCats.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>One glyph as drawn: its picture and where it sits, in pixels of the text's size, from the pen (top of the line).</summary>
public readonly record struct GlyphDraw(TextureRegion Region, float OffsetX, float OffsetY, float Width, float Height, float Advance, bool Blank);

/// <summary>
/// The game's one font, rasterised at two sizes; a text uses the nearest larger one and scales it down,
/// from a half, quarter or eighth size copy where it shrinks a lot (as a mipmapped font texture would).
/// Glyphs live in the sprites' atlas, so texts draw in the same batch as the pictures around them. An
/// outlined glyph is one picture in its two colours: the outline, made from eight copies of the glyph
/// pushed out by the outline's width round the compass (as the outline has always been drawn), with the
/// glyph laid over it; so an outlined text costs one quad a glyph, like a plain one. Each glyph, size,
/// outline and colour pair is made the first time a text needs it.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    static readonly int[] Sizes = [36, 96];
    const int MaxLevel = 3;
    // Outline widths are made in steps of a quarter pixel of the glyph picture.
    const float OutlineStep = 0.25f;

    readonly TextureAtlas _atlas;
    readonly byte* _ttf;
    readonly int _ttfLength;
    readonly int[] _codepoints;
    readonly Dictionary<int, int> _index = new();
    readonly int _fallback;
    readonly GlyphInfo*[] _glyphs = new GlyphInfo*[Sizes.Length];
    readonly Dictionary<(int size, int level, int outline, uint ring, uint fill), GlyphSet> _sets = new();
    // Colour pairs are few (the game's palette); a text whose colours keep changing is drawn in two passes
    // rather than filling the atlas with pairs.
    const int MostColourPairs = 48;
    int _colourPairs;

    public FontSet(string ttfPath, TextureAtlas atlas)
    {
        _atlas = atlas;
        // Latin, common symbols and the few extras the game prints.
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var c in "×·•…–—€£¥©®°±²³µ¼½¾¿ÀÁÂÄÇÈÉÊËÍÎÏÑÓÔÖÙÚÛÜßàáâäçèéêëíîïñóôöùúûü♥★☆✓→←↑↓") codepoints.Add(c);
        _codepoints = codepoints.ToArray();
        for (int i = 0; i < _codepoints.Length; i++) _index[_codepoints[i]] = i;
        _fallback = _index['?'];
        if (!File.Exists(ttfPath)) throw new FileNotFoundException($"the game's font is missing: {ttfPath}", ttfPath);
        var bytes = File.ReadAllBytes(ttfPath);
        _ttfLength = bytes.Length;
        _ttf = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(_ttf, bytes.Length));
    }

    static int SizeIndexFor(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++) if (pixelSize <= Sizes[i] * 1.1f) return i;
        return Sizes.Length - 1;
    }

    public static float Spacing(float pixelSize) => pixelSize * 0.02f;

    /// <summary>Glyph sets made (sizes, levels, outlines and colour pairs) and the glyph pictures in the atlas.</summary>
    public (int sets, int pairs, int glyphs, long pixels) Usage
    {
        get
        {
            int glyphs = 0;
            long pixels = 0;
            foreach (var set in _sets.Values) (glyphs, pixels) = (glyphs + set.Made, pixels + set.Pixels);
            return (_sets.Count, _colourPairs, glyphs, pixels);
        }
    }

    /// <summary>The plain glyphs for a text of that pixel size (white, tinted when drawn). Cheap once made.</summary>
    public GlyphSet For(float pixelSize) => Set(pixelSize, 0, 0, 0)!;

    /// <summary>
    /// The outlined glyphs for a text of that pixel size: the outline of that width in pixels and colour with
    /// the glyph in its fill colour over it, drawn with a white tint (its alpha fades the text). Null when
    /// the text should draw its outline and its glyphs in two passes (no outline to speak of, or too many
    /// colour pairs already).
    /// </summary>
    public GlyphSet? Outlined(float pixelSize, float outline, Color ring, Color fill)
    {
        if (outline <= 0) return null;
        uint ringKey = Pack(ring), fillKey = Pack(fill) | 0xFF;
        var set = Set(pixelSize, outline, ringKey, fillKey, create: _colourPairs < MostColourPairs);
        return set;
    }

    /// <summary>The outline alone (tinted by the outline's colour when drawn), for a text drawn in two passes.</summary>
    public GlyphSet OutlineOnly(float pixelSize, float outline, float outlineAlpha) =>
        Set(pixelSize, outline, (uint)Math.Clamp((int)MathF.Round(outlineAlpha * 255), 1, 255), 0)!;

    static uint Pack(Color c) => (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A;

    GlyphSet? Set(float pixelSize, float outline, uint ring, uint fill, bool create = true)
    {
        int si = SizeIndexFor(pixelSize);
        float scale = pixelSize / Sizes[si];
        int level = SpriteMesh.LevelFor(1 / scale, MaxLevel);
        int steps = 0;
        if (outline > 0)
        {
            // The width in pixels of the glyph picture at that level, in quarter steps.
            float width = outline / scale / (1 << level);
            steps = Math.Max(1, (int)MathF.Round(width / OutlineStep));
        }
        var key = (si, level, steps, ring, fill);
        if (!_sets.TryGetValue(key, out var set))
        {
            if (!create) return null;
            set = new GlyphSet(this, si, level, steps * OutlineStep, ring, fill);
            _sets[key] = set;
            if (fill != 0) _colourPairs++;
        }
        set.Scale = scale;
        return set;
    }

    /// <summary>The width of a text on one line, as it is drawn.</summary>
    public float Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        if (text.Length == 0) return 0;
        var set = For(pixelSize);
        float spacing = Spacing(pixelSize), width = 0;
        foreach (var ch in text) width += set.Advance(ch) + spacing;
        return width - spacing;
    }

    GlyphInfo* Glyphs(int sizeIndex)
    {
        if (_glyphs[sizeIndex] != null) return _glyphs[sizeIndex];
        fixed (int* cps = _codepoints)
        {
            var glyphs = Raylib.LoadFontData(_ttf, _ttfLength, Sizes[sizeIndex], cps, _codepoints.Length, FontType.Default);
            if (glyphs == null) throw new InvalidOperationException("the game's font cannot be read");
            _glyphs[sizeIndex] = glyphs;
            return glyphs;
        }
    }

    int IndexOf(char ch) => _index.TryGetValue(ch, out int i) ? i : _fallback;

    public void Dispose()
    {
        for (int i = 0; i < _glyphs.Length; i++)
        {
            if (_glyphs[i] == null) continue;
            Raylib.UnloadFontData(_glyphs[i], _codepoints.Length);
            _glyphs[i] = null;
        }
        NativeMemory.Free(_ttf);
        _sets.Clear();
    }

    /// <summary>The glyphs of one size, level and outline, each made on first use.</summary>
    public sealed class GlyphSet
    {
        readonly FontSet _font;
        readonly int _sizeIndex, _level;
        readonly float _outline;
        // The outline's colour (only its alpha for an outline alone) and the fill laid over it (0: none).
        readonly uint _ring, _fill;
        readonly GlyphDraw?[] _made;
        // Pixels of the font's size per pixel of the glyph pictures (1, 2, 4 or 8).
        readonly float _step;

        internal GlyphSet(FontSet font, int sizeIndex, int level, float outline, uint ring, uint fill)
        {
            _font = font;
            _sizeIndex = sizeIndex;
            _level = level;
            _outline = outline;
            _ring = ring;
            _fill = fill;
            _made = new GlyphDraw?[font._codepoints.Length];
            _step = 1 << level;
        }

        public int Made { get; private set; }
        public long Pixels { get; private set; }

        /// <summary>Pixels of the text per pixel of the font's size.</summary>
        public float Scale { get; internal set; }

        public float Advance(char ch)
        {
            var info = _font.Glyphs(_sizeIndex)[_font.IndexOf(ch)];
            return (info.AdvanceX != 0 ? info.AdvanceX : info.Image.Width) * Scale;
        }

        /// <summary>The glyph as drawn at this set's scale (its picture made now if it was not yet).</summary>
        public GlyphDraw Glyph(char ch)
        {
            int i = _font.IndexOf(ch);
            var g = _made[i] ??= Make(i);
            float s = Scale;
            return g with { OffsetX = g.OffsetX * s, OffsetY = g.OffsetY * s, Width = g.Width * s, Height = g.Height * s, Advance = g.Advance * s };
        }

        // In pixels of the font's size; the caller scales.
        GlyphDraw Make(int index)
        {
            var info = _font.Glyphs(_sizeIndex)[index];
            float advance = info.AdvanceX != 0 ? info.AdvanceX : info.Image.Width;
            int w = info.Image.Width, h = info.Image.Height;
            bool blank = w <= 0 || h <= 0 || info.Value == ' ' || IsEmpty((byte*)info.Image.Data, w, h);
            if (blank) return new GlyphDraw(_font._atlas.White, 0, 0, 0, 0, advance, true);

            byte* coverage = (byte*)NativeMemory.Alloc((nuint)(w * h));
            try
            {
                Buffer.MemoryCopy(info.Image.Data, coverage, w * h, w * h);
                for (int l = 0; l < _level && w > 1 && h > 1; l++)
                {
                    int hw = (w + 1) / 2, hh = (h + 1) / 2;
                    byte* half = (byte*)NativeMemory.Alloc((nuint)(hw * hh));
                    Halve(coverage, w, h, half, hw, hh);
                    NativeMemory.Free(coverage);
                    coverage = half;
                    w = hw;
                    h = hh;
                }
                int pad = 0;
                TextureRegion region;
                if (_outline > 0)
                {
                    pad = (int)MathF.Ceiling(_outline) + 1;
                    int ow = w + 2 * pad, oh = h + 2 * pad;
                    byte* ring = (byte*)NativeMemory.Alloc((nuint)(ow * oh));
                    try
                    {
                        float ringAlpha = (_fill != 0 ? _ring & 0xFF : _ring) / 255f;
                        Outline(coverage, w, h, ring, pad, _outline, ringAlpha);
                        region = _fill != 0 ? UploadPair(coverage, w, h, ring, pad) : Upload(ring, ow, oh);
                    }
                    finally
                    {
                        NativeMemory.Free(ring);
                    }
                    w = ow;
                    h = oh;
                }
                else region = Upload(coverage, w, h);
                Made++;
                Pixels += (long)region.Width * region.Height;
                return new GlyphDraw(region, info.OffsetX - pad * _step, info.OffsetY - pad * _step, w * _step, h * _step, advance, false);
            }
            finally
            {
                NativeMemory.Free(coverage);
            }
        }

        // The glyph in its fill colour laid over its outline in the outline's colour, as one picture.
        TextureRegion UploadPair(byte* glyph, int gw, int gh, byte* ring, int pad)
        {
            int w = gw + 2 * pad, h = gh + 2 * pad;
            float rr = (_ring >> 24) / 255f, rg = (_ring >> 16 & 0xFF) / 255f, rb = (_ring >> 8 & 0xFF) / 255f;
            float fr = (_fill >> 24) / 255f, fg = (_fill >> 16 & 0xFF) / 255f, fb = (_fill >> 8 & 0xFF) / 255f;
            byte* rgba = (byte*)NativeMemory.Alloc((nuint)(w * h * 4));
            try
            {
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        int gx = x - pad, gy = y - pad;
                        float f = gx >= 0 && gy >= 0 && gx < gw && gy < gh ? glyph[gy * gw + gx] / 255f : 0;
                        float o = ring[y * w + x] / 255f * (1 - f);
                        float a = f + o;
                        int p = 4 * (y * w + x);
                        if (a <= 0)
                        {
                            rgba[p] = rgba[p + 1] = rgba[p + 2] = rgba[p + 3] = 0;
                            continue;
                        }
                        rgba[p] = ToByte((fr * f + rr * o) / a);
                        rgba[p + 1] = ToByte((fg * f + rg * o) / a);
                        rgba[p + 2] = ToByte((fb * f + rb * o) / a);
                        rgba[p + 3] = ToByte(a);
                    }
                return _font._atlas.Add(w, h, new ReadOnlySpan<byte>(rgba, w * h * 4));
            }
            finally
            {
                NativeMemory.Free(rgba);
            }
        }

        static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

        TextureRegion Upload(byte* coverage, int w, int h)
        {
            byte* rgba = (byte*)NativeMemory.Alloc((nuint)(w * h * 4));
            try
            {
                for (int p = 0; p < w * h; p++)
                {
                    rgba[4 * p] = rgba[4 * p + 1] = rgba[4 * p + 2] = 255;
                    rgba[4 * p + 3] = coverage[p];
                }
                return _font._atlas.Add(w, h, new ReadOnlySpan<byte>(rgba, w * h * 4));
            }
            finally
            {
                NativeMemory.Free(rgba);
            }
        }

        static bool IsEmpty(byte* data, int w, int h)
        {
            if (data == null) return true;
            for (int p = 0; p < w * h; p++) if (data[p] != 0) return false;
            return true;
        }

        // A 2 x 2 average; past the picture's edge is clear, so an odd last row or column fades as it should.
        static void Halve(byte* src, int w, int h, byte* dst, int hw, int hh)
        {
            for (int y = 0; y < hh; y++)
                for (int x = 0; x < hw; x++)
                {
                    int sum = 0;
                    for (int dy = 0; dy < 2; dy++)
                        for (int dx = 0; dx < 2; dx++)
                        {
                            int sx = 2 * x + dx, sy = 2 * y + dy;
                            if (sx < w && sy < h) sum += src[sy * w + sx];
                        }
                    dst[y * hw + x] = (byte)((sum + 2) >> 2);
                }
        }

        // The outline as eight copies of the glyph pushed out by the width round the compass, laid over one
        // another at the outline's opacity: what drawing the eight copies one after the other shows.
        static void Outline(byte* src, int w, int h, byte* dst, int pad, float width, float alpha)
        {
            int ow = w + 2 * pad, oh = h + 2 * pad;
            Span<float> dx = stackalloc float[8], dy = stackalloc float[8];
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                dx[i] = MathF.Cos(a) * width;
                dy[i] = MathF.Sin(a) * width;
            }
            for (int y = 0; y < oh; y++)
                for (int x = 0; x < ow; x++)
                {
                    float clear = 1;
                    for (int i = 0; i < 8; i++)
                        clear *= 1 - alpha * Sample(src, w, h, x - pad - dx[i], y - pad - dy[i]);
                    dst[y * ow + x] = (byte)Math.Clamp((int)MathF.Round((1 - clear) * 255), 0, 255);
                }
        }

        // Bilinear coverage at a point between pixel centres (0..1); clear outside the picture.
        static float Sample(byte* src, int w, int h, float x, float y)
        {
            float fx = x - 0.5f, fy = y - 0.5f;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            float top = At(src, w, h, x0, y0) * (1 - tx) + At(src, w, h, x0 + 1, y0) * tx;
            float bottom = At(src, w, h, x0, y0 + 1) * (1 - tx) + At(src, w, h, x0 + 1, y0 + 1) * tx;
            return top * (1 - ty) + bottom * ty;
        }

        static float At(byte* src, int w, int h, int x, int y) => x < 0 || y < 0 || x >= w || y >= h ? 0 : src[y * w + x] / 255f;
    }
}
