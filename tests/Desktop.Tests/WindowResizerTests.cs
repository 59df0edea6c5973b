/*
 * Drives the window-size fields of a running game from outside and checks that the size is
 * clamped, logged and followed by a clean, saved quit. A LayoutOracle in the test process lays out
 * the same test-mode panel first, and only the three centre points it yields are carried over to
 * the separate game process. Type and ClickSeen then turn those points into clicks and key
 * presses, with the game's log as proof that each click landed.
 */
using System.Diagnostics;
using CapsuleCats.Engine;

namespace CapsuleCats.Desktop.Tests;

/// <summary>The test-mode window-size fields in the real window: a size the display cannot show is brought within it.</summary>
[Collection("display")]
public sealed class WindowResizerTests(DisplayFixture display)
{
    [SkippableTheory]
    [InlineData("0", "0", 240, 240)]
    [InlineData("99999", "99999", 1600, 1280)]
    public void A_size_past_the_limits_is_clamped_and_the_game_runs_on_and_saves_at_quit(string width, string height, int w, int h)
    {
        var displayName = display.Require();
        (int x, int y) widthField, heightField, setButton;
        // The oracle needs test mode in its own settings file, while the real game gets it from
        // the flag below. It is disposed before the game starts, so the centres are kept as plain
        // numbers.
        using (var oracle = new LayoutOracle(_ =>
                   File.WriteAllText(Path.Combine(Application.persistentDataPath, Settings.FileName), "{ \"testMode\": true }")))
        {
            oracle.Host.PressKey(KeyCode.F10);
            var resizer = oracle.Host.Get<WindowResizer>();
            widthField = LayoutOracle.Centre(resizer.width.gameObject.rectTransform);
            heightField = LayoutOracle.Centre(resizer.height.gameObject.rectTransform);
            setButton = LayoutOracle.Centre(resizer.InputObjects.transform.Find("Set Size")!.gameObject.rectTransform);
        }
        var dir = SaveFolder.Returning([1]);
        using var game = GameProcess.StartIn(displayName, dir, "--test-mode");
        game.WaitForWindow();
        SaveFolder.WaitForGameScene(game);

        game.Key("F10");
        Thread.Sleep(300);
        Type(game, widthField, width);
        Type(game, heightField, height);
        ClickSeen(game, setButton);

        // The wait ends on the right size, on an exit or after 8 seconds; the asserts below tell
        // which of these it was.
        var sw = Stopwatch.StartNew();
        while (game.WindowSize() != (w, h) && sw.ElapsedMilliseconds < 8000 && !game.HasExited) Thread.Sleep(100);
        Assert.False(game.HasExited, game.Output);
        Assert.Equal((w, h), game.WindowSize());
        // The line names the typed size as well as the clamped one, so the first case reads "0x0
        // does not fit" and ends in "set to 240x240".
        Assert.True(game.WaitForLog($"{width}x{height} does not fit: sizes run from 240x240 to 1600x1280; set to {w}x{h}", 5000), game.Output);

        var before = SaveFolder.Read(dir)!.LatestDay;
        Thread.Sleep(1100); // the quit's save is then dated after the last one
        game.RequestClose();
        Assert.True(game.WaitForExit(10000), game.Output);
        Assert.Equal(0, game.ExitCode);
        Assert.True(DateTimeText.Parse(SaveFolder.Read(dir)!.LatestDay) > DateTimeText.Parse(before), game.Output);
    }

    // Test mode logs every press the game receives; a slow frame can swallow a quick click, so a player clicks again.
    static void ClickSeen(GameProcess game, (int x, int y) at)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            // Taken before the click, so that a press logged earlier at the same point cannot pass
            // for this one.
            int mark = game.OutputMark;
            game.Click(at.x, at.y);
            if (game.WaitForLogAfter(mark, $"Pointer pressed at ({at.x}, {Screen540.Height - at.y})", 1500)) return;
        }
        Assert.Fail($"the click at {at} never reached the game:\n{game.Output}");
    }

    /// <summary>
    /// The field has to be clicked first, since the keys go to whichever field has the focus.
    /// </summary>
    static void Type(GameProcess game, (int x, int y) field, string digits)
    {
        ClickSeen(game, field);
        foreach (var digit in digits)
        {
            game.Key(digit.ToString());
            Thread.Sleep(60);
        }
    }
}
