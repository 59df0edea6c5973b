using System.Diagnostics;
using System.Numerics;

namespace CapsuleCats.Desktop.Tests;

/// <summary>Out of focus under a real window manager the game draws fewer frames, and earns as before.</summary>
[Collection("window manager")]
public sealed class FocusTests(WindowManagerFixture wm)
{
    static readonly int[] Cats = [1, 1, 1, 1, 1, 1];
    const double SpanSeconds = 12.5;

    [SkippableFact]
    public void Another_window_in_front_caps_the_frames_at_15_while_the_cats_earn_by_the_clock()
    {
        var display = wm.Require();
        BigInteger revenue;
        using (var oracle = new LayoutOracle(null)) revenue = CatInfoManager.GetCatInfo(1).Revenue;
        // The player's rest is not what this measures: with no rest cap the focused rate is the full one throughout.
        var dir = SaveFolder.Returning(Cats, settings: """{ "restFrameCap": 0 }""");
        using var game = GameProcess.StartIn(display, dir, "--test-mode");
        game.WaitForWindow();
        SaveFolder.WaitForGameScene(game);
        WindowManagerFixture.Activate(display, game.Window);
        int mark = game.OutputMark;
        Assert.True(game.WaitForLogAfter(mark, "fps (focused)", 10000), game.Output);

        // A player turns to another application: the game is still shown, only not in front.
        using var other = X11.OpenWindow(display, "Another application");
        WindowManagerFixture.Activate(display, other.Id);
        mark = game.OutputMark;
        var start = SaveFolder.Read(dir)!;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < SpanSeconds) Thread.Sleep(100);
        var end = SaveFolder.Read(dir)!;
        double span = sw.Elapsed.TotalSeconds;

        var unfocused = game.FrameRates("not focused", mark);
        Assert.True(unfocused.Length >= 3, game.Output);
        // The first reading may still hold the frames of the moment the focus moved.
        Assert.All(unfocused.Skip(1), fps => Assert.InRange(fps, 4, 15.5));
        Assert.DoesNotContain("(minimised)", game.Output[mark..]);

        // The cats ran on by the clock: one earning each per 2.5 s of wall time, give or take the one under way.
        var perEarning = revenue * Cats.Length;
        var expected = perEarning * (BigInteger)(span / 2.5 * 1000) / 1000;
        var gained = end.Gold - start.Gold;
        Assert.True(gained >= expected - perEarning && gained <= expected + perEarning,
            $"earned {gained} in {span:0.0} s out of focus; by the clock {expected} +- {perEarning}");

        // Back in front: full speed again.
        WindowManagerFixture.Activate(display, game.Window);
        mark = game.OutputMark;
        sw.Restart();
        while (game.FrameRates("focused", mark).Length < 3 && sw.ElapsedMilliseconds < 15000) Thread.Sleep(100);
        var focused = game.FrameRates("focused", mark);
        Assert.True(focused.Length >= 3, game.Output);
        Assert.Contains(focused, fps => fps > 20);
        Assert.DoesNotContain("at rest", game.Output); // no rest cap, no rest

        game.RequestClose();
        Assert.True(game.WaitForExit(10000), game.Output);
        Assert.Equal(0, game.ExitCode);
    }
}
