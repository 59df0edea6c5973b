using System.Buffers.Binary;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The widths of the game's font, read from its file, and the size a text comes out at in its rectangle:
/// the window's text drawing breaks words onto the lines a rectangle has room for and, when a text still does
/// not fit, shrinks it in steps. The game asks this before it draws, so it can keep every text readable.
/// The font is rasterised at fixed heights (36 and 96 pixels) with whole-pixel advances, and letters are
/// spaced by 2 % of the size; the widths here follow the same rules.
/// </summary>
public sealed class TextMetrics
{
    public const string FontFile = "Quicksand-Bold.ttf";
    static readonly int[] RasterSizes = [36, 96];
    const float SpacingShare = 0.02f, LineHeightShare = 1.15f, ShrinkStep = 0.88f, SpriteWidthShare = 1.1f;
    const int ShrinkAttempts = 6;

    static TextMetrics? s_shared;

    readonly Dictionary<int, int> _advanceUnits = new();
    readonly int _fallbackUnits;
    readonly float _ascentMinusDescent;

    TextMetrics(byte[] font)
    {
        var tables = ReadTableDirectory(font);
        var hhea = tables["hhea"];
        short ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        short descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hhea + 34));
        _ascentMinusDescent = ascent - descent;
        if (_ascentMinusDescent <= 0 || metrics == 0) throw new InvalidDataException("font: bad horizontal header");

        int hmtx = tables["hmtx"];
        int AdvanceOf(int glyph) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hmtx + 4 * Math.Min(glyph, metrics - 1)));
        _fallbackUnits = AdvanceOf(0);
        foreach (var (code, glyph) in ReadCharacterMap(font, tables["cmap"]))
            _advanceUnits[code] = AdvanceOf(glyph);
    }

    /// <summary>The game's font from the assets folder, read once; null when the file is missing or unreadable.</summary>
    public static TextMetrics? Shared
    {
        get
        {
            if (s_shared != null) return s_shared;
            var path = Path.Combine(TableAssets.Root, "fonts", FontFile);
            try { s_shared = new TextMetrics(File.ReadAllBytes(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                           or KeyNotFoundException or ArgumentOutOfRangeException)
            {
                Debug.LogWarning($"TextMetrics: cannot read the font {path}: {e.Message}");
            }
            return s_shared;
        }
    }

    /// <summary>The width of a line of plain text at a pixel size.</summary>
    public float Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        if (text.Length == 0) return 0;
        int raster = RasterSizes[^1];
        foreach (var r in RasterSizes)
            if (pixelSize <= r * 1.1f) { raster = r; break; }
        float rasterScale = raster / _ascentMinusDescent;
        float width = 0;
        foreach (var c in text)
            width += (int)(_advanceUnits.GetValueOrDefault(c, _fallbackUnits) * rasterScale);
        return width * pixelSize / raster + (text.Length - 1) * pixelSize * SpacingShare;
    }

    /// <summary>
    /// The pixel size a text is drawn at when asked for <paramref name="pixelSize"/> in a rectangle of
    /// <paramref name="rect"/> pixels, and the lines it takes: it wraps between words, and shrinks when it does
    /// not fit (unless the text may not shrink).
    /// </summary>
    public (float size, int lines, bool fits) Fit(Text text, float pixelSize, Vector2 rect)
    {
        float size = pixelSize;
        (int lines, float widest) layout = default;
        for (int attempt = 0; attempt < ShrinkAttempts; attempt++)
        {
            layout = Lines(text, size, rect.X);
            float height = layout.lines * size * LineHeightShare * text.lineSpacing;
            bool fits = layout.widest <= rect.X + 0.5f && height <= rect.Y * LineHeightShare + 0.5f;
            if (fits) return (size, layout.lines, true);
            if (!text.shrinkToFit || attempt == ShrinkAttempts - 1) return (size, layout.lines, false);
            size *= ShrinkStep;
        }
        return (size, layout.lines, false);
    }

    // Words keep their trailing blank and break onto a new line when the line would pass the width.
    (int lines, float widest) Lines(Text text, float size, float maxWidth)
    {
        var flow = new LineFlow(this, size, maxWidth);
        var plain = text.text.AsSpan();
        // Plain text is read as it stands: parsing it into runs would allocate on every change of a counter.
        if (!text.richText || plain.IndexOf('<') < 0)
        {
            while (true)
            {
                int lineBreak = plain.IndexOf('\n');
                flow.Words(lineBreak < 0 ? plain : plain[..lineBreak]);
                if (lineBreak < 0) break;
                flow.Break();
                plain = plain[(lineBreak + 1)..];
            }
            return flow.End();
        }
        // By index: a foreach over the read-only list would box its enumerator on every measure.
        var runs = text.Parsed.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.LineBreak) flow.Break();
            else if (run.IsSprite) flow.Sprite();
            else flow.Words(run.Text);
        }
        return flow.End();
    }

    ref struct LineFlow(TextMetrics metrics, float size, float maxWidth)
    {
        int _lines = 1;
        float _line, _widest, _trailing;
        bool _lineHasPieces;

        public void Break()
        {
            _widest = MathF.Max(_widest, _line - _trailing);
            _lines++;
            _line = _trailing = 0;
            _lineHasPieces = false;
        }

        public void Sprite()
        {
            float w = size * SpriteWidthShare;
            if (_line + w > maxWidth && _lineHasPieces) Wrap();
            _line += w;
            _trailing = 0;
            _lineHasPieces = true;
        }

        public void Words(ReadOnlySpan<char> s)
        {
            int start = 0;
            while (start < s.Length)
            {
                int blank = s[start..].IndexOf(' ');
                int end = blank < 0 ? s.Length : start + blank + 1;
                var word = s[start..end];
                float w = metrics.Measure(word, size);
                if (_line + w > maxWidth && _lineHasPieces && !word.Trim(' ').IsEmpty) Wrap();
                _line += w;
                var kept = word.TrimEnd(' ');
                _trailing = kept.Length == word.Length ? 0 : w - metrics.Measure(kept, size);
                _lineHasPieces = true;
                start = end;
            }
        }

        void Wrap()
        {
            _widest = MathF.Max(_widest, _line - _trailing);
            _lines++;
            _line = 0;
        }

        public (int lines, float widest) End() => (_lines, MathF.Max(_widest, _line - _trailing));
    }

    static Dictionary<string, int> ReadTableDirectory(byte[] font)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < count; i++)
        {
            int record = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(font, record, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        }
        return tables;
    }

    // The Unicode map (format 4, basic plane): code point to glyph for every segment.
    static IEnumerable<(int code, int glyph)> ReadCharacterMap(byte[] font, int cmap)
    {
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        int format4 = -1;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rec));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rec + 2));
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset)) != 4) continue;
            if (platform == 0 || (platform == 3 && encoding == 1)) { format4 = offset; break; }
        }
        if (format4 < 0) throw new InvalidDataException("font: no Unicode character map");

        int segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(format4 + 6)) / 2;
        int ends = format4 + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        var map = new List<(int, int)>();
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + 2 * s));
            int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + 2 * s));
            short delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + 2 * s));
            int rangeAt = ranges + 2 * s;
            int range = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeAt));
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeAt + range + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map.Add((c, glyph));
            }
        }
        return map;
    }
}
