/*
 * Checks that Util.IsPointerOverUIObject reports a screen point as over the UI only where an
 * element that catches taps lies, using one button on a canvas built for each case.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Capsules;

[Collection(GameStaticsCollection.Name)]
public sealed class PointerOverUITests
{
    // A 200x100 button centred at (360, 100) on the 720x1280 headless screen.
    [Theory]
    [InlineData(360f, 100f, true, true)]
    [InlineData(455f, 140f, true, true)]
    [InlineData(360f, 300f, true, false)]
    [InlineData(360f, 100f, false, false)]
    public void A_point_is_over_the_UI_only_where_a_tap_catching_element_lies(float x, float y, bool blocks, bool expected)
    {
        using var world = new CapsuleTestWorld();
        var canvasObject = new GameObject("Canvas", ui: true);
        canvasObject.AddComponent<Canvas>();
        var group = canvasObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocks;
        var button = GameObject.CreateUI("Button", canvasObject.transform).rectTransform;
        // Anchored to the bottom centre and raised by 100, the button covers x 260 to 460 and y 50
        // to 150. So (455, 140) is just inside a corner, while (360, 300) lies above it.
        button.anchorMin = button.anchorMax = new Vector2(0.5f, 0);
        button.anchoredPosition = new Vector2(0, 100);
        button.sizeDelta = new Vector2(200, 100);
        button.gameObject.AddComponent<Image>();

        Assert.Equal(expected, Util.IsPointerOverUIObject(new Vector2(x, y)));
    }
}
