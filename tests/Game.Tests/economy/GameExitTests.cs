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

        int lines = game.Host.Log.Count(l => float.TryParse(l, NumberStyles.Float, CultureInfo.InvariantCulture, out _));
        Assert.InRange(lines, (int)(GameExit.WindowCloses / EconomyGame.Frame) - 2, (int)(GameExit.WindowCloses / EconomyGame.Frame) + 1);
    }
}
