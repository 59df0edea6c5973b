namespace CapsuleCats.Soak;

/// <summary>
/// Frame times in buckets of 10 µs up to 100 ms (longer ones share the last bucket): percentiles of
/// hours of frames without keeping them, and without allocating while the game runs.
/// </summary>
public sealed class FrameHistogram
{
    const double BucketMs = 0.01;
    readonly long[] _buckets = new long[10_001];

    public long Count { get; private set; }
    public double MaxMs { get; private set; }
    public double TotalMs { get; private set; }

    public void Add(double ms)
    {
        int bucket = (int)Math.Min(_buckets.Length - 1, Math.Max(0, ms / BucketMs));
        _buckets[bucket]++;
        Count++;
        TotalMs += ms;
        if (ms > MaxMs) MaxMs = ms;
    }

    /// <summary>The upper edge of the bucket holding the given fraction of frames (0..1); 0 when empty.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long rank = (long)Math.Ceiling(fraction * Count);
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank) return Math.Min(MaxMs, (i + 1) * BucketMs);
        }
        return MaxMs;
    }

    public double MeanMs => Count == 0 ? 0 : TotalMs / Count;

    public void Clear()
    {
        Array.Clear(_buckets);
        Count = 0;
        MaxMs = 0;
        TotalMs = 0;
    }
}
