using BenchmarkDotNet.Running;

namespace CapsuleCats.Benchmarks;

/// <summary>
/// BenchmarkDotNet's switcher (e.g. --filter '*Game*' '*Save*' '*Panel*'), or one of the stopwatch reports:
/// "--save-p99" (per-save percentiles), "--panels" (per-phase allocations of every panel; with "--types", what they allocate) and "--frames"
/// (the full board's frames with and without their save); "--smoke" runs each of them once, for CI.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "--save-p99":
                SaveReport.Run();
                return 0;
            case "--panels":
                PanelReport.Run(sampleTypes: args.Contains("--types"));
                return 0;
            case "--frames":
                FrameReport.Run();
                return 0;
            case "--smoke":
                return Smoke.Run() == 0 ? 0 : 1;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
