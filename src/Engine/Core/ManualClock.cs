namespace CapsuleCats.Engine;

/// <summary>A clock that only moves when told to; tests and the headless host seek it.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; private set; } = start;

    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)) { }

    public void Advance(TimeSpan by) => Now += by;
    public void Advance(double seconds) => Now += TimeSpan.FromSeconds(seconds);
    public void Set(DateTime now) => Now = now;
}
