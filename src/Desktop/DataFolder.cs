namespace CapsuleCats.Desktop;

/// <summary>Where the save lives: --data-dir, else CAPSULECATS_DATA, else the user's local app data folder.</summary>
public static class DataFolder
{
    public static string Resolve(string? fromFlag)
    {
        if (!string.IsNullOrWhiteSpace(fromFlag)) return Path.GetFullPath(fromFlag);
        var env = Environment.GetEnvironmentVariable("CAPSULECATS_DATA");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(local)) local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(local, "CapsuleCats");
    }

    /// <summary>Creates the folder when missing and proves it can be written; an error text when it cannot.</summary>
    public static string? Prepare(string path)
    {
        try
        {
            if (File.Exists(path)) return $"the data folder '{path}' is a file, not a folder";
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, ".write-test");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"the data folder '{path}' cannot be used: {ex.Message}";
        }
    }

    /// <summary>The lock file; it stays behind after a run, the lock on it does not.</summary>
    public const string LockFileName = "instance.lock";

    /// <summary>
    /// Claims the folder for this process: an OS lock on <see cref="LockFileName"/>, held as long as the returned
    /// stream is open. The OS drops it when the process ends in any way, so a crash or kill -9 leaves nothing stuck.
    /// Null when another running copy holds it; <paramref name="warning"/> is set when the folder could not be
    /// locked for another reason (the game then runs without the guard rather than not at all).
    /// </summary>
    public static FileStream? TryLock(string folder, out bool inUse, out string? warning)
    {
        inUse = false;
        warning = null;
        var path = Path.Combine(folder, LockFileName);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warning = $"the data folder could not be locked against a second copy ({e.GetType().Name}: {e.Message})";
            return null;
        }
    }

    // EWOULDBLOCK from flock on Unix; a sharing or lock violation on Windows.
    static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
