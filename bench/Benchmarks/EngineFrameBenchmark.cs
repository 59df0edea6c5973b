/*
 * Measures World.Frame on two prebuilt worlds, with the empty one as the baseline for the busy
 * one's ratio. Setup builds and warms both once, the benchmark methods advance them by one fixed
 * time step per call, and Cleanup disposes them. World state therefore carries over from call to
 * call.
 */
using BenchmarkDotNet.Attributes;
using CapsuleCats.TestHost;

namespace CapsuleCats.Benchmarks;

/// <summary>One engine frame of a busy world (500 objects, 200 endless tweens, 50 waiting coroutines) against an empty one.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    HeadlessHost _empty = null!;
    HeadlessHost _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = BusyWorld.Build(objects: 0, tweens: 0, coroutines: 0);
        _busy = BusyWorld.Build(objects: 500, tweens: 200, coroutines: 50);
        // These numbers must match the arguments above; a tween or coroutine that ended during
        // warm-up would otherwise make the measured frame cheaper unnoticed.
        if (_busy.World.Tweens.ActiveCount != 200 || _busy.World.Coroutines.RunningCount != 50)
            throw new InvalidOperationException("the busy world did not reach its steady state");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _busy.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyWorldFrame() => _empty.World.Frame(BusyWorld.Frame);

    [Benchmark]
    public void BusyWorldFrame() => _busy.World.Frame(BusyWorld.Frame);
}
