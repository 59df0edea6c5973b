namespace CapsuleCats.Engine;

/// <summary>The machine's clock and its local zone (on Linux the TZ variable, else /etc/localtime).</summary>
public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo Zone => TimeZoneInfo.Local;
    public DateTime Now => DateTime.Now;
}
