/*
 * Checks what a player gets for time away: gold in the comeback panel and capsules on free seats.
 * Most tests build a one-cat board with Game, then call Away, which backdates the record and runs
 * the checker as a return would; the background tests go through the host's Pause and clock
 * instead. From there a test closes the panel, plays the advert, pauses or quits, and compares the
 * panel's Money, the record's Gold and the save on disk. Money is what waits and Gold is what has
 * been paid, so a correct payout empties one as it fills the other. The advert flag, pause flag
 * and file paths are static, so the class belongs to the shared statics collection.
 */
using System.Numerics;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>The welcome reward and the capsules for time away; the board earns 20 gold per second (one level-5 cat).</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WelcomeRewardTests
{
    /// <summary>
    /// Marks a row without double time. The test turns it into null, and it cannot be mistaken for
    /// a real offset such as -30, which means the period ended before leaving.
    /// </summary>
    const int NoDouble = int.MinValue;
    static readonly BigInteger PerSecond = 20;

    /// <summary>
    /// Builds a board whose income is known, so that expected sums can be worked out by hand:
    /// seconds away x 20.
    /// </summary>
    static EconomyGame Game(Action<GameData>? record = null) => new(data =>
    {
        data.DisplayedCats.Add(EconomyGame.CatEntry(5, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y));
        data.MaxCatLevel = 5;
        // The day's events are already sent: the day count leaves LatestDay alone.
        data.LatestDataSendDay = data.FirstDay;
        // Runs after the defaults, so a test can override any of them.
        record?.Invoke(data);
    });

    /// <summary>
    /// The player left this long ago, with the double period ending this long after leaving (by default
    /// as the player left, so that no double time lay ahead).
    /// </summary>
    static void Away(EconomyGame game, TimeSpan away, TimeSpan? doubleEndsAfterLeaving = null)
    {
        // Both times must be in the record before the checker runs, because it works from them and
        // then moves LatestDay to now. With 120 minutes away and a double period ending 30 minutes
        // after leaving, LatestDay is now - 120 min and DoubleGoldTime is now - 90 min.
        game.Data.LatestDay = EconomyGame.FromNow(-away);
        game.Data.DoubleGoldTime = EconomyGame.FromNow(-away + (doubleEndsAfterLeaving ?? TimeSpan.Zero));
        game.Checker.ShowOfflineGoldPanel();
    }

    /// <summary>
    /// Amounts are seconds x 20 x reward level, with doubled seconds counted twice. For example, 60
    /// minutes at reward level 3 is 3600 x 20 x 3 = 216 000, and 6 minutes, just past the
    /// five-minute minimum, is 360 x 20 = 7 200.
    /// </summary>
    [Theory]
    [InlineData(180, 1, 1, NoDouble, 144_000)]       // capped at 2 h
    [InlineData(180, 2, 1, NoDouble, 216_000)]       // a second time level: the full 3 h
    [InlineData(120, 1, 1, 30, 180_000)]             // (7200 - 1800) x 20 + 1800 x 20 x 2
    [InlineData(60, 1, 1, 120, 144_000)]             // the period still runs: every second counts twice
    [InlineData(60, 1, 1, -30, 72_000)]              // the period had ended before leaving
    [InlineData(60, 1, 3, NoDouble, 216_000)]        // reward level 3: three times the base
    [InlineData(6, 1, 1, NoDouble, 7_200)]
    [InlineData(1_440_000, 1, 1, NoDouble, 144_000)] // a clock set 1000 days forward is capped
    public void The_reward_for_time_away_opens_the_panel(int minutesAway, int timeLevel, int rewardLevel, int doubleEndsAfter, long expected)
    {
        using var game = Game(d =>
        {
            d.WelcomeTimeUpLevel = timeLevel;
            d.WelcomeRewardUpLevel = rewardLevel;
        });
        // Every expected sum in the rows rests on this rate; if balancing changes it, this fails
        // first and explains the rest.
        Assert.Equal(PerSecond, game.Creator.GetAverageGoldPerSecondInteger());

        Away(game, TimeSpan.FromMinutes(minutesAway), doubleEndsAfter == NoDouble ? null : TimeSpan.FromMinutes(doubleEndsAfter));

        var panel = game.Comeback;
        Assert.True(panel.IsOpen);
        Assert.Equal(new BigInteger(expected), panel.Money);
        // The gold label shows what the advert would pay, three times the sum, while the message
        // shows the plain sum.
        Assert.Equal(" " + Util.ChangeShortNumberForUI(expected * 3, true), panel.GoldText.text);
        Assert.StartsWith("You earned : " + Util.ChangeShortNumberForUI(expected, true) + " (", panel.TimeText.text);
        Assert.EndsWith(") \n Watch an ad to triple it to", panel.TimeText.text);
        Assert.True(game.Hud.BlackOutForComeback.activeSelf);
        // The leaving time moves as soon as the panel opens, not when it is collected, so the same
        // absence is not counted a second time.
        Assert.Equal(DateTimeText.Now(), game.Data.LatestDay);
        Assert.Equal(BigInteger.Zero, game.Data.Gold); // paid only on close
    }

    [Fact]
    public void Three_hours_away_shows_two_hours_in_the_message()
    {
        // The message names the time that was paid for, after the cap, not the three hours really
        // spent away.
        using var game = Game();
        Away(game, TimeSpan.FromHours(3));
        Assert.Equal("You earned : 144 K (2h) \n Watch an ad to triple it to", game.Comeback.TimeText.text);
    }

    [Theory]
    [InlineData(4 * 60, true)]    // five minutes or less: capsules, but no panel and no gold
    [InlineData(-60 * 60, false)] // a clock set back: nothing at all
    public void Short_or_negative_time_pays_nothing(int secondsAway, bool latestDayMoves)
    {
        using var game = Game();
        // Taken before the call because it equals the text Away writes into LatestDay; a
        // difference afterwards means the checker moved it. The negative row gives a leaving time
        // one hour in the future.
        string before = EconomyGame.FromNow(-TimeSpan.FromSeconds(secondsAway));

        Away(game, TimeSpan.FromSeconds(secondsAway));
        game.Host.Step();

        Assert.False(game.Comeback.IsOpen);
        Assert.Equal(BigInteger.Zero, game.Comeback.Money);
        Assert.Equal(BigInteger.Zero, game.Data.Gold);
        Assert.Equal(latestDayMoves ? 5 : 0, game.Data.DisplayedBoxes.Count);
        Assert.Equal(latestDayMoves, game.Data.LatestDay != before);
    }

    /// <summary>
    /// The first capsule needs more than ten seconds, so 10 gives none and 11 gives one. After that
    /// whole tens count: 35 seconds give 3.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(35, 3)]
    [InlineData(240, 5)] // 24 steps, but only five seats are free
    public void One_capsule_drops_per_ten_seconds_away_while_seats_are_free(int secondsAway, int capsules)
    {
        using var game = Game();
        Away(game, TimeSpan.FromSeconds(secondsAway));
        game.Host.Step();

        Assert.Equal(capsules, game.Data.DisplayedBoxes.Count);
        Assert.All(game.Data.DisplayedBoxes, b => Assert.Equal(BoxType.NORMAL, b.BoxType));
        // Five capsules and the cat fill the board, so the seats are full in the last row and in
        // no other.
        Assert.Equal(capsules == 5, game.Seats.IsFull);
    }

    [Fact]
    public void A_board_without_cats_gets_capsules_but_no_panel()
    {
        // Built without Game, which would add the earning cat. The capsule keeps the board from
        // looking like a first run, where the tutorial would take the screen.
        using var game = new EconomyGame(d => d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1,
            new Vector2Int(EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y))));
        Assert.Equal(BigInteger.Zero, game.Creator.GetAverageGoldPerSecondInteger());
        Away(game, TimeSpan.FromHours(1));
        game.Host.Step();

        Assert.False(game.Comeback.IsOpen);
        // One capsule was there from the start and five dropped into the free seats, although an
        // hour is worth far more steps.
        Assert.Equal(6, game.Data.DisplayedBoxes.Count);
    }

    [Fact]
    public void Collecting_pays_once_even_when_closed_twice_in_a_frame()
    {
        using var game = Game();
        Away(game, TimeSpan.FromHours(3));

        // Both calls come before the next frame, so the second cannot rely on the panel having
        // been hidden by a step. The first must already have emptied Money, or 288 000 would be
        // paid.
        game.Comeback.Close();
        game.Comeback.Close();
        game.Host.Step();

        Assert.Equal(new BigInteger(144_000), game.Data.Gold);
        Assert.Equal(BigInteger.Zero, game.Comeback.Money);
        Assert.False(game.Comeback.IsOpen);
        Assert.False(game.Hud.BlackOutForComeback.activeSelf);
        Assert.Equal("144000", game.ReadSave().Goldstring);
        // The HUD counts the reward up as its coins land, and ends on the record's gold.
        game.Host.StepSeconds(FlightLayer.CoinSeconds + GoldCounter.CountSeconds + 0.1f);
        Assert.Equal(Util.ChangeShortNumberForUI(144_000, true), game.Hud.Gold.text);
    }

    [Fact]
    public void A_new_absence_adds_to_the_amount_still_waiting()
    {
        using var game = Game();
        Away(game, TimeSpan.FromHours(3));
        // The cap limits one absence, not the total: 144 000 still waits and 600 s x 20 = 12 000
        // is added, giving 156 000 and a tripled label of 468 000.
        Away(game, TimeSpan.FromMinutes(10));

        Assert.Equal(new BigInteger(144_000 + 12_000), game.Comeback.Money);
        Assert.StartsWith("You earned : 156 K (", game.Comeback.TimeText.text);
        Assert.Equal(" 468 K", game.Comeback.GoldText.text);

        game.Comeback.Close();
        Assert.Equal(new BigInteger(156_000), game.Data.Gold);
    }

    [Fact]
    public void The_advert_triples_the_reward_pays_it_and_shows_the_confirmation()
    {
        using var game = Game();
        Away(game, TimeSpan.FromHours(3));

        // Despite its name this leads to a tripled payout: 3 x 144 000 = 432 000. Nothing is paid
        // until the video has played to its end.
        game.Comeback.GetDouble();
        Assert.Contains("ShowRewardedVideo", game.Ads.Calls);
        game.Ads.PlayVideoToEnd();
        game.Host.Step();

        Assert.Equal(new BigInteger(432_000), game.Data.Gold);
        Assert.False(game.Comeback.IsOpen);
        Assert.True(game.Triple.gameObject.activeSelf);
        Assert.Equal("<color=#FFB052> Get </color><color=#2101D1> 432 K </color><color=#FFB052> Gold!</color>", game.Triple.context.text);
        // The dimming stays on because the confirmation has taken the comeback panel's place;
        // closing the confirmation is what removes it.
        Assert.True(game.Hud.BlackOutForComeback.activeSelf);
        Assert.Single(game.EventNames, "ad_reward_c_welcome");

        // A late second report has nothing left to triple.
        game.Comeback.AfterAd();
        Assert.Equal(new BigInteger(432_000), game.Data.Gold);

        game.Triple.Close();
        // A second close must be harmless, as a double tap could cause one.
        game.Triple.Close();
        Assert.False(game.Triple.gameObject.activeSelf);
        Assert.False(game.Hud.BlackOutForComeback.activeSelf);
    }

    [Fact]
    public void An_advert_closed_early_leaves_the_untripled_reward_waiting()
    {
        using var game = Game();
        Away(game, TimeSpan.FromHours(3));

        game.Comeback.GetDouble();
        // Without the video's end there is neither a tripled nor a plain payment; the panel stays
        // open so the player can still collect the 144 000.
        game.Ads.CloseVideoEarly();
        game.Host.Step();

        Assert.True(game.Comeback.IsOpen);
        Assert.Equal(new BigInteger(144_000), game.Comeback.Money);
        Assert.Equal(BigInteger.Zero, game.Data.Gold);
    }

    [Fact]
    public void Going_to_the_background_with_the_panel_open_pays_and_saves()
    {
        using var game = Game();
        Away(game, TimeSpan.FromHours(3));
        game.Host.Step();

        // Pausing collects on the player's behalf. The save is read while still paused, since a
        // game in the background may not run again.
        game.Host.Pause(true);

        Assert.False(game.Comeback.IsOpen);
        Assert.Equal(BigInteger.Zero, game.Comeback.Money);
        Assert.Equal("144000", game.ReadSave().Goldstring);
        game.Host.Pause(false);
        // Still 144 000 after resuming: the reward was not paid or offered a second time.
        Assert.Equal(new BigInteger(144_000), game.Data.Gold);
    }

    [Fact]
    public void Quitting_with_the_panel_open_pays_and_saves()
    {
        using var game = Game();
        Away(game, TimeSpan.FromHours(3));
        game.Host.Step();

        // Quitting has to pay and write within the call itself, as no further frame follows.
        game.Host.Quit();

        Assert.Equal("144000", game.ReadSave().Goldstring);
        Assert.Equal(BigInteger.Zero, game.Comeback.Money);
    }

    [Fact]
    public void The_pause_of_an_advert_on_screen_keeps_the_panel_and_counts_no_exit()
    {
        using var game = Game();
        Away(game, TimeSpan.FromHours(3));
        game.Host.Step();
        string latest = game.Data.LatestDay;
        // Tells the pause handling that an advert covers the game, so this pause is not the player
        // leaving: no payout, no new leaving time and no exit event.
        AdUnitID.ShowAdForReward = true;

        game.Host.Pause(true);

        Assert.True(game.Comeback.IsOpen);
        Assert.Equal(new BigInteger(144_000), game.Comeback.Money);
        Assert.False(TimeChecker.isPaused);
        Assert.Equal(latest, game.Data.LatestDay);
        Assert.DoesNotContain(game.EventNames, n => n.StartsWith("exit_", StringComparison.Ordinal));
    }

    [Fact]
    public void Coming_back_from_the_background_pays_for_the_time_away()
    {
        using var game = Game();
        game.Host.Step();
        Assert.True(DataBox.GameStart);

        game.Host.Pause(true);
        Assert.True(TimeChecker.isPaused);
        string left = game.Data.LatestDay;
        // The leaving time must reach the disk during the pause, so that a game killed in the
        // background still knows when the player left.
        Assert.Equal(left, game.ReadSave().LatestDay);

        // Moves the clock rather than the record, so the leaving time under test is the one the
        // pause itself wrote.
        game.Host.Clock.Advance(TimeSpan.FromHours(3));
        game.Host.Pause(false);

        Assert.False(TimeChecker.isPaused);
        Assert.True(game.Comeback.IsOpen);
        Assert.Equal(new BigInteger(144_000), game.Comeback.Money);
        Assert.Equal(5, game.Data.DisplayedBoxes.Count);
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(59, false)]
    [InlineData(62, true)]
    [InlineData(180, true)]
    public void A_reward_for_more_than_an_hour_keeps_the_save_as_it_stood(int minutesAway, bool kept)
    {
        using var game = Game(d => d.Gold = 777);
        game.Host.Step();
        // Read before Away, which changes the record in memory. The backup has to match these
        // bytes exactly, from before the reward and the moved leaving time.
        var before = File.ReadAllBytes(DataManager.GetPath());

        Away(game, TimeSpan.FromMinutes(minutesAway));
        game.Comeback.Close();
        game.Host.Step();

        Assert.Equal(kept, File.Exists(OfflineBackup.Path));
        // Shorter absences still pay, 30 minutes being worth 36 000, but leave no backup to
        // compare.
        if (!kept) return;
        Assert.Equal(before, File.ReadAllBytes(OfflineBackup.Path));
        Assert.Equal("777", GameDataJson.TryRead(File.ReadAllBytes(OfflineBackup.Path), out _)!.Goldstring);
        // The live save has moved on with the payment, which shows that the backup is a separate,
        // older state.
        Assert.NotEqual("777", game.ReadSave().Goldstring);
    }

    [Fact]
    public void After_a_background_absence_the_backup_is_the_save_of_the_moment_of_leaving()
    {
        using var game = Game(d => d.Gold = 5);
        game.Host.Step();
        game.Host.Pause(true);
        string left = game.Data.LatestDay;

        // Two hours is over the one-hour limit for a backup, and the return also drops capsules.
        // The backup must show neither reward nor capsules, so it has to be taken before the
        // return changes the save.
        game.Host.Clock.Advance(TimeSpan.FromHours(2));
        game.Host.Pause(false);

        var backup = GameDataJson.TryRead(File.ReadAllBytes(OfflineBackup.Path), out _)!;
        Assert.Equal(left, backup.LatestDay);
        Assert.Equal("5", backup.Goldstring);
        Assert.Empty(backup.DisplayedBoxes);
    }
}
