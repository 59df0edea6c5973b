namespace CapsuleCats.Engine;

/// <summary>Frame time, frame count and the injected clock. Set by the engine loop.</summary>
public static class Time
{
    /// <summary>Seconds the current frame covers (already scaled).</summary>
    public static float deltaTime { get; internal set; }
    /// <summary>Frames completed since the engine started.</summary>
    public static int frameCount { get; internal set; }
    /// <summary>Seconds of game time since the engine started.</summary>
    public static double time { get; internal set; }

    public static IClock Clock { get; set; } = new SystemClock();

    /// <summary>Local wall-clock "now", from the injected clock.</summary>
    public static DateTime Now => Clock.Now;

    /// <summary>The current instant, from the injected clock: measure spans of time with this.</summary>
    public static DateTime UtcNow => Clock.UtcNow;

    /// <summary>The zone of the player's wall clock, from the injected clock.</summary>
    public static TimeZoneInfo Zone => Clock.Zone;

    /// <summary>The wall-clock reading of an instant in a zone (kind Local only for the machine's own zone).</summary>
    public static DateTime ToWallClock(DateTime utc, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);
        return ReferenceEquals(zone, TimeZoneInfo.Local) ? local : DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
    }

    internal static void Reset()
    {
        deltaTime = 0; frameCount = 0; time = 0;
    }
}
