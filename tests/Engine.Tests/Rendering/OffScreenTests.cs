using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Rendering;

/// <summary>Pictures and texts that cannot show (outside the screen or their clip) are not drawn.</summary>
public sealed class OffScreenTests
{
    static Text Label(Transform parent, string name, Vector2 position)
    {
        var t = Ui.Node(parent, name, new Vector2(200, 40), position).AddComponent<Text>();
        t.text = name;
        t.fontSize = 30;
        t.outlineWidth = 3;
        return t;
    }

    // A list's viewport 400 high: rows scroll above and below it.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(230f, true)]    // its rectangle is out, but glyphs may overhang into the view
    [InlineData(260f, false)]
    [InlineData(-600f, false)]
    [InlineData(2000f, false)]  // off the screen as well
    public void A_text_is_drawn_only_where_its_clip_can_show_it(float y, bool drawn)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var viewport = Ui.Node(canvas.transform, "Viewport", new Vector2(400, 400));
        viewport.AddComponent<RectMask2D>();
        Label(viewport.transform, "Row", new Vector2(0, y));

        var list = host.Collector.Collect(host.World);

        Assert.Equal(drawn, list.Items.ToArray().Any(c => c.Kind == DrawKind.Text));
    }
}
