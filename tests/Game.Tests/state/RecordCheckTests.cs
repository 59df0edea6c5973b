/*
 * Checks what loading does with a save that is out of range, contradictory or incomplete.
 * RecordCheckTests changes values of a sound record, loads it and expects one log line per repair
 * and an untouched file. RecordCheckInPlayTests starts a whole BoardGame from such a record and
 * looks at the board, the earnings and the next save. IncompleteRecordTests covers records without
 * the required keys, where the backup takes over, and follows the backup through the saves after a
 * load. The three test classes work on static game state, so they share one collection and do not
 * run in parallel.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using CapsuleCats.Game.Tests.Board;

namespace CapsuleCats.Game.Tests.State;

/// <summary>
/// Every value of a loaded record is checked: what is out of range is repaired with one log line, the file
/// stays where it is, and the game plays on from the repaired record.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RecordCheckTests : IDisposable
{
    /// <summary>
    /// The time is set to one moment because results depend on it: it appears in the names of files
    /// set aside and in the date that replaces an unreadable StatsSince.
    /// </summary>
    readonly GameStaticsScope _scope = new(new DateTime(2026, 12, 23, 4, 41, 0, DateTimeKind.Local));

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Read from the game's table, so the upper limit expected for cat levels moves with the number
    /// of kinds.
    /// </summary>
    static int CatKinds => CSVtoInfo.ReadCatLevelInfo("cat_info").Count;
    /// <summary>
    /// The number of price steps in the first shop row is the highest BuyCount that a repaired
    /// catalog row is expected to hold.
    /// </summary>
    static int MaxBuyCount => CSVtoInfo.ReadShopCatPriceInfo("data_shop")[0].price.Length;

    /// <summary>A record the game could have written: every check passes it unchanged.</summary>
    static GameData Sound()
    {
        var data = new GameData
        {
            Exp = 100, MaxCatLevel = CatKinds, Gold = 1234, OpenCount = 7,
            PlaySeconds = 5400.25, GoldEarned = 99_999, GoldPerSecondHistory = ["12", "15"],
            WaitingWelcomeGold = 36_000,
        };
        // Level 3 is the highest cat on this board, which is why a MaxCatLevel of 0, 2 or -2 is
        // expected to come back as 3. Changing the level here changes those cases too.
        data.DisplayedCats.Add(new DisplayedCatInfo(3, new Vector2Int(6, 2), 1.5f));
        data.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 2, new Vector2Int(7, 2)));
        // A mystery box has CatLevel 0, while a normal box is raised to at least 1. Having one of
        // each lets the cases below check both rules.
        data.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.MYSTERY, 0, new Vector2Int(6, 3)));
        // The two rows have different counts, so the duplicate case can tell which one stayed:
        // when both say level 3, the result 3:1 is the first row.
        data.Catalog.Add(new CatShopBuyInfo(2, 1));
        data.Catalog.Add(new CatShopBuyInfo(3, 0));
        data.Achievements.Add(new AchievementInfo("Merge cat"));
        data.Achievements.Add(new AchievementInfo("Open capsule"));
        // Gold is loaded from Goldstring, so the two must agree before the record is written.
        data.Goldstring = GoldText.ToText(data.Gold);
        return data;
    }

    /// <summary>The sound record's text with one value replaced; the path is "Key" or "List[i].Key".</summary>
    static string With(string path, string json)
    {
        // Editing the JSON allows values that a typed field could not take, such as a text for a
        // number. The other keys stay sound, so a repair that shows up comes from this path alone.
        var root = JsonNode.Parse(GameDataJson.ToText(Sound()))!.AsObject();
        var node = (JsonNode)root;
        var parts = path.Split('.');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            // For "DisplayedBoxes[1].CatLevel" this takes DisplayedBoxes as the name and 1 as the
            // index, then steps into that entry. A plain key such as "Exp" has only a last part
            // and skips the loop.
            var name = parts[i][..parts[i].IndexOf('[')];
            int index = int.Parse(parts[i][(parts[i].IndexOf('[') + 1)..^1]);
            node = node[name]![index]!;
        }
        // The indexer adds a key that is not there, so a misspelt last part does not throw here.
        node.AsObject()[parts[^1]] = JsonNode.Parse(json);
        return root.ToJsonString();
    }

    /// <summary>
    /// Turns a field or a whole list into text, so that one table can compare numbers, dates and
    /// lists alike. Fractions are written with the invariant culture, since 2.5 would read "2,5"
    /// under some system languages. Lists become one line, such as "2:1 3:0" for the sound catalog,
    /// which shows dropped rows and their order at once. An unknown name throws, so a misspelt case
    /// cannot pass unnoticed.
    /// </summary>
    static string Read(GameData d, string what) => what switch
    {
        "Gold" => d.Gold.ToString(),
        "Goldstring" => d.Goldstring,
        "Exp" => d.Exp.ToString(),
        "MaxCatLevel" => d.MaxCatLevel.ToString(),
        "EarnSeconds" => d.EarnSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "DefaultCatLevel" => d.DefaultCatLevel.ToString(),
        "CatSaleLevel" => d.CatSaleLevel.ToString(),
        "WelcomeRewardUpLevel" => d.WelcomeRewardUpLevel.ToString(),
        "WelcomeTimeUpLevel" => d.WelcomeTimeUpLevel.ToString(),
        "FasterCallLevel" => d.FasterCallLevel.ToString(),
        "MoreMysteryLevel" => d.MoreMysteryLevel.ToString(),
        "OpenCount" => d.OpenCount.ToString(),
        "TabCreateCount" => d.TabCreateCount.ToString(),
        "ContinuousDay" => d.ContinuousDay.ToString(),
        "AmountPlayDay" => d.AmountPlayDay.ToString(),
        "PlayerLevelTime" => d.PlayerLevelTime.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "CatLevelTime" => d.CatLevelTime.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "SaveFormat" => d.SaveFormat.ToString(),
        "PlaySeconds" => d.PlaySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "GoldEarned" => d.GoldEarned.ToString(),
        "GoldEarnedAway" => d.GoldEarnedAway.ToString(),
        "StatsSince" => d.StatsSince,
        "history" => string.Join(" ", d.GoldPerSecondHistory),
        "WaitingWelcomeGold" => d.WaitingWelcomeGold.ToString(),
        "cat.level" => d.DisplayedCats[0].level.ToString(),
        "cat.timer" => d.DisplayedCats[0].timer.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "box.CatLevel" => d.DisplayedBoxes[0].CatLevel.ToString(),
        "mystery.CatLevel" => d.DisplayedBoxes[1].CatLevel.ToString(),
        "boxes" => string.Join(" ", d.DisplayedBoxes.Select(b => $"{(int)b.BoxType}:{b.CatLevel}")),
        "catalog" => string.Join(" ", d.Catalog.Select(c => $"{c.CatLevel}:{c.BuyCount}")),
        "achievements" => string.Join(" ", d.Achievements.Select(a => a.Title ?? "null")),
        _ => throw new ArgumentException(what),
    };

    // path in the file, its new JSON value, what to read back, the value expected after the load
    // ("kinds" and "maxbuy" stand for the number of cat kinds and of price steps of the shipped tables).
    [Theory]
    [InlineData("Goldstring", "\"-5\"", "Gold", "0")]
    [InlineData("SaveFormat", "7", "SaveFormat", "1")]            // a newer version's save is played as this one's
    [InlineData("SaveFormat", "0", "SaveFormat", "1")]
    [InlineData("Goldstring", "\"-98765432109876543210\"", "Goldstring", "0")]
    [InlineData("Exp", "-10", "Exp", "0")]
    [InlineData("MaxCatLevel", "0", "MaxCatLevel", "3")]          // raised to the highest cat on the board
    [InlineData("MaxCatLevel", "-2", "MaxCatLevel", "3")]
    [InlineData("MaxCatLevel", "999", "MaxCatLevel", "kinds")]
    [InlineData("MaxCatLevel", "2", "MaxCatLevel", "3")]          // a level-3 cat stands on the board
    [InlineData("EarnSeconds", "\"NaN\"", "EarnSeconds", "2.5")]
    [InlineData("EarnSeconds", "0", "EarnSeconds", "2.5")]
    [InlineData("EarnSeconds", "-1", "EarnSeconds", "2.5")]
    [InlineData("EarnSeconds", "0.001", "EarnSeconds", "2.5")]
    [InlineData("EarnSeconds", "\"Infinity\"", "EarnSeconds", "2.5")]
    [InlineData("DefaultCatLevel", "999", "DefaultCatLevel", "kinds")]
    [InlineData("DefaultCatLevel", "0", "DefaultCatLevel", "1")]
    [InlineData("DefaultCatLevel", "-7", "DefaultCatLevel", "1")]
    [InlineData("CatSaleLevel", "0", "CatSaleLevel", "1")]
    [InlineData("CatSaleLevel", "2000000000", "CatSaleLevel", "100")]
    [InlineData("WelcomeRewardUpLevel", "-3", "WelcomeRewardUpLevel", "1")]
    [InlineData("WelcomeTimeUpLevel", "-1", "WelcomeTimeUpLevel", "1")]
    [InlineData("FasterCallLevel", "0", "FasterCallLevel", "1")]
    [InlineData("FasterCallLevel", "-4", "FasterCallLevel", "1")]
    [InlineData("MoreMysteryLevel", "101", "MoreMysteryLevel", "100")]
    [InlineData("OpenCount", "-1", "OpenCount", "0")]
    [InlineData("TabCreateCount", "-2147483648", "TabCreateCount", "0")]
    [InlineData("ContinuousDay", "0", "ContinuousDay", "1")]
    [InlineData("AmountPlayDay", "-3", "AmountPlayDay", "1")]
    [InlineData("PlayerLevelTime", "-5", "PlayerLevelTime", "0")]
    [InlineData("CatLevelTime", "\"NaN\"", "CatLevelTime", "0")]
    [InlineData("DisplayedCats[0].level", "0", "cat.level", "1")]
    [InlineData("DisplayedCats[0].level", "-4", "cat.level", "1")]
    [InlineData("DisplayedCats[0].level", "31", "cat.level", "kinds")]
    [InlineData("DisplayedCats[0].level", "999", "cat.level", "kinds")]
    [InlineData("DisplayedCats[0].timer", "\"NaN\"", "cat.timer", "0")]
    [InlineData("DisplayedCats[0].timer", "-3", "cat.timer", "0")]
    [InlineData("DisplayedBoxes[0].CatLevel", "0", "box.CatLevel", "1")]
    [InlineData("DisplayedBoxes[0].CatLevel", "999", "box.CatLevel", "kinds")]
    [InlineData("DisplayedBoxes[1].CatLevel", "7", "mystery.CatLevel", "0")]
    [InlineData("DisplayedBoxes[0].BoxType", "7", "boxes", "1:0")]         // a kind no capsule has: dropped
    [InlineData("DisplayedBoxes[0].BoxType", "-1", "boxes", "1:0")]
    [InlineData("Catalog[0].CatLevel", "1", "catalog", "3:0")]             // the shop sells from level 2
    [InlineData("Catalog[0].CatLevel", "3", "catalog", "3:1")]             // a second row of one level: the first is kept
    [InlineData("Catalog[1].CatLevel", "999", "catalog", "2:1")]
    [InlineData("Catalog[0].BuyCount", "-1", "catalog", "2:0 3:0")]
    [InlineData("Catalog[0].BuyCount", "5000", "catalog", "2:maxbuy 3:0")]
    [InlineData("Achievements[1].Title", "\"Merge cat\"", "achievements", "Merge cat")]
    [InlineData("Achievements[0].Title", "null", "achievements", "Open capsule")]
    [InlineData("PlaySeconds", "-5", "PlaySeconds", "0")]
    [InlineData("PlaySeconds", "\"NaN\"", "PlaySeconds", "0")]
    [InlineData("PlaySeconds", "\"Infinity\"", "PlaySeconds", "0")]
    [InlineData("PlaySeconds", "1e300", "PlaySeconds", "0")]                 // more than anyone has played
    [InlineData("GoldEarned", "\"-5\"", "GoldEarned", "0")]
    [InlineData("GoldEarnedAway", "\"-1\"", "GoldEarnedAway", "0")]
    [InlineData("GoldEarnedAway", "\"500000\"", "GoldEarned", "500000")]    // the part is never more than the whole
    [InlineData("StatsSince", "\"last spring\"", "StatsSince", "2026-12-23 04:41:00")] // the record's FirstDay
    [InlineData("StatsSince", "null", "StatsSince", "2026-12-23 04:41:00")]
    [InlineData("GoldPerSecondHistory", "null", "history", "")]
    [InlineData("GoldPerSecondHistory", "[\"5\",\"x\",null,\"-3\",\"1.5\",\"7\"]", "history", "5 7")]
    [InlineData("WaitingWelcomeGold", "\"-5\"", "WaitingWelcomeGold", "0")]                  // no reward waits
    [InlineData("WaitingWelcomeGold", "\"-99999999999999999999999\"", "WaitingWelcomeGold", "0")]
    public void A_value_out_of_range_is_repaired_with_one_log_line_and_the_file_stays(string path, string json, string what, string expected)
    {
        var text = With(path, json);
        File.WriteAllText(DataManager.GetPath(), text);
        // Capturing starts before the load, because the repair lines are written while the record
        // is read.
        using var log = new LogCapture();

        var data = DataManager.LoadDataNonSecret();

        // InlineData accepts constants only, so limits read from the tables stand there as words
        // and are filled in here.
        expected = expected.Replace("kinds", CatKinds.ToString()).Replace("maxbuy", MaxBuyCount.ToString());
        Assert.Equal(expected, Read(data, what));
        // Assert.Single also fails on a second line, so one bad value must not set off further
        // repairs. For example, 500,000 gold earned away against a total of 99,999 raises the
        // total, and that is the only line.
        var line = Assert.Single(log.Lines);
        Assert.Contains("repaired", line);
        // Loading repairs the record in memory only: nothing is set aside or backed up, and the
        // saved text stays as it was until the next save.
        Assert.Equal(new[] { "privateData" }, _scope.Folder.Names());
        Assert.Equal(text, File.ReadAllText(DataManager.GetPath()));
    }

    [Fact]
    public void A_record_the_game_writes_loads_unchanged_and_without_a_log_line()
    {
        var text = GameDataJson.ToText(Sound());
        File.WriteAllText(DataManager.GetPath(), text);
        using var log = new LogCapture();

        var data = DataManager.LoadDataNonSecret();

        Assert.Empty(log.Lines);
        // Comparing the whole text covers the written values at once, so a check that quietly
        // alters a sound value fails here even if it logs nothing.
        Assert.Equal(text, GameDataJson.ToText(data));
    }

    [Fact]
    public void Several_faults_give_one_line_each()
    {
        // With supplies the first fault; two more are added to the same record before it is
        // written.
        var node = JsonNode.Parse(With("Exp", "-1"))!.AsObject();
        node["EarnSeconds"] = 0;
        node["DefaultCatLevel"] = 999;
        File.WriteAllText(DataManager.GetPath(), node.ToJsonString());
        using var log = new LogCapture();

        DataManager.LoadDataNonSecret();

        // The count and the three names together show that the checks go on after the first repair
        // and that no line covers two faults.
        Assert.Equal(3, log.Lines.Length);
        Assert.Contains(log.Lines, l => l.Contains("Exp"));
        Assert.Contains(log.Lines, l => l.Contains("EarnSeconds"));
        Assert.Contains(log.Lines, l => l.Contains("DefaultCatLevel"));
    }

    [Fact]
    public void Adding_experience_stops_at_the_largest_count_instead_of_turning_negative()
    {
        using var game = new BoardGame(d => d.Exp = int.MaxValue - 5);

        // Exp starts 5 below int.MaxValue, so adding 100 in plain int arithmetic would wrap round
        // to a negative number.
        game.Hub.GetExp(100);

        Assert.Equal(int.MaxValue, game.Data.Exp);
        // The level must stop at the length of the level table, however far the experience lies
        // beyond it.
        Assert.Equal(DataBox.levelByExp.Length, game.Data.Level);
    }
}

/// <summary>The faults of a hand-edited or damaged record as the player would meet them, and what the game does now.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RecordCheckInPlayTests
{
    /// <summary>
    /// Expected earnings are looked up by level and not written as numbers, so the tests still hold
    /// when the revenues in the table change.
    /// </summary>
    static BigInteger Revenue(int level) => CatInfoManager.GetCatInfo(level).Revenue;

    /// <summary>
    /// The levels are written out here, so these rows expect a table of 30 kinds: 31 and 999 come
    /// down to 30, and 0 and -4 come up to 1. They need changing whenever the number of kinds does.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(31, 30)]
    [InlineData(999, 30)]
    public void A_cat_of_a_level_the_table_lacks_starts_the_game_and_earns_as_the_nearest_level(int stored, int played)
    {
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(stored, 6, 2)));

        var cat = game.CatOn(6, 2);
        Assert.NotNull(cat);
        Assert.Equal(played, cat!.CatLevel);
        Assert.NotNull(cat.CatImage.sprite);
        Assert.True(game.Data.MaxCatLevel >= played);
        // Cats pay every 2.5 seconds. 2.55 seconds passes one payment with a little room and stays
        // well short of the second at 5, so the gold must equal one revenue.
        game.StepSeconds(2.55f);
        Assert.Equal(Revenue(played), game.Data.Gold);
    }

    [Fact]
    public void A_default_capsule_level_the_table_lacks_drops_capsules_of_the_highest_level()
    {
        using var game = new BoardGame(d =>
        {
            d.DefaultCatLevel = 999;
            d.DisplayedCats.Add(BoardGame.CatEntry(2, 6, 2));
        });

        Assert.Equal(RecordCheckTestsKinds.Count, game.Data.DefaultCatLevel);
        // Long enough for one capsule to drop and too short for a second. If the time between
        // drops changes, the Assert.Single below is what fails.
        game.StepSeconds(9.5f);
        var box = Assert.Single(game.Data.DisplayedBoxes);
        Assert.Equal(RecordCheckTestsKinds.Count, box.CatLevel);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void An_earning_period_that_is_not_a_positive_time_is_the_usual_one(float stored)
    {
        using var game = new BoardGame(d =>
        {
            d.EarnSeconds = stored;
            d.DisplayedCats.Add(BoardGame.CatEntry(3, 6, 2));
        });

        game.StepSeconds(2.55f);

        Assert.Equal(2.5f, game.Data.EarnSeconds);
        // Exactly one payment after 2.55 seconds shows that the repaired 2.5 is the period the
        // game runs on, not just the value in the record.
        Assert.Equal(Revenue(3), game.Data.Gold);
    }

    [Fact]
    public void Negative_gold_is_played_as_none()
    {
        using var game = new BoardGame(d => d.Gold = -500);

        Assert.Equal(BigInteger.Zero, game.Data.Gold);
        // The repaired amount must reach the save as well, or the negative gold would be read
        // again at the next start.
        Assert.Equal("0", game.SavedRecord().Goldstring);
    }

    [Fact]
    public void Negative_experience_starts_at_level_1_with_a_working_drop_button()
    {
        using var game = new BoardGame(d =>
        {
            d.Exp = -50;
            d.DisplayedCats.Add(BoardGame.CatEntry(2, 6, 2));
        });

        Assert.Equal((1, 0), (game.Data.Level, game.Data.Exp));
        // With the experience repaired to 0, level 1 opens its SeatsPerLevel seats. The one cat
        // takes a single seat, so there is still room for a capsule to drop.
        Assert.False(game.Seats.IsFull);
        Assert.Equal(SeatManager.SeatsPerLevel, game.Seats.GetActivatedSeat());
    }

    [Fact]
    public void A_negative_reward_upgrade_never_pays_a_negative_welcome_reward()
    {
        using var game = new BoardGame(d =>
        {
            d.WelcomeRewardUpLevel = -3;
            // The last day is put one hour back, which gives the 3600 seconds in the expected
            // reward. DoubleGoldTime is set to the same moment, and the expected sum has no
            // doubled part.
            d.LatestDay = DateTimeText.ToText(Engine.Time.Now.AddHours(-1));
            d.DoubleGoldTime = d.LatestDay;
            d.DisplayedCats.Add(BoardGame.CatEntry(5, 6, 2));
        });

        Assert.Equal(1, game.Data.WelcomeRewardUpLevel);
        var panel = game.Hud.OfftimePanel;
        Assert.True(panel.IsOpen);
        // With the upgrade back at level 1 the reward is the whole-number gold per second times
        // 3600, with no factor for the upgrade.
        Assert.Equal(game.Creator.GetAverageGoldPerSecondInteger() * 3600, panel.Money);
    }

    [Fact]
    public void Two_objects_on_one_seat_keep_the_first_and_the_second_leaves_the_record()
    {
        // The log is opened before the game because the repairs happen while BoardGame is being
        // built.
        using var log = new LogCapture();
        using var game = new BoardGame(d =>
        {
            // Cats are seated in list order and before the boxes, so the level-4 cat gets (6,2).
            // The level-2 cat and the box both find the seat taken, which makes the two repair
            // lines counted below.
            d.DisplayedCats.Add(BoardGame.CatEntry(4, 6, 2));
            d.DisplayedCats.Add(BoardGame.CatEntry(2, 6, 2));
            d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1, new Vector2Int(6, 2)));
        });

        var only = Assert.Single(game.Data.DisplayedCats);
        Assert.Equal(4, only.level);
        Assert.Empty(game.Data.DisplayedBoxes);
        // An entry that leaves the record must have no object on the board either, or the player
        // would see something that the next save does not hold.
        Assert.Single(game.LiveCats());
        Assert.Empty(game.Host.FindAll<CatBox>());
        Assert.Equal(4, game.CatOn(6, 2)!.CatLevel);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("repaired") && l.Contains("(6,2)")));
        Assert.Single(game.SavedRecord().DisplayedCats);
    }

    [Fact]
    public void A_cat_on_a_seat_not_yet_open_moves_to_a_free_open_seat_and_opens_nothing()
    {
        // Index 10 is the eleventh seat of the order, while the start opens only the first
        // SeatsPerLevel, which is six, so this seat is still closed.
        var closed = BoardBuilder.SeatOrder[10];
        using var log = new LogCapture();
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(3, closed.x, closed.y)));

        // The cat has to move to an open seat; opening its seat for it would give the player more
        // room than the level allows.
        Assert.Equal(SeatManager.SeatsPerLevel, game.Seats.GetActivatedSeat());
        var entry = Assert.Single(game.Data.DisplayedCats);
        var seat = game.Seats.GetSeat(entry.Coordinate)!;
        Assert.True(seat.IsActivated);
        // The record's coordinate, the seat and the live object must agree, since the seat found
        // through the record has to hold this very cat.
        Assert.Same(game.LiveCats()[0].gameObject, seat.AllocatedObject);
        Assert.Single(log.Lines, l => l.Contains("repaired") && l.Contains($"({closed.x},{closed.y})"));
    }

    [Fact]
    public void A_cat_on_no_seat_at_all_moves_onto_the_board_and_earns_there()
    {
        // (1,2) is not a seat at all, so the entry itself must get new coordinates. The payment at
        // the end shows that the moved cat really works and is not just drawn.
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(3, 1, 2)));

        var entry = Assert.Single(game.Data.DisplayedCats);
        Assert.NotEqual(new Vector2Int(1, 2), entry.Coordinate);
        Assert.NotNull(game.CatOn(entry.Coordinate.x, entry.Coordinate.y));
        game.StepSeconds(2.55f);
        Assert.Equal(Revenue(3), game.Data.Gold);
    }

    [Fact]
    public void Objects_the_open_seats_cannot_hold_leave_the_record_and_the_board_is_just_full()
    {
        using var log = new LogCapture();
        using var game = new BoardGame(d =>
        {
            // Eight cats ask for the first eight seats, but only six are open. The last two find
            // neither their own seat nor a free one, which gives the two log lines expected at the
            // end.
            for (int i = 0; i < 8; i++)
            {
                var (x, y) = BoardBuilder.SeatOrder[i];
                d.DisplayedCats.Add(BoardGame.CatEntry(1, x, y));
            }
            d.MaxCatLevel = 1;
        });

        Assert.Equal(SeatManager.SeatsPerLevel, game.Seats.GetActivatedSeat());
        Assert.Equal(SeatManager.SeatsPerLevel, game.Data.DisplayedCats.Count);
        Assert.Equal(SeatManager.SeatsPerLevel, game.LiveCats().Length);
        Assert.True(game.Seats.IsFull);
        Assert.Equal(UIUpdater.IncomeText("4.8"), game.Hud.GoldPerSecond.text); // six level-1 cats: 6 x 2 gold every 2.5 s
        Assert.Equal(2, log.Lines.Count(l => l.Contains("repaired") && l.Contains("no free seat")));
    }
}

/// <summary>
/// A record that lacks the keys every save of the game has is damage, not a new game: it is kept aside, the
/// backup is used, and no start from a damaged, repaired or fresh record writes over the only good backup.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class IncompleteRecordTests : IDisposable
{
    readonly GameStaticsScope _scope = new(new DateTime(2026, 12, 23, 4, 41, 0, DateTimeKind.Local));

    public void Dispose() => _scope.Dispose();

    string Primary => _scope.Folder.File("privateData");
    string Backup => _scope.Folder.File("privateData.bak");

    /// <summary>The backup of a player with 777 gold and six cats.</summary>
    static byte[] GoodBackup()
    {
        var data = new GameData { Gold = 777, Exp = 40, MaxCatLevel = 4 };
        for (int i = 0; i < 6; i++)
        {
            var (x, y) = BoardBuilder.SeatOrder[i];
            // The levels run 1, 2, 3, 4, 1, 2, so the highest agrees with MaxCatLevel 4. The
            // backup must be sound in itself, because a repair of it would add a second log line
            // to the test below.
            data.DisplayedCats.Add(new DisplayedCatInfo(1 + i % 4, new Vector2Int(x, y)));
        }
        data.Goldstring = GoldText.ToText(data.Gold);
        return GameDataJson.ToUtf8(data);
    }

    static string Without(params string[] keys)
    {
        // Starts from a record that has its keys and removes just those named, so nothing else
        // about the text is damaged.
        var node = JsonNode.Parse(GameDataJson.ToText(new GameData { Gold = 5, Goldstring = "5", Exp = 3 }))!.AsObject();
        foreach (var key in keys) node.Remove(key);
        return node.ToJsonString();
    }

    /// <summary>
    /// Pairs a damaged text with one key that the log line must name. A text may lack more than
    /// that key: the one with only a Goldstring must be reported for Exp. Unknown keys do not make
    /// up for missing ones.
    /// </summary>
    public static TheoryData<string, string> Incomplete => new()
    {
        { "{}", "Level" },
        { "{\"Goldstring\":\"777\"}", "Exp" },
        { "{\"Unknown\":1,\"Other\":[1,2]}", "Goldstring" },
        { Without("Exp"), "Exp" },
        { Without("Goldstring"), "Goldstring" },
        { Without("Level", "Exp"), "Level" },
    };

    [Theory]
    [MemberData(nameof(Incomplete))]
    public void A_record_without_the_keys_every_save_has_is_kept_aside_and_the_backup_is_played(string text, string missing)
    {
        File.WriteAllText(Primary, text);
        // The bytes are kept for the comparison after the save, which would notice even a rewrite
        // of the backup with equal values in another form.
        var backup = GoodBackup();
        File.WriteAllBytes(Backup, backup);
        using var log = new LogCapture();

        var data = DataManager.LoadDataNonSecret();

        Assert.Equal(new BigInteger(777), data.Gold);
        Assert.Equal(6, data.DisplayedCats.Count);
        Assert.Equal(text, File.ReadAllText(_scope.Folder.File("privateData.corrupt-20261223-044100")));
        var line = Assert.Single(log.Lines);
        Assert.Contains(missing, line);
        Assert.Contains("started from the backup", line);

        // The first saves of the game that follows never replace the good backup with the damaged file.
        DataManager.SaveNow(data);
        Assert.Equal(backup, File.ReadAllBytes(Backup));
        // The primary is written anew from the backup's data, so after this save both files hold
        // the 777 gold.
        Assert.Equal(new BigInteger(777), GameDataJson.TryRead(File.ReadAllBytes(Primary), out _)!.Gold);
    }

    [Fact]
    public void An_empty_object_without_a_backup_is_kept_aside_and_a_new_game_starts()
    {
        File.WriteAllText(Primary, "{}");
        using var log = new LogCapture();

        var data = DataManager.LoadDataNonSecret();

        Assert.Equal(BigInteger.Zero, data.Gold);
        // The damaged file is the only one left: the fresh record exists in memory alone until the
        // game saves it.
        Assert.Equal(new[] { "privateData.corrupt-20261223-044100" }, _scope.Folder.Names());
        Assert.Contains("started with a fresh record", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_start_from_a_repaired_record_keeps_the_good_backup_and_the_file_as_it_was()
    {
        var node = JsonNode.Parse(GoodBackup())!.AsObject();
        node["Goldstring"] = "-20";
        // OpenCount 12 is a sound value that the backup does not have; there it is 0. Reading 12
        // after the load proves that the primary was repaired and that the backup was not used in
        // its place.
        node["OpenCount"] = 12;
        var damaged = node.ToJsonString();
        File.WriteAllText(Primary, damaged);
        var backup = GoodBackup();
        File.WriteAllBytes(Backup, backup);

        var data = DataManager.LoadDataNonSecret();
        Assert.Equal((0, 12), ((int)data.Gold, data.OpenCount));
        DataManager.SaveNow(data);

        // A normal save moves the previous primary into the backup. The previous primary here is
        // the damaged one, so the first save must leave the backup's bytes alone.
        Assert.Equal(backup, File.ReadAllBytes(Backup));
        // That first save replaces the primary, so the text from before the repair is kept under
        // this name, with the -20 still in it.
        var kept = Assert.Single(_scope.Folder.Names(), n => n.StartsWith("privateData.before-repair-"));
        Assert.Equal(damaged, File.ReadAllText(_scope.Folder.File(kept)));
        Assert.Equal(12, GameDataJson.TryRead(File.ReadAllBytes(Primary), out _)!.OpenCount);

        // Only the first save keeps them: from then on the saves rotate as usual.
        data.OpenCount = 13;
        DataManager.SaveNow(data);
        // The second save rotates again: the record with 12 goes to the backup and 13 becomes the
        // primary. The count of names below shows that no further copy from before a repair was
        // made.
        Assert.Equal(12, GameDataJson.TryRead(File.ReadAllBytes(Backup), out _)!.OpenCount);
        Assert.Single(_scope.Folder.Names(), n => n.StartsWith("privateData.before-repair-"));
    }
}

/// <summary>
/// Gives RecordCheckInPlayTests the number of cat kinds from the same table, because CatKinds in
/// RecordCheckTests is private to that class.
/// </summary>
static class RecordCheckTestsKinds
{
    public static int Count => CSVtoInfo.ReadCatLevelInfo("cat_info").Count;
}
