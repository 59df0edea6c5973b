/*
 * Runs the real game, takes away write access to its save folder once the game scene is up, then
 * checks how the process ends. One test closes the window and answers the held quit in each of
 * three ways; the other lets a timed quit run with nobody to answer. The outcome is read from the
 * exit code, the log and the save on disk. The folder must turn read-only only after loading, and
 * be released on every path.
 */
namespace CapsuleCats.Desktop.Tests;

/// <summary>Closing the game while its folder cannot be written: the player is told and chooses; nothing is lost silently.</summary>
[Collection("display")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class QuitWithFailingSaveTests(DisplayFixture display)
{
    /// <summary>
    /// Window positions shared by the theory's cases; (0, 0) means not looked up yet.
    /// </summary>
    static (int x, int y) s_retry, s_giveUp;

    /// <summary>
    /// Raises the same unsaved-quit offer inside a layout oracle, steps it 60 times so the buttons
    /// are laid out, and keeps their centres for real clicks later.
    /// </summary>
    static void FindButtons()
    {
        if (s_retry != default) return;
        using var oracle = new LayoutOracle(d => d.Exp = 1);
        Assert.True(GameExit.OfferUnsavedQuit());
        oracle.Host.Step(60);
        var buttons = oracle.Host.FindAll<CapsuleCats.Engine.Button>();
        s_retry = LayoutOracle.Centre(buttons.Single(b => b.name == "Retry").gameObject.rectTransform);
        s_giveUp = LayoutOracle.Centre(buttons.Single(b => b.name == "Quit Without Saving").gameObject.rectTransform);
    }

    /// <summary>
    /// The caller owns the result and must dispose it. Where the folder can't be made read-only,
    /// the test fails in CI and is skipped elsewhere.
    /// </summary>
    static ReadOnlyFolder MakeReadOnly(string dir)
    {
        var ro = new ReadOnlyFolder(dir);
        if (ro.Problem != null)
        {
            // Both outcomes below throw, so the caller would never get this object to dispose.
            ro.Dispose();
            if (DisplayFixture.InCi) Assert.Fail(ro.Problem);
            Skip.If(true, ro.Problem);
        }
        return ro;
    }

    [SkippableTheory]
    [InlineData("close again")]
    [InlineData("quit without saving")]
    [InlineData("retry once writable")]
    public void Closing_while_saves_fail_holds_the_quit_until_the_player_chooses(string answer)
    {
        var displayName = display.Require();
        FindButtons();
        var dir = SaveFolder.Returning([3, 3, 3]);
        using var game = GameProcess.StartIn(displayName, dir);
        game.WaitForWindow();
        SaveFolder.WaitForGameScene(game);
        // The baseline, read while saves still work: giving up must leave its LatestDay as it is,
        // a retry must end with more gold.
        var onDisk = SaveFolder.Read(dir)!;

        var readOnly = MakeReadOnly(dir);
        try
        {
            // The cats' earnings try to save every few seconds and fail; the game says so and runs on.
            Assert.True(game.WaitForLog("[save] saving to", 10000), game.Output);

            var closed = DateTime.Now;
            game.RequestClose();
            Assert.True(game.WaitForLog("[save] the save at quit failed", 10000), game.Output);
            // Here a timeout is the pass: the process must still be running after two seconds.
            Assert.False(game.WaitForExit(2000), $"the game quit at once, exit {(game.HasExited ? game.ExitCode : 0)}:\n{game.Output}");
            Assert.Contains("Quit: held until the player retries the save or quits without saving", game.Output);
            game.Screenshot(Path.Combine(Path.GetTempPath(), "quit-save-failed.png"));

            switch (answer)
            {
                case "close again":
                    game.RequestClose();
                    Assert.True(game.WaitForExit(10000), game.Output);
                    Assert.Contains("Quit: the window was closed again; quitting without saving", game.Output);
                    break;
                case "quit without saving":
                    game.Click(s_giveUp.x, s_giveUp.y);
                    Assert.True(game.WaitForExit(10000), game.Output);
                    Assert.Contains("Quit: without saving, as the player chose", game.Output);
                    break;
                default:
                    // The folder must be writable before the click, or the retry fails too. The
                    // finally block disposes it a second time.
                    readOnly.Dispose();
                    game.Click(s_retry.x, s_retry.y);
                    Assert.True(game.WaitForExit(10000), game.Output);
                    Assert.Equal(0, game.ExitCode);
                    var saved = SaveFolder.Read(dir)!;
                    Assert.True(DateTimeText.Parse(saved.LatestDay) >= closed.AddSeconds(-1), $"saved {saved.LatestDay}, closed at {closed}");
                    Assert.True(saved.Gold > onDisk.Gold, "the earnings since the folder went read-only were not saved");
                    // This case ends with exit code 0 and a newer save, so the checks after the
                    // switch don't apply.
                    return;
            }
            Assert.Equal(LaunchOptions.ExitUnsaved, game.ExitCode);
            // The last good save is untouched, and what it lacks was said.
            Assert.Equal(onDisk.LatestDay, SaveFolder.Read(dir)!.LatestDay);
        }
        finally { readOnly.Dispose(); }
    }

    [SkippableFact]
    public void An_unattended_quit_after_while_saves_fail_ends_without_waiting_and_says_so()
    {
        var displayName = display.Require();
        var dir = SaveFolder.Returning([3]);
        using var game = GameProcess.StartIn(displayName, dir, "--quit-after", "11");
        game.WaitForWindow();
        SaveFolder.WaitForGameScene(game);
        // Must happen before the timed quit comes due, so that its save is the one that fails.
        using var readOnly = MakeReadOnly(dir);
        Assert.True(game.WaitForExit(20000), game.Output);
        Assert.Equal(LaunchOptions.ExitUnsaved, game.ExitCode);
        Assert.Contains("[save] the save at quit failed", game.Output);
        Assert.Contains("Quit: without saving", game.Output);
    }
}
