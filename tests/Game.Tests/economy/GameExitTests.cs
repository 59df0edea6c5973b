/*
 * Drives the quit dialog and the held quit of a headless game through key presses, button taps and
 * direct calls, then reads the outcome from the panels, the platform's quit flag and the log. The
 * dialog tests build their timing from Tap and Wait, which turn seconds into whole frames. The
 * failed-save tests start from HeldQuit, which hands over a running game whose quit is already
 * held, and the caller disposes it. HeldQuit swaps the static DataManager.FileSystem, and the
 * shared test collection keeps its tests from running side by side.
 */
using System.Globalization;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>The quit dialog on a quick double press of the back key (Escape).</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameExitTests
{
    static EconomyGame Game() => new(data =>
        data.DisplayedCats.Add(EconomyGame.CatEntry(1, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y)));

    /// <summary>A press and its release, a frame each.</summary>
    static void Tap(EconomyGame game) => game.Host.PressKey(KeyCode.Escape);

    /// <summary>A tap, then another whose press comes this long after the first release.</summary>
    static void DoubleTap(EconomyGame game, float gapSeconds)
    {
        Tap(game);
        Wait(game, gapSeconds);
        Tap(game);
    }

    // The release frame already counts one frame; the press lands in the frame after these.
    static void Wait(EconomyGame game, float seconds) =>
        game.Host.Step(Math.Max(0, HeadlessHost.FramesFor(seconds, EconomyGame.Frame) - 2));

    /// <summary>
    /// The cases bracket both edges of the window: it opens somewhere between 0.05 and 0.3 seconds
    /// and closes between 1.3 and 1.6. A press that comes too early opens nothing, just like one
    /// that comes too late.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.3f, true)]
    [InlineData(1.3f, true)]
    [InlineData(1.6f, false)]
    [InlineData(3f, false)]
    public void A_second_press_within_the_window_opens_the_quit_dialog(float gapSeconds, bool opens)
    {
        using var game = Game();
        var dialog = game.Exit.ClosePanel;

        DoubleTap(game, gapSeconds);

        Assert.Equal(opens, dialog.activeSelf);
        Assert.Equal(opens, game.Hud.BlackOutForComeback.activeSelf);
        Assert.False(game.Host.Platform.QuitRequested);
    }

    [Fact]
    public void With_the_dialog_open_a_press_in_the_window_keeps_it_and_a_slow_one_closes_it()
    {
        using var game = Game();
        var dialog = game.Exit.ClosePanel;
        DoubleTap(game, 0.5f);
        Assert.True(dialog.activeSelf);

        Wait(game, 0.5f);
        Tap(game);
        Assert.True(dialog.activeSelf);

        // Two seconds lie past the window, so this press counts as a slow one, which closes the
        // open dialog and its dimming.
        Wait(game, 2f);
        Tap(game);
        Assert.False(dialog.activeSelf);
        Assert.False(game.Hud.BlackOutForComeback.activeSelf);
    }

    [Fact]
    public void Quit_quits_and_stay_closes_the_dialog_once()
    {
        using var game = Game();
        DoubleTap(game, 0.5f);

        game.Exit.No();
        game.Exit.No();
        Assert.False(game.Exit.ClosePanel.activeSelf);
        Assert.False(game.Hud.BlackOutForComeback.activeSelf);
        Assert.False(game.Host.Platform.QuitRequested);

        game.Exit.Yes();
        Assert.True(game.Host.Platform.QuitRequested);
    }

    [Fact]
    public void Stay_on_a_closed_dialog_leaves_the_welcome_panel_and_its_dimming_alone()
    {
        using var game = Game();
        // The welcome panel uses the same BlackOutForComeback object as the quit dialog, so
        // closing one could clear the dimming of the other.
        game.Hud.OfftimePanelUpdate("away", 100);
        Assert.True(game.Hud.BlackOutForComeback.activeSelf);

        // What a slow second press does: the dialog is not open, so nothing of the welcome panel may go.
        game.Exit.No();

        Assert.True(game.Comeback.IsOpen);
        Assert.True(game.Hud.BlackOutForComeback.activeSelf);
    }

    [Fact]
    public void A_slow_double_press_over_the_welcome_panel_collects_it_and_asks_nothing()
    {
        using var game = Game();
        var gold = game.Data.Gold;
        game.Hud.OfftimePanelUpdate("away", 100);
        game.Host.StepSeconds(1f);

        // A gap of 2 seconds is outside the window, so the two presses do not pair up into a quit
        // question.
        DoubleTap(game, 2f);

        Assert.False(game.Comeback.IsOpen);
        // The 100 of the panel, and the little the one level-1 cat earned meanwhile.
        Assert.InRange((int)(game.Data.Gold - gold), 100, 110);
        Assert.False(game.Exit.ClosePanel.activeSelf);
        Assert.False(game.Hud.BlackOutForComeback.activeSelf);
    }

    [Fact]
    public void The_count_is_logged_only_while_a_press_can_still_count()
    {
        using var game = Game();
        Tap(game);
        game.Host.StepSeconds(5f);

        // The count is logged as bare numbers, so each line that parses as a float is taken for
        // one.
        int lines = game.Host.Log.Count(l => float.TryParse(l, NumberStyles.Float, CultureInfo.InvariantCulture, out _));
        // About one line a frame is expected until the window closes, give or take the frames at
        // its ends. The 5 seconds stepped are far longer, so a count that ran on would break the
        // upper bound.
        Assert.InRange(lines, (int)(GameExit.WindowCloses / EconomyGame.Frame) - 2, (int)(GameExit.WindowCloses / EconomyGame.Frame) + 1);
    }

    // ---- A quit whose save fails ----

    /// <summary>A returning player with an empty board (nothing earns, so nothing saves by itself), whose disk then fails.</summary>
    static (EconomyGame game, FaultyFileSystem disk) HeldQuit()
    {
        var game = new EconomyGame(data => data.Exp = 1);
        var disk = new FaultyFileSystem { FailAt = "write" };
        // Swapped only after the game has started, so the start itself does not meet the failing
        // disk.
        DataManager.FileSystem = disk;
        game.Host.World.Quit();
        Assert.True(DataManager.LastSaveFailed);
        Assert.True(GameExit.OfferUnsavedQuit());
        // Waits out the panel's unlock time with a tenth of a second to spare, so that callers can
        // tap its buttons at once.
        game.Host.StepSeconds(PanelPopIn.CloseUnlockSeconds + 0.1f);
        Assert.True(game.Exit.IsHoldingQuit);
        return (game, disk);
    }

    static void Press(EconomyGame game, string button) =>
        game.Host.TapUI(game.Host.World.FindObjectsOfType<Button>().Single(b => b.name == button).gameObject);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Retry_saves_again_dated_now_and_quits_only_once_the_save_is_on_disk(bool diskBack)
    {
        var (game, disk) = HeldQuit();
        using var _ = game;
        Assert.Equal(GameExit.SaveFailedMessage, game.Exit.SaveFailedText.text);
        // Moves the clock on from the failed quit, so that a save dated with the old time would
        // not match Clock.Now below.
        game.Host.Clock.Advance(90);
        if (diskBack) disk.FailAt = null;

        Press(game, "Retry");

        Assert.Equal(diskBack, game.Host.Platform.QuitRequested);
        Assert.Equal(!diskBack, DataManager.LastSaveFailed);
        if (diskBack)
        {
            var saved = DataManager.LoadDataNonSecret();
            Assert.Equal(DateTimeText.ToText(game.Host.Clock.Now), saved.LatestDay);
            Assert.Contains("[save] the retried save at quit worked; quitting", game.Host.Log);
        }
        else
        {
            Assert.True(game.Exit.IsHoldingQuit);
            Assert.Equal(GameExit.SaveFailedAgainMessage, game.Exit.SaveFailedText.text);
            Assert.Contains(game.Host.Log, l => l.StartsWith("[save] the retried save at quit failed too (write failed", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Quit_without_saving_quits_with_the_failure_standing()
    {
        var (game, _) = HeldQuit();
        using var __ = game;
        Press(game, "Quit Without Saving");
        Assert.True(game.Host.Platform.QuitRequested);
        // The disk still fails, so the flag stays set: this way out needs no successful save.
        Assert.True(DataManager.LastSaveFailed);
        Assert.Contains("Quit: without saving, as the player chose", game.Host.Log);
    }

    [Fact]
    public void Saving_that_works_again_by_itself_while_the_dialog_is_up_quits()
    {
        var (game, disk) = HeldQuit();
        using var _ = game;
        // With the disk still failing, 30 frames pass without a quit, which ties the later quit to
        // the disk's return.
        game.Host.Step(30);
        Assert.False(game.Host.Platform.QuitRequested);

        disk.FailAt = null;
        game.Hub.GetGold(5); // any save of the running game, as a cat's earning makes
        game.Host.Step(2); // written at the end of one frame, seen in the next

        Assert.True(game.Host.Platform.QuitRequested);
        Assert.Contains("[save] saving works again; quitting", game.Host.Log);
    }

    [Fact]
    public void While_the_quit_is_held_the_back_key_does_not_open_the_quit_dialog()
    {
        var (game, _) = HeldQuit();
        using var __ = game;
        // A gap of 0.5 seconds opens the dialog in a normal game, so it is the held quit that
        // keeps it closed here.
        DoubleTap(game, 0.5f);
        Assert.False(game.Exit.ClosePanel.activeSelf);
        Assert.True(game.Exit.IsHoldingQuit);
    }
}
