namespace CapsuleCats.Engine;

/// <summary>The machine's local time: the one place that reads the wall clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}
