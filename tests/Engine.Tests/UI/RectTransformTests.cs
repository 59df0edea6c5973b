/*
 * Checks where anchors, pivots and the canvas scale factor put elements on screen, across screen
 * sizes, after a resize and after a direct position change. Expected edges are written in screen
 * pixels, as canvas units times the scale factor, and compared through the tolerant helpers at the
 * end of the class.
 */
using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The reference size is 720x1280. At 1280x720, match 0 uses the width ratio 1280/720 = 1.778
    /// and match 1 the height ratio 720/1280 = 0.5625. Halfway gives 1, their geometric mean; an
    /// arithmetic mean would give about 1.17.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(1080, 1920, 0f, 1.5f)]
    [InlineData(1280, 720, 0f, 1.7777778f)]
    [InlineData(1280, 720, 1f, 0.5625f)]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(540, 960, 0f, 0.75f)]
    public void Anchors_pivot_and_scale_factor_place_elements_at_any_screen_size(int w, int h, float match, float k)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = w, ScreenHeight = h });
        var canvas = Ui.Canvas(matchWidthOrHeight: match);
        var corner = Ui.Node(canvas.transform, "Corner", new Vector2(100, 50), new Vector2(-10, -20)).rectTransform;
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One; // top right
        // With stretched anchors the size is added to the parent's, so -40 by -60 leaves a margin
        // of 20 at each side and 30 at top and bottom.
        var fill = Ui.Node(canvas.transform, "Fill", new Vector2(-40, -60)).rectTransform;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        var dot = Ui.Node(corner, "Dot", new Vector2(10, 10)).rectTransform;
        dot.anchorMin = dot.anchorMax = Vector2.Zero; // the corner's lower left
        dot.pivot = Vector2.Zero;

        Assert.Equal(k, canvas.scaleFactor, 4);
        AssertSize(new Vector2(w / k, h / k), canvas.CanvasSize);
        AssertRect(Rect.MinMax(w - 110 * k, h - 70 * k, w - 10 * k, h - 20 * k), corner.ScreenRect);
        AssertRect(Rect.MinMax(20 * k, 30 * k, w - 20 * k, h - 30 * k), fill.ScreenRect);
        AssertRect(Rect.MinMax(w - 110 * k, h - 70 * k, w - 100 * k, h - 60 * k), dot.ScreenRect);
    }

    [Fact]
    public void A_resize_moves_anchored_elements_with_the_screen()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var corner = Ui.Node(canvas.transform, "Corner", new Vector2(100, 100)).rectTransform;
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        AssertRect(Rect.MinMax(620, 1180, 720, 1280), corner.ScreenRect);

        // The scale becomes 1080/720 = 1.5, so the 100-unit square grows to 150 pixels and its
        // left edge moves to 1080 - 150 = 930.
        host.Resize(1080, 1920);

        AssertRect(Rect.MinMax(930, 1770, 1080, 1920), corner.ScreenRect);
    }

    [Fact]
    public void Setting_local_position_moves_the_anchored_position_by_the_same_amount()
    {
        using var host = new HeadlessHost();
        var node = Ui.Node(Ui.Canvas().transform, "Node", new Vector2(50, 50), new Vector2(10, 20)).rectTransform;
        var before = node.localPosition;

        node.localPosition = before + new Vector3(5, -7, 0);

        Assert.Equal(new Vector2(15, 13), node.anchoredPosition);
    }

    static void AssertSize(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each edge may differ by under 0.05 pixel, which absorbs float rounding in the scale factor.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual) =>
        Assert.True(MathF.Abs(expected.xMin - actual.xMin) < 0.05f && MathF.Abs(expected.yMin - actual.yMin) < 0.05f &&
                    MathF.Abs(expected.xMax - actual.xMax) < 0.05f && MathF.Abs(expected.yMax - actual.yMax) < 0.05f,
            $"expected {expected}, got {actual}");
}
