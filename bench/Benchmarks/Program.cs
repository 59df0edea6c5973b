using BenchmarkDotNet.Running;

namespace CapsuleCats.Benchmarks;

/// <summary>
/// BenchmarkDotNet's switcher (e.g. --filter '*Game*' '*Save*' '*Panel*'), or one of the stopwatch reports:
/// "--save-p99" (per-save percentiles), "--panels" (per-phase allocations of every panel) and "--frames"
/// (the full board's frames with and without their save).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "--save-p99":
                SaveReport.Run();
                return;
            case "--panels":
                PanelReport.Run();
                return;
            case "--frames":
                FrameReport.Run();
                return;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return;
        }
    }
}
