/*
 * Drives a ScrollRect inside a headless host and checks where its content lands. MakeList builds a
 * masked viewport, a taller content node hung from its top edge and a button in it. A test creates
 * the host first, then the list, then sets verticalNormalizedPosition or drags, and reads the
 * outcome from anchoredPosition.Y or the draw list. The expected numbers rest on the range of
 * travel, 1000 - 400 = 600.
 */
using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    const float ViewportHeight = 400, ContentHeight = 1000;

    /// <summary>A 400x400 clipped viewport in the middle of the screen over a 1000-unit list with a button near its top.</summary>
    internal static (ScrollRect scroll, RectTransform content) MakeList(out Button button, float itemTop = 20)
    {
        var canvas = Ui.Canvas();
        var viewport = Ui.Image(canvas.transform, "Viewport", new Vector2(400, ViewportHeight));
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Ui.Node(viewport.transform, "Content", new Vector2(0, ContentHeight)).rectTransform;
        // With anchors and pivot on the viewport's top edge, the content sits at Y = 0 when
        // scrolled to the top, and a positive Y moves it up to show what lies lower.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        var item = Ui.Image(content, "Item", new Vector2(300, 120), new Vector2(0, -itemTop)).rectTransform;
        item.anchorMin = item.anchorMax = new Vector2(0.5f, 1);
        item.pivot = new Vector2(0.5f, 1);
        button = item.gameObject.AddComponent<Button>();
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport.rectTransform;
        scroll.content = content;
        return (scroll, content);
    }

    /// <summary>
    /// The offset is (1 - position) * 600, so 0.25 gives 0.75 * 600 = 450. Input outside 0 to 1 is
    /// clamped: 1.5 reads back as 1, and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 600f, 0f)]
    [InlineData(0.25f, 450f, 0.25f)]
    [InlineData(0.5f, 300f, 0.5f)]
    [InlineData(1.5f, 0f, 1f)]
    [InlineData(-1f, 600f, 0f)]
    public void Normalised_position_is_one_at_the_top_and_zero_at_the_bottom(float set, float contentY, float get)
    {
        using var host = new HeadlessHost();
        var (scroll, content) = MakeList(out _);

        scroll.verticalNormalizedPosition = set;

        Assert.Equal(contentY, content.anchoredPosition.Y, 3);
        Assert.Equal(get, scroll.verticalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(1f, 2)]     // the item in view: viewport and item are drawn
    [InlineData(0.85f, 2)]  // scrolled 90: the item's lower part still shows at the top
    [InlineData(0f, 1)]     // scrolled to the end: the item lies wholly above the clip and is left out
    public void Rows_scrolled_out_of_the_clip_are_not_drawn(float position, int quads)
    {
        using var host = new HeadlessHost();
        var (scroll, _) = MakeList(out _);
        scroll.verticalNormalizedPosition = position;

        host.Step();

        // The item spans 20 to 140 below the content's top, so a scroll of 90 leaves its last 50
        // units in view.
        Assert.Equal(quads, host.Collector.List.Items.ToArray().Count(c => c.Kind is DrawKind.Sprite or DrawKind.Rect));
    }

    [Fact]
    public void Content_shorter_than_the_viewport_reads_as_at_the_top_and_does_not_move()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = MakeList(out _);
        content.sizeDelta = new Vector2(0, 100);

        scroll.verticalNormalizedPosition = 0;

        Assert.Equal(0f, content.anchoredPosition.Y);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
    }

    [Fact]
    public void A_long_drag_moves_the_content_to_the_end_of_its_range_and_no_further()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = MakeList(out _);
        var middle = new Vector2(360, 640);

        // 3000 units is five times the travel there is, so the end stop decides the result, not
        // the drag length.
        host.Drag(middle, middle + new Vector2(0, 3000), steps: 30);
        host.StepSeconds(2);

        Assert.Equal(ContentHeight - ViewportHeight, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 4);
    }
}
