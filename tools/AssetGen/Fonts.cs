using SkiaSharp;

namespace CapsuleCats.AssetGen;

/// <summary>The one vendored font, loaded by file path (never a system font); text is drawn as outlines.</summary>
public static class Fonts
{
    static SKTypeface? _typeface;

    public static void Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException("the vendored font is missing", path);
        _typeface = SKTypeface.FromFile(path) ?? throw new InvalidOperationException($"cannot load font {path}");
    }

    static SKTypeface Typeface => _typeface ?? throw new InvalidOperationException("Fonts.Load was not called");

    /// <summary>The outline of <paramref name="text"/> at <paramref name="size"/>, centred on (cx, cy) by its ink bounds.</summary>
    public static SKPath TextPath(string text, float size, float cx, float cy, float letterSpacing = 0)
    {
        using var font = new SKFont(Typeface, size) { Hinting = SKFontHinting.None, Subpixel = true, Edging = SKFontEdging.Antialias };
        SKPath path;
        if (letterSpacing == 0)
            path = font.GetTextPath(text, SKPoint.Empty);
        else
        {
            path = new SKPath();
            float x = 0;
            foreach (var ch in text)
            {
                string s = ch.ToString();
                using var glyph = font.GetTextPath(s, new SKPoint(x, 0));
                path.AddPath(glyph);
                x += font.MeasureText(s) + letterSpacing;
            }
        }
        var b = path.TightBounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return path;
    }

    /// <summary>The outline of <paramref name="text"/> with its baseline starting at (x, y); also returns the advance width.</summary>
    public static SKPath TextPathAt(string text, float size, float x, float y, out float advance)
    {
        using var font = new SKFont(Typeface, size) { Hinting = SKFontHinting.None, Subpixel = true, Edging = SKFontEdging.Antialias };
        advance = font.MeasureText(text);
        return font.GetTextPath(text, new SKPoint(x, y));
    }
}
