/*
 * Checks the helpers of Util that turn amounts, durations and dates into what the game shows, and
 * those that write the debug log and send analytics. The first class is pure; its gold cases run
 * one amount through the string route, the on-screen Text route and a GoldTally, and the three
 * must agree. The second class touches process-wide state such as ForTest.IsTest and
 * GameServices.Analytics, so it joins a shared test collection and holds a GameStaticsScope that
 * is disposed after each test.
 */
using System.Numerics;
using System.Text.Json;

namespace CapsuleCats.Game.Tests.State;

/// <summary>short gold text and durations (pure).</summary>
public sealed class UtilTextTests
{
    [Theory]
    [InlineData("0", "0")]
    [InlineData("-5", "-5")]
    [InlineData("-123456", "-123456")]
    [InlineData("999", "999")]
    [InlineData("1000", "1 K")]
    [InlineData("1234", "1.23 K")]
    [InlineData("12344", "12.34 K")]
    [InlineData("999999", "1000 K")] // the suffix is chosen before the rounding
    [InlineData("1000000", "1 M")]
    [InlineData("1500000", "1.5 M")]
    [InlineData("1999999", "2 M")]
    [InlineData("25000000", "25 M")]
    [InlineData("1000000000", "1 B")]
    [InlineData("1000000000000", "1 T")]
    [InlineData("1000000000000000", "1 a")]
    [InlineData("1000000000000000000", "1 b")]
    [InlineData("1000000000000000000000000000", "1 e")]
    [InlineData("999000000000000000000000000000", "999 e")]
    // Past "e": two letters, then three, so any amount shows.
    [InlineData("1000000000000000000000000000000", "1 aa")]
    [InlineData("1234000000000000000000000000000", "1.23 aa")]
    [InlineData("1000000000000000000000000000000000", "1 ab")]
    // Either side of 2^64, where the HUD's counter leaves its fast way of writing the text.
    [InlineData("18446744073709551615", "18.45 b")]
    [InlineData("18446744073709551616", "18.45 b")]
    [InlineData("-18446744073709551616", "-18446744073709551616")]
    public void Short_gold_text(string amount, string text)
    {
        // Amounts come as strings because an attribute argument cannot be a BigInteger, and the
        // larger cases do not fit a long.
        var gold = BigInteger.Parse(amount);
        Assert.Equal(text, Util.ChangeShortNumberForUI(gold, true));
        var shown = new CapsuleCats.Engine.Text();
        Util.ShowShortNumber(shown, gold, true);
        Assert.Equal(text, shown.text);
        // The tally arrives at the amount by a step of one, so the boundary cases cross their
        // boundary inside Add: 999 + 1 must read "1 K", and 18446744073709551615 + 1 passes 2^64.
        var tally = new GoldTally();
        tally.Set(gold - 1);
        tally.Add(1);
        Util.ShowShortNumber(shown, tally, true);
        Assert.Equal(text, shown.text);
    }

    [Theory]
    [InlineData(1234000, false, "1.234 M")]
    [InlineData(98765432, false, "98.765 M")]
    [InlineData(98765432, true, "98.77 M")]
    public void The_counter_shows_what_the_short_text_says_and_keeps_its_text_while_that_stands(long amount, bool underPoint, string text)
    {
        var shown = new CapsuleCats.Engine.Text();
        Util.ShowShortNumber(shown, amount, underPoint);
        Assert.Equal(text, shown.text);
        // The string's reference and the version are both kept, since an equal string built anew
        // would still pass a plain comparison of texts.
        int version = shown.Version;
        var same = shown.text;

        // A few more gold within the same shown value: nothing new is made or laid out.
        Util.ShowShortNumber(shown, amount + 1, underPoint);
        Assert.Same(same, shown.text);
        Assert.Equal(version, shown.Version);
    }

    /// <summary>
    /// The index counts groups of three digits: 10^27 has index 9 and 10^30 has index 10.
    /// Two-letter suffixes fill 26 * 26 = 676 places, 10 to 685, and their first letter moves on
    /// every 26, so 36 = 10 + 26 is "ba" and 686 is the first with three letters.
    /// </summary>
    [Theory]
    [InlineData(9, "e")]
    [InlineData(10, "aa")]
    [InlineData(11, "ab")]
    [InlineData(35, "az")]
    [InlineData(36, "ba")]
    [InlineData(685, "zz")]
    [InlineData(686, "aaa")]
    public void Suffixes_go_on_past_e(int index, string suffix)
    {
        Assert.Equal(suffix, Util.Suffix(index));
    }

