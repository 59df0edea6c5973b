/*
 * Measures the HUD's anchor groups in pixels and checks them against layouts worked out
 * separately. The first half starts a LayoutGame per screen shape and compares group scales,
 * control places and safe-area limits, with the 720x1280 layout as the reference. The second half
 * boots a whole GameHost from a settings text and checks the simulated device shapes through
 * AssertShape, which works out window and safe area from the preset. A game measured for reference
 * is disposed before the next one starts.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Layout;

/// <summary>
/// The HUD's four anchor groups in the real scene: their scale on each screen shape, where the controls land
/// against their group's corner, the safe area they keep to, and the simulated device shapes of test mode.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AnchorGroupTests
{
    /// <summary>
    /// Height of the base layout in HUD units; its width is 720.
    /// </summary>
    const float Base = 1280f;

    /// <summary>
    /// The names must equal those of the group objects in the scene, because the scale test
    /// compares them as text.
    /// </summary>
    enum Corner { LeftTop, CenterTop, RightTop, Center }

    static (Corner corner, RectTransform group)[] Groups(LayoutGame game) =>
    [
        (Corner.LeftTop, game.Area.LeftTop!), (Corner.CenterTop, game.Area.CenterTop!),
        (Corner.RightTop, game.Area.RightTop!), (Corner.Center, game.Area.Center!),
    ];

    /// <summary>
    /// The point of the HUD rectangle that a group hangs from, in screen pixels with y upwards, so
    /// the top edge is yMax.
    /// </summary>
    static Vector2 PointOf(Corner corner, Rect hud) => corner switch
    {
        Corner.LeftTop => new Vector2(hud.xMin, hud.yMax),
        Corner.CenterTop => new Vector2(hud.center.X, hud.yMax),
        Corner.RightTop => new Vector2(hud.xMax, hud.yMax),
        _ => hud.center,
    };

    /// <summary>
    /// The scale is the screen's width in HUD units over 720, held to 1 at most. For 480x1280 the
    /// screen is 480 units wide, so s = 0.667. At 1280x720 it would be wider than the base, so s
    /// stays 1.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f)]
    [InlineData(1080, 2340, 1080f * (1280f / 2340f) / 720f)] // 0.8205
    [InlineData(480, 1280, 480f / 720f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 800, 1f)]
    public void The_four_groups_take_the_scale_at_which_the_base_width_fits_a_narrower_screen(int width, int height, float s)
    {
        using var game = new LayoutGame(width: width, height: height);

        foreach (var (corner, group) in Groups(game))
        {
            Assert.Equal(corner.ToString(), group.gameObject.name);
            Assert.Equal(s, group.localScale.X, 1e-4f);
            Assert.Equal(s, group.localScale.Y, 1e-4f);
            // The groups are flat: a z scale of 0 is expected, not 1.
            Assert.Equal(0f, group.localScale.Z);
        }
        // Every control of the HUD hangs in one of the groups.
        Assert.All(game.HudRoot.children, c => Assert.Contains(Groups(game), g => g.group == c));
        // These two names guard against an empty or incomplete control list, which other tests
        // loop over and would then pass without checking anything.
        Assert.Contains(game.HudGroupControls, c => c.gameObject.name == "Drop Button");
        Assert.Contains(game.HudGroupControls, c => c.gameObject.name == "Level Image");
    }

    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(480, 1280)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(1080, 1920)]
    public void Each_control_keeps_its_base_layout_place_against_its_groups_corner(int width, int height)
    {
        // Keyed by object name, so control names must be unique across the four groups; a repeated
        // name would overwrite the earlier entry.
        var onBase = new Dictionary<string, (Corner corner, Rect rect)>();
        Rect baseHud;
        using (var game = new LayoutGame())
        {
            baseHud = game.HudRoot.ScreenRect;
            foreach (var (corner, group) in Groups(game))
                foreach (RectTransform c in group.children) onBase[c.gameObject.name] = (corner, c.ScreenRect);
        }

        using var other = new LayoutGame(width: width, height: height);
        var hud = other.HudRoot.ScreenRect;
        // Pixels per base unit: the screen is the base height high in HUD units, then the group's scale.
        float f = height / Base * other.Area.LeftTop!.localScale.X;
        // Checks the factor against a second route to it: the base layout fitted into the screen.
        // For 1080x2340, 2340 / 1280 * 0.8205 = 1.5, which is also the smaller of 1080 / 720 = 1.5
        // and 2340 / 1280 = 1.83.
        Assert.Equal(MathF.Min(width / 720f, height / Base), f, 1e-3f);
        foreach (var (corner, group) in Groups(other))
            foreach (RectTransform c in group.children)
            {
                var (baseCorner, was) = onBase[c.gameObject.name];
                Assert.Equal(baseCorner, corner);
                // A control's offset from its corner grows by f while the corner itself moves with
                // the HUD. A control 100 px below the top edge on the base screen is expected 150
                // px below it when f is 1.5.
                var expected = PointOf(corner, hud) + (was.center - PointOf(corner, baseHud)) * f;
                var now = c.ScreenRect;
                Assert.True(Vector2.Distance(expected, now.center) < 0.05f, $"{c.gameObject.name} at {now.center}, not {expected}");
                Assert.Equal(was.width * f, now.width, 0.05f);
                Assert.Equal(was.height * f, now.height, 0.05f);
            }
    }

    [Theory]
    // width, height, insets left, bottom, right, top
    [InlineData(1280, 720, 0, 0, 0, 60)]
    [InlineData(800, 800, 30, 0, 30, 60)]
    [InlineData(800, 800, 100, 80, 100, 80)] // narrower than the screen, yet short: the base height would not fit
    [InlineData(1080, 2340, 0, 80, 0, 100)]
    [InlineData(720, 1280, 0, 70, 0, 10)]
    [InlineData(1080, 1920, 60, 0, 60, 0)]
    public void With_insets_every_control_stays_inside_the_safe_area(int width, int height, int left, int bottom, int right, int top)
    {
        using var game = new LayoutGame();
        // The rectangle starts at the left and bottom insets, as y runs upwards. For 800x800 with
        // insets 100, 80, 100, 80 it is 600 by 640 pixels.
        var safe = new Rect(left, bottom, width - left - right, height - bottom - top);
        game.Resize(width, height, safe);

        // Hidden controls are left out. The half pixel allowed below absorbs rounding.
        foreach (var c in game.HudGroupControls.Where(c => c.gameObject.activeSelf))
        {
            var r = c.ScreenRect;
            Assert.True(r.xMin >= safe.xMin - 0.5f && r.xMax <= safe.xMax + 0.5f && r.yMin >= safe.yMin - 0.5f && r.yMax <= safe.yMax + 0.5f,
                $"{c.gameObject.name} at {r} leaves the safe area {safe}");
        }
    }

    // ---- Simulated device shapes (test mode) ----

    static GameHost Boot(string settings, int width = 540, int height = 960) =>
        GameHost.Start(d =>
        {
            d.Exp = 10;
            // The settings file is written in the callback given to GameHost.Start, so that the
            // game finds it while it starts.
            File.WriteAllText(Path.Combine(Application.persistentDataPath, Settings.FileName), settings);
        }, new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height, Render = false });

    static UIArea Area(GameHost host) => host.Get("HUD").GetComponent<UIArea>()!;

    /// <summary>
    /// Expects the window to keep its height of 960 and take the device's proportions, then scales
    /// the preset's safe area to that window. Pass a host booted at 540x960, since the height is
    /// fixed in the sums here.
    /// </summary>
    static void AssertShape(GameHost host, CustomSafearea.phone phone)
    {
        var (dw, dh) = DisplayTestPresets.DeviceScreen(phone);
        float scale = 960f / dh;
        Assert.Equal(960, host.Platform.ScreenHeight);
        // The width is rounded to whole pixels, so the horizontal ratio can differ a little from
        // the vertical one. That is why the safe area's width is checked with width / dw below and
        // its height with scale.
        int width = (int)MathF.Round(dw * scale);
        Assert.Equal(width, host.Platform.ScreenWidth);
        var area = Area(host);
        var preset = CustomSafearea.PresetOf(host.Get<CustomSafearea>(), phone);
        Assert.True(area.UseCustomSafeArea);
        Assert.Equal(preset.y * scale, area.CustomSafeArea.y, 0.01f);
        Assert.Equal(preset.height * scale, area.CustomSafeArea.height, 0.01f);
        Assert.Equal(preset.width * width / dw, area.CustomSafeArea.width, 0.01f);
        // The HUD lies over the simulated safe area, less the advert strip at its top.
        var hud = host.Get("HUD").rectTransform.ScreenRect;
        Assert.Equal(area.CustomSafeArea.yMin, hud.yMin, 0.05f);
        Assert.Equal(area.CustomSafeArea.xMin, hud.xMin, 0.05f);
        Assert.Equal(area.CustomSafeArea.xMax, hud.xMax, 0.05f);
        // Strictly below: if the strip at the top were missing, the two edges would meet and this
        // would fail.
        Assert.True(hud.yMax < area.CustomSafeArea.yMax);
    }

    /// <summary>
    /// The rows also show that a name is matched without regard to case or to spaces around it.
    /// </summary>
    [Theory]
    [InlineData("IPADPRO2", CustomSafearea.phone.IPADPRO2)]
    [InlineData("fold", CustomSafearea.phone.FOLD)]
    [InlineData(" Custom ", CustomSafearea.phone.CUSTOM)]
    public void A_preset_in_the_settings_gives_the_window_its_device_shape_and_the_hud_its_safe_area(string name, CustomSafearea.phone phone)
    {
        using var host = Boot("{ \"testMode\": true, \"safeAreaPreset\": \"" + name + "\" }");
        host.Step(2);

        Assert.Equal(phone, host.Get<CustomSafearea>().PhoneType);
        AssertShape(host, phone);
    }

    /// <summary>
    /// Three presses visit FOLD, IPADPRO2 and CUSTOM in that order and the fourth turns the
    /// simulation off. The order is part of what is tested, so a preset added to the cycle changes
    /// this test.
    /// </summary>
    [Fact]
    public void F9_steps_through_the_presets_and_back_to_the_window_and_safe_area_of_the_start()
    {
        using var host = Boot("{ \"testMode\": true }");
        host.Step(2);
        // Taken before the first key press, as the exact rectangle that the HUD must return to
        // after the last one.
        var hudAtStart = host.Get("HUD").rectTransform.ScreenRect;
        Assert.False(Area(host).UseCustomSafeArea);

        foreach (var phone in new[] { CustomSafearea.phone.FOLD, CustomSafearea.phone.IPADPRO2, CustomSafearea.phone.CUSTOM })
        {
            host.PressKey(DisplayTestPresets.CycleKey);
            host.Step(2);
            AssertShape(host, phone);
            Assert.Contains(host.Log, l => l.StartsWith("Safe-area preset: " + phone, StringComparison.Ordinal));
        }

        host.PressKey(DisplayTestPresets.CycleKey);
        host.Step(2);
        Assert.False(Area(host).UseCustomSafeArea);
        Assert.Equal((540, 960), (host.Platform.ScreenWidth, host.Platform.ScreenHeight));
        Assert.Equal(hudAtStart, host.Get("HUD").rectTransform.ScreenRect);
    }

    /// <summary>
    /// Two ways to end up without a preset: a name that is not known, in test mode, and a known
    /// name outside it. In both the window stays 540x960 and no custom safe area is used.
    /// </summary>
    [Theory]
    [InlineData("{ \"testMode\": true, \"safeAreaPreset\": \"PHABLET\" }", true)]
    [InlineData("{ \"testMode\": false, \"safeAreaPreset\": \"FOLD\" }", false)]
    public void An_unknown_preset_is_logged_and_none_is_used_and_outside_test_mode_there_are_no_presets(string settings, bool testMode)
    {
        using var host = Boot(settings);
        host.Step(2);

        Assert.Equal((540, 960), (host.Platform.ScreenWidth, host.Platform.ScreenHeight));
        Assert.False(Area(host).UseCustomSafeArea);
        // Outside test mode the component must not exist at all; the search is asked to include
        // inactive objects.
        Assert.Equal(testMode, host.Find<CustomSafearea>(true) != null);
        if (testMode) Assert.Contains(host.Log, l => l.Contains("safeAreaPreset is not one of", StringComparison.Ordinal));
        // The message about a bad value must not repeat the value itself.
        Assert.DoesNotContain(host.Log, l => l.Contains("PHABLET", StringComparison.Ordinal));
    }
}
