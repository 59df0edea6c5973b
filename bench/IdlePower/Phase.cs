namespace CapsuleCats.IdlePower;

/// <summary>
/// One measured stretch: CPU cores used on average, the share of it in the software rasteriser's threads, the
/// per-second samples, and the frame rate the game reported.
/// </summary>
public sealed record Phase(string Name, double Cores, double RasterShare, double[] PerSecond, double? Fps, double? Limit)
{
    public bool WithinLimit => Limit is not double l || Cores <= l;
}
