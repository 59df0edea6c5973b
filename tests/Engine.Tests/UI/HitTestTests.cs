using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.UI;

public sealed class HitTestTests
{
    static readonly Vector2 Centre = new(360, 640);
    static readonly Vector2 Square = new(400, 400);

    [Theory]
    [InlineData(true, true, false, 0, 0)]   // a plain cover catches the tap
    [InlineData(false, true, false, 1, 0)]  // a cover that does not block lets it through
    [InlineData(true, true, true, 0, 1)]    // a button on the cover clicks
    [InlineData(true, false, true, 0, 0)]   // ... unless its group is not interactable: it still blocks
    [InlineData(false, true, true, 1, 0)]   // a non-blocking group hides its own button from the pointer
    public void A_tap_goes_to_the_topmost_element_that_canvas_groups_let_catch_it(
        bool blocksRaycasts, bool interactable, bool coverIsButton, int belowClicks, int coverClicks)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var (_, below) = Ui.Button(canvas.transform, "Below", Square);
        var group = Ui.Node(canvas.transform, "Cover", Square).AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocksRaycasts;
        group.interactable = interactable;
        Func<int> cover = () => 0;
        if (coverIsButton) (_, cover) = Ui.Button(group.transform, "CoverButton", Square);
        else Ui.Image(group.transform, "CoverImage", Square);

        host.Tap(Centre);

        Assert.Equal(belowClicks, below());
        Assert.Equal(coverClicks, cover());
        Assert.Equal(blocksRaycasts ? group.transform.GetChild(0).gameObject : host.Get("Below"), host.World.EventSystem.RaycastTop(Centre)?.gameObject);
    }

    [Theory]
    [InlineData(0f, 0.02f, 0.02f, "Circle")]   // no threshold: the whole rectangle counts
    [InlineData(0.5f, 0.02f, 0.02f, "Below")]  // a transparent corner lets the tap through
    [InlineData(0.5f, 0.5f, 0.5f, "Circle")]   // the opaque middle catches it
    public void The_alpha_threshold_lets_taps_through_transparent_pixels_of_a_real_sprite(float threshold, float u, float v, string hit)
    {
        using var host = new HeadlessHost();
        var sprite = Sprites.Get("UI/Circle");
        Assert.True(sprite.AlphaAt(0.02f, 0.02f) < 0.1f, "the fixture needs a transparent corner");
        Assert.True(sprite.AlphaAt(0.5f, 0.5f) > 0.9f, "the fixture needs an opaque middle");
        var canvas = Ui.Canvas();
        var (_, below) = Ui.Button(canvas.transform, "Below", Square);
        var circle = Ui.Image(canvas.transform, "Circle", Square);
        circle.sprite = sprite;
        circle.alphaHitTestMinimumThreshold = threshold;
        var point = Centre - Square / 2 + Square * new Vector2(u, v);

        host.Tap(point);

        Assert.Equal(hit, host.World.EventSystem.RaycastTop(point)?.gameObject.name);
        Assert.Equal(hit == "Below" ? 1 : 0, below());
    }

    // A sliced frame around a rounded hole: its corners keep their pixel size however large the frame is,
    // so a tap is judged by the pixel drawn under it, not by the picture stretched over the whole rectangle.
    [Theory]
    [InlineData(400, 400, 0.02f, 0.02f, "Frame")]  // the dark corner
    [InlineData(400, 400, 0.5f, 0.5f, "Below")]    // the hole (its middle is not drawn)
    [InlineData(400, 400, 0.5f, 0.03f, "Below")]   // inside the hole's straight edge
    [InlineData(600, 200, 0.002f, 0.5f, "Frame")]  // the solid outer band
    [InlineData(600, 200, 0.08f, 0.06f, "Below")]  // where a stretched picture would still be dark
    public void A_sliced_image_hit_tests_the_pixels_its_slices_draw(float w, float h, float u, float v, string hit)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var size = new Vector2(w, h);
        Ui.Button(canvas.transform, "Below", size);
        var frame = Ui.Image(canvas.transform, "Frame", size);
        frame.sprite = Sprites.Get("UI/Spotlight");
        frame.type = ImageType.Sliced;
        frame.fillCenter = false;
        frame.alphaHitTestMinimumThreshold = 1;

        var point = Centre - size / 2 + size * new Vector2(u, v);

        Assert.Equal(hit, host.World.EventSystem.RaycastTop(point)?.gameObject.name);
    }

    [Fact]
    public void A_mask_clips_hits_outside_its_rectangle()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var viewport = Ui.Node(canvas.transform, "Viewport", new Vector2(200, 200));
        viewport.AddComponent<RectMask2D>();
        Ui.Image(viewport.transform, "Wide", new Vector2(600, 100));

        Assert.Equal("Wide", host.World.EventSystem.RaycastTop(Centre + new Vector2(90, 0))?.gameObject.name);
        Assert.Null(host.World.EventSystem.RaycastTop(Centre + new Vector2(200, 0)));
        Assert.False(host.World.EventSystem.IsPointerOverUI(Centre + new Vector2(200, 0)));
    }

    [Fact]
    public void Later_canvases_by_sorting_order_are_on_top()
    {
        using var host = new HeadlessHost();
        var top = Ui.Canvas("Top");
        top.sortingOrder = 10;
        Ui.Image(top.transform, "OnTop", Square);
        var bottom = Ui.Canvas("Bottom");
        bottom.sortingOrder = 0;
        Ui.Image(bottom.transform, "Underneath", Square);

        Assert.Equal("OnTop", host.World.EventSystem.RaycastTop(Centre)?.gameObject.name);
        Assert.Equal(["OnTop", "Underneath"], host.World.EventSystem.RaycastAll(Centre).Select(g => g.gameObject.name));
    }
}
