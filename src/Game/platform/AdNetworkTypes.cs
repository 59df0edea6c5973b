namespace CapsuleCats;

/// <summary>What a rewarded video pays, as the network names it (the game's reward does not depend on it).</summary>
public readonly record struct AdPlacement(string RewardName, int RewardAmount);

/// <summary>A network's failure report: a numeric code and a description.</summary>
public readonly record struct AdError(int Code, string Description);

/// <summary>The banner sizes a network offers; the game asks for the adaptive one.</summary>
public enum BannerSize
{
    Smart,
    Standard,
}

public enum BannerPosition
{
    Top,
    Bottom,
}
