using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// A text broken into lines of coloured pieces and sprite slots, fitted to its rectangle:
/// words wrap when the rectangle has room for more lines, otherwise the font shrinks to fit.
/// </summary>
public sealed class TextLayout
{
    public readonly record struct Piece(string Text, CapsuleCats.Engine.Color? Color, int SpriteIndex, float Width);
    public sealed class Line
    {
        public readonly List<Piece> Pieces = new();
        public float Width;
    }

    public readonly List<Line> Lines = new();
    public float PixelSize;
    public float LineHeight;

    // Cache key
    public int Version;
    public float ForSize;
    public Vector2 ForRect;

    public static TextLayout Build(Text text, float pixelSize, Vector2 rect, FontSet fonts, TextLayout? reuse)
    {
        var layout = reuse ?? new TextLayout();
        layout.Version = text.Version;
        layout.ForSize = pixelSize;
        layout.ForRect = rect;
        float size = pixelSize;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            Fill(layout, text, size, rect.X, fonts, wrap: true);
            float height = layout.Lines.Count * layout.LineHeight;
            float widest = 0;
            foreach (var l in layout.Lines) widest = MathF.Max(widest, l.Width);
            bool fits = widest <= rect.X + 0.5f && height <= rect.Y * 1.15f + 0.5f;
            if (fits || !text.shrinkToFit) break;
            size *= 0.88f;
        }
        return layout;
    }

    static void Fill(TextLayout layout, Text text, float size, float maxWidth, FontSet fonts, bool wrap)
    {
        layout.Lines.Clear();
        layout.PixelSize = size;
        layout.LineHeight = size * 1.15f * text.lineSpacing;
        var line = new Line();
        layout.Lines.Add(line);
        float spriteWidth = size * 1.1f;
        foreach (var run in text.Parsed.Runs)
        {
            if (run.LineBreak) { line = new Line(); layout.Lines.Add(line); continue; }
            if (run.IsSprite)
            {
                if (wrap && line.Width + spriteWidth > maxWidth && line.Pieces.Count > 0) { line = new Line(); layout.Lines.Add(line); }
                line.Pieces.Add(new Piece("", null, run.SpriteIndex, spriteWidth));
                line.Width += spriteWidth;
                continue;
            }
            // Split into words, each keeping its trailing blank, so lines break between words.
            int start = 0;
            var s = run.Text;
            while (start < s.Length)
            {
                int end = s.IndexOf(' ', start);
                end = end < 0 ? s.Length : end + 1;
                var word = s[start..end];
                float w = fonts.Measure(word, size);
                if (wrap && line.Width + w > maxWidth && line.Pieces.Count > 0 && word.Trim().Length > 0)
                {
                    TrimEnd(line, fonts, size);
                    line = new Line();
                    layout.Lines.Add(line);
                }
                line.Pieces.Add(new Piece(word, run.Color, -1, w));
                line.Width += w;
                start = end;
            }
        }
        foreach (var l in layout.Lines) TrimEnd(l, fonts, size);
    }

    static void TrimEnd(Line line, FontSet fonts, float size)
    {
        if (line.Pieces.Count == 0) return;
        var last = line.Pieces[^1];
        if (last.SpriteIndex >= 0 || !last.Text.EndsWith(' ')) return;
        var trimmed = last.Text.TrimEnd(' ');
        float w = fonts.Measure(trimmed, size);
        line.Width += w - last.Width;
        line.Pieces[^1] = last with { Text = trimmed, Width = w };
    }
}
