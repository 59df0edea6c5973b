/*
 * Checks what a fresh GameData holds and how DataManager writes it to a file and reads it back.
 * Tests either save a record and load it again, or write the file text by hand and look at what
 * the load makes of it. A GameStaticsScope made for each test supplies the folder and a fixed
 * clock, which is why exact dates can be expected. The assertions on key names and order pin the
 * save format, so a change to the fields of GameData shows up here.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace CapsuleCats.Game.Tests.State;

/// <summary>the record, its fresh values and the save file format, through the real DataManager.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameDataSaveTests : IDisposable
{
    /// <summary>
    /// Fresh records take their date texts from this clock, so 04:41:07 on 23 December comes back
    /// in the expectations below.
    /// </summary>
    readonly GameStaticsScope _scope = new(new DateTime(2026, 12, 23, 4, 41, 7, DateTimeKind.Local));

    public void Dispose() => _scope.Dispose();

    static string SaveText() => File.ReadAllText(DataManager.GetPath(), Encoding.UTF8);

    /// <summary>
    /// Resets DataManager between the save and the load, so the returned record has to come from
    /// the file and not from state kept in memory. The caller's object stays available for
    /// comparison with the loaded one.
    /// </summary>
    static GameData SaveAndLoad(GameData data)
    {
        DataManager.SaveNow(data);
        DataManager.Reset(); // a new run of the game
        return DataManager.LoadDataNonSecret();
    }

    [Fact]
    public void A_first_start_without_a_file_gives_the_fresh_record_and_writes_nothing()
    {
        var data = DataManager.LoadDataNonSecret();

        Assert.Equal(1, data.Level);
        Assert.Equal(0, data.Exp);
        Assert.Equal("0", data.Goldstring);
        Assert.Equal(BigInteger.Zero, data.Gold);
        Assert.Equal(2.5f, data.EarnSeconds);
        Assert.True(data.SoundOn);
        Assert.True(data.MusicOn);
        Assert.False(data.ConfirmCoin2X);
        Assert.True(data.ConfirmNewCat);
        Assert.True(data.ConfirmAchivements);
        Assert.Equal("2026-12-23 04:41:07", data.FirstDay);
        Assert.Equal(data.FirstDay, data.LatestDay);
        Assert.Equal(data.FirstDay, data.DoubleGoldTime);
        Assert.Equal(data.FirstDay, data.CountdownFastTime);
        // The only date that differs from FirstDay: it starts exactly one day before the clock.
        Assert.Equal("2026-12-22 04:41:07", data.LatestDataSendDay);
        Assert.Equal("", data.FirstExitDay);
        Assert.Equal((1, 1, 1, 1), (data.ContinuousDay, data.AmountPlayDay, data.MaxCatLevel, data.DefaultCatLevel));
        Assert.Equal((1, 1, 1, 1, 1),
            (data.CatSaleLevel, data.WelcomeRewardUpLevel, data.WelcomeTimeUpLevel, data.FasterCallLevel, data.MoreMysteryLevel));
        Assert.Equal((0, 0, 0, 0, 0), (data.OpenCount, data.MergeCount, data.BuyCount, data.MysteryboxOpenCount, data.TabCreateCount));
        Assert.Equal((0f, 0f), (data.PlayerLevelTime, data.CatLevelTime));
        Assert.False(data.RemoveAds);
        Assert.Empty(data.DisplayedCats);
        Assert.Empty(data.DisplayedBoxes);
        Assert.Empty(data.Catalog);
        Assert.Empty(data.Achievements);
        // Loading alone must leave the folder empty; a file appears only once something is saved.
        Assert.Empty(_scope.Folder.Names());
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    public void An_empty_or_blank_save_loads_as_a_fresh_record(string text)
    {
        File.WriteAllText(DataManager.GetPath(), text);
        using var log = new LogCapture();

        var data = DataManager.LoadDataNonSecret();

        Assert.Equal(1, data.Level);
        Assert.Equal("0", data.Goldstring);
        // A blank file counts as no save rather than a damaged one, so nothing is logged, and the
        // load leaves its text as it was.
        Assert.Empty(log.Lines);
        Assert.Equal(text, File.ReadAllText(DataManager.GetPath()));
    }

    [Fact]
    public void A_thirty_digit_gold_amount_survives_a_save_and_a_load()
    {
        // Thirty digits are beyond a long (19 digits) and beyond the precision of a double, so a
        // detour through either type would change the value.
        var gold = BigInteger.Parse("123456789012345678901234567890");
        var data = new GameData { Gold = gold };

        var loaded = SaveAndLoad(data);

        Assert.Equal(gold, loaded.Gold);
        Assert.Equal("123456789012345678901234567890", loaded.Goldstring);
        Assert.Contains("\"Goldstring\":\"123456789012345678901234567890\"", SaveText());
    }

    [Fact]
    public void The_file_is_compact_json_with_the_keys_in_declaration_order_and_no_Gold_key()
    {
        // Each list gets one entry, so the text also shows the key names and order inside the
        // nested objects.
        var data = new GameData { Gold = 42 };
        data.DisplayedCats.Add(new DisplayedCatInfo(3, new Vector2Int(7, 3), 1.25f));
        data.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.MYSTERY, 0, new Vector2Int(6, 2)));
        data.Catalog.Add(new CatShopBuyInfo(2, 4));
        data.Achievements.Add(new AchievementInfo("Merge cat") { IsReceivedReward = [true, false, false, false, false] });

        DataManager.SaveNow(data);
        var text = SaveText();

        // The closing quote matters: without it the search would also hit "Goldstring".
        Assert.DoesNotContain("\"Gold\"", text);
        string[] expected =
        [
            "FirstDay", "LatestDay", "LatestDataSendDay", "FirstExitDay", "ContinuousDay", "AmountPlayDay",
            "PlayerLevelTime", "CatLevelTime", "SoundOn", "MusicOn", "Level", "Exp", "Goldstring", "MaxCatLevel",
            "EarnSeconds", "DoubleGoldTime", "CountdownFastTime", "ConfirmNewCat", "ConfirmAchivements",
            "ConfirmCoin2X", "DefaultCatLevel", "RemoveAds", "CatSaleLevel", "WelcomeRewardUpLevel",
            "WelcomeTimeUpLevel", "FasterCallLevel", "MoreMysteryLevel", "OpenCount", "MergeCount", "BuyCount",
            "MysteryboxOpenCount", "TabCreateCount", "DisplayedCats", "DisplayedBoxes", "Catalog", "Achievements",
            // Added after the original keys, so a reader that knows only those finds them as it always did.
            "LatestDayUtcOffset", "DoubleGoldTimeUtcOffset", "PlayedUntil", "WaitingShopCats", "SaveFormat",
            "PlaySeconds", "GoldEarned", "GoldEarnedAway", "StatsSince", "GoldPerSecondHistory",
            "WaitingWelcomeGold",
        ];
        using var doc = JsonDocument.Parse(text);
        // Compares the names in file order, so a key that is missing, added or moved fails here. A
        // new field needs its name at the matching place in the list above.
        Assert.Equal(expected, doc.RootElement.EnumerateObject().Select(p => p.Name));
        // No white space between tokens: the text is what a compact writer makes of its own tree.
        var compact = new System.Buffers.ArrayBufferWriter<byte>();
        // Disposing the writer flushes it; without that, the buffer could still lack text when it
        // is compared on the next line.
        using (var writer = new Utf8JsonWriter(compact)) doc.RootElement.WriteTo(writer);
        Assert.Equal(text, Encoding.UTF8.GetString(compact.WrittenSpan));
        Assert.Contains("\"EarnSeconds\":2.5,", text);
        Assert.Contains("\"DisplayedCats\":[{\"timer\":1.25,\"level\":3,\"Coordinate\":{\"x\":7,\"y\":3}}]", text);
        Assert.Contains("\"DisplayedBoxes\":[{\"BoxType\":1,\"CatLevel\":0,\"Coordinate\":{\"x\":6,\"y\":2}}]", text);
        Assert.Contains("\"Catalog\":[{\"CatLevel\":2,\"BuyCount\":4}]", text);
        Assert.Contains("\"Achievements\":[{\"Title\":\"Merge cat\",\"IsReceivedReward\":[true,false,false,false,false]}],", text);
        // A new record knows no offsets yet (the game start gives them) and no running session.
        Assert.Contains(",\"LatestDayUtcOffset\":null,\"DoubleGoldTimeUtcOffset\":null,\"PlayedUntil\":0,\"WaitingShopCats\":[],\"SaveFormat\":1,", text);
        // The statistics of a new record count from its first day; gold amounts are decimal text, as Goldstring is.
        Assert.EndsWith(",\"PlaySeconds\":0,\"GoldEarned\":\"0\",\"GoldEarnedAway\":\"0\",\"StatsSince\":\"2026-12-23 04:41:07\",\"GoldPerSecondHistory\":[],\"WaitingWelcomeGold\":\"0\"}", text);
        Assert.StartsWith("{\"FirstDay\":\"2026-12-23 04:41:07\",\"LatestDay\":", text);
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_a_Gold_key_does_not_set_the_gold()
    {
        var text = GameDataJson.ToText(new GameData { Goldstring = "5", Level = 3 });
        // Puts the extra keys in front of the first one. This relies on FirstDay opening the file;
        // otherwise the replacement would find nothing and the test would prove nothing.
        text = text.Replace("{\"FirstDay\"", "{\"Gold\":999,\"Secret\":{\"a\":[1,2]},\"FirstDay\"");
        File.WriteAllText(DataManager.GetPath(), text);

        var data = DataManager.LoadDataNonSecret();

        // The 5 comes from Goldstring, while the 999 under Gold is passed over like any unknown
        // key.
        Assert.Equal(new BigInteger(5), data.Gold);
        Assert.Equal(3, data.Level);
    }

    [Fact]
    public void A_file_written_before_a_field_existed_loads_that_field_at_its_fresh_value()
    {
        // Most keys are left out, and so is the timer of the cat entry, so both the record and a
        // nested entry must fill their gaps.
        File.WriteAllText(DataManager.GetPath(),
            "{\"Level\":4,\"Exp\":120,\"Goldstring\":\"77\",\"DisplayedCats\":[{\"level\":2,\"Coordinate\":{\"x\":1,\"y\":2}}]}");

        var data = DataManager.LoadDataNonSecret();

        Assert.Equal((4, 120), (data.Level, data.Exp));
        Assert.Equal(new BigInteger(77), data.Gold);
        Assert.Equal(2.5f, data.EarnSeconds);
        Assert.Equal(1, data.WelcomeTimeUpLevel);
        Assert.True(data.MusicOn);
        // A missing date is filled from the clock at load time, just as in a new record.
        Assert.Equal("2026-12-23 04:41:07", data.DoubleGoldTime);
        Assert.Equal(new Vector2Int(1, 2), Assert.Single(data.DisplayedCats).Coordinate);
        Assert.Equal(0f, data.DisplayedCats[0].timer);
        Assert.Empty(data.Catalog);
    }

    [Fact]
    public void Date_times_read_back_to_the_second_and_a_time_0_9_s_after_a_second_reads_as_that_second()
    {
        var whole = new DateTime(2026, 3, 9, 21, 5, 44, DateTimeKind.Local);
        // The clock must be set before the record is made, since FirstDay is stamped on
        // construction. At 21:05:44.900 the stored text has to be cut to :44, not rounded up to
        // :45.
        _scope.Clock.Set(whole.AddMilliseconds(900));
        var data = new GameData { LatestDay = DateTimeText.Now() };

        var loaded = SaveAndLoad(data);

        Assert.Equal("2026-03-09 21:05:44", loaded.LatestDay);
        Assert.Equal(whole, DateTimeText.Parse(loaded.LatestDay));
        Assert.Equal(whole, DateTimeText.Parse(loaded.FirstDay));
        Assert.Equal(0, Util.countOffSeconds(loaded.FirstDay, loaded.LatestDay));
    }

    [Fact]
    public void The_order_of_the_board_lists_and_every_entry_field_survive_a_save_and_a_load()
    {
        var data = new GameData();
        // Gives 40 cats on separate cells, 8 to a row, with levels out of order so that sorting by
        // level would show. For i = 10 the level is 1 + 70 % 30 = 11, the cell is (2, 1) and the
        // timer is 0.625.
        for (int i = 0; i < 40; i++)
            data.DisplayedCats.Add(new DisplayedCatInfo(1 + (i * 7) % 30, new Vector2Int(i % 8, i / 8), i / 16f));
        data.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.SHOP, 5, new Vector2Int(2, 9)));
        data.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1, new Vector2Int(0, 0)));
        // Neither 1234.567 nor 0.1 is exact in binary, so the equality checks below hold only if
        // the file keeps enough digits to restore the same float.
        data.PlayerLevelTime = 1234.567f;
        data.CatLevelTime = 0.1f;

        var loaded = SaveAndLoad(data);

        Assert.Equal(data.DisplayedCats.Select(c => (c.level, c.Coordinate, c.timer)),
            loaded.DisplayedCats.Select(c => (c.level, c.Coordinate, c.timer)));
        Assert.Equal(data.DisplayedBoxes.Select(b => (b.BoxType, b.CatLevel, b.Coordinate)),
            loaded.DisplayedBoxes.Select(b => (b.BoxType, b.CatLevel, b.Coordinate)));
        Assert.Equal(1234.567f, loaded.PlayerLevelTime);
        Assert.Equal(0.1f, loaded.CatLevelTime);
    }

    [Fact]
    public void A_save_refreshes_Goldstring_from_Gold()
    {
        // Ten to the fortieth minus one is written as forty nines, which makes the expected text
        // easy to build.
        var data = new GameData { Gold = BigInteger.Pow(10, 40) - 1 };

        DataManager.SaveDataNonSecret(data);

        // Looks at the record passed in, not at the file: saving updates the caller's own
        // Goldstring.
        Assert.Equal(new string('9', 40), data.Goldstring);
    }

    [Fact]
    public void GetPath_is_the_data_folder_joined_with_privateData()
    {
        Assert.Equal(Path.Combine(_scope.Folder.Path, "privateData"), DataManager.GetPath());
    }

    [Fact]
    public void Vector2Int_compares_by_value()
    {
        Assert.Equal(new Vector2Int(7, 3), new Vector2Int(7, 3));
        Assert.True(new Vector2Int(6, 2) == new Vector2Int(6, 2));
        // Swapped coordinates must differ, so a comparison that ignored which axis is which would
        // fail.
        Assert.True(new Vector2Int(6, 2) != new Vector2Int(2, 6));
        // Equal values need equal hash codes, or sets and dictionaries keyed by a cell would miss
        // their entries.
        Assert.Equal(new Vector2Int(1, 2).GetHashCode(), new Vector2Int(1, 2).GetHashCode());
    }
}
