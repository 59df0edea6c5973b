using System.Diagnostics;
using Xunit.Abstractions;

namespace CapsuleCats.Game.Tests.State;

/// <summary>
/// A child process saves a growing record in a tight loop through the real DataManager and is killed with
/// SIGKILL at random moments, over and over on the same folder. After every kill the save loads, it is the
/// record the next child starts from, and it is never older than its backup.
/// </summary>
public sealed class SaveCrashTests
{
    const int Kills = 110;
    readonly ITestOutputHelper _output;

    public SaveCrashTests(ITestOutputHelper output) => _output = output;

    static string ChildDll => Path.Combine(AppContext.BaseDirectory, "SaveCrashChild.dll");

    /// <summary>The dotnet host that runs the tests (set by the CLI), else the one on the PATH.</summary>
    static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    static int? Counter(string path)
    {
        if (!File.Exists(path)) return null;
        var record = GameDataJson.TryRead(File.ReadAllBytes(path), out var problem);
        Assert.True(record is not null, $"{Path.GetFileName(path)} does not load: {problem}");
        return record!.OpenCount;
    }

    static string? ReadLine(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(30)), "the child said nothing for 30 s");
        return line.Result;
    }

    [Fact]
    public void A_save_killed_at_random_moments_always_loads_and_is_never_older_than_its_backup()
    {
        Assert.True(File.Exists(ChildDll), ChildDll);
        using var folder = new TempFolder("capsulecats-crash");
        var random = new Random(20261223);
        var watch = Stopwatch.StartNew();
        int lastCounter = 0, killedMidRun = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            var mode = kill % 3 == 2 ? "inline" : "background";
            using var child = Process.Start(new ProcessStartInfo(DotnetHost)
            {
                ArgumentList = { ChildDll, folder.Path, mode },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            string childLog;
            try
            {
                Assert.Equal($"loaded {lastCounter}", ReadLine(child));
                Assert.Equal("ready", ReadLine(child));
                Thread.Sleep(random.Next(0, 25));
                if (!child.HasExited) killedMidRun++;
            }
            finally
            {
                child.Kill(); // SIGKILL on Unix: no handler runs, no buffer is flushed
                child.WaitForExit();
                childLog = child.StandardError.ReadToEnd();
            }
            Assert.DoesNotContain("[save]", childLog);

            var primary = Counter(Path.Combine(folder.Path, "privateData"));
            var backup = Counter(Path.Combine(folder.Path, "privateData.bak"));
            Assert.True(primary.HasValue, $"kill {kill}: no save after the kill");
            Assert.True(primary >= lastCounter, $"kill {kill}: the save went back from {lastCounter} to {primary}");
            if (backup.HasValue) Assert.True(primary >= backup, $"kill {kill}: save {primary} older than backup {backup}");
            Assert.DoesNotContain(folder.Names(), n => n.Contains(".corrupt-"));
            lastCounter = primary!.Value;
        }

        _output.WriteLine($"{Kills} kills ({killedMidRun} while saving) in {watch.Elapsed.TotalSeconds:F1} s; final counter {lastCounter}");
        Assert.True(killedMidRun >= Kills * 9 / 10);
        Assert.True(lastCounter > Kills);
    }
}
