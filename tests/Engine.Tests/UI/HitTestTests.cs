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

    [Fact]
    public void A_disabled_canvas_group_neither_hides_nor_gates_its_button()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var (_, below) = Ui.Button(canvas.transform, "Below", Square);
        var group = Ui.Node(canvas.transform, "Cover", Square).AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        group.enabled = false;
        var (_, cover) = Ui.Button(group.transform, "CoverButton", Square);

        host.Tap(Centre);

        Assert.Equal(0, below());
        Assert.Equal(1, cover());
    }

    [Fact]
    public void A_press_skips_a_disabled_handler_and_goes_to_the_nearest_enabled_one_above()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var (_, outer) = Ui.Button(canvas.transform, "Card", Square);
        var (inner, innerClicks) = Ui.Button(host.Get("Card").transform, "Badge", Square / 2);
        inner.enabled = false;

        host.Tap(Centre);

        Assert.Equal(1, outer());
        Assert.Equal(0, innerClicks());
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

    // A sliced panel's rounded corners keep their pixel size however large the panel is, so a tap is judged
    // by the pixel drawn under it, not by the picture stretched over the whole rectangle.
    [Theory]
    [InlineData(160, 160, 0.02f, 0.02f, "Below")]   // the clear corner of the picture at its own size
    [InlineData(600, 400, 0.02f, 0.03f, "Below")]   // the corner is as small on a large panel
    [InlineData(600, 400, 0.05f, 0.08f, "Panel")]   // where a stretched picture would still be clear
    [InlineData(600, 400, 0.5f, 0.5f, "Panel")]
    public void A_sliced_image_hit_tests_the_pixels_its_slices_draw(float w, float h, float u, float v, string hit)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var size = new Vector2(w, h);
        Ui.Button(canvas.transform, "Below", size);
        var panel = Ui.Image(canvas.transform, "Panel", size);
        panel.sprite = Sprites.Get("UI/Panel");
        panel.type = ImageType.Sliced;
        panel.alphaHitTestMinimumThreshold = 0.5f;

        var point = Centre - size / 2 + size * new Vector2(u, v);

        Assert.Equal(hit, host.World.EventSystem.RaycastTop(point)?.gameObject.name);
    }

    // A dimming image with a rounded, soft cut-out, as a tutorial mask: solid to taps only past the soft edge.
    [Theory]
    [InlineData(0f, 0f, 1f, "Below")]      // the middle of the cut-out
    [InlineData(95f, 0f, 1f, "Below")]     // inside its straight edge
    [InlineData(99f, 99f, 1f, "Mask")]     // the corner of its rectangle, outside the rounded corner and its soft edge
    [InlineData(106f, 0f, 1f, "Below")]    // in the soft edge: not fully dark yet
    [InlineData(106f, 0f, 0.2f, "Mask")]   // ... dark enough for a low threshold
    [InlineData(120f, 0f, 1f, "Mask")]     // past the soft edge
    public void A_cut_out_lets_taps_through_where_the_image_is_not_fully_dark(float dx, float dy, float threshold, string hit)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        Ui.Button(canvas.transform, "Below", new Vector2(700, 1200));
        var mask = Ui.Image(canvas.transform, "Mask", new Vector2(700, 1200));
        mask.color = new Color(0, 0, 0, 0.6f);
        mask.hole = new ImageHole(new Rect(Centre.X - 100, Centre.Y - 100, 200, 200), 40, 12);
        mask.alphaHitTestMinimumThreshold = threshold;

        Assert.Equal(hit, host.World.EventSystem.RaycastTop(Centre + new Vector2(dx, dy))?.gameObject.name);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(100f, 0f, 0f)]      // on the outline
    [InlineData(106f, 0f, 0.5f)]    // halfway through the soft edge
    [InlineData(112f, 0f, 1f)]
    [InlineData(100f, 100f, 1f)]    // the rectangle's corner lies outside the rounded outline, past the edge
    [InlineData(92.527f, 92.527f, 0.5f)]  // halfway through the soft edge round the corner
    [InlineData(200f, 0f, 1f)]
    public void A_cut_out_fades_in_over_its_soft_edge(float dx, float dy, float cover)
    {
        var hole = new ImageHole(new Rect(-100, -100, 200, 200), 40, 12);
        Assert.Equal(cover, hole.Cover(new Vector2(dx, dy)), 3);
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

    [Fact]
    public void Of_two_canvases_with_the_same_order_the_later_one_is_on_top()
    {
        using var host = new HeadlessHost();
        Ui.Image(Ui.Canvas("First").transform, "Earlier", Square);
        Ui.Image(Ui.Canvas("Second").transform, "Later", Square);

        Assert.Equal(["Later", "Earlier"], host.World.EventSystem.RaycastAll(Centre).Select(g => g.gameObject.name));
    }
}
