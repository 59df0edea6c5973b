/*
 * Times single game steps on a full board and prints percentiles and bytes per frame for two
 * groups of them. Run makes one pass without the draw list and one with it, each on its own host,
 * and sorts every step by whether the first displayed cat's timer reads zero afterwards. Line
 * turns each group into one row of output.
 */
using System.Diagnostics;
using CapsuleCats.TestHost;

namespace CapsuleCats.Benchmarks;

/// <summary>
/// The "--frames" mode: the full board's frames one by one, with the game's background writer, split into
/// the earning frames (every cat earns, and the frame saves) and the frames between them.
/// </summary>
public static class FrameReport
{
    public static void Run(int rounds = 400)
    {
        foreach (var drawList in new[] { false, true })
        {
            using var host = GameHost.Start(FullBoard.Prepare, new HeadlessHostOptions { Render = drawList });
            DataManager.WriteMode = SaveWriteMode.Background;
            // Warm-up, left out of the samples.
            host.StepSeconds(100);
            // The first cat's timer stands for the whole board. Stepping on to its zero makes the
            // first round start just after an earning.
            var first = DataBox.GameData.DisplayedCats[0];
            while (first.timer != 0f) host.Step();

            var earning = new List<double>();
            var steady = new List<double>();
            long earningBytes = 0, steadyBytes = 0;
            for (int round = 0; round < rounds; round++)
            {
                while (true)
                {
                    // The byte counter is read outside the timestamps, so its own cost stays out
                    // of the time.
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                    // Checked after the step, since the step itself resets the timer. The zero
                    // ends the round, so each round adds exactly one earning sample.
                    if (first.timer == 0f)
                    {
                        earning.Add(us);
                        earningBytes += bytes;
                        break;
                    }
                    steady.Add(us);
                    steadyBytes += bytes;
                }
            }
            // Lets the background writes finish before the report is printed and the host
            // disposed.
            DataManager.WaitForWrites();
            Console.WriteLine($"Full board ({FullBoard.OpenSeats} cats){(drawList ? ", with the draw list" : "")}, {rounds} earning rounds; main-thread microseconds.");
            Line("frames between earnings", steady, steadyBytes);
            Line("earning frames (45 earnings, one save)", earning, earningBytes);
        }
    }

    static void Line(string what, List<double> values, long bytes)
    {
        // Percentile needs ascending order, and sorted[^1] is then the maximum; an empty list
        // would throw here.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        Console.WriteLine($"  {what,-40} n={sorted.Length,6}  p50 {PanelReport.Percentile(sorted, 0.5),7:0.0}  p99 {PanelReport.Percentile(sorted, 0.99),7:0.0}  max {sorted[^1],8:0.0}  bytes/frame {bytes / (double)sorted.Length,8:0.0}");
    }
}
