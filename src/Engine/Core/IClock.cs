namespace CapsuleCats.Engine;

/// <summary>
/// The source of "now": a real instant (UTC) and the time zone that turns it into the player's wall clock.
/// Nothing reads DateTime.Now directly. Spans of time are taken between instants, never between wall-clock
/// readings, so a daylight-saving change or a zone change does not stretch or shrink them.
/// </summary>
public interface IClock
{
    /// <summary>The current instant, <see cref="DateTimeKind.Utc"/>.</summary>
    DateTime UtcNow { get; }

    /// <summary>The zone of the player's wall clock.</summary>
    TimeZoneInfo Zone { get; }

    /// <summary>The wall-clock reading of <see cref="UtcNow"/> in <see cref="Zone"/>.</summary>
    DateTime Now { get; }
}
