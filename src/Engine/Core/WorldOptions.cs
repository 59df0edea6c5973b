namespace CapsuleCats.Engine;

/// <summary>Set-up of a world: the injected clock, random seed and platform services.</summary>
public sealed class WorldOptions
{
    public IClock Clock { get; init; } = new SystemClock();
    public int? Seed { get; init; }
    public IPlatform Platform { get; init; } = new HeadlessPlatform();
    public IAudioBackend Audio { get; init; } = new SilentAudio();
    public string AssetsRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
    /// <summary>
    /// A full collection once a scene has replaced the others or a scene has been unloaded (a loading screen
    /// that leaves): the loading's garbage goes at the start, and what the game keeps settles in the oldest
    /// generation at once. Left to itself, the runtime promotes that through the young generations in the first
    /// minutes, and the promotion alone later sets off a full collection in the middle of play. Off in tests,
    /// which load scenes by the thousand.
    /// </summary>
    public bool CollectAfterLoad { get; init; } = true;
}
