/*
 * Runs the game as a separate process and checks its window, its screenshot, its input, its way of
 * quitting and its command line. WindowTests needs the shared display and waits for the first
 * presented frame before it measures, clicks or closes, since a window can exist before the game
 * is ready. CommandLineTests needs no display: its runs must end by themselves with an exit code
 * and a message.
 */
using System.Diagnostics;
using StbImageSharp;

namespace CapsuleCats.Desktop.Tests;

[Collection("display")]
public sealed class WindowTests(DisplayFixture display)
{
    [SkippableFact]
    public void Window_opens_at_the_default_portrait_size()
    {
        using var game = GameProcess.Start(display.Require());
        game.WaitForWindow();
        Assert.True(game.WaitForLog("Startup: first frame presented"), game.Output);
        Assert.Equal((540, 960), game.WindowSize());
    }

    [SkippableFact]
    public void Window_size_flag_sets_the_window()
    {
        using var game = GameProcess.Start(display.Require(), "--window", "600x800");
        game.WaitForWindow();
        Assert.True(game.WaitForLog("Startup: first frame presented"), game.Output);
        Assert.Equal((600, 800), game.WindowSize());
    }

    [SkippableFact]
    public void Screenshot_at_quit_shows_the_game_not_a_blank_window()
    {
        // A random folder name keeps test runs on the same machine from sharing one quit.png.
        var dir = Path.Combine(Path.GetTempPath(), "capsulecats-shot-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "quit.png");
        try
        {
            // Declared inside the try, so that the process and the opened picture are disposed
            // before the finally block deletes their folder.
            using var run = GameProcess.Start(display.Require(), "--quit-after", "2.5", "--screenshot", shot);
            Assert.True(run.WaitForExit(20000), run.Output);
            Assert.Equal(0, run.ExitCode);
            Assert.True(File.Exists(shot), run.Output);

            using var f = File.OpenRead(shot);
            var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlue);
            Assert.Equal((540, 960), (img.Width, img.Height));
            var colours = new HashSet<int>();
            long brightness = 0;
            // Three bytes make one pixel, because the picture was loaded as red, green and blue
            // without alpha.
            for (int i = 0; i < img.Data.Length; i += 3)
            {
                // Packs the pixel into one number so that the set can count distinct colours:
                // (255, 128, 0) becomes 0xFF8000.
                colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
                brightness += img.Data[i] + img.Data[i + 1] + img.Data[i + 2];
            }
            // A warm, light picture with the logo's many shades, not a flat or black frame.
            Assert.True(colours.Count > 200, $"only {colours.Count} colours in the screenshot");
            // The mean over all channels in whole numbers, so it has to reach 151. For 540x960
            // that is a sum of at least 151 * 1,555,200 = 234,835,200, which is why the sum is a
            // long.
            Assert.True(brightness / (img.Width * img.Height * 3) > 150, "the screenshot is too dark to be the game");
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void A_click_reaches_the_game()
    {
        using var game = GameProcess.Start(display.Require(), "--test-mode");
        game.WaitForWindow();
        Assert.True(game.WaitForLog("Startup: first frame presented"), game.Output);
        // The first frames load textures and can be slow enough to swallow a quick click; a player would click again.
        bool seen = false;
        // Up to five clicks, each given a second to appear in the log; the loop stops at the first
        // one seen.
        for (int attempt = 0; attempt < 5 && !seen; attempt++)
        {
            game.Click(200, 300);
            // The engine measures from the lower left: 960 - 300 = 660.
            seen = game.WaitForLog("Pointer pressed at (200, 660)", 1000);
        }
        Assert.True(seen, game.Output);
    }

    [SkippableFact]
    public void Closing_the_window_quits_cleanly_within_two_seconds()
    {
        using var game = GameProcess.Start(display.Require());
        game.WaitForWindow();
        Assert.True(game.WaitForLog("Startup: first frame presented"), game.Output);
        var sw = Stopwatch.StartNew();
        game.RequestClose();
        Assert.True(game.WaitForExit(2000), $"still running {sw.ElapsedMilliseconds} ms after close:\n{game.Output}");
        Assert.Equal(0, game.ExitCode);
        // An exit code of 0 alone would not tell why the game ended; the log line ties it to the
        // close request.
        Assert.Contains("Quit: window closed", game.ReadLog());
    }
}

/// <summary>
/// These tests use plain Theory and Fact and no display collection, so they also run where no
/// display can be had.
/// </summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// 10x10 has the right form and is refused for its size. The rows with other scripts' digits
    /// matter because .NET's char.IsDigit and \d accept such characters while int.Parse does not,
    /// so a loose check would let them through to an exception.
    /// </summary>
    [Theory]
    [InlineData("--window", "banana", "--window")]
    [InlineData("--window", "10x10", "--window")]
    [InlineData("--window", "\uFF15\uFF14\uFF10x\uFF19\uFF16\uFF10", "--window")] // full-width digits
    [InlineData("--window", "\u0665\u0664\u0660x\u0669\u0666\u0660", "--window")] // Arabic-Indic digits
    [InlineData("--seed", "many", "--seed")]
    [InlineData("--quit-after", "-3", "--quit-after")]
    [InlineData("--screenshot", "shot.jpg", "--screenshot")]
    [InlineData("--frobnicate", "1", "frobnicate")]
    public void A_bad_value_exits_2_with_a_message_before_any_window(string flag, string value, string mentioned)
    {
        // The display does not exist, so a run that went on to open a window could not do so; the
        // bad value has to be caught before that.
        var (exit, output) = GameProcess.Run([flag, value], display: ":nonexistent", 20000);
        Assert.Equal(2, exit);
        Assert.Contains(mentioned, output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public void An_unusable_data_folder_is_a_clear_error()
    {
        // GetTempFileName also creates the file, so the path given as a folder is already taken by
        // a file.
        var file = Path.GetTempFileName();
        try
        {
            var (exit, output) = GameProcess.Run(["--data-dir", file], display: ":nonexistent", 20000);
            Assert.Equal(2, exit);
            Assert.Contains("data folder", output);
            Assert.DoesNotContain("Unhandled exception", output);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Help_lists_the_flags_and_exits_0()
    {
        var (exit, output) = GameProcess.Run(["--help"], display: ":nonexistent", 20000);
        Assert.Equal(0, exit);
        foreach (var flag in new[] { "--data-dir", "--window", "--seed", "--quit-after", "--screenshot", "--export-save", "--import-save" })
            Assert.Contains(flag, output);
    }
}
