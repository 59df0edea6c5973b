/*
 * Runs the game through EconomyGame's headless host and checks the play counters in three places:
 * the live record, the save file and the text of the statistics panel. Each test seeds a record
 * through a callback or save bytes, moves time by stepping the host, then reads the figures back.
 * Board and OneCat give the starting records, TapOn and DragCat act on seats through pointer
 * input, and OpenStatistics goes through the menu to the panel that Shown reads. The game keeps
 * state in statics, so the class joins a shared xUnit collection, whose tests do not run in
 * parallel with one another.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.Economy;
using CapsuleCats.Game.Tests.State;
using Row = CapsuleCats.StatisticsPanel.Row;

namespace CapsuleCats.Game.Tests.Progression;

/// <summary>The statistics as a player meets them: counted by play, kept by the save, read in the panel the options open.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class StatisticsTests
{
    /// <summary>
    /// Board fills these by index: 0 the cat, 1 and 2 the capsules, 3 the mystery capsule. The taps
    /// and drags rely on the same indexes.
    /// </summary>
    static readonly (int x, int y)[] Seats = EconomyGame.FirstSeats;
    /// <summary>
    /// Subtracted from the final balance in the play test, so that only gold earned, less the price
    /// paid, remains.
    /// </summary>
    static readonly BigInteger StartGold = 100_000;

    // A level-5 cat (20 gold a second), two level-1 capsules, a mystery capsule, and the shop open for level 2.
    static void Board(GameData d)
    {
        d.DisplayedCats.Add(EconomyGame.CatEntry(5, Seats[0].x, Seats[0].y));
        d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1, new Vector2Int(Seats[1].x, Seats[1].y)));
        d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1, new Vector2Int(Seats[2].x, Seats[2].y)));
        d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.MYSTERY, 0, new Vector2Int(Seats[3].x, Seats[3].y)));
        // One above the level-5 cat on the board, so the panel's "Lv 6" can only come from the
        // record's highest level, not from the cats in play.
        d.MaxCatLevel = 6;
        d.Gold = StartGold;
        d.ConfirmCoin2X = true;
        // The day's events are already sent: the day count leaves the dates alone.
        d.LatestDataSendDay = d.FirstDay;
    }

    // One level-5 cat, 20 gold a second, as an earlier run leaves it.
    static void OneCat(GameData d)
    {
        d.DisplayedCats.Add(EconomyGame.CatEntry(5, Seats[0].x, Seats[0].y));
        // Must be no lower than the level of the cat above, otherwise the start of the game would
        // repair the record.
        d.MaxCatLevel = 5;
        d.LatestDataSendDay = d.FirstDay;
    }

    /// <summary>
    /// The seat must exist and hold an object, or the lookup throws. The 0.4 lifts the tap from the
    /// object's position to the middle of its picture.
    /// </summary>
    static void TapOn(EconomyGame game, (int x, int y) seat)
    {
        var p = game.Seats.GetSeat(new Vector2Int(seat.x, seat.y))!.AllocatedObject!.transform.position;
        game.Host.TapWorld(new Vector2(p.X, p.Y + 0.4f));
    }

    /// <summary>
    /// Drags between two seats as a pointer would: press, move, release, with frames in between so
    /// that the game sees each stage. The positions come from the seats, not from the objects on
    /// them.
    /// </summary>
    static void DragCat(EconomyGame game, (int x, int y) from, (int x, int y) to)
    {
        var a = game.Seats.GetSeat(new Vector2Int(from.x, from.y))!.transform.position;
        var b = game.Seats.GetSeat(new Vector2Int(to.x, to.y))!.transform.position;
        var start = game.Host.WorldToScreen(new Vector2(a.X, a.Y + BoardBuilder.SeatTileLift));
        var end = game.Host.WorldToScreen(new Vector2(b.X, b.Y));
        game.Host.PointerDown(start);
        game.Host.Step();
        // The fractions run from 1/6 to 6/6, so the last move already lies on the target and the
        // release adds no jump.
        for (int i = 1; i <= 6; i++)
        {
            game.Host.PointerMove(Vector2.Lerp(start, end, i / 6f));
            game.Host.Step(2);
        }
        game.Host.PointerUp(end);
        game.Host.Step();
    }

    /// <summary>Opens the options with their HUD button and the statistics with the options' Statistics button.</summary>
    static StatisticsPanel OpenStatistics(EconomyGame game)
    {
        // Inactive buttons are included because both are looked up before the options open. Single
        // fails the test if a name is missing or occurs twice.
        var buttons = game.Host.FindAll<Button>(true);
        game.Host.TapUI(buttons.Single(b => b.name == "Options Button").gameObject);
        game.Host.StepSeconds(0.6f);
        game.Host.TapUI(buttons.Single(b => b.name == "Statistics Button").gameObject);
        game.Host.StepSeconds(0.6f);
        var panel = game.Host.Get<StatisticsPanel>(true);
        Assert.True(panel.gameObject.activeInHierarchy, "the options' Statistics button did not open the panel");
        return panel;
    }

    /// <summary>
    /// The row's enum number is the index into the panel's texts, so the enum and the panel must
    /// keep the same order.
    /// </summary>
    static string Shown(StatisticsPanel panel, Row row) => panel.Values[(int)row].text;

    [Fact]
    public void Play_advances_the_counters_the_save_keeps_them_and_the_panel_shows_them()
    {
        byte[] saved;
        GameData after;
        BigInteger spent;
        // The block disposes the first game before the second starts; the variables declared above
        // it carry the results across.
        using (var game = new EconomyGame(Board))
        {
            game.Host.StepSeconds(0.8f); // the stored capsules grow into place
            TapOn(game, Seats[1]);
            TapOn(game, Seats[2]);
            // The two taps left a level-1 cat on each seat, and equal cats merge: two capsules
            // opened, one merge.
            DragCat(game, Seats[1], Seats[2]);

            TapOn(game, Seats[3]);
            Assert.True(game.Host.Get<MysteryBoxPanel>(true).gameObject.activeSelf, "the tap opens the mystery panel");
            game.Host.StepSeconds(1.5f);
            game.Host.Get<MysteryBoxPanel>(true).Close();
            game.Host.StepSeconds(0.6f);

            game.Shop.OpenShop();
            game.Host.Step();
            // Read before buying, so it is the price charged even if the purchase changes the row.
            spent = game.Row(2).price;
            game.Row(2).GetComponent<BuyCatInShop>()!.BuyCat();
            game.Shop.Close();
            game.Host.StepSeconds(10f);

            after = game.Data;
            Assert.Equal((2, 1, 1, 1), (after.OpenCount, after.MergeCount, after.BuyCount, after.MysteryboxOpenCount));
            // Every frame of play counts: the host's clock and the record agree to the frame.
            Assert.InRange(after.PlaySeconds, game.Host.Elapsed - 0.05, game.Host.Elapsed + 1e-6);
            // Keeps the equation below from holding merely because nothing was earned.
            Assert.True(after.GoldEarned > 0, "the cats earned nothing");
            // Spending takes nothing off the gold earned.
            Assert.Equal(after.Gold - StartGold + spent, after.GoldEarned);
            // No welcome reward was paid in this run, so the ordinary income must not leak into
            // the away figure.
            Assert.Equal(BigInteger.Zero, after.GoldEarnedAway);
            // Quitting comes before the read, so the bytes are the save as the player leaves it.
            game.Host.Quit();
            saved = game.SaveFileBytes();
        }

        using var again = new EconomyGame(saveFile: saved);
        var d = again.Data;
        Assert.Equal((2, 1, 1, 1), (d.OpenCount, d.MergeCount, d.BuyCount, d.MysteryboxOpenCount));
        Assert.Equal(after.GoldEarned, d.GoldEarned);
        // One frame at 60 a second is about 0.017 s, hence the 0.02 allowed.
        Assert.InRange(d.PlaySeconds, after.PlaySeconds, after.PlaySeconds + 0.02); // and the new run's first frame
        // A line with this prefix would mean that the checker had something to report about the
        // loaded record.
        Assert.DoesNotContain(again.Host.Log, l => l.StartsWith(RecordChecker.LogPrefix, StringComparison.Ordinal));

        var panel = OpenStatistics(again);
        Assert.Equal("2", Shown(panel, Row.CapsulesOpened));
        Assert.Equal("1", Shown(panel, Row.Merges));
        Assert.Equal("1", Shown(panel, Row.CatsBought));
        Assert.Equal("1", Shown(panel, Row.MysteryCapsulesOpened));
        Assert.Equal("<sprite=0> " + Util.ChangeShortNumberForUI(d.GoldEarned, true), Shown(panel, Row.GoldEarned));
        // As it stood when the panel opened, under a second ago.
        Assert.Contains(Shown(panel, Row.TimePlayed), new[] { PlayStats.PlayTimeText(d.PlaySeconds), PlayStats.PlayTimeText(d.PlaySeconds - 1) });
        Assert.Equal($"Lv 6 {CatInfoManager.GetCatInfo(6).NameEng}", Shown(panel, Row.HighestCat));
        Assert.Same(CatInfoManager.GetCatSprite(6, CatInfoManager.SpriteType.SHOP), panel.HighestCatPicture!.sprite);
    }

    [Theory]
    [InlineData(false, 144_000)]  // closed: the reward as it stands, two hours of 20 a second
    [InlineData(true, 432_000)]   // the advert's payout, three times it
    public void The_welcome_reward_paid_counts_as_gold_earned_and_as_gold_earned_while_away(bool advert, long paid)
    {
        using var game = new EconomyGame(d =>
        {
            OneCat(d);
            // Starting figures other than zero show that the reward is added to them and does not
            // replace them.
            d.GoldEarned = 1000;
            d.GoldEarnedAway = 10;
        });
        // Set on the running game, after its start, and the panel is then asked for by hand. Three
        // hours at 20 a second would be 216,000; the 144,000 expected is two hours' worth.
        game.Data.LatestDay = EconomyGame.FromNow(TimeSpan.FromHours(-3));
        game.Data.DoubleGoldTime = game.Data.LatestDay; // no double gold while away
        game.Checker.ShowOfflineGoldPanel();
        Assert.True(game.Comeback.IsOpen);
        Assert.Equal(new BigInteger(1000), game.Data.GoldEarned); // offered, not yet paid

        if (advert)
        {
            game.Comeback.GetDouble();
            game.Ads.PlayVideoToEnd();
        }
        else game.Comeback.Close();
        game.Host.Step();

        // The balance is the reward alone, so the single frame stepped must bring no income of its
        // own.
        Assert.Equal(new BigInteger(paid), game.Data.Gold);
        Assert.Equal(new BigInteger(1000 + paid), game.Data.GoldEarned);
        Assert.Equal(new BigInteger(10 + paid), game.Data.GoldEarnedAway);
        // Read while the game still runs: the payout has to reach the file within that one frame,
        // without a pause or quit.
        var file = game.ReadSave();
        Assert.Equal(new BigInteger(1000 + paid), file.GoldEarned);
        Assert.Equal(new BigInteger(10 + paid), file.GoldEarnedAway);
    }

    [Fact]
    public void Time_played_counts_frames_of_the_running_game_and_not_the_time_in_the_background()
    {
        using var game = new EconomyGame(d =>
        {
            OneCat(d);
            d.PlaySeconds = 100;
        });
        // Taken from the record, not assumed to be 100, because starting the game already plays a
        // little time.
        double start = game.Data.PlaySeconds;
        Assert.InRange(start, 100, 100.02); // at most the first frame

        // 300 frames of 0.1 s are 30 s. The comparison is to three decimals, which absorbs the
        // rounding of many small additions.
        game.Host.Step(300, 0.1f);
        Assert.Equal(start + 30, game.Data.PlaySeconds, 3);

        game.Host.Pause(true);
        game.Host.Step(600, 0.1f); // a minute minimised
        Assert.Equal(start + 30, game.Data.PlaySeconds, 3);
        Assert.Equal(start + 30, game.ReadSave().PlaySeconds, 3); // leaving saved it

        game.Host.Pause(false);
        // 100 frames add 10 s to the 30 before. A total near start + 100 would mean the minute in
        // the background was added on return.
        game.Host.Step(100, 0.1f);
        Assert.Equal(start + 40, game.Data.PlaySeconds, 3);
    }

    [Theory]
    [InlineData(0, 3598.5, false, 0)]                                   // not yet an hour
    [InlineData(0, 3599.5, true, 1)]                                    // the first hour of play ends
    [InlineData(5, 7 * 3600 - 0.5, true, 6)]                            // a later hour, five kept from before
    [InlineData(PlayStats.HistoryPoints, 200 * 3600 - 0.5, true, PlayStats.HistoryPoints)] // full: the oldest goes
    public void An_hour_of_play_adds_the_gold_per_second_to_a_history_that_stays_bounded(int kept, double played, bool added, int expected)
    {
        // The kept points are "1", "2" and so on, all different, so the check at the end can tell
        // which one was dropped.
        var before = Enumerable.Range(1, kept).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        using var game = new EconomyGame(d =>
        {
            OneCat(d);
            d.PlaySeconds = played;
            d.GoldPerSecondHistory.AddRange(before);
        });

        // One second of play: 3598.5 only reaches about 3599.5, while 3599.5 passes 3600 and ends
        // the hour.
        game.Host.Step(10, 0.1f);

        var history = game.Data.GoldPerSecondHistory;
        Assert.Equal(expected, history.Count);
        if (!added)
        {
            Assert.Equal(before, history);
            return;
        }
        Assert.Equal("20", history[^1]); // the board's rate: one level-5 cat
        // With 5 kept and 6 expected, nothing is skipped. With a full history, kept equals
        // expected and one is skipped: the oldest, at the front.
        Assert.Equal(before.Skip(kept + 1 - expected), history.Take(expected - 1));
        // A new point is saved at once.
        Assert.Equal(history, game.ReadSave().GoldPerSecondHistory);
    }

    [Fact]
    public void An_older_save_without_the_statistics_starts_them_at_0_and_the_panel_says_since_when()
    {
        // The first callback fills the record, the second edits its JSON. Removing the keys gives
        // a save that never knew these counters, unlike one that holds zeros.
        var bytes = EconomyGame.SaveFileOf(d =>
        {
            d.FirstDay = "2025-06-01 09:00:00";
            OneCat(d);
            d.OpenCount = 57;
        }, o =>
        {
            foreach (var key in new[] { "PlaySeconds", "GoldEarned", "GoldEarnedAway", "StatsSince", "GoldPerSecondHistory" }) o.Remove(key);
        });
        using var game = new EconomyGame(saveFile: bytes, start: new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local));

        var d = game.Data;
        Assert.InRange(d.PlaySeconds, 0, 0.02); // the first frame
        Assert.Equal((BigInteger.Zero, BigInteger.Zero), (d.GoldEarned, d.GoldEarnedAway));
        Assert.Empty(d.GoldPerSecondHistory);
        Assert.Equal("2026-03-10 12:00:00", d.StatsSince); // this first start with the counters
        Assert.DoesNotContain(game.Host.Log, l => l.StartsWith(RecordChecker.LogPrefix, StringComparison.Ordinal));
        game.Host.Step();
        Assert.Equal("2026-03-10 12:00:00", game.ReadSave().StatsSince);

        var panel = OpenStatistics(game);
        // The star on a caption points to this line: those figures cover only the time since that
        // date.
        Assert.Equal("* since 10 Mar 2026", panel.Since.text);
        Assert.Equal("Time played*", panel.Captions[(int)Row.TimePlayed].text);
        Assert.Equal("Gold earned*", panel.Captions[(int)Row.GoldEarned].text);
        Assert.Equal("Gold earned while away*", panel.Captions[(int)Row.GoldEarnedAway].text);
        Assert.Equal("Capsules opened", panel.Captions[(int)Row.CapsulesOpened].text); // counted from the first day
        Assert.Equal("57", Shown(panel, Row.CapsulesOpened));
    }

    [Fact]
    public void A_new_record_counts_from_its_first_day()
    {
        using var game = new EconomyGame(d =>
        {
            OneCat(d);
        });
        Assert.Equal(game.Data.FirstDay, game.Data.StatsSince);

        var panel = OpenStatistics(game);
        // The date is that of EconomyGame's default clock, as no start is passed here.
        Assert.Equal("Playing since 10 Mar 2026", panel.Since.text);
        Assert.All(panel.Captions, c => Assert.DoesNotContain(StatisticsPanel.SinceMark, c.text));
    }

    // The record's figures, and the text of their row: counts and gold in the short gold text.
    [Theory]
    [InlineData(Row.CapsulesOpened, "OpenCount", "1234", "1.23 K")]
    [InlineData(Row.CapsulesOpened, "OpenCount", "999", "999")]
    [InlineData(Row.Merges, "MergeCount", "1000000", "1 M")]
    [InlineData(Row.CatsBought, "BuyCount", "0", "0")]
    [InlineData(Row.MysteryCapsulesOpened, "MysteryboxOpenCount", "45678", "45.68 K")]
    [InlineData(Row.DaysPlayed, "AmountPlayDay", "1", "1 day")]
    [InlineData(Row.DaysPlayed, "AmountPlayDay", "1500", "1.5 K days")]
    [InlineData(Row.Streak, "ContinuousDay", "12", "12 days")]
    [InlineData(Row.PlayerLevel, "Exp", "0", "Lv 1")]
    [InlineData(Row.TimePlayed, "PlaySeconds", "12000", "3h 20m")]
    [InlineData(Row.TimePlayed, "PlaySeconds", "360000", "4d 4h")]
    [InlineData(Row.GoldEarned, "GoldEarned", "\"123456789012\"", "<sprite=0> 123.46 B")]
    [InlineData(Row.GoldEarnedAway, "GoldEarnedAway", "\"2500\"", "<sprite=0> 2.5 K")]
    public void Each_row_shows_its_figure_in_the_short_gold_text(Row row, string key, string json, string expected)
    {
        // The figure is replaced in the JSON, so one test serves fields of different types: counts
        // are bare numbers, gold a quoted string.
        var bytes = EconomyGame.SaveFileOf(d =>
        {
            OneCat(d);
            // Keeps the total above the 2,500 of the away row; the GoldEarned row overwrites it.
            d.GoldEarned = BigInteger.Parse("999999999999999");
        }, o => o[key] = JsonNode.Parse(json));
        using var game = new EconomyGame(saveFile: bytes);

        var panel = OpenStatistics(game);

        // For example, 360,000 s are 100 hours, shown as 4d 4h, and 45,678 rounds up to 45.68 K.
        // The second or so spent opening the panel is too short to alter these texts.
        Assert.Equal(expected, Shown(panel, row));
    }

    [Fact]
    public void The_panel_dims_the_game_in_the_place_of_the_options_and_the_back_key_closes_it()
    {
        using var game = new EconomyGame(d =>
        {
            OneCat(d);
        });
        var panel = OpenStatistics(game);

        // The options must have given way, so only one panel stands over the dimmed game.
        Assert.False(game.Host.Get<OptionPanel>(true).gameObject.activeSelf);
        Assert.True(game.Hud.BlackOut.activeSelf);
        Assert.Equal(0.6f, game.Hud.BlackOut.GetComponent<Image>()!.color.a, 2);
        Assert.Equal(1f, panel.transform.localScale.X, 2); // popped in and settled

        game.Host.PressKey(KeyCode.Escape);
        game.Host.StepSeconds(0.4f);

        Assert.False(panel.gameObject.activeSelf);
        Assert.False(game.Hud.BlackOut.activeSelf);
    }

    [Fact]
    public void The_time_played_moves_on_while_the_panel_is_open()
    {
        using var game = new EconomyGame(d =>
        {
            OneCat(d);
            d.PlaySeconds = 50;
        });
        var panel = OpenStatistics(game);
        var before = Shown(panel, Row.TimePlayed);

        // Long enough to carry the 50 s at the start past a full minute.
        game.Host.StepSeconds(12f);

        Assert.NotEqual(before, Shown(panel, Row.TimePlayed));
        // Compared with the record at the same moment, so a text that changed once and then fell
        // behind fails.
        Assert.Equal(PlayStats.PlayTimeText(game.Data.PlaySeconds), Shown(panel, Row.TimePlayed));
    }
}
