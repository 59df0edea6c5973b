/*
 * Checks how rich text is split into coloured, sprite and line-break runs, and that a Text
 * component keeps its parsed result until its text changes. Describe flattens the runs into one
 * string, so each row can state its expected runs and plain text side by side.
 */
namespace CapsuleCats.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>Runs as "text", "{#RRGGBB:text}", "[sprite N]" or "⏎", joined with "|".</summary>
    static string Describe(RichText parsed) => string.Join("|", parsed.Runs.Select(r =>
        r.LineBreak ? "⏎" :
        r.IsSprite ? $"[sprite {r.SpriteIndex}]" :
        r.Color is Color c ? $"{{#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}:{r.Text}}}" :
        r.Text));

    /// <summary>
    /// Closing a nested colour returns to the outer one, as "c" shows. Sprites add nothing to the
    /// plain text, hence the double space in "Cost  100". With an invalid colour the opening tag
    /// stays as text, while its closing tag is still dropped.
    /// </summary>
    [Theory]
    [InlineData("Plain", true, "Plain", "Plain")]
    [InlineData("Hi <color=#FF0000>red</color> there", true, "Hi |{#FF0000:red}| there", "Hi red there")]
    [InlineData("<color=\"#00FF80\">quoted</color>", true, "{#00FF80:quoted}", "quoted")]
    [InlineData("<color=#112233>a<color=#445566>b</color>c</color>", true, "{#112233:a}|{#445566:b}|{#112233:c}", "abc")]
    [InlineData("Cost <sprite=0> 100", true, "Cost |[sprite 0]| 100", "Cost  100")]
    [InlineData("<sprite=3><sprite=1>", true, "[sprite 3]|[sprite 1]", "")]
    [InlineData("one\ntwo", true, "one|⏎|two", "one\ntwo")]
    [InlineData("<b>bold</b>", true, "<b>bold</b>", "<b>bold</b>")]
    [InlineData("a < b", true, "a < b", "a < b")]
    [InlineData("<color=#nothex>x</color>", true, "<color=#nothex>x", "<color=#nothex>x")]
    [InlineData("<color=#FF0000>red</color>", false, "<color=#FF0000>red</color>", "<color=#FF0000>red</color>")]
    public void Colour_runs_and_sprite_tags_parse_and_anything_else_stays_text(string text, bool rich, string runs, string plain)
    {
        var parsed = RichText.Parse(text, rich);
        Assert.Equal(runs, Describe(parsed));
        Assert.Equal(plain, parsed.PlainText);
    }

    [Fact]
    public void A_text_reparses_only_when_its_text_changes()
    {
        var text = new Text { text = "<color=#FF0000>1</color>" };
        var first = text.Parsed;
        int version = text.Version;

        // Assigning equal text must keep both the parsed object and the version.
        text.text = "<color=#FF0000>1</color>";
        Assert.Same(first, text.Parsed);
        Assert.Equal(version, text.Version);

        text.text = "2";
        Assert.NotSame(first, text.Parsed);
        Assert.Equal(version + 1, text.Version);
    }
}
