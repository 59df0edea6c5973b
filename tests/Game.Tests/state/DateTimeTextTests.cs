using System.Globalization;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.State;

/// <summary>Stored local texts read as instants on a wall clock with daylight-saving changes (Berlin).</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DateTimeTextTests : IDisposable
{
    readonly GameStaticsScope _scope = new(new DateTime(2026, 6, 1, 12, 0, 0));

    public DateTimeTextTests() => _scope.Clock.Zone = TestZones.Berlin;

    public void Dispose() => _scope.Dispose();

    static DateTime Utc(string text) =>
        DateTime.SpecifyKind(DateTime.ParseExact(text, DateTimeText.Format, CultureInfo.InvariantCulture), DateTimeKind.Utc);

    [Theory]
    [InlineData("2026-03-29 01:30:00", "2026-03-29 00:30:00", "2026-03-29 00:30:00")]
    // Skipped in spring: either offset around the gap.
    [InlineData("2026-03-29 02:30:00", "2026-03-29 00:30:00", "2026-03-29 01:30:00")]
    [InlineData("2026-03-29 03:00:00", "2026-03-29 01:00:00", "2026-03-29 01:00:00")]
    // Repeated in autumn: the first pass or the second.
    [InlineData("2026-10-25 02:30:00", "2026-10-25 00:30:00", "2026-10-25 01:30:00")]
    [InlineData("2026-10-25 01:59:59", "2026-10-24 23:59:59", "2026-10-24 23:59:59")]
    [InlineData("2026-10-25 03:00:00", "2026-10-25 02:00:00", "2026-10-25 02:00:00")]
    // The ends of the calendar read without overflowing.
    [InlineData("9999-12-31 23:59:59", "9999-12-31 22:59:59", "9999-12-31 22:59:59")]
    [InlineData("0001-01-01 00:00:00", "0001-01-01 00:00:00", "0001-01-01 00:00:00")]
    public void A_local_reading_has_one_instant_or_a_choice_of_two(string reading, string earlier, string later)
    {
        var wall = DateTimeText.Parse(reading);
        Assert.Equal(Utc(earlier), DateTimeText.Instant(wall, TestZones.Berlin, WallClockChoice.Earlier));
        Assert.Equal(Utc(later), DateTimeText.Instant(wall, TestZones.Berlin, WallClockChoice.Later));
    }

    [Theory]
    [InlineData("2026-10-25 02:20:00", 120, "2026-10-25 00:20:00")] // the offset says which pass
    [InlineData("2026-10-25 02:20:00", 60, "2026-10-25 01:20:00")]
    [InlineData("2026-10-25 02:20:00", -300, "2026-10-25 07:20:00")] // written in New York: the instant stands
    [InlineData("2026-10-25 02:20:00", 5000, "2026-10-25 01:20:00")] // no UTC offset: read through the zone
    [InlineData("2026-10-25 02:20:00", null, "2026-10-25 01:20:00")]
    public void A_stored_text_with_its_offset_is_one_instant(string text, int? offset, string utc)
    {
        Assert.True(DateTimeText.TryInstant(text, offset, WallClockChoice.Later, out var instant));
        Assert.Equal(Utc(utc), instant);
        Assert.False(DateTimeText.TryInstant("soon", offset, WallClockChoice.Later, out _));
    }

    [Theory]
    [InlineData("2026-03-22 01:45:00", "2026-03-22 03:15:00", 5400)]
    [InlineData("2026-03-29 01:45:00", "2026-03-29 03:15:00", 1800)] // the skipped hour is not counted
    [InlineData("2026-10-25 01:50:00", "2026-10-25 03:20:00", 9000)] // the repeated hour counts once more
    [InlineData("2026-10-25 02:20:00", "2026-10-25 02:20:00", 0)]
    [InlineData("2026-10-25 02:40:00", "2026-10-25 02:10:00", -1800)]
    public void Seconds_between_two_texts_are_real_seconds(string latest, string now, double seconds)
    {
        Assert.Equal(seconds, Util.countOffSeconds(latest, now));
    }

    [Fact]
    public void An_instant_is_stored_as_the_wall_clock_it_shows_with_that_offset()
    {
        var autumnSecondPass = Utc("2026-10-25 01:20:00");
        Assert.Equal("2026-10-25 02:20:00", DateTimeText.LocalText(autumnSecondPass));
        Assert.Equal(60, DateTimeText.OffsetMinutes(autumnSecondPass));
        Assert.Equal(120, DateTimeText.OffsetMinutes(Utc("2026-10-25 00:20:00")));
    }
}
