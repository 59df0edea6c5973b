namespace CapsuleCats.Desktop.Tests;

/// <summary>One running copy per data folder: a second one refuses the folder, a crashed first one does not block it.</summary>
[Collection("display")]
public sealed class DataFolderLockTests(DisplayFixture display)
{
    [SkippableFact]
    public void A_second_copy_on_the_same_folder_refuses_it_and_a_killed_first_copy_leaves_it_free()
    {
        var displayName = display.Require();
        using var first = GameProcess.Start(displayName);
        first.WaitForWindow();
        Assert.True(first.WaitForLog("Startup: first frame presented"), first.Output);

        var (exit, output) = Tools.Run("dotnet", [GameProcess.ExecutablePath, "--data-dir", first.DataDir], displayName, 30000);
        Assert.True(exit == LaunchOptions.ExitFolderInUse, $"exit {exit}:\n{output}");
        Assert.Contains("in use by another running copy", output);
        // The first copy keeps its own log: the second neither rotated nor wrote it.
        var log = first.ReadLog();
        Assert.Contains("Startup: first frame presented", log);
        Assert.Equal(1, log.Split('\n').Count(l => l.Contains("CapsuleCats starting", StringComparison.Ordinal)));
        Assert.False(first.HasExited, first.Output);

        // A crash leaves the lock file behind, but not the lock.
        first.KillHard();
        Assert.True(File.Exists(Path.Combine(first.DataDir, DataFolder.LockFileName)));
        using var next = GameProcess.StartIn(displayName, first.DataDir);
        next.WaitForWindow();
        Assert.True(next.WaitForLog("Startup: first frame presented"), next.Output);
        next.RequestClose();
        Assert.True(next.WaitForExit(10000), next.Output);
        Assert.Equal(0, next.ExitCode);
    }
}
