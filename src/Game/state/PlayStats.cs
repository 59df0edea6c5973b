using System.Globalization;
using System.Numerics;

namespace CapsuleCats;

/// <summary>
/// The player's own statistics in the record: time played, gold received (and the part received for the time
/// away) and the gold per second at each hour of play. Counting only: no rule of the game reads them.
/// </summary>
public static class PlayStats
{
    /// <summary>One point of the gold-per-second history per this many seconds of play.</summary>
    public const double SecondsPerPoint = 3600;
    /// <summary>The history keeps the last week of play, an hour a point.</summary>
    public const int HistoryPoints = 168;
    /// <summary>No one plays a hundred years; a stored time played beyond it is not one.</summary>
    public const double MaxPlaySeconds = 100 * 365.25 * 86400;

    /// <summary>Counts gold the player received (an earning or a reward); nothing for an amount of 0 or less.</summary>
    public static void AddEarned(GameData data, BigInteger gold)
    {
        if (gold.Sign > 0) data.GoldEarnedTally.Add(gold);
    }

    /// <summary>Counts the welcome reward paid for the time away: in all, and as gold while away.</summary>
    public static void AddEarnedAway(GameData data, BigInteger gold)
    {
        if (gold.Sign <= 0) return;
        data.GoldEarnedTally.Add(gold);
        data.GoldEarnedAwayTally.Add(gold);
    }

    /// <summary>
    /// Adds frame time to the time played. Returns how many hours of play that completed (almost always 0, else 1):
    /// each wants a point of the history.
    /// </summary>
    public static int AddPlayTime(GameData data, double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds)) return 0;
        double before = data.PlaySeconds;
        double after = Math.Min(before + seconds, MaxPlaySeconds);
        data.PlaySeconds = after;
        double crossed = Math.Floor(after / SecondsPerPoint) - Math.Floor(before / SecondsPerPoint);
        return crossed > 0 ? (int)Math.Min(crossed, HistoryPoints) : 0;
    }

    /// <summary>Appends points of the history, dropping the oldest beyond <see cref="HistoryPoints"/>.</summary>
    public static void AddHistory(GameData data, BigInteger goldPerSecond, int points = 1)
    {
        if (points <= 0) return;
        var list = data.GoldPerSecondHistory;
        var text = GoldText.ToText(BigInteger.Max(goldPerSecond, BigInteger.Zero));
        for (int i = 0; i < Math.Min(points, HistoryPoints); i++) list.Add(text);
        if (list.Count > HistoryPoints) list.RemoveRange(0, list.Count - HistoryPoints);
    }

    /// <summary>The history as amounts, oldest first (the record's are checked at load; anything else reads as 0).</summary>
    public static List<BigInteger> History(GameData data)
    {
        var list = data.GoldPerSecondHistory;
        var values = new List<BigInteger>(list.Count);
        foreach (var text in list) values.Add(GoldText.TryParse(text, out var v) && v.Sign > 0 ? v : BigInteger.Zero);
        return values;
    }

    /// <summary>Whether the new counters began later than the record (an older save): the panel then says since when.</summary>
    public static bool CountedSinceLater(GameData data) => data.StatsSince != data.FirstDay;

    /// <summary>A day of a stored date-time as the panel shows it ("3 May 2026"); null for a text that is not one.</summary>
    public static string? DayText(string? dateTime) =>
        DateTimeText.TryParse(dateTime, out var t) ? t.ToString("d MMM yyyy", CultureInfo.InvariantCulture) : null;

    /// <summary>Time played as the panel shows it: "45s", "12m", "3h 20m", "4d 7h".</summary>
    public static string PlayTimeText(double seconds)
    {
        if (!(seconds > 0)) return "0s";
        long s = (long)Math.Min(Math.Floor(seconds), MaxPlaySeconds);
        if (s < 60) return s.ToString(CultureInfo.InvariantCulture) + "s";
        long minutes = s / 60;
        if (minutes < 60) return minutes.ToString(CultureInfo.InvariantCulture) + "m";
        long hours = minutes / 60;
        if (hours < 24) return string.Create(CultureInfo.InvariantCulture, $"{hours}h {minutes % 60}m");
        return string.Create(CultureInfo.InvariantCulture, $"{hours / 24}d {hours % 24}h");
    }
}
