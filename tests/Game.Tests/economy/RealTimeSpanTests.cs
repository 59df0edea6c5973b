using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>
/// Time away and the double-gold period on a wall clock with daylight-saving changes (Berlin: on 29 March 2026
/// 02:00 becomes 03:00, on 25 October 2026 03:00 becomes 02:00 again), and with ends that lie too far ahead.
/// Whatever the wall clock shows, the game pays real seconds. The board earns 20 gold per second.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RealTimeSpanTests
{
    static readonly BigInteger PerSecond = 20;

    public enum Span
    {
        /// <summary>The player minimises the game at <c>at</c> and comes back <c>seconds</c> later; expected: seconds paid.</summary>
        Away,
        /// <summary>A save of an older version (local texts only) left at <c>at</c>; the game starts <c>seconds</c> later.</summary>
        OlderSaveAway,
        /// <summary>The double-gold advert is watched at <c>at</c>; expected: real seconds the period lasts.</summary>
        DoubleGoldAdvert,
        /// <summary>The save's double-gold end is the text <c>stored</c>; the game starts at <c>at</c>; expected: seconds it lasts.</summary>
        StoredDoubleGoldEnd,
        /// <summary>Two hours of double gold run at <c>at</c>, then the clock is set <c>seconds</c> back; expected: seconds it lasts from then.</summary>
        ClockSetBackDuringDoubleGold,
    }

    [Theory]
    // An ordinary night, then the same half hour across the spring change (the wall clock goes 01:45 -> 03:15).
    [InlineData(Span.Away, "2026-03-22T01:45:00+01:00", 1800, null, 1800)]
    [InlineData(Span.Away, "2026-03-29T01:45:00+01:00", 1800, null, 1800)]
    // 50 minutes that start in the repeated autumn hour (02:20 first pass -> 02:10 second pass).
    [InlineData(Span.Away, "2026-10-25T02:20:00+02:00", 3000, null, 3000)]
    // 90 minutes across the autumn change (01:50 -> 02:20): not 30.
    [InlineData(Span.Away, "2026-10-25T01:50:00+02:00", 5400, null, 5400)]
    // Older saves know only the text: an ordinary reading is exact; a repeated one counts as its later pass, so no
    // time is paid that may not have passed (02:20 read as the second pass lies ahead of a start at 02:10).
    [InlineData(Span.OlderSaveAway, "2026-03-29T01:45:00+01:00", 1800, null, 1800)]
    [InlineData(Span.OlderSaveAway, "2026-10-25T02:20:00+02:00", 3000, null, 0)]
    [InlineData(Span.OlderSaveAway, "2026-10-25T02:20:00+02:00", 7800, null, 4200)]
    // Two hours of double gold are two real hours, whichever night they are bought on.
    [InlineData(Span.DoubleGoldAdvert, "2026-03-22T01:30:00+01:00", 0, null, 7200)]
    [InlineData(Span.DoubleGoldAdvert, "2026-03-29T01:30:00+01:00", 0, null, 7200)]
    [InlineData(Span.DoubleGoldAdvert, "2026-10-25T01:30:00+02:00", 0, null, 7200)]
    [InlineData(Span.DoubleGoldAdvert, "2026-10-25T02:30:00+02:00", 0, null, 7200)]
    // An end further ahead than eight hours (a clock that was set back, an edited save) is held to eight hours.
    [InlineData(Span.StoredDoubleGoldEnd, "2026-03-10T12:00:00+01:00", 0, "2026-03-11 14:00:00", 28800)]
    [InlineData(Span.StoredDoubleGoldEnd, "2026-03-10T12:00:00+01:00", 0, "9999-12-31 23:59:59", 28800)]
    [InlineData(Span.StoredDoubleGoldEnd, "2026-03-10T12:00:00+01:00", 0, "2026-03-10 17:00:00", 18000)]
    [InlineData(Span.ClockSetBackDuringDoubleGold, "2026-03-10T12:00:00+01:00", 86400, null, 28800)]
    [InlineData(Span.ClockSetBackDuringDoubleGold, "2026-03-10T12:00:00+01:00", 1800, null, 9000)]
    public void Every_span_is_real_seconds(Span span, string at, int seconds, string? stored, int expected)
    {
        var when = DateTimeOffset.Parse(at, CultureInfo.InvariantCulture).UtcDateTime;
        switch (span)
        {
            case Span.Away:
                PaidForAway(when, seconds, expected);
                break;
            case Span.OlderSaveAway:
                PaidForAnOlderSave(when, seconds, expected);
                break;
            case Span.DoubleGoldAdvert:
            {
                using var game = Game(when);
                game.DoublePanel.PanelOpen();
                game.Host.Step();
                game.DoublePanel.ShowAD();
                game.Ads.PlayVideoToEnd();
                game.Host.Step();
                AssertDoubleGoldLasts(game, when, expected); // the end is stored to the whole second: `when` is one
                break;
            }
            case Span.StoredDoubleGoldEnd:
            {
                using var game = Game(when, d => d.DoubleGoldTime = stored!);
                AssertDoubleGoldLasts(game, when, expected);
                Assert.Equal(expected == 28800, game.Host.Log.Any(l => l.Contains("[time] the double-gold end", StringComparison.Ordinal)));
                break;
            }
            case Span.ClockSetBackDuringDoubleGold:
            {
                using var game = Game(when, d => d.DoubleGoldTime = DateTimeText.ToText(DateTimeText.Parse(d.FirstDay).AddHours(2)));
                game.Host.Clock.SetUtc(when.AddSeconds(-seconds));
                game.Host.Step();
                AssertDoubleGoldLasts(game, when.AddSeconds(-seconds), expected);
                break;
            }
        }
    }

    static EconomyGame Game(DateTime startUtc, Action<GameData>? record = null, TimeZoneInfo? zone = null) => new(data =>
    {
        data.DisplayedCats.Add(EconomyGame.CatEntry(5, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y));
        data.MaxCatLevel = 5;
        data.ConfirmCoin2X = true;
        // The day's events are already sent: the day count leaves LatestDay alone.
        data.LatestDataSendDay = data.FirstDay;
        record?.Invoke(data);
    }, zone: zone ?? TestZones.Berlin, start: DateTime.SpecifyKind(startUtc, DateTimeKind.Utc));

    static void PaidForAway(DateTime leaveUtc, int seconds, int expected)
    {
        using var game = Game(leaveUtc);
        game.Host.Step();
        Assert.True(DataBox.GameStart);
        game.Host.Clock.SetUtc(leaveUtc);

        game.Host.Pause(true);
        game.Host.Clock.Advance(seconds);
        game.Host.Pause(false);

        Assert.True(game.Comeback.IsOpen);
        Assert.Equal(expected * PerSecond, game.Comeback.Money);
    }

    static void PaidForAnOlderSave(DateTime leftUtc, int seconds, int expected)
    {
        var startUtc = leftUtc.AddSeconds(seconds);
        // Written by a version that stored the local text only.
        string leftText = DateTimeText.ToText(Time.ToWallClock(leftUtc, TestZones.Berlin));
        using var game = Game(startUtc, d =>
        {
            d.LatestDay = leftText;
            d.DoubleGoldTime = leftText; // no period ran
        });

        Assert.Equal(expected > 0, game.Comeback.IsOpen);
        Assert.Equal(expected * PerSecond, game.Comeback.Money);
    }

    // The period runs until `from + expected` seconds and not a second longer; the panel's clock counts it down.
    static void AssertDoubleGoldLasts(EconomyGame game, DateTime fromUtc, int expected)
    {
        game.DoublePanel.PanelOpen();
        game.Host.Step();
        var shownLeft = TimeSpan.FromSeconds(expected - 5);
        Assert.StartsWith(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:", (int)shownLeft.TotalHours, shownLeft.Minutes),
            game.DoublePanel.timeLimitText.text);

        game.Host.Clock.SetUtc(fromUtc.AddSeconds(expected - 1));
        game.Host.Step();
        Assert.True(DataBox.IsDoubleEarnTime(), $"double gold ended before {expected} s");
        Assert.True(game.Hud.GoldPerSecondIcon.activeSelf);

        game.Host.Clock.SetUtc(fromUtc.AddSeconds(expected + 1));
        game.Host.Step();
        Assert.False(DataBox.IsDoubleEarnTime(), $"double gold still runs after {expected} s");
        Assert.False(game.Hud.GoldPerSecondIcon.activeSelf);
        Assert.Equal(0f, game.DoublePanel.fill.fillAmount);
    }
}
