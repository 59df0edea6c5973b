namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// Makes a data folder unwritable under a running game, as a player's write-protected or full disk would, and
/// writable again when disposed. Root ignores file modes, so as root the folder becomes a read-only bind mount of
/// itself; where root may not mount, a folder in the place of the save's temporary file stops every save the same
/// way (the save is always written there first). Otherwise the folder's mode drops the write bits.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReadOnlyFolder : IDisposable
{
    readonly string _dir;
    readonly UnixFileMode _mode;
    readonly bool _mounted;
    readonly string? _blocked;
    bool _disposed;

    public string? Problem { get; }

    public ReadOnlyFolder(string dir)
    {
        _dir = dir;
        _mode = File.GetUnixFileMode(dir);
        if (!Environment.IsPrivilegedProcess)
        {
            File.SetUnixFileMode(dir, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            if (Writable(dir)) Problem = "the folder can still be written";
            return;
        }
        _mounted = Run("mount", "--bind", dir, dir);
        if (_mounted && Run("mount", "-o", "remount,ro,bind", dir) && !Writable(dir)) return;
        if (_mounted) Run("umount", dir);
        _mounted = false;
        using var store = new SaveStore(dir);
        _blocked = store.TempPath;
        try { Directory.CreateDirectory(_blocked); }
        catch (IOException e) { Problem = $"cannot block the save: {e.Message}"; }
    }

    static bool Run(string tool, params string[] args)
    {
        try { return Tools.Run(tool, args, null, 10000).exit == 0; }
        catch (System.ComponentModel.Win32Exception) { return false; } // not installed
    }

    static bool Writable(string dir)
    {
        var probe = Path.Combine(dir, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_mounted) Run("umount", _dir);
        else if (_blocked != null) { try { Directory.Delete(_blocked); } catch (IOException) { } }
        else File.SetUnixFileMode(_dir, _mode);
    }
}
