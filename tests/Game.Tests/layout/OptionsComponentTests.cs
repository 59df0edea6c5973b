/*
 * Runs single presentation components on a bare host instead of the full game. The tests create
 * their objects inside the host's Build call, step frames, then read plain state such as call
 * counts, scroll positions, strings and sprite references. xUnit makes a new instance of the class
 * for each test case, so the host and its objects are fresh each time. The pause flag is static
 * and is not renewed that way, which is why Dispose resets it. Sharing one collection with the
 * other tests on static state keeps them from running in parallel.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Layout;

/// <summary>The small presentation components on their own: auto-close, scroll positions, text outline, sprite mirror.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OptionsComponentTests : IDisposable
{
    readonly HeadlessHost _host = new(new HeadlessHostOptions { Render = false });

    public void Dispose()
    {
        // The flag outlives the host. Without this, an auto-close case that throws between setting
        // and clearing it would leave later tests paused.
        TimeChecker.isPaused = false;
        _host.Dispose();
    }

    /// <summary>
    /// Two unrelated probe types stand on the same object. The test never hands either to
    /// PanelAutoClose, so a count on both shows that it reaches the components of its object by
    /// itself and does not stop at the first.
    /// </summary>
    sealed class ClosingProbe : Component
    {
        public int Closes;
        public void Close() => Closes++;
    }

    sealed class OtherProbe : Component
    {
        public int Closes;
        public void Close() => Closes++;
    }

    /// <summary>
    /// Escape and pause count as separate causes even when they fall in the same frame, so the last
    /// case expects 2 closes on each probe, not 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void Auto_close_asks_every_component_of_its_object_once_per_cause(bool escape, bool paused, int closes)
    {
        var (probe, other) = _host.Build(() =>
        {
            var panel = new GameObject("Panel");
            var p = panel.AddComponent<ClosingProbe>();
            var o = panel.AddComponent<OtherProbe>();
            panel.AddComponent<PanelAutoClose>();
            return (p, o);
        });
        // A frame with neither cause runs first, so a close made merely by starting up would show
        // in the (false, false, 0) case.
        _host.Step();

        if (escape) _host.KeyDown(KeyCode.Escape);
        TimeChecker.isPaused = paused;
        _host.Step();
        // Both causes end before one more frame runs. A close repeated on release or on resuming
        // would push the count past the expected number.
        TimeChecker.isPaused = false;
        _host.KeyUp(KeyCode.Escape);
        _host.Step();

        Assert.Equal(closes, probe.Closes);
        Assert.Equal(closes, other.Closes);
    }

    [Fact]
    public void Auto_close_on_an_inactive_panel_does_nothing()
    {
        var probe = _host.Build(() =>
        {
            var panel = new GameObject("Panel");
            panel.AddComponent<PanelAutoClose>();
            var p = panel.AddComponent<ClosingProbe>();
            // The panel is switched off only after both components are on it, so what is tested is
            // the inactive object, not a missing component.
            panel.SetActive(false);
            return p;
        });
        _host.PressKey(KeyCode.Escape);
        Assert.Equal(0, probe.Closes);
    }

    (ScrollRect scroll, ScrollRectController controller) ScrollView(bool needTop, bool active = true)
    {
        // The content is 3000 high in a 600 high viewport, so there are 2400 units to scroll; with
        // nothing to scroll, a normalised position would mean little. Position 1 is the top and 0
        // the bottom. The active state is set last, when the controller already has its NeedTOP
        // value.
        return _host.Build(() =>
        {
            var canvas = new GameObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var viewport = UiKit.Rect("Viewport", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 600));
            viewport.gameObject.AddComponent<RectMask2D>();
            var content = UiKit.Rect("Content", viewport, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(500, 3000), new Vector2(0.5f, 1));
            var scroll = viewport.gameObject.AddComponent<ScrollRect>();
            scroll.viewport = viewport;
            scroll.content = content;
            var controller = viewport.gameObject.AddComponent<ScrollRectController>();
            controller.NeedTOP = needTop;
            viewport.gameObject.SetActive(active);
            return (scroll, controller);
        });
    }

    /// <summary>
    /// Up to row 6 the expected position is 1; beyond it, 1 - (target - 6) / total. Row 8 of 10
    /// gives 1 - 2/10 = 0.8, row 10 of 20 gives 1 - 4/20 = 0.8, and row 16 of 10 gives 1 - 10/10 =
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1f)]
    [InlineData(5, 10, 1f)]
    [InlineData(6, 10, 1f)]
    [InlineData(8, 10, 0.8f)]
    [InlineData(10, 20, 0.8f)]
    [InlineData(16, 10, 0f)]
    public void Set_scroll_leaves_six_rows_at_the_top_and_moves_down_one_part_per_row_beyond(int target, int total, float expected)
    {
        var (scroll, controller) = ScrollView(needTop: false);
        // Starting away from both ends means that an expected 1 or 0 can only come from SetScroll
        // moving the view.
        scroll.verticalNormalizedPosition = 0.3f;

        controller.SetScroll(target, total);

        Assert.Equal(expected, scroll.verticalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.25f)]
    public void Showing_the_view_jumps_to_the_top_only_when_it_needs_the_top(bool needTop, float expected)
    {
        // The view is built hidden so that SetActive(true) below is a real showing. The position
        // set while hidden must survive it unless NeedTOP is on.
        var (scroll, _) = ScrollView(needTop, active: false);
        scroll.verticalNormalizedPosition = 0.25f;

        scroll.gameObject.SetActive(true);

        Assert.Equal(expected, scroll.verticalNormalizedPosition, 4);
    }

    /// <summary>
    /// The position is 5326 divided by the argument: 5326 / 21304 = 0.25, and an argument of 5326
    /// gives exactly 1, the top.
    /// </summary>
    [Theory]
    [InlineData(10652f, 0.5f)]
    [InlineData(5326f, 1f)]
    [InlineData(21304f, 0.25f)]
    public void The_advert_row_offset_sets_5326_over_it(float adItemPosition, float expected)
    {
        var (scroll, controller) = ScrollView(needTop: false);
        controller.SetScrollrectPosition(adItemPosition);
        Assert.Equal(expected, scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void The_outline_copies_follow_the_text_and_are_not_copied_again_while_it_stays()
    {
        var (main, lines) = _host.Build(() =>
        {
            var canvas = new GameObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var copies = Enumerable.Range(0, 4).Select(i => GameObject.CreateUI("Outline " + i, canvas.transform).AddComponent<Text>()).ToArray();
            var text = GameObject.CreateUI("Main", canvas.transform).AddComponent<Text>();
            text.text = "Hello";
            text.gameObject.AddComponent<TextOutline>().Lines = copies;
            return (text, copies);
        });
        _host.Step();
        Assert.All(lines, l => Assert.Equal("Hello", l.text));

        // A copy changed behind the outline's back stays changed while the main text does not change.
        lines[2].text = "x";
        _host.Step(3);
        Assert.Equal("x", lines[2].text);

        // A change of the main text refreshes all four copies, including the one overwritten
        // above.
        main.text = "World";
        _host.Step();
        Assert.All(lines, l => Assert.Equal("World", l.text));
    }

    [Fact]
    public void The_mirror_shows_whatever_sprite_the_renderer_shows_now()
    {
        var a = Sprites.Get("UI/Check");
        var b = Sprites.Get("UI/Lock");
        var (renderer, image) = _host.Build(() =>
        {
            var canvas = new GameObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var go = GameObject.CreateUI("Mirror", canvas.transform);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = a;
            var i = go.AddComponent<Image>();
            go.AddComponent<ChangeSpriteRendererToImage>();
            return (r, i);
        });
        _host.Step();
        Assert.Same(a, image.sprite);

        // Only the renderer is touched here. The image must pick up the new sprite within one
        // frame, so a copy made once at start would fail.
        renderer.sprite = b;
        _host.Step();
        Assert.Same(b, image.sprite);
    }
}
