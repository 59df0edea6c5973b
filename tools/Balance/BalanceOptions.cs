namespace CapsuleCats.Balance;

/// <summary>What one simulated run covers and how the bot plays it.</summary>
public sealed record BalanceOptions
{
    /// <summary>Simulated hours in all, active and idle together.</summary>
    public double Hours { get; init; } = 24;
    /// <summary>Minutes of play per session; with no idle time the whole run is one session.</summary>
    public double ActiveMinutes { get; init; } = 20;
    /// <summary>Hours away between sessions (the game in the background, the clock moved on).</summary>
    public double IdleHours { get; init; } = 3;
    /// <summary>Whether the bot watches rewarded videos for double gold.</summary>
    public bool Ads { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Frame time between the bot's actions; actions themselves run at 60 frames per second.</summary>
    public float FrameSeconds { get; init; } = 0.1f;
    /// <summary>The bot's pace: taps and drags per second, as a busy but human player.</summary>
    public double ActionsPerSecond { get; init; } = 2;
    /// <summary>Simulated seconds between two rows of the curve.</summary>
    public double SampleSeconds { get; init; } = 60;
    /// <summary>Ends the run early once a cat of this level exists (0 = never).</summary>
    public int StopAtCatLevel { get; init; }
    /// <summary>A folder whose cat_info/user_level/data_shop CSVs replace the shipped ones (for tuning); null = shipped.</summary>
    public string? TablesFolder { get; init; }
    /// <summary>The screen the game is laid out for and the bot aims at, in pixels.</summary>
    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;
    /// <summary>Whether each frame's draw list is collected (and given to <see cref="Presenter"/>); off = logic only.</summary>
    public bool Render { get; init; }
    /// <summary>A renderer that draws every frame, as the soak's window does; null = headless.</summary>
    public CapsuleCats.Engine.IRenderer? Presenter { get; init; }
    /// <summary>Saves go to the disk through the game's background writer (and analytics to its file) instead of memory.</summary>
    public bool DiskSaves { get; init; }
    /// <summary>The host keeps a copy of every log line (off for a long run that watches the lines itself).</summary>
    public bool KeepLog { get; init; } = true;
    /// <summary>The manual clock's start.</summary>
    public DateTime Start { get; init; } = new(2026, 1, 5, 9, 0, 0, DateTimeKind.Local);

    /// <summary>Whether the bot sells its lowest cat at the shop button when the board is a dead end.</summary>
    public bool SellAtDeadEnd { get; init; }
    /// <summary>A strategy probe: the bot sells a pair's cat where it would merge it.</summary>
    public bool SellInsteadOfMerge { get; init; }
    /// <summary>The share of the shop price a sale pays, in percent; 0 = the game's own.</summary>
    public int SellSharePercent { get; init; }

    public bool HasIdle => IdleHours > 0 && ActiveMinutes > 0;
}
