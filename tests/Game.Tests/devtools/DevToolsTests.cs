/*
 * Runs the developer tools inside a booted game: the test buttons, the window resizer with its
 * screenshot key, the safe-area readout and the hand that follows the pointer. Boot writes a
 * settings file with testMode on or off and starts a GameHost without rendering; tests then tap,
 * type or resize through the host and read the game data, the platform or the log. Input takes
 * effect as frames run, so a Step usually stands between an action and its check. ForTest.IsTest
 * is static and outlives a host, which is why the class puts it back after each test.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.DevTools;

/// <summary>The developer tools in the real scene: present only in test mode, and each tool doing its job.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DevToolsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so this reads the flag before the test body changes
    /// it and Dispose restores that value.
    /// </summary>
    readonly bool _oldIsTest = ForTest.IsTest;

    public void Dispose() => ForTest.IsTest = _oldIsTest;

    /// <summary>A game whose settings.json says testMode (or not), from a record with some progress.</summary>
    static GameHost Boot(bool testMode, Action<GameData>? saved = null) =>
        GameHost.Start(d =>
        {
            // Set before the callback runs, so a test can override it, as the full-board test does
            // with 0.
            d.Exp = 10;
            saved?.Invoke(d);
            // Written while the record is being prepared, so that the file is already there when
            // the game reads its settings.
            File.WriteAllText(Path.Combine(Application.persistentDataPath, Settings.FileName),
                "{ \"testMode\": " + (testMode ? "true" : "false") + " }");
        }, new HeadlessHostOptions { Render = false });

    /// <summary>
    /// Single throws when no button or more than one has this name, so a missing tool fails here
    /// and not at the tap.
    /// </summary>
    static Button TestButton(GameHost host, string caption) =>
        host.World.FindObjectsOfType<Button>().Single(b => b.name == "Test " + caption);

    [Fact]
    public void Without_test_mode_no_tool_is_in_the_scene_and_test_lines_stay_off()
    {
        // Starts from a known value, so that the flag checked below comes from this boot and not
        // from an earlier test.
        ForTest.IsTest = false;
        using var host = Boot(testMode: false);
        host.Step();

        Assert.False(ForTest.IsTest);
        Assert.Null(host.Find<ForTest>(true));
        Assert.Null(host.Find<ForTestButton>(true));
        Assert.Null(host.Find<ForMovie>(true));
        Assert.Null(host.Find<WindowResizer>(true));
        Assert.Null(host.Find<SafeArea>(true));
        Assert.DoesNotContain(host.World.FindObjectsOfType<Button>(true), b => b.name.StartsWith("Test ", StringComparison.Ordinal));
    }

    [Fact]
    public void In_test_mode_from_settings_the_switch_is_on_and_the_test_buttons_hand_out_gold_experience_and_capsules()
    {
        ForTest.IsTest = false;
        using var host = Boot(testMode: true, d =>
        {
            d.Gold = 1234567;
            // The record holds the amount as a number and as text; both are set so that they
            // agree.
            d.Goldstring = GoldText.ToText(d.Gold);
        });
        host.Step();
        Assert.True(ForTest.IsTest);
        var buttons = host.Get<ForTestButton>();
        Assert.Equal("1,234,567", buttons.totalMoney.text);

        host.TapUI(TestButton(host, "+100").gameObject);
        Assert.Equal(new BigInteger(1234667), host.Data.Gold);
        Assert.Equal("1,234,667", buttons.totalMoney.text);

        // New boxes are added at the end of the list, so skipping the old count leaves just the
        // one the button made.
        int boxes = host.Data.DisplayedBoxes.Count;
        host.TapUI(TestButton(host, "Cat").gameObject);
        var box = Assert.Single(host.Data.DisplayedBoxes.Skip(boxes));
        Assert.Equal(BoxType.NORMAL, box.BoxType);
        Assert.Equal(host.Data.DefaultCatLevel, box.CatLevel);

        // Last: the experience raises the level, whose panel then covers the screen.
        int exp = host.Data.Exp;
        host.TapUI(TestButton(host, "+Exp").gameObject);
        Assert.Equal(exp + buttons.Exp, host.Data.Exp);
    }

    [Fact]
    public void The_one_cat_button_puts_a_level_one_cat_on_a_free_seat_without_experience_and_nothing_on_a_full_board()
    {
        using var host = Boot(testMode: true);
        host.Step();
        Assert.Equal(1, host.Data.Level);
        var button = TestButton(host, OneCatCaption);
        int exp = host.Data.Exp;
        var before = host.Data.DisplayedCats.Count;

        host.TapUI(button.gameObject);

        // The new cat is checked in three places: the record's list, the object on the seat with
        // the same coordinate, and the save read back from disk. A cat put in only one of them
        // would fail.
        var entry = Assert.Single(host.Data.DisplayedCats.Skip(before));
        Assert.Equal(1, entry.level);
        Assert.Equal(exp, host.Data.Exp);
        var seat = host.SeatAt(entry.Coordinate);
        Assert.Equal(1, seat.AllocatedObject!.GetComponent<Cat>()!.CatLevel);
        Assert.Contains(host.ReadSave().DisplayedCats, c => c.Coordinate == entry.Coordinate && c.level == 1);

        while (!host.Seats.IsFull) host.TapUI(button.gameObject);
        // The board is full from here, so one more tap must leave the count alone. It also equals
        // the number of activated seats, one cat to each.
        int full = host.Data.DisplayedCats.Count;
        host.TapUI(button.gameObject);
        Assert.Equal(full, host.Data.DisplayedCats.Count);
        Assert.Equal(host.Seats.GetActivatedSeat(), full);
    }

    const string OneCatCaption = "Lv.1";

    [Fact]
    public void The_capsule_button_does_nothing_on_a_full_board()
    {
        using var host = Boot(testMode: true, d =>
        {
            // No experience: level 1 and its six seats, whatever the level table says.
            d.Exp = 0;
            for (int i = 0; i < SeatManager.SeatsPerLevel; i++)
            {
                // Takes seats in the game's own order, so the cats land on the seats that are open
                // at level 1.
                var (x, y) = BoardBuilder.SeatOrder[i];
                d.DisplayedCats.Add(new DisplayedCatInfo(1, new Vector2Int(x, y)));
            }
        });
        host.Step();
        var count = host.Data.DisplayedBoxes.Count;

        // Called directly and not by a tap, so the result depends on the board alone and not on
        // what the pointer hits.
        host.Get<ForTestButton>().GetCat();

        Assert.Equal(count, host.Data.DisplayedBoxes.Count);
    }

    [Theory]
    [InlineData(720, 1280, "720x1280.png")]
    [InlineData(1080, 1920, "1080x1920.png")]
    [InlineData(1280, 720, "1280x720.png")]
    public void Releasing_s_saves_a_screenshot_named_after_the_screen_in_the_data_folder(int width, int height, string name)
    {
        Assert.Equal(name, WindowResizer.ScreenshotName(width, height));
        using var host = Boot(testMode: true);
        host.Resize(width, height);
        host.Step();

        host.KeyDown(KeyCode.S);
        // Holding the key for five frames must save nothing; the screenshot comes on release, and
        // there is exactly one.
        host.Step(5);
        Assert.Empty(host.Platform.Screenshots);
        host.KeyUp(KeyCode.S);
        host.Step();

        var shot = Assert.Single(host.Platform.Screenshots);
        Assert.Equal(Path.Combine(host.DataPath, "screenshots", name), shot);
        Assert.Contains("스크린샷저장", host.Log);
    }

    [Fact]
    public void F10_shows_and_hides_the_size_fields_and_the_set_button_keeps_the_window_at_the_typed_size()
    {
        using var host = Boot(testMode: true);
        var resizer = host.Get<WindowResizer>();
        Assert.False(resizer.InputObjects.activeSelf);

        host.PressKey(KeyCode.F10);
        Assert.True(resizer.InputObjects.activeSelf);

        host.TapUI(resizer.width.gameObject);
        // Types 8, 0, 0, 7 and then Backspace, so the field reads 800 only if the last digit was
        // removed.
        foreach (var key in new[] { KeyCode.Alpha8, KeyCode.Alpha0, KeyCode.Alpha0, KeyCode.Alpha7, KeyCode.Backspace }) host.PressKey(key);
        host.TapUI(resizer.height.gameObject);
        // The tap on the second field has to take the focus away, or the next digits would go into
        // the width too.
        Assert.False(resizer.width.IsFocused);
        foreach (var key in new[] { KeyCode.Alpha6, KeyCode.Alpha0, KeyCode.Alpha0 }) host.PressKey(key);
        Assert.Equal("800", resizer.width.text);
        Assert.Equal("600", resizer.height.text);
        host.TapUI(resizer.InputObjects.transform.Find("Set Size")!.gameObject);
        host.Step();
        Assert.Equal((800, 600), (host.Platform.ScreenWidth, host.Platform.ScreenHeight));

        // Kept there, windowed, whatever else resizes it.
        host.Platform.FullScreen = true;
        // The size set with the button is held: after an outside change to 1000x1000 in full
        // screen, a single frame brings back 800x600 in a window.
        host.Resize(1000, 1000);
        host.Step();
        Assert.Equal((800, 600), (host.Platform.ScreenWidth, host.Platform.ScreenHeight));
        Assert.False(host.Platform.FullScreen);

        host.PressKey(KeyCode.F10);
        Assert.False(resizer.InputObjects.activeSelf);
    }

    [Theory]
    [InlineData("0", "0", 240, 240)]
    [InlineData("99999", "99999", 1600, 1280)]
    [InlineData("15", "700", 240, 700)]
    [InlineData("240", "1280", 240, 1280)] // the bounds themselves are kept as typed
    [InlineData("1601", "300", 1600, 300)]
    public void A_size_past_the_smallest_window_or_the_monitor_is_brought_within_and_the_notice_says_so(
        string typedWidth, string typedHeight, int width, int height)
    {
        using var host = Boot(testMode: true);
        // The monitor gives the upper bound, and 240x240 is the lower one. Each side is limited by
        // itself: 15x700 becomes 240x700, while 700 stays as typed.
        host.Platform.MonitorSize = (1600, 1280);
        var resizer = host.Get<WindowResizer>();
        host.PressKey(KeyCode.F10);
        resizer.width.text = typedWidth;
        resizer.height.text = typedHeight;

        host.TapUI(resizer.InputObjects.transform.Find("Set Size")!.gameObject);
        host.Step();

        Assert.Equal((width, height), (host.Platform.ScreenWidth, host.Platform.ScreenHeight));
        var notice = resizer.Notice!;
        // Compares the typed text with the resulting numbers, so 240x1280, which sits on both
        // bounds, counts as unchanged and shows no notice.
        bool changed = (typedWidth, typedHeight) != (width.ToString(), height.ToString());
        Assert.Equal(changed, notice.gameObject.activeInHierarchy);
        if (changed)
        {
            var said = $"{typedWidth}x{typedHeight} does not fit: sizes run from 240x240 to 1600x1280; set to {width}x{height}";
            Assert.Equal(said, notice.text);
            Assert.Contains(said, host.Log);
        }
    }

    [Fact]
    public void A_fitting_size_after_a_limited_one_clears_the_notice()
    {
        using var host = Boot(testMode: true);
        var resizer = host.Get<WindowResizer>();
        host.PressKey(KeyCode.F10);
        (resizer.width.text, resizer.height.text) = ("0", "0");
        // 0x0 is raised to the smallest window and so brings up the notice, giving the fitting
        // size below something to clear.
        resizer.ChangeWindowSize();
        Assert.True(resizer.Notice!.gameObject.activeSelf);

        (resizer.width.text, resizer.height.text) = ("700", "900");
        resizer.ChangeWindowSize();
        host.Step();
        Assert.False(resizer.Notice.gameObject.activeSelf);
        Assert.Equal((700, 900), (host.Platform.ScreenWidth, host.Platform.ScreenHeight));
    }

    [Fact]
    public void A_size_field_without_a_whole_number_fails_the_set_and_keeps_the_window()
    {
        using var host = Boot(testMode: true);
        var resizer = host.Get<WindowResizer>();
        resizer.width.text = "900";
        resizer.height.text = "";

        // The width is valid and only the empty height fails to parse. The window must not take
        // the new width alone, so it is still 720x1280 three frames later.
        Assert.Throws<FormatException>(resizer.ChangeWindowSize);
        host.Step(3);

        Assert.Equal((720, 1280), (host.Platform.ScreenWidth, host.Platform.ScreenHeight));
    }

    [Fact]
    public void The_safe_area_readout_shows_the_corners_the_screen_and_the_safe_size()
    {
        using var host = Boot(testMode: true);
        // The rectangle is given as position and size, so its far corner is (10 + 700, 20 + 1200),
        // that is (710, 1220).
        host.Platform.SafeAreaOverride = new Rect(10, 20, 700, 1200);
        host.Step();
        var readout = host.Get<SafeArea>();

        Assert.Equal("min (10.0, 20.0) , max (710.0, 1220.0)", readout.message1.text);
        Assert.Equal("screen 720 X 1280", readout.message2.text);
        Assert.Equal("safe 700x1200", readout.message3.text);

        // Without an override the safe area is the whole screen, and the readout must follow the
        // resize.
        host.Platform.SafeAreaOverride = null;
        host.Resize(800, 800);
        host.Step();
        Assert.Equal("min (0.0, 0.0) , max (800.0, 800.0)", readout.message1.text);
        Assert.Equal("screen 800 X 800", readout.message2.text);
        Assert.Equal("safe 800x800", readout.message3.text);
    }

    [Fact]
    public void The_hand_follows_the_pointer_shrinks_while_pressed_and_takes_no_taps()
    {
        using var host = Boot(testMode: true);
        var movie = host.Get<ForMovie>();
        var hand = movie.HandObject;
        float scale = movie.UIcamera.scaleFactor;

        host.PointerMove(new Vector2(100, 200));
        host.Step();
        // The hand sits 40 right of and 40 below the pointer, (100, 200) becoming (140, 160).
        // Dividing by the canvas scale turns screen pixels into canvas units.
        Assert.Equal(new Vector2(140, 160) / scale, hand.rectTransform.anchoredPosition);

        host.PointerDown(new Vector2(300, 700));
        host.Step();
        Assert.Equal(new Vector3(0.65f, 0.65f, 0.65f), hand.transform.localScale);
        // (340, 660) is the pressed point with the same offset, so it is where the hand itself
        // lies. It must not be among the hits, or it would swallow taps meant for the game.
        Assert.DoesNotContain(host.World.EventSystem.RaycastAll(new Vector2(340, 660)), g => g.gameObject == hand);
        host.PointerUp(new Vector2(300, 700));
        host.Step();
        Assert.Equal(Vector3.One, hand.transform.localScale);
    }
}
