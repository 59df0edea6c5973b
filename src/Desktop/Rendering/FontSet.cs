using System.Numerics;
using Raylib_cs;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>The game's one font, rasterised at two sizes; text picks the nearest larger one and scales down.</summary>
public sealed class FontSet : IDisposable
{
    static readonly int[] Sizes = [36, 96];
    readonly Font[] _fonts;

    public FontSet(string ttfPath)
    {
        // Latin, common symbols and the few extras the game prints.
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var c in "×·•…–—€£¥©®°±²³µ¼½¾¿ÀÁÂÄÇÈÉÊËÍÎÏÑÓÔÖÙÚÛÜßàáâäçèéêëíîïñóôöùúûü♥★☆✓→←↑↓") codepoints.Add(c);
        var cps = codepoints.ToArray();
        _fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            _fonts[i] = File.Exists(ttfPath) ? Raylib.LoadFontEx(ttfPath, Sizes[i], cps, cps.Length) : Raylib.GetFontDefault();
            Raylib.GenTextureMipmaps(ref _fonts[i].Texture);
            Raylib.SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear); // within the nearest mip level, as sprites
        }
    }

    public Font For(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++) if (pixelSize <= Sizes[i] * 1.1f) return _fonts[i];
        return _fonts[^1];
    }

    public static float Spacing(float pixelSize) => pixelSize * 0.02f;

    public float Measure(string text, float pixelSize) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(For(pixelSize), text, pixelSize, Spacing(pixelSize)).X;

    /// <summary>The glyph quads a text draws and the pixels they cover (blanks draw nothing).</summary>
    public unsafe (int quads, float area) Quads(string text, float pixelSize)
    {
        var font = For(pixelSize);
        float scale = pixelSize / font.BaseSize, pad = font.GlyphPadding;
        int quads = 0;
        float area = 0;
        foreach (var ch in text)
        {
            if (ch == ' ' || ch == '\t') continue;
            int index = Raylib.GetGlyphIndex(font, ch);
            var rec = font.Recs[index];
            quads++;
            area += (rec.Width + 2 * pad) * (rec.Height + 2 * pad) * scale * scale;
        }
        return (quads, area);
    }

    public void Draw(string text, Vector2 topLeft, float pixelSize, Color color) =>
        Raylib.DrawTextEx(For(pixelSize), text, topLeft, pixelSize, Spacing(pixelSize), color);

    public void Dispose()
    {
        foreach (var f in _fonts) Raylib.UnloadFont(f);
    }
}
