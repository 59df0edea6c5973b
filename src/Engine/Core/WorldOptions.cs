namespace CapsuleCats.Engine;

/// <summary>Set-up of a world: the injected clock, random seed and platform services.</summary>
public sealed class WorldOptions
{
    public IClock Clock { get; init; } = new SystemClock();
    public int? Seed { get; init; }
    public IPlatform Platform { get; init; } = new HeadlessPlatform();
    public IAudioBackend Audio { get; init; } = new SilentAudio();
    public string AssetsRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
}
