/*
 * Sets the end of the period as text in DoubleGoldTime and checks how the panel and the HUD follow
 * it. That end is the shared state: the clock, the gauge and the choice of button come from the
 * time left, and the advert moves the end forward. Displays change on a frame, so the host is
 * stepped after the time is set and before they are read.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>The double-gold period: its panel's clock, gauge and buttons, the advert that starts or extends it, and the HUD.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DoubleGoldTests
{
    static readonly Color DoubleColor = new(1f, 0.9f, 0.19f, 1f);

    static EconomyGame Game(Action<GameData>? record = null) => new(data =>
    {
        // A cat on the board gives a rate to double; a rate of zero would read the same in both
        // states.
        data.DisplayedCats.Add(EconomyGame.CatEntry(5, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y));
        record?.Invoke(data);
    });

    static void OpenPanel(EconomyGame game)
    {
        game.DoublePanel.PanelOpen();
        game.Host.Step();
    }

    // Each row is read one frame after the end was set, so a hair under the whole seconds given is left.
    [Theory]
    [InlineData(7200, "01:59:59", 1.0, false)]
    [InlineData(5400, "01:29:59", 0.75, false)]
    [InlineData(12600, "03:29:59", 0.875, false)]   // 3 h 30 min left: the 4-hour scale
    [InlineData(3600, "00:59:59", 0.5, false)]
    [InlineData(25201, "07:00:00", 0.875, true)]    // seven hours or more: no advert offered
    [InlineData(25200, "06:59:59", 0.875, false)]
    [InlineData(28800, "07:59:59", 1.0, true)]
    public void The_panel_shows_the_time_left_against_the_next_two_hour_step(int secondsLeft, string clock, double fill, bool confirm)
    {
        using var game = Game();
        // The gauge is the time left over the next multiple of two hours: 5400 of 7200 s is 0.75,
        // and 25200 of 28800 s is 0.875.
        game.Data.DoubleGoldTime = EconomyGame.FromNow(TimeSpan.FromSeconds(secondsLeft));
        OpenPanel(game);

        var panel = game.DoublePanel;
        Assert.True(panel.IsDoubleTime);
        Assert.Equal(clock, panel.timeLimitText.text);
        Assert.Equal(fill, panel.fill.fillAmount, 3);
        // The two buttons exclude each other. After one frame 25201 s is still above the
        // seven-hour limit, while 25200 s has slipped under it and offers the advert.
        Assert.Equal(confirm, panel.ConfirmButton.activeSelf);
        Assert.Equal(!confirm, panel.GetDoubleButton.activeSelf);
    }

    [Theory]
    [InlineData(-60, 120)]  // over: two hours from now
    [InlineData(90, 210)]
    [InlineData(300, 420)]
    [InlineData(390, 480)]  // 6 h 30 min + 2 h is cut back to 8 h
    [InlineData(420, 480)]
    public void The_advert_starts_or_extends_the_period_up_to_eight_hours_ahead(int minutesLeft, int minutesAfter)
    {
        using var game = Game();
        // An end in the past is not carried over: -60 gives 120, not 60. A running period is
        // extended from its end, and the limit cuts 420 + 120 = 540 back to 480.
        game.Data.DoubleGoldTime = EconomyGame.FromNow(TimeSpan.FromMinutes(minutesLeft));
        OpenPanel(game);
        game.Analytics.Events.Clear();

        game.DoublePanel.ShowAD();
        game.Ads.PlayVideoToEnd();
        var end = DateTimeText.Parse(game.Data.DoubleGoldTime);
        game.Host.Step();

        // The slack of 0.05 minutes, or 3 s, covers the frames in between and times stored in
        // whole seconds.
        Assert.InRange((end - EconomyGame.Now).TotalMinutes, minutesAfter - 0.05, minutesAfter + 0.05);
        Assert.True(game.DoublePanel.IsDoubleTime);
        Assert.True(game.Hud.GoldPerSecondIcon.activeSelf);
        Assert.Equal(DoubleColor, game.Hud.GoldPerSecond.color);
        Assert.Equal(["ad_reward_g_coinx2", "ad_reward_c_coinx2"], game.EventNames);
    }

    [Fact]
    public void The_period_ending_while_the_panel_is_open_empties_the_gauge_and_the_display_turns_white()
    {
        using var game = Game();
        game.Data.DoubleGoldTime = EconomyGame.FromNow(TimeSpan.FromSeconds(2));
        OpenPanel(game);
        Assert.True(game.Hud.GoldPerSecondIcon.activeSelf);
        Assert.True(game.DoublePanel.fill.fillAmount > 0);

        // Outlasts the 2 s period with the panel still open, so the change has to come from the
        // running frames.
        game.Host.StepSeconds(3.5f);

        Assert.False(game.DoublePanel.IsDoubleTime);
        Assert.Equal(0f, game.DoublePanel.fill.fillAmount);
        Assert.False(game.Hud.GoldPerSecondIcon.activeSelf);
        Assert.Equal(Color.white, game.Hud.GoldPerSecond.color);
        Assert.True(game.DoublePanel.GetDoubleButton.activeSelf);
    }

    [Fact]
    public void A_period_starting_while_the_panel_is_closed_switches_the_display_next_frame()
    {
        using var game = Game();
        Assert.False(game.Hud.GoldPerSecondIcon.activeSelf);
        // Kept from before the period, to show below that the text changes and not just its
        // colour.
        string white = game.Hud.GoldPerSecond.text;

        game.Data.DoubleGoldTime = EconomyGame.FromNow(TimeSpan.FromHours(1));
        game.Host.Step();

        Assert.True(game.Hud.GoldPerSecondIcon.activeSelf);
        Assert.Equal(DoubleColor, game.Hud.GoldPerSecond.color);
        Assert.NotEqual(white, game.Hud.GoldPerSecond.text);
    }

    [Fact]
    public void Showing_the_panel_confirms_it_for_good_and_hides_the_marker()
    {
        using var game = Game();
        Assert.False(game.Data.ConfirmCoin2X);
        // Shows the marker because the record is not confirmed yet; the same call near the end
        // must leave it hidden.
        game.Hub.SetDoubleCoinOnStart();
        var mark = game.DoublePanel.NotificationMark;
        Assert.Same(mark, game.Hub.DoublecoinNotification);
        Assert.True(mark.activeSelf);

        OpenPanel(game);

        Assert.True(game.Data.ConfirmCoin2X);
        Assert.False(mark.activeSelf);
        Assert.True(game.ReadSave().ConfirmCoin2X);
        Assert.True(game.Hud.BlackOut.activeSelf);
        Assert.True(game.DoublePanel.GetDoubleButton.activeSelf);

        game.DoublePanel.Close();
        game.DoublePanel.Close();
        game.Hub.SetDoubleCoinOnStart();
        Assert.False(mark.activeSelf);
        Assert.False(game.Hud.BlackOut.activeSelf);
    }

    [Fact]
    public void The_start_step_gives_the_panel_the_running_period()
    {
        // Comes from the save, so the period is already running when the game starts, and the
        // panel knows of it without being opened.
        using var game = Game(d => d.DoubleGoldTime = DateTimeText.ToText(EconomyGame.Start.AddHours(3)));
        game.Hub.SetDoubleCoinOnStart();
        Assert.True(game.DoublePanel.IsDoubleTime);
    }
}
