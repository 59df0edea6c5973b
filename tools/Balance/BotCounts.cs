namespace CapsuleCats.Balance;

/// <summary>What the bot did, for the summary and to spot a stuck policy.</summary>
public sealed class BotCounts
{
    public int DropTaps;
    public int CapsulesOpened;
    public int Merges;
    public int ShopVisits;
    public int ShopBuys;
    public int PanelsClosed;
    public int WelcomeRewards;
    public int DoubleGoldVideos;
    public int TutorialTouches;
    /// <summary>Inputs that did not take, after which the bot called the component's operation itself, by kind.</summary>
    public SortedDictionary<string, int> Fallbacks { get; } = new();

    public int InputFallbacks => Fallbacks.Values.Sum();

    public void Fallback(string input) => Fallbacks[input] = Fallbacks.GetValueOrDefault(input) + 1;
    /// <summary>Decisions at which a full board left nothing to do.</summary>
    public int StuckDecisions;
    /// <summary>Where the cats came from, in level-1 cats (a level-n cat counts 2^(n-1)).</summary>
    public double DroppedCats, MysteryCats, ShopCats;
    /// <summary>
    /// Simulated seconds at which the board first became a dead end (full of cats that all differ in level:
    /// nothing drops, nothing can be bought or merged, for good), or NaN.
    /// </summary>
    public double DeadEndAt = double.NaN;
    /// <summary>Cats sold at the shop button to leave a dead end, and the gold they paid.</summary>
    public int Sales;
    public System.Numerics.BigInteger SaleGold;
}
