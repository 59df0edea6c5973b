/*
 * Checks what the game stores and sends when a play day begins, when it is paused and when it
 * quits. The tests change the live record, the hub's timers or the clock, clear the recorded
 * events before comparing them, and then trigger the day count, a pause or the quit. The clock
 * moves only with host steps and explicit advances, so stored times can be compared exactly with
 * DateTimeText.Now.
 */
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>The play-day counters, the exit events of a counted pause, and quitting.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DayAndExitTests
{
    static EconomyGame Game(Action<GameData>? record = null) => new(data =>
    {
        data.DisplayedCats.Add(EconomyGame.CatEntry(1, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y));
        record?.Invoke(data);
    });

    /// <summary>
    /// The host starts at noon, so whole days back land near noon of an earlier date, and 0 means
    /// today.
    /// </summary>
    static string DaysAgo(int days) => EconomyGame.FromNow(-TimeSpan.FromDays(days));

    [Theory]
    [InlineData(1, 1, 10, 4, 6, new[] { "continue_4", "daily_6" })]            // played yesterday: one more in a row
    [InlineData(3, 3, 10, 1, 6, new[] { "continue_1", "daily_6" })]            // a day skipped: the run starts again
    [InlineData(0, 1, 10, 3, 5, new[] { "continue_3", "daily_5" })]            // left earlier today: counters stay
    [InlineData(0, 0, 10, 3, 5, new string[0])]                                // already sent today: nothing
    [InlineData(0, 1, 0, 3, 5, new[] { "main_g", "continue_3", "daily_5" })]   // the first play day
    public void The_day_count_runs_once_per_calendar_day(int leftDaysAgo, int sentDaysAgo, int firstDaysAgo,
        int continuous, int amount, string[] events)
    {
        using var game = Game();
        var data = game.Data;
        // Set after the game is built, so that its own start cannot alter them. From 3 and 5,
        // leaving yesterday gives 4 and 6, and leaving three days ago gives 1 and 6.
        data.ContinuousDay = 3;
        data.AmountPlayDay = 5;
        data.LatestDay = DaysAgo(leftDaysAgo);
        data.LatestDataSendDay = DaysAgo(sentDaysAgo);
        data.FirstDay = DaysAgo(firstDaysAgo);
        game.Analytics.Events.Clear();

        game.Checker.DayCount();
        // By now LatestDataSendDay is today, so this second call must add nothing.
        game.Checker.DayCount();
        game.Host.Step();

        Assert.Equal(continuous, data.ContinuousDay);
        Assert.Equal(amount, data.AmountPlayDay);
        Assert.Equal(events, game.EventNames);
        Assert.Equal(EconomyGame.Now.Date, DateTimeText.Parse(data.LatestDataSendDay).Date);
        if (events.Length > 0) Assert.Equal(continuous, game.ReadSave().ContinuousDay);
    }

    [Fact]
    public void A_counted_pause_sends_the_exit_events_and_moves_the_timers_into_the_record()
    {
        using var game = Game(d =>
        {
            d.MaxCatLevel = 4;
            // Totals for the pause to add to: 100 + 30.2 = 130.2 and 50 + 5.5 = 55.5 in the save.
            d.PlayerLevelTime = 100;
            d.CatLevelTime = 50;
        });
        game.Host.Step();
        var hub = game.Hub;
        int level = game.Data.Level;
        // The fraction shows that events carry whole seconds, cut off and not rounded: 12.7 is
        // sent as 12.
        hub.TimeChecker = 12.7f;
        hub.PLevelTimeChecker = 30.2f;
        hub.CLevelTimeChecker = 5.5f;
        game.Analytics.Events.Clear();

        game.Host.Pause(true);

        var expected = new (string, string?, int)[]
        {
            ("exit_Fcatlevel_4", null, 0), ("exit_Fplaytime", "time", 12), ("exit_catlevel_4", null, 0),
            ("exit_playtime", "time", 12), ($"exit_levelplaytime_{level}", "time", 30),
        };
        // Order counts too: the first-exit events come ahead of the ordinary ones.
        Assert.Equal(expected, game.Analytics.Events.Select(e => (e.Name, e.Parameter, e.Value)));
        Assert.Equal(0f, hub.TimeChecker);
        Assert.Equal(0f, hub.PLevelTimeChecker);
        Assert.Equal(0f, hub.CLevelTimeChecker);
        var saved = game.ReadSave();
        Assert.Equal(130.2f, saved.PlayerLevelTime, 3);
        Assert.Equal(55.5f, saved.CatLevelTime, 3);
        Assert.Equal(DateTimeText.Now(), saved.FirstExitDay);
        Assert.Equal(DateTimeText.Now(), saved.LatestDay);

        // Later exits no longer send the first-exit events.
        game.Host.Pause(false);
        game.Host.Step();
        game.Analytics.Events.Clear();
        game.Host.Pause(true);
        Assert.Equal(["exit_catlevel_4", "exit_playtime", $"exit_levelplaytime_{level}"], game.EventNames);
    }

    [Fact]
    public void A_pause_before_the_game_has_started_is_not_counted()
    {
        using var game = Game();
        game.Host.Step();
        DataBox.GameStart = false;
        string latest = game.Data.LatestDay;
        game.Analytics.Events.Clear();

        game.Host.Pause(true);

        Assert.False(TimeChecker.isPaused);
        Assert.Empty(game.EventNames);
        Assert.Equal(latest, game.Data.LatestDay);
        // Still empty, so this pause has not been recorded as the first exit.
        Assert.Equal("", game.Data.FirstExitDay);
    }

    [Fact]
    public void Quitting_stores_the_time_of_leaving_and_stops_every_animation()
    {
        using var game = Game();
        game.Host.Step();
        // Moves the clock away from the start, so the stored time can match only if it is taken on
        // quitting.
        game.Host.Clock.Advance(TimeSpan.FromMinutes(7));
        game.Shop.OpenShop();
        // With no tween running here, the zero after quitting would prove nothing.
        Assert.True(game.Host.World.Tweens.ActiveCount > 0);

        game.Host.Quit();

        Assert.Equal(0, game.Host.World.Tweens.ActiveCount);
        Assert.Equal(DateTimeText.Now(), game.ReadSave().LatestDay);
    }
}
