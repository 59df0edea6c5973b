/*
 * Checks when a UI button clicks, how it looks while held, and how it shares the pointer with a
 * scroll view. Each test opens its own headless host, builds a small canvas, queues pointer input
 * and calls Step so that the input is processed before the asserts read the result. Clicks are
 * counted through the delegate that Ui.Button returns, or through a listener on onClick.
 */
using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// The host's default screen is 720x1280 at scale 1, so this is its centre. A centred 300x120
    /// button covers x 210 to 510 and y 580 to 700, which leaves OffButton at y 200 well outside.
    /// </summary>
    static readonly Vector2 OnButton = new(360, 640);
    static readonly Vector2 OffButton = new(360, 200);

    /// <summary>
    /// Points are flattened into x, y pairs because attribute arguments cannot be Vector2 values.
    /// </summary>
    [Theory]
    [InlineData(new[] { 360f, 640f }, new[] { 360f, 640f }, 1)]
    [InlineData(new[] { 360f, 640f, 360f, 200f }, new[] { 360f, 200f }, 0)]             // slid off and let go
    [InlineData(new[] { 360f, 640f, 360f, 200f, 365f, 640f }, new[] { 365f, 640f }, 1)] // slid off and back
    [InlineData(new[] { 360f, 200f, 360f, 640f }, new[] { 360f, 640f }, 0)]             // pressed elsewhere
    public void A_button_clicks_only_when_the_press_began_on_it_and_ends_over_it(float[] path, float[] release, int clicks)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var (button, clicked) = Ui.Button(canvas.transform, "Play", new Vector2(300, 120));

        host.PointerDown(new Vector2(path[0], path[1]));
        host.Step();
        // Starts at 2 because the first pair was the press; a path of one point makes no move at
        // all.
        for (int i = 2; i < path.Length; i += 2)
        {
            host.PointerMove(new Vector2(path[i], path[i + 1]));
            host.Step();
        }
        host.PointerUp(new Vector2(release[0], release[1]));
        host.Step();

        Assert.Equal(clicks, clicked());
        // Holds for every row, so a press that ends off the button must be cleared too.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_held_button_shows_its_pressed_look_and_restores_it_on_release()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        // The image paths need not exist, as only the sprite references are compared.
        var normal = new Sprite("Test/Up", "/nonexistent/Up.png", 10, 10, new Vector2(0.5f, 0.5f), Vector4.Zero);
        var pressed = new Sprite("Test/Down", "/nonexistent/Down.png", 10, 10, new Vector2(0.5f, 0.5f), Vector4.Zero);
        var image = Ui.Image(canvas.transform, "Play", new Vector2(300, 120));
        image.sprite = normal;
        var button = image.gameObject.AddComponent<Button>();
        button.pressedSprite = pressed;

        host.PointerDown(OnButton);
        host.Step();
        Assert.True(button.IsPressed);
        Assert.Same(pressed, image.sprite);
        Assert.True(image.transform.localScale.X < 1f);

        host.PointerUp(OnButton);
        host.Step();
        Assert.Same(normal, image.sprite);
        Assert.Equal(Vector3.One, image.transform.localScale);
    }

    [Fact]
    public void A_button_hidden_while_held_comes_back_in_its_normal_look_and_does_not_click()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Node(canvas.transform, "Panel", new Vector2(720, 1280));
        var (button, clicked) = Ui.Button(panel.transform, "Close", new Vector2(300, 120));
        var image = button.GetComponent<Image>()!;
        var normalColor = image.color;

        host.PointerDown(OnButton);
        host.Step();
        Assert.True(button.IsPressed);
        // The panel goes inactive before the release is sent, so the button has to drop its press
        // without seeing a normal release. No step runs after the panel returns, so the asserts
        // see the look it comes back with.
        panel.SetActive(false);
        host.PointerUp(OnButton);
        host.Step();
        panel.SetActive(true);

        Assert.False(button.IsPressed);
        Assert.Equal(Vector3.One, button.transform.localScale);
        Assert.Equal(normalColor, image.color);
        Assert.Equal(0, clicked());
    }

    [Fact]
    public void A_drag_in_a_scroll_view_scrolls_instead_of_clicking_the_button_it_ends_over()
    {
        using var host = new HeadlessHost();
        var (scroll, _) = ScrollRectTests.MakeList(out var button, itemTop: 440); // mid-list
        scroll.verticalNormalizedPosition = 0.5f; // the button sits in the middle of the viewport
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var start = HeadlessHost.ScreenCenterOf(button.gameObject.rectTransform);

        host.Drag(start, start - new Vector2(0, 120), steps: 12);

        var releasedAt = start - new Vector2(0, 120);
        // Proves that the release really landed on the button; otherwise zero clicks could just
        // mean that the pointer had missed it.
        Assert.Same(button.gameObject, host.World.EventSystem.RaycastTop(releasedAt)?.gameObject); // it followed the finger
        Assert.Equal(0, clicks);
        Assert.True(scroll.verticalNormalizedPosition > 0.5f, "dragging down shows more of the list above");

        // Leftover fling speed would keep moving the list after the position is reset, and the tap
        // at start would then miss the button.
        host.StepSeconds(5f); // let the fling settle
        scroll.verticalNormalizedPosition = 0.5f;
        host.Tap(start);
        Assert.Equal(1, clicks); // a plain tap on the same button still clicks
    }

    /// <summary>
    /// The two rows only bracket the drag threshold: it lies somewhere from 6 up to 40 pixels.
    /// </summary>
    [Theory]
    [InlineData(6f, 1)]   // a finger's wobble is still a tap
    [InlineData(40f, 0)]  // a real drag scrolls instead
    public void In_a_scroll_view_only_a_move_past_a_few_pixels_turns_a_tap_into_a_drag(float moved, int clicks)
    {
        using var host = new HeadlessHost();
        var (scroll, _) = ScrollRectTests.MakeList(out var button, itemTop: 440);
        scroll.verticalNormalizedPosition = 0.5f;
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        var start = HeadlessHost.ScreenCenterOf(button.gameObject.rectTransform);

        host.Drag(start, start - new Vector2(0, moved), steps: 3);

        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void Click_from_code_respects_interactable()
    {
        using var host = new HeadlessHost();
        var (button, clicked) = Ui.Button(Ui.Canvas().transform, "Play", new Vector2(300, 120));
        // This first call gives the one expected click; the later Click and Tap come after
        // interactable is cleared and must add nothing.
        button.Click();
        button.interactable = false;
        button.Click();
        host.Tap(OnButton);
        Assert.Equal(1, clicked());
        Assert.Null(host.World.EventSystem.RaycastTop(OffButton));
    }
}