    [Fact]
    public void A_huge_amount_never_throws()
    {
        // 42 * 10^3000 has 1000 groups of three zeros, so its suffix index is 1000; that lies
        // beyond 685, hence the three letters expected below.
        var text = Util.ChangeShortNumberForUI(BigInteger.Pow(10, 3000) * 42, true);

        Assert.StartsWith("42 ", text);
        Assert.Equal(3, text.Split(' ')[1].Length);
        var shown = new CapsuleCats.Engine.Text();
        var tally = new GoldTally();
        tally.Set(BigInteger.Pow(10, 3000) * 42 - 1);
        tally.Add(1);
        Util.ShowShortNumber(shown, tally, true);
        Assert.Equal(text, shown.text);
    }

    [Fact]
    public void Without_under_point_the_shown_number_is_the_floats_default_text()
    {
        Assert.Equal("1.234 K", Util.ChangeShortNumberForUI(1234, false));
    }

    /// <summary>
    /// Under an hour the text is whole minutes, cut down: 3599 gives 59m. From 3600 on it is hours
    /// rounded to one decimal, with a zero decimal dropped: 3780 / 3600 = 1.05 reads 1.1h, and 7020
    /// / 3600 = 1.95 reads 2h.
    /// </summary>
    [Theory]
    [InlineData(0, "0m")]
    [InlineData(59, "0m")]
    [InlineData(60, "1m")]
    [InlineData(3599, "59m")]
    [InlineData(3600, "1h")]
    [InlineData(3630, "1h")]
    [InlineData(3780, "1.1h")]
    [InlineData(5400, "1.5h")]
    [InlineData(7020, "2h")]
    [InlineData(7200, "2h")]
    [InlineData(86400, "24h")]
    [InlineData(90000.5, "25h")]
    public void Duration_text(double seconds, string text)
    {
        Assert.Equal(text, Util.DayCount(seconds));
    }

    /// <summary>
    /// The result is the second time minus the first, so it is negative when the second is earlier.
    /// Days count as well: one day and one hour is 90000 seconds.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23 04:41:00", "2026-12-23 04:41:30", 30)]
    [InlineData("2026-12-23 04:41:30", "2026-12-23 04:41:00", -30)]
    [InlineData("2026-12-31 23:59:59", "2027-01-01 00:00:01", 2)]
    [InlineData("2026-01-01 00:00:00", "2026-01-02 01:00:00", 90000)]
    public void Seconds_between_two_date_time_texts(string latest, string now, double seconds)
    {
        Assert.Equal(seconds, Util.countOffSeconds(latest, now));
    }
}

/// <summary>the test-mode debug log and the analytics wrappers (process-wide statics).</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class UtilServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a scope.
    /// </summary>
    readonly GameStaticsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void DebugLog_writes_only_in_test_mode()
    {
        using var log = new LogCapture();

        // The silent call comes first, so the exact comparison below would also catch a message
        // held back and written once test mode is on.
        ForTest.IsTest = false;
        Util.DebugLog("신규레벨 오픈 3");
        ForTest.IsTest = true;
        Util.DebugLog("신규레벨 오픈 4");

        Assert.Equal(new[] { "신규레벨 오픈 4" }, log.Lines);
    }

    [Fact]
    public void SendData_sends_an_event_without_parameters_or_with_time()
    {
        var analytics = new RecordingAnalytics();
        GameServices.Analytics = analytics;

        Util.SendData("ad_inter");
        Util.SendData("levelup_level_1", 17);

        Assert.Equal(new[] { ("ad_inter", null, 0), ("levelup_level_1", "time", 17) }, analytics.Events);
    }

    [Fact]
    public void The_default_analytics_appends_one_json_line_per_event_to_the_data_folder()
    {
        // The clock carries half a second to show that "at" keeps whole seconds only.
        _scope.Clock.Set(new DateTime(2026, 5, 1, 9, 30, 15, 500, DateTimeKind.Local));

        Util.SendData("main_g");
        Util.SendData("buy_cat_3", 42);

        // Nothing flushes or closes the service before this read, so both events must be on disk
        // once SendData has returned.
        var lines = File.ReadAllLines(Path.Combine(_scope.Folder.Path, JsonLinesAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"name\":\"main_g\",\"at\":\"2026-05-01 09:30:15\"}", lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("buy_cat_3", second.RootElement.GetProperty("name").GetString());
        Assert.Equal(42, second.RootElement.GetProperty("time").GetInt32());
    }

    [Fact]
    public async Task The_default_analytics_reports_its_dependencies_available()
    {
        Assert.Equal(AnalyticsDependencyStatus.Available, await GameServices.Analytics.CheckAndFixDependenciesAsync());
    }
}
