using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// A text broken into lines of coloured pieces and sprite slots, fitted to its rectangle:
/// words wrap when the rectangle has room for more lines, otherwise the font shrinks to fit.
/// A piece is a stretch of its run's characters (no copy is made), and a layout laid out again
/// reuses its lists, so a text that changes every second costs no garbage.
/// </summary>
public sealed class TextLayout
{
    public readonly record struct Piece(string Source, int Start, int Length, CapsuleCats.Engine.Color? Color, int SpriteIndex, float Width)
    {
        public ReadOnlySpan<char> Text => Source.AsSpan(Start, Length);
    }

    /// <summary>A line: its pieces (a range of <see cref="Pieces"/>) and its width.</summary>
    public record struct Line(int First, int Count, float Width);

    public readonly List<Line> Lines = new();
    public readonly List<Piece> Pieces = new();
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
            layout.Fill(text, size, rect.X, fonts);
            float height = layout.Lines.Count * layout.LineHeight;
            float widest = 0;
            foreach (var l in layout.Lines) widest = MathF.Max(widest, l.Width);
            bool fits = widest <= rect.X + 0.5f && height <= rect.Y * 1.15f + 0.5f;
            if (fits || !text.shrinkToFit) break;
            size *= 0.88f;
        }
        return layout;
    }

    void Fill(Text text, float size, float maxWidth, FontSet fonts)
    {
        Lines.Clear();
        Pieces.Clear();
        PixelSize = size;
        LineHeight = size * 1.15f * text.lineSpacing;
        float spriteWidth = size * 1.1f;
        int first = 0;
        float width = 0;
        var runs = text.Parsed.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.LineBreak)
            {
                EndLine(ref first, ref width, fonts, size);
                continue;
            }
            if (run.IsSprite)
            {
                if (width + spriteWidth > maxWidth && Pieces.Count > first) EndLine(ref first, ref width, fonts, size);
                Pieces.Add(new Piece("", 0, 0, null, run.SpriteIndex, spriteWidth));
                width += spriteWidth;
                continue;
            }
            // Split into words, each keeping its trailing blank, so lines break between words.
            int start = 0;
            var s = run.Text;
            while (start < s.Length)
            {
                int end = s.IndexOf(' ', start);
                end = end < 0 ? s.Length : end + 1;
                var word = s.AsSpan(start, end - start);
                float w = fonts.Measure(word, size);
                if (width + w > maxWidth && Pieces.Count > first && !word.Trim().IsEmpty)
                    EndLine(ref first, ref width, fonts, size);
                Pieces.Add(new Piece(s, start, end - start, run.Color, -1, w));
                width += w;
                start = end;
            }
        }
        EndLine(ref first, ref width, fonts, size);
    }

    // Closes the line that began at piece `first`, without its trailing blanks.
    void EndLine(ref int first, ref float width, FontSet fonts, float size)
    {
        int count = Pieces.Count - first;
        if (count > 0)
        {
            var last = Pieces[^1];
            if (last.SpriteIndex < 0 && last.Length > 0 && last.Source[last.Start + last.Length - 1] == ' ')
            {
                var trimmed = last.Text.TrimEnd(' ');
                float w = fonts.Measure(trimmed, size);
                width += w - last.Width;
                Pieces[^1] = last with { Length = trimmed.Length, Width = w };
            }
        }
        Lines.Add(new Line(first, count, width));
        first = Pieces.Count;
        width = 0;
    }
}
