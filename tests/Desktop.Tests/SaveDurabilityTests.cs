using System.Text.RegularExpressions;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// The real game, watched at the system calls: after each save is renamed into place, the data folder itself
/// is opened and flushed to the disk, so that a power cut cannot bring back the save before it.
/// </summary>
[Collection("display")]
public sealed class SaveDurabilityTests(DisplayFixture display)
{
    static readonly Regex Call = new(@"^(?<name>\w+)\((?<args>.*)\)\s+=\s+(?<result>-?\d+)", RegexOptions.Compiled);
    static readonly Regex Quoted = new("\"((?:[^\"\\\\]|\\\\.)*)\"", RegexOptions.Compiled);

    [SkippableFact]
    public void Every_save_renamed_into_place_is_followed_by_a_flush_of_the_data_folder()
    {
        var screen = display.Require();
        if (!Tools.Has("strace"))
        {
            if (DisplayFixture.InCi) Assert.Fail("CI needs strace for this test");
            Skip.If(true, "strace is not installed");
        }
        var dir = Path.Combine(Path.GetTempPath(), "capsulecats-durable-" + Guid.NewGuid().ToString("N")[..8]);
        var traces = Path.Combine(Path.GetTempPath(), "capsulecats-trace-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(traces);
        try
        {
            // One file per thread (-ff): the writer thread's calls read in order, without interleaving.
            var (exit, output) = Tools.Run("strace",
                ["-ff", "-qq", "-s", "4096", "-e", "trace=openat,fsync,rename,renameat,renameat2", "-o", Path.Combine(traces, "t"),
                 "dotnet", GameProcessPath, "--data-dir", dir, "--quit-after", "3"],
                screen, 90_000);
            Assert.True(exit == 0, $"the game under strace ended with {exit}:\n{output}");

            int renamed = 0, flushed = 0;
            foreach (var file in Directory.GetFiles(traces))
            {
                var (r, f) = Count(File.ReadAllLines(file), dir);
                renamed += r;
                flushed += f;
            }
            Assert.True(renamed >= 2, $"only {renamed} save(s) renamed into {dir}");
            Assert.Equal(renamed, flushed);
            Assert.NotNull(GameDataJson.TryRead(File.ReadAllBytes(Path.Combine(dir, "privateData")), out _));
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(traces, true);
        }
    }

    static string GameProcessPath => GameProcess.ExecutablePath;

    /// <summary>Renames onto the save in one thread's calls, and how many were followed by an fsync of the folder
    /// (an open of the folder, then fsync of that descriptor) before the next rename.</summary>
    static (int renamed, int flushed) Count(string[] lines, string folder)
    {
        var save = Path.Combine(folder, "privateData");
        int renamed = 0, flushed = 0;
        bool waiting = false;
        int folderFd = -1;
        foreach (var line in lines)
        {
            var m = Call.Match(line);
            if (!m.Success) continue;
            var name = m.Groups["name"].Value;
            var strings = Quoted.Matches(m.Groups["args"].Value).Select(q => q.Groups[1].Value).ToArray();
            int result = int.Parse(m.Groups["result"].Value);
            if (name.StartsWith("rename") && result == 0 && strings.Length == 2 && strings[1] == save)
            {
                renamed++;
                waiting = true;
                folderFd = -1;
            }
            else if (waiting && name == "openat" && result >= 0 && strings.Length == 1 && strings[0].TrimEnd('/') == folder)
                folderFd = result;
            else if (waiting && name == "fsync" && result == 0 && folderFd >= 0 && m.Groups["args"].Value.Trim() == folderFd.ToString())
            {
                flushed++;
                waiting = false;
            }
        }
        return (renamed, flushed);
    }
}
