namespace CapsuleCats.Engine;

/// <summary>One piece of a rich text: a run of characters in one colour, a sprite slot, or a line break.</summary>
public readonly record struct RichRun(string Text, Color? Color, int SpriteIndex, bool LineBreak)
{
    public bool IsSprite => SpriteIndex >= 0;
}

/// <summary>Parses the two tags the game uses: &lt;color=#RRGGBB&gt;...&lt;/color&gt; and &lt;sprite=N&gt;. Unknown tags stay as text.</summary>
public sealed class RichText
{
    public IReadOnlyList<RichRun> Runs { get; }
    public string PlainText { get; }

    RichText(IReadOnlyList<RichRun> runs, string plain) { Runs = runs; PlainText = plain; }

    static readonly RichRun[] s_noRuns = [];

    public static RichText Parse(string text, bool rich = true)
    {
        // Most texts (numbers, names, counts) have no tag and no break: one run of the text itself, without
        // the builders and copies below. A text that changes every second is parsed every second.
        if (text.AsSpan().IndexOfAny(rich ? "<\n" : "\n") < 0)
            return new RichText(text.Length == 0 ? s_noRuns : [new RichRun(text, null, -1, false)], text);
        var runs = new List<RichRun>();
        var plain = new System.Text.StringBuilder();
        var colors = new Stack<Color>();
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new RichRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, -1, false));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n') { Flush(); runs.Add(new RichRun("", null, -1, true)); plain.Append('\n'); i++; continue; }
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=") && Color.TryParseHex(tag[6..].Trim('"'), out var c))
                    {
                        Flush(); colors.Push(c); i = close + 1; continue;
                    }
                    if (tag.SequenceEqual("/color"))
                    {
                        Flush(); if (colors.Count > 0) colors.Pop(); i = close + 1; continue;
                    }
                    if (tag.StartsWith("sprite=") && int.TryParse(tag[7..].Trim('"'), out var index) && index >= 0)
                    {
                        Flush(); runs.Add(new RichRun("", null, index, false)); i = close + 1; continue;
                    }
                }
            }
            sb.Append(ch);
            plain.Append(ch);
            i++;
        }
        Flush();
        return new RichText(runs, plain.ToString());
    }
}
