using System.Diagnostics;

namespace CapsuleCats.Benchmarks;

/// <summary>
/// The "--save-p99" mode: single saves of the full board, each timed on the main thread, side by side in one
/// loop with a plain write of the same bytes. Between rounds the writer is let finish, as it does in the
/// game, where a frame (16 ms) lies between two saves and a write takes well under a millisecond.
/// A second pass asks for saves back to back, with the writer still busy.
/// </summary>
public static class SaveReport
{
    public static void Run(int rounds = 10_000)
    {
        using var rig = SaveRig.Start();
        for (int i = 0; i < 200; i++)
        {
            rig.PlainWrite();
            rig.Save();
            rig.WaitForWriter();
            rig.SaveNow();
        }

        var plain = new double[rounds];
        var save = new double[rounds];
        var now = new double[rounds];
        var busy = new double[rounds];
        long saveBytes = 0;
        for (int i = 0; i < rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rig.PlainWrite();
            long t1 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            rig.Save();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            long t2 = Stopwatch.GetTimestamp();
            rig.WaitForWriter();
            long t3 = Stopwatch.GetTimestamp();
            rig.SaveNow();
            long t4 = Stopwatch.GetTimestamp();
            plain[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
            save[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds;
            now[i] = Stopwatch.GetElapsedTime(t3, t4).TotalMicroseconds;
            saveBytes += b1 - b0;
        }
        for (int i = 0; i < rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rig.Save();
            busy[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        rig.WaitForWriter();

        Console.WriteLine($"Save of the full board's record ({rig.RecordBytes} bytes), {rounds} rounds; microseconds of main-thread time.");
        Console.WriteLine("what                                          |    p50 |    p90 |    p99 |     max");
        Line("plain write (File.WriteAllBytes, same folder)", plain);
        Line("save: SaveDataNonSecret + FlushPending", save);
        Line("save back to back (writer still busy)", busy);
        Line("SaveNow (temp, flush to disk, replace, wait)", now);
        Console.WriteLine($"save / plain write: p50 {Ratio(save, plain, 0.50):0.00}x, p99 {Ratio(save, plain, 0.99):0.00}x; main-thread bytes per save: {saveBytes / rounds}");
    }

    static void Line(string what, double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"{what,-45} | {PanelReport.Percentile(sorted, 0.50),6:0.0} | {PanelReport.Percentile(sorted, 0.90),6:0.0} | {PanelReport.Percentile(sorted, 0.99),6:0.0} | {sorted[^1],7:0.0}");
    }

    static double Ratio(double[] a, double[] b, double p)
    {
        var sa = (double[])a.Clone();
        var sb = (double[])b.Clone();
        Array.Sort(sa);
        Array.Sort(sb);
        return PanelReport.Percentile(sa, p) / PanelReport.Percentile(sb, p);
    }
}
