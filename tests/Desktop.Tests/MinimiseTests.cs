using System.Diagnostics;
using System.Text.RegularExpressions;

namespace CapsuleCats.Desktop.Tests;

/// <summary>Minimising under a real window manager is the game's pause, and restoring its return.</summary>
[Collection("window manager")]
public sealed class MinimiseTests(WindowManagerFixture wm)
{
    const int AwaySeconds = 12;

    // The window manager unmaps a minimised window: it drops out of the visible windows.
    static bool IsShown(string display, long window) =>
        Tools.Run("xdotool", ["search", "--onlyvisible", "--name", "^CapsuleCats$"], display, 5000).output
            .Split('\n', StringSplitOptions.TrimEntries).Contains(window.ToString());

    [SkippableFact]
    public void Minimising_pauses_the_game_with_a_save_and_exit_events_and_restoring_brings_the_time_away()
    {
        var display = wm.Require();
        var dir = SaveFolder.Returning([1, 2]);
        using var game = GameProcess.StartIn(display, dir, "--test-mode");
        game.WaitForWindow();
        SaveFolder.WaitForGameScene(game);
        Thread.Sleep(1000); // a few frames on the game scene alone: the pause now counts as an exit
        Assert.DoesNotContain("OnApplicationPause", game.Output);
        Assert.DoesNotContain(SaveFolder.Events(dir), e => e.StartsWith("exit_", StringComparison.Ordinal));

        // Minimise as a player does, through the window manager.
        var before = DateTime.Now;
        var (exit, output) = Tools.Run("xdotool", ["windowminimize", game.Window.ToString()], display, 5000);
        Assert.True(exit == 0, output);
        Assert.True(game.WaitForLog("ads-script: OnApplicationPause = True", 10000), game.Output);
        Assert.False(IsShown(display, game.Window));

        // The pause wrote the moment of leaving and sent the exit events.
        var paused = SaveFolder.Read(dir)!;
        var left = DateTimeText.Parse(paused.LatestDay);
        Assert.InRange(left, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));
        Assert.Equal(paused.LatestDay, paused.FirstExitDay);
        var events = SaveFolder.Events(dir);
        Assert.Contains("exit_Fcatlevel_2", events);
        Assert.Contains("exit_catlevel_2", events);
        Assert.Contains("exit_playtime", events);
        Assert.Contains("exit_levelplaytime_1", events);

        // Minimised, no frame runs.
        Assert.True(game.WaitForLog("Frame rate: 0.0 fps (minimised)", 8000), game.Output);
        Assert.DoesNotContain("Frame rate: 0.0 fps (focused", game.Output); // at rest or not
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < AwaySeconds) Thread.Sleep(200);
        Assert.Equal(paused.LatestDay, SaveFolder.Read(dir)!.LatestDay);

        // Restore: the return hands out capsules for the time away and the frames run again.
        int mark = game.OutputMark;
        (exit, output) = Tools.Run("xdotool", ["windowactivate", "--sync", game.Window.ToString()], display, 10000);
        Assert.True(exit == 0, output);
        Assert.True(game.WaitForLogAfter(mark, "ads-script: OnApplicationPause = False", 10000), game.Output);
        var capsules = Regex.Match(game.Output[mark..], @"(\d+) 만큼 만들어야함");
        Assert.True(capsules.Success, game.Output);
        Assert.InRange(int.Parse(capsules.Groups[1].Value), AwaySeconds / 10, AwaySeconds / 10 + 2);
        Assert.True(IsShown(display, game.Window));
        Assert.True(game.WaitForLogAfter(mark, "fps (focused", 8000), game.Output);

        game.RequestClose();
        Assert.True(game.WaitForExit(10000), game.Output);
        Assert.Equal(0, game.ExitCode);
    }
}
