namespace CapsuleCats.Balance;

/// <summary>What a run produced: the curve, the first time each level was reached, and the bot's counts.</summary>
public sealed class BalanceResult
{
    public required BalanceOptions Options { get; init; }
    public List<BalanceSample> Samples { get; } = new();
    /// <summary>Simulated seconds at which each player level was first seen.</summary>
    public SortedDictionary<int, double> PlayerLevelReached { get; } = new();
    /// <summary>Simulated seconds at which each highest cat level was first seen.</summary>
    public SortedDictionary<int, double> CatLevelReached { get; } = new();
    public required BotCounts Counts { get; init; }
    public double SimulatedSeconds { get; set; }
    public double ActiveSeconds { get; set; }
    public double WallSeconds { get; set; }
    public long Frames { get; set; }

    public BalanceSample Last => Samples[^1];

    /// <summary>Seconds to reach a player level, or null when the run never got there.</summary>
    public double? TimeToPlayerLevel(int level) => PlayerLevelReached.TryGetValue(level, out var t) ? t : null;

    public double? TimeToCatLevel(int level) => CatLevelReached.TryGetValue(level, out var t) ? t : null;
}
