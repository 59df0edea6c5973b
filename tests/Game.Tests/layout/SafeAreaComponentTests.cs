/*
 * Checks the component that fits the HUD to a safe area, and a decoration that spins when enabled,
 * each on a small scene built by hand instead of a whole game. Each scene is made inside the
 * host's Build, which returns the component under test. The fitting tests then step one frame
 * before they read the results, while the spin is read straight after the build. Rendering is off,
 * as only rectangles, scales and velocities are compared.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Layout;

[Collection(GameStaticsCollection.Name)]
public sealed class SafeAreaComponentTests
{
    [Theory]
    [InlineData(CustomSafearea.phone.FOLD, 0, 0, 1536, 2100)]
    [InlineData(CustomSafearea.phone.IPADPRO2, 0, 66, 1024, 1300)]
    [InlineData(CustomSafearea.phone.CUSTOM, 0, 70, 720, 1200)]
    public void The_display_test_object_hands_its_preset_to_the_hud_fitting(CustomSafearea.phone phone, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Render = false });
        var area = host.Build(() =>
        {
            // The fitting finds this object by its name, so the name has to be the constant that
            // UIArea declares.
            var test = new GameObject(UIArea.DisplayTestObjectName).AddComponent<CustomSafearea>();
            test.PhoneType = phone;
            test.UseCustomSafeArea = true;
            var canvas = new GameObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var hud = UiKit.Stretch("HUD", canvas.transform);
            return hud.gameObject.AddComponent<UIArea>();
        });
        host.Step();

        Assert.True(area.UseCustomSafeArea);
        Assert.Equal(new Rect(x, y, w, h), area.CustomSafeArea);
        // The HUD panel lies over the simulated safe area (here it reaches past the 720x1280 screen).
        var panel = area.gameObject.rectTransform.ScreenRect;
        // For the FOLD row the right edge is 0 + 1536, more than twice the screen's width, so the
        // panel must not be clamped to the screen.
        Assert.Equal(x, panel.xMin, 0.01f);
        Assert.Equal(y, panel.yMin, 0.01f);
        Assert.Equal(x + w, panel.xMax, 0.01f);
        Assert.Equal(y + h, panel.yMax, 0.01f);
    }

    [Fact]
    public void Without_the_canvas_fitting_the_anchor_groups_shrink_until_the_base_layout_fits_a_tall_screen()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 2340, Render = false });
        var (area, group) = host.Build(() =>
        {
            var canvasObject = new GameObject("Canvas", ui: true);
            // Matched to the height, the canvas is narrower than the base width on this screen.
            canvasObject.AddComponent<Canvas>().matchWidthOrHeight = 1;
            var hud = UiKit.Stretch("HUD", canvasObject.transform);
            var area = hud.gameObject.AddComponent<UIArea>();
            area.LeftTop = UiKit.Stretch("LeftTop", hud);
            return (area, area.LeftTop);
        });
        host.Step();

        // Matched to the height, the canvas is 1280 units high and 1080 * 1280 / 2340 = 590.8
        // units wide. The base width of 720 fits into that at a scale of 590.8 / 720 = 0.82.
        float expected = 1080f * (1280f / 2340f) / 720f;
        Assert.Equal(expected, group.localScale.X, 1e-4f);
        Assert.Equal(expected, group.localScale.Y, 1e-4f);
    }

    [Fact]
    public void A_decoration_gets_one_spin_each_time_it_is_enabled()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Render = false });
        var spinner = host.Build(() =>
        {
            var go = new GameObject("Spinner");
            // Without drag the spin does not decay, so the speed after ten more frames can be
            // compared with the first one.
            go.AddComponent<Rigidbody2D>().angularDrag = 0;
            return go.AddComponent<FallowMainCamera>();
        });
        var body = spinner.GetComponent<Rigidbody2D>()!;
        float once = FallowMainCamera.SpinTorque * Mathf.Rad2Deg;
        Assert.Equal(once, body.angularVelocity, 1e-2f);

        host.Step(10);
        Assert.Equal(once, body.angularVelocity, 1e-2f);

        // The second enabling adds its torque to a body that is still turning, hence twice the
        // speed; a spin that set the speed would leave it at once.
        spinner.enabled = false;
        spinner.enabled = true;
        Assert.Equal(2 * once, body.angularVelocity, 1e-2f);
    }
}
