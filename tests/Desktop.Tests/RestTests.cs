using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CapsuleCats.Desktop.Tests;

/// <summary>A focused game the player leaves alone draws at the rest cap; the mouse or a key brings the full rate back.</summary>
[Collection("window manager")]
public sealed class RestTests(WindowManagerFixture wm)
{
    // Well below the focused 60, so that a loaded machine's slower frames cannot pass for either rate.
    const int RestCap = 15;
    const double AboveRest = RestCap + 7, FocusedCap = 60;
    const string Active = "focused", AtRest = "focused, at rest";
    // Longer than the rest delay of a few seconds, with room for a reading of its own.
    const int HoldMs = 5500;

    /// <summary>The part of the output after the mark and after the first reading at the focused cap.</summary>
    static string AfterFirstActive(GameProcess game, int mark)
    {
        var after = game.Output[mark..];
        int first = after.IndexOf($"fps ({Active})", StringComparison.Ordinal);
        return first < 0 ? "" : after[first..];
    }

    [SkippableFact]
    public void Left_alone_the_focused_game_draws_at_the_rest_cap_and_the_mouse_or_a_held_key_brings_the_full_rate_back()
    {
        var display = wm.Require();
        var dir = SaveFolder.Returning([1, 1, 1, 1], settings: $$"""{ "restFrameCap": {{RestCap}} }""");
        using var game = GameProcess.StartIn(display, dir, "--test-mode");
        game.WaitForWindow();
        SaveFolder.WaitForGameScene(game);
        // The opening counts as the player's: its logo steps once a frame, and the loader's one-second fade (it logs
        // its frames) ran at the full rate even though nobody touched the game.
        var fade = Regex.Match(game.Output, @"^\d\d:\d\d:\d\d\.\d{3} (\d+)\r?$", RegexOptions.Multiline);
        Assert.InRange(int.Parse(fade.Groups[1].Value, CultureInfo.InvariantCulture), AboveRest + 1, FocusedCap + 2);
        int mark = game.OutputMark;
        WindowManagerFixture.Activate(display, game.Window);

        // Untouched since it came to the front: the frames fall to the rest cap. A reading covers one state only.
        Assert.True(game.WaitForLogAfter(mark, $"fps ({AtRest})", 20000), game.Output);
        Assert.All(game.FrameRates(AtRest, mark), fps => Assert.InRange(fps, 4, RestCap + 0.6));

        // The player moves the mouse over the window: the focused cap for as long as they do.
        mark = game.OutputMark;
        var sw = Stopwatch.StartNew();
        for (int i = 0; game.FrameRates(Active, mark).Length < 2 && sw.ElapsedMilliseconds < 20000; i++)
        {
            game.MoveTo(200 + i % 2 * 60, 420);
            Thread.Sleep(100);
        }
        var moving = game.FrameRates(Active, mark);
        Assert.True(moving.Length >= 2, game.Output);
        Assert.All(moving, fps => Assert.InRange(fps, AboveRest, FocusedCap + 0.6));
        Assert.DoesNotContain("at rest", AfterFirstActive(game, mark));

        // Left alone again, it rests again.
        mark = game.OutputMark;
        Assert.True(game.WaitForLogAfter(mark, $"fps ({AtRest})", 15000), game.Output);

        // A key held down is the player still at the game, the pointer still or not.
        mark = game.OutputMark;
        game.KeyDown("shift");
        try
        {
            sw.Restart();
            while (sw.ElapsedMilliseconds < HoldMs || game.FrameRates(Active, mark).Length == 0 && sw.ElapsedMilliseconds < 20000)
                Thread.Sleep(100);
            var held = game.FrameRates(Active, mark);
            Assert.True(held.Length >= 1, game.Output);
            Assert.All(held, fps => Assert.InRange(fps, AboveRest, FocusedCap + 0.6));
            Assert.DoesNotContain("at rest", AfterFirstActive(game, mark));
        }
        finally
        {
            game.KeyUp("shift");
        }

        game.RequestClose();
        Assert.True(game.WaitForExit(10000), game.Output);
        Assert.Equal(0, game.ExitCode);
    }
}
