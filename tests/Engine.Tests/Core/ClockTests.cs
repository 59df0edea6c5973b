/*
 * Checks how ManualClock ties a zone's wall clock to a UTC instant, mainly around the hours when
 * Berlin changes its offset. The tests build a clock from a reading or an instant and compare Now,
 * the wall clock, with UtcNow. One test goes through HeadlessHost instead and reads the static
 * Time, and the last compares two sources of the Berlin rules hour by hour.
 */
using System.Globalization;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Core;

/// <summary>The manual clock: an instant that moves only when told, shown on a zone's wall clock.</summary>
public sealed class ClockTests
{
    /// <summary>
    /// The result has Kind Unspecified, so the clock takes it as a reading on its zone's wall
    /// clock, not as an instant.
    /// </summary>
    static DateTime Reading(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
    /// <summary>
    /// Only the Kind changes, the digits stay: a clock given 00:59:59 this way starts at that
    /// instant and shows 01:59:59 in Berlin.
    /// </summary>
    static DateTime Utc(string text) => DateTime.SpecifyKind(Reading(text), DateTimeKind.Utc);

    [Theory]
    [InlineData("2026-01-15 12:00:00", "2026-01-15 11:00:00", "2026-01-15 12:00:00")]
    [InlineData("2026-07-15 12:00:00", "2026-07-15 10:00:00", "2026-07-15 12:00:00")]
    [InlineData("2026-03-29 01:30:00", "2026-03-29 00:30:00", "2026-03-29 01:30:00")]
    // Skipped by the spring change: taken with the offset before it, so the wall clock shows the hour after.
    [InlineData("2026-03-29 02:30:00", "2026-03-29 01:30:00", "2026-03-29 03:30:00")]
    // Shown twice in autumn: the first pass.
    [InlineData("2026-10-25 02:30:00", "2026-10-25 00:30:00", "2026-10-25 02:30:00")]
    [InlineData("2026-10-25 03:30:00", "2026-10-25 02:30:00", "2026-10-25 03:30:00")]
    public void A_wall_clock_reading_becomes_an_instant_in_the_zone(string reading, string utc, string shown)
    {
        var clock = new ManualClock(Reading(reading), TestZones.Berlin);
        Assert.Equal(Utc(utc), clock.UtcNow);
        // DateTime equality compares ticks and ignores Kind, so the line above would pass with the
        // wrong Kind.
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(Reading(shown), clock.Now);
    }

    [Theory]
    [InlineData("2026-03-29 00:59:59", "2026-03-29 01:59:59", "2026-03-29 03:00:00")]
    [InlineData("2026-10-25 00:59:59", "2026-10-25 02:59:59", "2026-10-25 02:00:00")]
    [InlineData("2026-10-25 01:59:59", "2026-10-25 02:59:59", "2026-10-25 03:00:00")]
    public void One_real_second_moves_the_wall_clock_across_a_change(string utcStart, string before, string after)
    {
        // In spring 00:59:59 UTC is 01:59:59 at +1, and a second later the offset is +2, so the
        // clock shows 03:00:00. In autumn +2 drops to +1, and 02:59:59 falls back to 02:00:00.
        var clock = new ManualClock(Utc(utcStart), TestZones.Berlin);
        Assert.Equal(Reading(before), clock.Now);
        clock.Advance(1);
        Assert.Equal(Reading(after), clock.Now);
        Assert.Equal(Utc(utcStart).AddSeconds(1), clock.UtcNow);
    }

    [Fact]
    public void Without_a_zone_the_wall_clock_is_utc_whatever_the_machine_is_set_to()
    {
        var clock = new ManualClock(Reading("2026-10-25 02:30:00"));
        Assert.Same(TimeZoneInfo.Utc, clock.Zone);
        Assert.Equal(Reading("2026-10-25 02:30:00"), clock.Now);
        Assert.Equal(Utc("2026-10-25 02:30:00"), clock.UtcNow);
    }

    [Fact]
    public void A_new_zone_moves_the_wall_clock_but_not_the_instant()
    {
        var clock = new ManualClock(Reading("2026-07-01 12:00:00"), TestZones.Berlin);
        var instant = clock.UtcNow;
        // Noon in July at +2 is 10:00 UTC, so the reading drops by two hours while the instant
        // stays.
        clock.Zone = TimeZoneInfo.Utc;
        Assert.Equal(instant, clock.UtcNow);
        Assert.Equal(Reading("2026-07-01 10:00:00"), clock.Now);
    }

    [Fact]
    public void The_headless_host_takes_its_zone_and_moves_the_instant_with_its_frames()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Start = Reading("2026-03-29 01:59:00"), Zone = TestZones.Berlin });
        Assert.Same(TestZones.Berlin, Time.Zone);
        // 01:59:00 plus 61 seconds would read 02:00:01, which is inside the skipped hour, so
        // 03:00:01 is shown.
        host.StepSeconds(61, 0.5f);
        Assert.Equal(Reading("2026-03-29 03:00:01"), DateTime.SpecifyKind(Time.Now, DateTimeKind.Unspecified));
        Assert.Equal(Utc("2026-03-29 01:00:01"), Time.UtcNow);
    }

    // The built-in rules stand in for the machine's zone data where it is missing: they must agree with it.
    [Fact]
    public void The_built_in_Berlin_rules_agree_with_the_machine_zone_data()
    {
        var rules = TestZones.CentralEuropeanRules();
        // Samples fall at half past, away from the changes on the full hour, and three years take
        // in six changes.
        for (var utc = Utc("2025-01-01 00:30:00"); utc < Utc("2028-01-01 00:00:00"); utc = utc.AddHours(1))
            Assert.Equal(TestZones.Berlin.GetUtcOffset(utc), rules.GetUtcOffset(utc));
    }
}
