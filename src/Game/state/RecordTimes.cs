using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The record's times as instants. Each time is stored as its local text (what every reader of the file
/// understands) plus the UTC offset it was written with (an added key that older readers ignore); the
/// session's last-seen instant rides along in every save. All spans the game pays for are taken here between
/// instants: real elapsed seconds, whatever the wall clock did in between.
/// </summary>
public static class RecordTimes
{
    /// <summary>The double-gold period never ends further ahead than this.</summary>
    public static readonly TimeSpan DoubleGoldCeiling = TimeSpan.FromHours(8);

    /// <summary>A pause or quit writes <c>LatestDay</c> after the last frame's last-seen instant; a last-seen instant
    /// more than this after <c>LatestDay</c> means the session ended without either.</summary>
    const double CleanExitSlackSeconds = 2;

    static readonly long s_unixEpochTicks = DateTime.UnixEpoch.Ticks;
    static readonly long s_maxUnixSeconds = (DateTime.MaxValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    // The double-gold end is read every frame and at every earning; its instant is kept for the text it came from.
    static string? s_endText;
    static int? s_endOffset;
    static TimeZoneInfo? s_endZone;
    static bool s_endReadable;
    static DateTime s_endUtc;

    // ---- LatestDay: when the game was last left or the welcome reward last counted ----

    /// <summary>The instant of <c>LatestDay</c>; a repeated or skipped reading counts as the later instant, so no
    /// time is paid that may not have passed. An unreadable text counts as now.</summary>
    public static DateTime LatestDayUtc(GameData data) =>
        DateTimeText.TryInstant(data.LatestDay, data.LatestDayUtcOffset, WallClockChoice.Later, out var utc)
            ? utc
            : DateTimeText.NowInstant();

    public static void SetLatestDay(GameData data, DateTime utc)
    {
        data.LatestDay = DateTimeText.LocalText(utc);
        data.LatestDayUtcOffset = DateTimeText.OffsetMinutes(utc);
    }

    // ---- The running session ----

    /// <summary>Marks the game as playing at this instant; the next save carries it (whole seconds, no allocation).</summary>
    public static void MarkPlaying(GameData data, DateTime utc) =>
        data.PlayedUntil = (utc.Ticks - s_unixEpochTicks) / TimeSpan.TicksPerSecond;

    /// <summary>The last instant a running game saved, or null when the record has none (an older save, a new record).</summary>
    public static DateTime? PlayedUntilUtc(GameData data) =>
        data.PlayedUntil > 0 && data.PlayedUntil <= s_maxUnixSeconds
            ? new DateTime(s_unixEpochTicks + data.PlayedUntil * TimeSpan.TicksPerSecond, DateTimeKind.Utc)
            : null;

    // ---- Double gold ----

    /// <summary>
    /// The end of the double-gold period, held to now + 8 hours: an end further ahead (a clock set back, an edited
    /// save) is cut back in the record, with a log line. Null when the stored end is not a date-time (no period).
    /// A repeated or skipped reading of an older save counts as the earlier instant.
    /// </summary>
    public static DateTime? DoubleGoldEndUtc(GameData data)
    {
        if (!ReferenceEquals(data.DoubleGoldTime, s_endText) || data.DoubleGoldTimeUtcOffset != s_endOffset || !ReferenceEquals(Time.Zone, s_endZone))
        {
            s_endText = data.DoubleGoldTime;
            s_endOffset = data.DoubleGoldTimeUtcOffset;
            s_endZone = Time.Zone;
            s_endReadable = DateTimeText.TryInstant(data.DoubleGoldTime, data.DoubleGoldTimeUtcOffset, WallClockChoice.Earlier, out s_endUtc);
        }
        if (!s_endReadable) return null;
        var now = Time.UtcNow;
        if (s_endUtc - now <= DoubleGoldCeiling) return s_endUtc;

        var held = DateTimeText.WholeSeconds(now + DoubleGoldCeiling);
        Debug.Log($"[time] the double-gold end \"{data.DoubleGoldTime}\" lies more than {DoubleGoldCeiling.TotalHours:0} hours ahead; held to {DateTimeText.LocalText(held)}");
        SetDoubleGoldEnd(data, held);
        return held;
    }

    public static void SetDoubleGoldEnd(GameData data, DateTime utc)
    {
        data.DoubleGoldTime = DateTimeText.LocalText(utc);
        data.DoubleGoldTimeUtcOffset = DateTimeText.OffsetMinutes(utc);
    }

    /// <summary>True while the period's end (held to its ceiling) is now or later.</summary>
    public static bool IsDoubleEarnTime(GameData data) => DoubleGoldEndUtc(data) is { } end && end >= Time.UtcNow;

    // ---- At load ----

    /// <summary>
    /// Checks the added time keys of a loaded record: an offset that is no UTC offset is dropped (the text is then
    /// read through the zone), a time without its offset (an older save) gets the one the zone gives it, a
    /// last-seen instant that no calendar holds is dropped, and the double-gold end is held to its ceiling.
    /// Every repair writes a log line.
    /// </summary>
    public static void CheckOnLoad(GameData data)
    {
        if (data.LatestDayUtcOffset is int latest && !DateTimeText.IsOffset(latest))
        {
            Debug.Log($"[time] LatestDayUtcOffset {latest} is not a UTC offset in minutes; LatestDay is read as local time");
            data.LatestDayUtcOffset = null;
        }
        if (data.DoubleGoldTimeUtcOffset is int end && !DateTimeText.IsOffset(end))
        {
            Debug.Log($"[time] DoubleGoldTimeUtcOffset {end} is not a UTC offset in minutes; DoubleGoldTime is read as local time");
            data.DoubleGoldTimeUtcOffset = null;
        }
        if (data.PlayedUntil != 0 && PlayedUntilUtc(data) is null)
        {
            Debug.Log($"[time] PlayedUntil {data.PlayedUntil} is not an instant; the time away counts from LatestDay");
            data.PlayedUntil = 0;
        }
        LeaveAtLastSaveOfAKilledSession(data);

        if (data.LatestDayUtcOffset is null && DateTimeText.TryParse(data.LatestDay, out _))
        {
            var utc = LatestDayUtc(data);
            SetLatestDay(data, utc);
            // A new game gets its offset here as a matter of course; only a save from an older version is news.
            if (DataManager.LastLoadReport?.Outcome is LoadOutcome.Saved or LoadOutcome.FromBackup)
                Debug.Log($"[time] LatestDay has no UTC offset (an older save): read in {Time.Zone.Id} as {data.LatestDay}, UTC{Signed(data.LatestDayUtcOffset!.Value)}");
        }
        if (data.DoubleGoldTimeUtcOffset is null && DoubleGoldEndUtc(data) is { } doubleEnd)
            SetDoubleGoldEnd(data, doubleEnd);
        else
            DoubleGoldEndUtc(data);
    }

    /// <summary>
    /// A game that was killed (or crashed, or lost power) never wrote its leaving time: its last save carries a
    /// last-seen instant after <c>LatestDay</c>. The player left then, so <c>LatestDay</c> moves up to it and the
    /// welcome reward pays at most the time since that save. A last-seen instant ahead of now (a clock set back)
    /// is not taken.
    /// </summary>
    static void LeaveAtLastSaveOfAKilledSession(GameData data)
    {
        if (PlayedUntilUtc(data) is not { } seen) return;
        var latest = LatestDayUtc(data);
        if ((seen - latest).TotalSeconds <= CleanExitSlackSeconds) return;
        if (seen > Time.UtcNow)
        {
            Debug.Log($"[time] the last save is dated {DateTimeText.LocalText(seen)}, after now: the clock was set back; the time away counts from LatestDay");
            return;
        }
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[time] the last session ended without a pause or quit: the time away counts from its last save at {0} ({1:0} s ago), not from {2}",
            DateTimeText.LocalText(seen), (DateTimeText.NowInstant() - seen).TotalSeconds, data.LatestDay));
        SetLatestDay(data, seen);
    }

    static string Signed(int minutes) =>
        (minutes < 0 ? "-" : "+") + TimeSpan.FromMinutes(Math.Abs(minutes)).ToString(@"hh\:mm", System.Globalization.CultureInfo.InvariantCulture);
}
