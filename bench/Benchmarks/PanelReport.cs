using System.Diagnostics;
using CapsuleCats.TestHost;

namespace CapsuleCats.Benchmarks;

/// <summary>
/// The "--panels" mode: every panel opened many times on a full board, with the main-thread time of the
/// open call and the bytes allocated in each phase (open call, pop-in frames, close call with the closing
/// frames), for the first opening and for the later ones (typical and worst).
/// </summary>
public static class PanelReport
{
    public static void Run(int cycles = 200, bool sampleTypes = false)
    {
        Console.WriteLine($"Panels on a full board, {cycles} openings each; main-thread microseconds and bytes.");
        Console.WriteLine("panel        | 1st open: us  bytes | later open us: p50 / p99 / max | later bytes p50 / max: open | pop-in    | close");
        using var rig = PanelRig.Start();
        foreach (var kind in Enum.GetValues<PanelKind>())
        {
            var openUs = new double[cycles];
            var openBytes = new double[cycles];
            var popBytes = new double[cycles];
            var closeBytes = new double[cycles];
            int collected = 0;
            for (int i = 0; i < cycles; i++)
            {
                rig.Prepare(kind);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                int g0 = GC.CollectionCount(0);
                long t0 = Stopwatch.GetTimestamp();
                rig.Open(kind);
                long t1 = Stopwatch.GetTimestamp();
                if (GC.CollectionCount(0) != g0) collected++;
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                rig.StepPopIn(kind);
                long b2 = GC.GetAllocatedBytesForCurrentThread();
                rig.Close(kind);
                rig.StepClose();
                long b3 = GC.GetAllocatedBytesForCurrentThread();
                DataManager.WaitForWrites();
                if (rig.IsShowing(kind)) throw new InvalidOperationException($"the {kind} panel did not close");
                openUs[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
                openBytes[i] = b1 - b0;
                popBytes[i] = b2 - b1;
                closeBytes[i] = b3 - b2;
            }
            var us = Later(openUs);
            Console.WriteLine($"{kind,-12} | {openUs[0],8:0} {openBytes[0],8} | {Percentile(us, 0.50),8:0.0} / {Percentile(us, 0.99),6:0.0} / {us[^1],6:0.0} | {Bytes(openBytes),15} | {Bytes(popBytes),9} | {Bytes(closeBytes),11} | GCs in open calls: {collected}");
        }
        if (sampleTypes) SampleTypes(rig);
        rig.Dispose();
        FirstOpeningsWithWarmCode();
    }

    // Enough later cycles of each panel that still allocates for a few dozen samples, by type.
    static void SampleTypes(PanelRig rig)
    {
        const int Cycles = 3000;
        using var sampler = new AllocationSampler();
        foreach (var kind in Enum.GetValues<PanelKind>())
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sampler.Start();
            for (int i = 0; i < Cycles; i++)
            {
                rig.Prepare(kind);
                rig.Open(kind);
                rig.FinishCycle(kind);
            }
            var types = sampler.Stop();
            long perCycle = (GC.GetAllocatedBytesForCurrentThread() - b0) / Cycles;
            Console.WriteLine($"{kind,-12} {perCycle,6} B a cycle (with Prepare): {string.Join(", ", types.Select(t => $"{t.type} x{t.samples}"))}");
        }
    }

    // The first opening above pays for compiling the panel's code; in a second game of the same process
    // the code is ready and only the panel's first waking is left.
    static void FirstOpeningsWithWarmCode()
    {
        using var rig = PanelRig.Start();
        var line = new System.Text.StringBuilder("first opening in a second game (code already compiled), us / bytes:");
        foreach (var kind in Enum.GetValues<PanelKind>())
        {
            rig.Prepare(kind);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rig.Open(kind);
            double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            rig.FinishCycle(kind);
            line.Append($" {kind} {us:0} / {bytes};");
        }
        Console.WriteLine(line);
    }

    static double[] Later(double[] values)
    {
        var later = values[1..];
        Array.Sort(later);
        return later;
    }

    static string Bytes(double[] values)
    {
        var later = Later(values);
        return $"{Percentile(later, 0.50):0} / {later[^1]:0}";
    }

    public static double Percentile(double[] sorted, double p)
    {
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
