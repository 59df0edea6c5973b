/*
 * Starts the game on prepared settings files and compares the window, the log, the rewritten file
 * and screenshots with what those settings should lead to. The first two tests follow the window's
 * size and place through a whole run, from the file to the window and back to the file at quit.
 * The inset tests go through Shot instead, which lets the game quit by itself and reads its last
 * picture, and Difference measures that picture against one shared reference run.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace CapsuleCats.Desktop.Tests;

/// <summary>What settings.json says about the window: remembered size and place, and values that cannot be used.</summary>
[Collection("display")]
public sealed class WindowSettingsTests(DisplayFixture display)
{
    (int x, int y) WindowPosition(GameProcess game, string displayName)
    {
        // The exit code is dropped: when xdotool fails, its output has no position to match and
        // the assert below shows that output. "Position: 120,80" gives (120, 80), and the optional
        // minus sign admits a window partly off the screen.
        var (_, output) = Tools.Run("xdotool", ["getwindowgeometry", game.Window.ToString()], displayName, 3000);
        var m = Regex.Match(output, @"Position:\s*(-?\d+),(-?\d+)");
        Assert.True(m.Success, output);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    static JsonObject ReadSettings(string dir) => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(dir, Settings.FileName)))!;

    [SkippableFact]
    public void The_window_opens_where_it_was_left_and_a_move_is_written_back_at_quit()
    {
        var displayName = display.Require();
        // adVideoSeconds has nothing to do with the window; it is there to show that writing the
        // window's place back leaves other settings as they were.
        var dir = SaveFolder.Returning([1], """{ "windowWidth": 600, "windowHeight": 700, "windowX": 120, "windowY": 80, "adVideoSeconds": 3 }""");
        using var game = GameProcess.StartIn(displayName, dir);
        game.WaitForWindow();
        Assert.True(game.WaitForLog("Startup: first frame presented"), game.Output);
        Assert.Equal((600, 700), game.WindowSize());
        Assert.Equal((120, 80), WindowPosition(game, displayName));

        Tools.Run("xdotool", ["windowmove", game.Window.ToString(), "300", "200"], displayName, 3000);
        // The move takes effect some time after xdotool returns. Running out of time is not
        // reported here but shows up in the saved position below.
        var sw = Stopwatch.StartNew();
        while (WindowPosition(game, displayName) != (300, 200) && sw.ElapsedMilliseconds < 5000) Thread.Sleep(100);
        Thread.Sleep(800); // the host samples the place every half second or so
        game.RequestClose();
        Assert.True(game.WaitForExit(10000), game.Output);
        Assert.Equal(0, game.ExitCode);

        // Read only after the exit, because the place is written back at quit.
        var file = ReadSettings(dir);
        Assert.Equal((600, 700, 300, 200), ((int)file["windowWidth"]!, (int)file["windowHeight"]!, (int)file["windowX"]!, (int)file["windowY"]!));
        Assert.Equal(3, (int)file["adVideoSeconds"]!);
    }

    [SkippableFact]
    public void A_remembered_window_larger_than_the_monitor_opens_within_it_and_quits_at_once()
    {
        var displayName = display.Require();
        var dir = SaveFolder.Returning([1], """{ "windowWidth": 8192, "windowHeight": 8192 }""");
        using var game = GameProcess.StartIn(displayName, dir);
        game.WaitForWindow();
        Assert.True(game.WaitForLog("Startup: first frame presented"), game.Output);
        // 1600x1280 is the largest size that fits the test display, and the file must end up with
        // that size too, not the 8192 it started with.
        Assert.Equal((1600, 1280), game.WindowSize());
        Assert.Contains("[window] 8192x8192 does not fit", game.Output);

        var sw = Stopwatch.StartNew();
        game.RequestClose();
        Assert.True(game.WaitForExit(5000), $"still running {sw.ElapsedMilliseconds} ms after close:\n{game.Output}");
        Assert.Equal(0, game.ExitCode);
        var file = ReadSettings(dir);
        Assert.Equal((1600, 1280), ((int)file["windowWidth"]!, (int)file["windowHeight"]!));
    }

    // The same game without insets, drawn once for the cases below to be compared with.
    static readonly Lazy<ImageResult> s_reference = new(() => Shot(null, out _));

    /// <summary>
    /// Plays one run to its own end and returns its screenshot; null settings stand for the run
    /// without insets. The seed and running time are the same in every call, which is what makes
    /// two pictures comparable. s_display must be set before the call.
    /// </summary>
    static ImageResult Shot(string? settings, out string output)
    {
        var dir = SaveFolder.Returning([1, 2, 3], settings);
        var shot = Path.Combine(dir, "shot.png");
        using var game = GameProcess.StartIn(s_display!, dir, "--seed", "3", "--quit-after", "9", "--screenshot", shot);
        Assert.True(game.WaitForExit(40000), game.Output);
        Assert.Equal(0, game.ExitCode);
        output = game.Output;
        using var f = File.OpenRead(shot);
        return ImageResult.FromStream(f, ColorComponents.RedGreenBlue);
    }

    /// <summary>
    /// Static because the factory of s_reference is static and cannot reach the fixture. The inset
    /// test sets it before its first Shot, and so before the reference is drawn.
    /// </summary>
    static string? s_display;

    /// <summary>The mean difference per colour channel, 0 to 255.</summary>
    static double Difference(ImageResult a, ImageResult b)
    {
        // With equal sizes, an index means the same channel of the same pixel in both pictures.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long sum = 0;
        for (int i = 0; i < a.Data.Length; i++) sum += Math.Abs(a.Data[i] - b.Data[i]);
        return sum / (double)a.Data.Length;
    }

    /// <summary>
    /// A top inset of 950 leaves 10 of 960 rows, under the half of 480; a left inset of 300 leaves
    /// 240 of 540 columns, under the half of 270. The last case is refused for its sign, not for
    /// the room it leaves.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{ "safeAreaTop": 950 }""", "leave less than half of the 540x960 window")]
    [InlineData("""{ "safeAreaLeft": 300, "safeAreaRight": 0 }""", "leave less than half of the 540x960 window")]
    [InlineData("""{ "safeAreaTop": -400, "safeAreaLeft": -50 }""", "ignored negative safe-area insets")]
    public void Insets_that_leave_no_room_are_ignored_with_a_line_and_the_game_is_drawn_as_without_them(string settings, string said)
    {
        s_display = display.Require();
        var img = Shot(settings, out var output);
        // Only what moves by itself (clouds, the countdown, idle cats) differs from the picture without insets.
        double difference = Difference(img, s_reference.Value);
        Assert.True(difference < 3, $"the picture differs from the game without insets by {difference:0.0} a channel");
        // Exactly one match: the line must be there, but must not be repeated as frames go by.
        Assert.Single(Regex.Matches(output, Regex.Escape(said)));
    }
}
