namespace CapsuleCats.Soak;

/// <summary>One wall-clock minute of the soak.</summary>
public sealed record SoakMinute(
    int Minute, long Frames, double P50Ms, double P99Ms, double MaxMs, double BaselineP99Ms,
    double RssMb, int Gen0, int Gen1, int Gen2, double AllocatedMb, int PlayerLevel, int MaxCatLevel, double GameHours);
