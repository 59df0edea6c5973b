using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace CapsuleCats.Benchmarks;

/// <summary>
/// The "--smoke" mode, for CI: every benchmark once (BenchmarkDotNet's dry job, in this process, so a Debug
/// build will do) and every stopwatch report with a few rounds. Measures nothing; it only proves that each one
/// still runs. Prints one line per benchmark and returns the number that failed.
/// </summary>
public static class Smoke
{
    public static int Run()
    {
        var config = ManualConfig.CreateEmpty()
            .AddJob(Job.Dry.WithToolchain(InProcessEmitToolchain.Instance))
            .AddLogger(NullLogger.Instance)
            .WithOptions(ConfigOptions.DisableOptimizationsValidator | ConfigOptions.DisableLogFile);
        int failed = 0, passed = 0;
        foreach (var summary in BenchmarkRunner.Run(typeof(Program).Assembly, config))
        {
            foreach (var error in summary.ValidationErrors.Where(e => e.IsCritical))
            {
                Console.WriteLine($"FAIL  {summary.Title}: {error.Message}");
                failed++;
            }
            foreach (var report in summary.Reports)
            {
                var c = report.BenchmarkCase;
                var name = $"{c.Descriptor.Type.Name}.{c.Descriptor.WorkloadMethod.Name}{(c.HasParameters ? " " + c.Parameters.DisplayInfo : "")}";
                // A setup that throws leaves a report without a measured result.
                bool ok = report.Success && report.ExecuteResults.All(r => r.IsSuccess) && report.ResultStatistics != null;
                Console.WriteLine($"{(ok ? "ok  " : "FAIL")}  {name}");
                if (ok) passed++;
                else failed++;
            }
        }

        foreach (var (name, run) in new (string, Action)[]
                 {
                     ("--save-p99", () => SaveReport.Run(rounds: 50)),
                     ("--panels", () => PanelReport.Run(cycles: 2)),
                     ("--frames", () => FrameReport.Run(rounds: 2)),
                 })
        {
            var quiet = Console.Out;
            try
            {
                Console.SetOut(TextWriter.Null);
                run();
                Console.SetOut(quiet);
                Console.WriteLine($"ok    report {name}");
                passed++;
            }
            catch (Exception e)
            {
                Console.SetOut(quiet);
                Console.WriteLine($"FAIL  report {name}: {e.GetType().Name}: {e.Message}");
                failed++;
            }
        }
        Console.WriteLine($"benchmarks: {passed} ran, {failed} failed");
        return failed;
    }
}
