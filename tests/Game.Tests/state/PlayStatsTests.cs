/*
 * Pins how play statistics are stored, counted and shown. The load tests put a record at the
 * primary save path, mostly after editing one key of its JSON through WithStatistics, and then
 * look at the loaded data, the log lines and any file set aside. The other tests call PlayStats
 * and GoldPerSecondChart directly and need no file. DataManager is static, so each test runs
 * inside a GameStaticsScope with its time set to one moment.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace CapsuleCats.Game.Tests.State;

/// <summary>The statistics' own pieces: their keys in the file, the counting steps and the texts the panel shows.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlayStatsTests : IDisposable
{
    readonly GameStaticsScope _scope = new(new DateTime(2026, 12, 23, 4, 41, 0, DateTimeKind.Local));

    public void Dispose() => _scope.Dispose();

    static string Primary => DataManager.GetPath();

    /// <summary>
    /// Edits the JSON rather than the GameData, so a test can store what the typed field could not
    /// hold, such as "twelve" for a gold count. OpenCount 5 marks this record, since a fresh one
    /// reads 0.
    /// </summary>
    static string WithStatistics(Action<JsonObject> edit)
    {
        var node = JsonNode.Parse(GameDataJson.ToText(new GameData { Goldstring = "12", OpenCount = 5 }))!.AsObject();
        edit(node);
        return node.ToJsonString();
    }

    [Theory]
    [InlineData("\"0\"", "0")]
    [InlineData("\"123456789012345678901234567890\"", "123456789012345678901234567890")]
    [InlineData("\"0042\"", "42")]
    public void A_gold_count_reads_back_exactly(string json, string expected)
    {
        File.WriteAllText(Primary, WithStatistics(o => o["GoldEarned"] = JsonNode.Parse(json)));

        var data = DataManager.LoadDataNonSecret();

        Assert.Equal(BigInteger.Parse(expected), data.GoldEarned);
    }

    [Fact]
    public void A_gold_count_of_any_size_survives_a_save_and_a_load()
    {
        var huge = BigInteger.Pow(10, 400) + 7; // past the writer's stack buffer
        DataManager.SaveNow(new GameData { GoldEarned = huge, GoldEarnedAway = huge - 1 });
        DataManager.Reset();

        var data = DataManager.LoadDataNonSecret();

        Assert.Equal(huge, data.GoldEarned);
        Assert.Equal(huge - 1, data.GoldEarnedAway);
        // 10^400 + 7 is a 1, 399 zeros and a 7, and it must stand in the file as a quoted text,
        // not as a JSON number.
        Assert.Contains("\"GoldEarned\":\"1" + new string('0', 399) + "7\"", File.ReadAllText(Primary));
    }

    // A gold count that is not a number is not a save the game wrote: kept aside, as a Goldstring like it is.
    [Theory]
    [InlineData("GoldEarned", "\"twelve\"")]
    [InlineData("GoldEarned", "\"12.5\"")]
    [InlineData("GoldEarnedAway", "\"\"")]
    [InlineData("GoldEarnedAway", "true")]
    [InlineData("GoldEarned", "null")]
    [InlineData("GoldEarned", "1.5")]
    [InlineData("GoldEarned", "42")] // a number, not the text the game writes
    [InlineData("WaitingWelcomeGold", "\"lots\"")]
    [InlineData("WaitingWelcomeGold", "\"1e5\"")]
    [InlineData("WaitingWelcomeGold", "null")]
    public void A_gold_count_that_is_not_a_decimal_integer_makes_the_save_unusable(string key, string json)
    {
        var text = WithStatistics(o => o[key] = JsonNode.Parse(json));
        File.WriteAllText(Primary, text);
        using var log = new LogCapture();

        var data = DataManager.LoadDataNonSecret();

        Assert.Equal(0, data.OpenCount); // a fresh record, not the damaged one
        var line = Assert.Single(log.Lines);
        Assert.Contains(key, line);
        Assert.Contains("started with a fresh record", line);
        // The name ends in the scope's time, 2026-12-23 04:41:00, and the content must equal the
        // rejected text exactly.
        Assert.Equal(text, File.ReadAllText(_scope.Folder.File("privateData.corrupt-20261223-044100")));
    }

    [Fact]
    public void A_history_longer_than_a_week_of_play_keeps_its_newest_points()
    {
        var points = Enumerable.Range(1, PlayStats.HistoryPoints + 30).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        File.WriteAllText(Primary, WithStatistics(o => o["GoldPerSecondHistory"] = new JsonArray(points.Select(p => (JsonNode)p!).ToArray())));
        using var log = new LogCapture();

        var data = DataManager.LoadDataNonSecret();

        // The points run from 1 to HistoryPoints + 30, oldest first, so the list must now begin
        // with 31.
        Assert.Equal(points[30..], data.GoldPerSecondHistory);
        Assert.Contains("the oldest 30 removed", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData(0, 59.9, 0, 59.9)]
    [InlineData(3599, 0.5, 0, 3599.5)]
    [InlineData(3599.5, 0.5, 1, 3600)]        // the hour ends on the frame that reaches it
    [InlineData(3600, 0.1, 0, 3600.1)]        // and is not counted again
    [InlineData(7199.9, 0.2, 1, 7200.1)]
    [InlineData(100, 0, 0, 100)]
    [InlineData(100, -5, 0, 100)]             // no frame runs backwards
    [InlineData(0, 1e9, PlayStats.HistoryPoints, 1e9)] // one huge step: at most a history's worth of points
    public void Frame_time_adds_to_the_time_played_and_tells_the_hours_it_completed(double before, double step, int hours, double after)
    {
        var data = new GameData { PlaySeconds = before };

        // The result is the number of full hours crossed by the step: 7199.9 + 0.2 passes 7200 and
        // gives 1. A step of 1e9 seconds would pass 277,777 and is held to HistoryPoints.
        Assert.Equal(hours, PlayStats.AddPlayTime(data, step));
        Assert.Equal(after, data.PlaySeconds, 6);
    }

    [Fact]
    public void The_history_drops_its_oldest_points_beyond_a_week()
    {
        var data = new GameData();
        for (int i = 1; i <= PlayStats.HistoryPoints + 2; i++) PlayStats.AddHistory(data, i);
        PlayStats.AddHistory(data, -4); // never below none

        // Points 1 to HistoryPoints + 2, and then -4 stored as 0, are three more than fit, so 1, 2
        // and 3 are gone.
        Assert.Equal(PlayStats.HistoryPoints, data.GoldPerSecondHistory.Count);
        Assert.Equal("4", data.GoldPerSecondHistory[0]);
        Assert.Equal("0", data.GoldPerSecondHistory[^1]);
    }

    [Theory]
    [InlineData(100, 100, 100)]
    [InlineData(0, 0, 0)]
    [InlineData(-50, 0, 0)]       // spending is not earning
    public void Only_gold_received_is_counted(long amount, long earned, long away)
    {
        var data = new GameData();

        PlayStats.AddEarnedAway(data, amount);

        Assert.Equal(new BigInteger(earned), data.GoldEarned);
        Assert.Equal(new BigInteger(away), data.GoldEarnedAway);
    }

    /// <summary>
    /// Smaller units are dropped, not rounded, so 3599 s reads 59m. 360,000 s is 100 hours, or 4
    /// days and 4 hours.
    /// </summary>
    [Theory]
    [InlineData(0, "0s")]
    [InlineData(-3, "0s")]
    [InlineData(double.NaN, "0s")]
    [InlineData(42.9, "42s")]
    [InlineData(60, "1m")]
    [InlineData(3599, "59m")]
    [InlineData(3600, "1h 0m")]
    [InlineData(12_000, "3h 20m")]
    [InlineData(86_399, "23h 59m")]
    [InlineData(86_400, "1d 0h")]
    [InlineData(360_000, "4d 4h")]
    [InlineData(1e12, "36525d 0h")]   // held to the longest time the record keeps
    public void Time_played_reads_in_the_largest_two_units(double seconds, string expected) =>
        Assert.Equal(expected, PlayStats.PlayTimeText(seconds));

    // values, the expected heights as shares of the chart (log scale from 0 to the largest)
    [Theory]
    [InlineData(new long[] { 0, 0 }, new[] { 0f, 0f })]
    [InlineData(new long[] { 9, 99, 999 }, new[] { 1 / 3f, 2 / 3f, 1f })]
    [InlineData(new long[] { 0, 5, 5 }, new[] { 0f, 1f, 1f })]
    [InlineData(new long[] { -3, 99 }, new[] { 0f, 1f })]
    public void Bars_stand_on_a_log_scale_up_to_the_largest_value(long[] values, float[] expected)
    {
        // The expected shares follow log(v + 1) / log(max + 1): with a maximum of 999, 9 gives log
        // 10 / log 1000 = 1/3. The + 1 puts 0 at height 0. When the largest value is 0 the formula
        // would divide 0 by 0, so the heights must be plain zeros.
        var heights = GoldPerSecondChart.Heights(values.Select(v => new BigInteger(v)).ToArray());

        Assert.Equal(expected.Length, heights.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], heights[i], 4);
    }

    /// <summary>
    /// At half the height v is the square root of max + 1, less 1, rounded down: 124 gives 11.18 -
    /// 1, hence 10.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("99", "9")]
    [InlineData("9999", "99")]
    [InlineData("124", "10")]
    public void The_middle_line_is_labelled_with_the_value_at_half_the_height(string max, string middle) =>
        Assert.Equal(BigInteger.Parse(middle), GoldPerSecondChart.Middle(BigInteger.Parse(max)));

    [Fact]
    public void The_middle_of_a_chart_of_enormous_values_is_still_half_its_digits()
    {
        // 10^700 is beyond the range of a double. At this size the expected label is the plain
        // root, without the 1 taken off.
        var middle = GoldPerSecondChart.Middle(BigInteger.Pow(10, 700));

        Assert.Equal(BigInteger.Pow(10, 350), middle);
    }
}
