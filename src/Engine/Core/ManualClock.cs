namespace CapsuleCats.Engine;

/// <summary>
/// A clock that only moves when told to; tests and the headless host seek it. It holds an instant and a
/// zone (UTC unless given, so a test does not depend on the machine's zone); the wall clock follows the zone's
/// rules, daylight-saving changes included.
/// </summary>
public sealed class ManualClock : IClock
{
    TimeZoneInfo _zone;

    /// <param name="start">An instant when its kind is <see cref="DateTimeKind.Utc"/>, else a wall-clock reading in
    /// <paramref name="zone"/> (see <see cref="Set"/> for readings that the zone skips or repeats).</param>
    public ManualClock(DateTime start, TimeZoneInfo? zone = null)
    {
        _zone = zone ?? TimeZoneInfo.Utc;
        Set(start);
    }

    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)) { }

    public DateTime UtcNow { get; private set; }

    /// <summary>The wall clock's zone. Changing it keeps the instant: the player travelled, time did not jump.</summary>
    public TimeZoneInfo Zone
    {
        get => _zone;
        set => _zone = value ?? throw new ArgumentNullException(nameof(value));
    }

    public DateTime Now => Time.ToWallClock(UtcNow, _zone);

    public void Advance(TimeSpan by) => UtcNow += by;
    public void Advance(double seconds) => UtcNow += TimeSpan.FromSeconds(seconds);

    /// <summary>
    /// Moves to an instant (kind Utc) or to a wall-clock reading in the zone. A reading the zone repeats (the
    /// autumn hour) is its first pass; a reading it skips (the spring gap) is taken with the offset before the gap,
    /// so 02:30 on a spring-forward night becomes 03:30.
    /// </summary>
    public void Set(DateTime now) => UtcNow = now.Kind == DateTimeKind.Utc ? now : FirstInstantOf(now, _zone);

    public void SetUtc(DateTime utc) => UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    static DateTime FirstInstantOf(DateTime wall, TimeZoneInfo zone)
    {
        var reading = DateTime.SpecifyKind(wall, DateTimeKind.Unspecified);
        if (zone.IsAmbiguousTime(reading))
        {
            var offsets = zone.GetAmbiguousTimeOffsets(reading);
            var largest = offsets.Max(); // the larger offset is the earlier instant: the first pass
            return DateTime.SpecifyKind(reading - largest, DateTimeKind.Utc);
        }
        if (zone.IsInvalidTime(reading))
        {
            var before = zone.GetUtcOffset(reading.AddHours(-3));
            return DateTime.SpecifyKind(reading - before, DateTimeKind.Utc);
        }
        return TimeZoneInfo.ConvertTimeToUtc(reading, zone);
    }
}
