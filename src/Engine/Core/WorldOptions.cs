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
    /// that leaves): the loading's garbage goes at the start, and the runtime sizes its later collections from
    /// what the game keeps. Without it, the promotion of the loaded data in the first minutes later set off a
    /// full collection in the middle of play. Off in tests, which load scenes by the thousand.
    /// </summary>
    public bool CollectAfterLoad { get; init; } = true;
}
