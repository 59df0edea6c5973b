using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Which instant a wall-clock reading means when the zone repeats it (the autumn hour) or skips it
/// (the spring gap): the earlier or the later of the two candidates.</summary>
public enum WallClockChoice
{
    Earlier,
    Later,
}

/// <summary>
/// The one text form of every stored date-time: local wall-clock time to the whole second,
/// "yyyy-MM-dd HH:mm:ss", culture-invariant. Fractions of a second are dropped, not rounded.
/// <para>
/// A wall-clock text alone does not say which instant it was: on a daylight-saving night an hour is skipped
/// or repeated. Spans are therefore taken between instants (UTC); a text becomes an instant through the UTC
/// offset it was written with, or, when that is unknown, through the zone's rules and a stated choice.
/// </para>
/// </summary>
public static class DateTimeText
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    /// <summary>UTC offsets in use lie within ±14 hours; a stored offset outside that is not one.</summary>
    public const int MaxOffsetMinutes = 14 * 60;

    public static string ToText(DateTime time) => time.ToString(Format, CultureInfo.InvariantCulture);

    public static DateTime Parse(string text) =>
        DateTime.ParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);

    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out time);

    /// <summary>The text of the current local time (from the engine's injectable clock).</summary>
    public static string Now() => ToText(Time.Now);

    /// <summary>The current instant to the whole second, as a stored time holds it.</summary>
    public static DateTime NowInstant() => WholeSeconds(Time.UtcNow);

    public static DateTime WholeSeconds(DateTime time) =>
        new(time.Ticks - time.Ticks % TimeSpan.TicksPerSecond, time.Kind);

    /// <summary>The wall-clock reading of an instant in the clock's zone.</summary>
    public static DateTime WallClock(DateTime utc) => Time.ToWallClock(utc, Time.Zone);

    /// <summary>The stored text of an instant: its wall-clock reading in the clock's zone.</summary>
    public static string LocalText(DateTime utc) => ToText(WallClock(utc));

    /// <summary>Minutes east of UTC of the clock's zone at an instant (Berlin: 60 in winter, 120 in summer).</summary>
    public static int OffsetMinutes(DateTime utc) =>
        (int)Math.Round(Time.Zone.GetUtcOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).TotalMinutes);

    public static bool IsOffset(int minutes) => minutes is >= -MaxOffsetMinutes and <= MaxOffsetMinutes;

    /// <summary>
    /// The instant of a stored text: through the offset it was written with when that is known (and a real
    /// offset), else through the clock's zone with <paramref name="choice"/> for a repeated or skipped reading.
    /// False for a text that is not a date-time.
    /// </summary>
    public static bool TryInstant(string? text, int? offsetMinutes, WallClockChoice choice, out DateTime utc)
    {
        if (!TryParse(text, out var wall))
        {
            utc = default;
            return false;
        }
        wall = DateTime.SpecifyKind(wall, DateTimeKind.Unspecified);
        if (offsetMinutes is int minutes && IsOffset(minutes) && InRange(wall, -minutes))
        {
            utc = DateTime.SpecifyKind(wall.AddMinutes(-minutes), DateTimeKind.Utc);
            return true;
        }
        utc = Instant(wall, Time.Zone, choice);
        return true;
    }

    /// <summary>
    /// The instant a wall-clock reading means in a zone. A reading that the zone shows twice or never has two
    /// candidates, one per offset around the change; <paramref name="choice"/> picks one.
    /// </summary>
    public static DateTime Instant(DateTime wall, TimeZoneInfo zone, WallClockChoice choice)
    {
        wall = DateTime.SpecifyKind(wall, DateTimeKind.Unspecified);
        // The offsets a few hours either side; a change of offset near the reading lies between them.
        var before = OffsetNear(zone, wall, -3);
        var after = OffsetNear(zone, wall, +3);
        if (before == after) return ToUtc(wall, before);

        var a = ToUtc(wall, before);
        var b = ToUtc(wall, after);
        bool aShows = Time.ToWallClock(a, zone) == wall;
        bool bShows = Time.ToWallClock(b, zone) == wall;
        // One candidate shows the reading: an ordinary time near a change.
        if (aShows != bShows) return aShows ? a : b;
        // Both (a repeated reading) or neither (a skipped one): the choice decides.
        var earlier = a < b ? a : b;
        var later = a < b ? b : a;
        return choice == WallClockChoice.Earlier ? earlier : later;
    }

    static TimeSpan OffsetNear(TimeZoneInfo zone, DateTime wall, int hours)
    {
        var near = InRange(wall, hours * 60) ? wall.AddHours(hours) : wall;
        return zone.GetUtcOffset(near);
    }

    static DateTime ToUtc(DateTime wall, TimeSpan offset) =>
        InRange(wall, -(int)offset.TotalMinutes)
            ? DateTime.SpecifyKind(wall - offset, DateTimeKind.Utc)
            : DateTime.SpecifyKind(wall, DateTimeKind.Utc);

    // Whether moving a time by some minutes stays within the calendar (year 1 to 9999).
    static bool InRange(DateTime time, int minutes)
    {
        long ticks = time.Ticks + minutes * TimeSpan.TicksPerMinute;
        return ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks;
    }
}
