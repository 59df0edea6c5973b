namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// Makes a data folder read-only under a running game, as a player's full or write-protected disk would, and
/// writable again when disposed. Root ignores file modes, so as root the folder becomes a read-only bind mount of
/// itself; otherwise its mode drops the write bits.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReadOnlyFolder : IDisposable
{
    readonly string _dir;
    readonly bool _mounted;
    readonly UnixFileMode _mode;

    public string? Problem { get; }

    public ReadOnlyFolder(string dir)
    {
        _dir = dir;
        _mode = File.GetUnixFileMode(dir);
        if (Environment.IsPrivilegedProcess)
        {
            _mounted = Tools.Run("mount", ["--bind", dir, dir], null, 10000).exit == 0;
            var (exit, output) = _mounted ? Tools.Run("mount", ["-o", "remount,ro,bind", dir], null, 10000) : (1, "mount --bind failed");
            if (exit != 0) Problem = $"cannot mount the folder read-only: {output}";
        }
        else File.SetUnixFileMode(dir, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        if (Problem == null && Writable(dir)) Problem = "the folder can still be written";
    }

    public static bool Writable(string dir)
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
        if (_mounted) Tools.Run("umount", [_dir], null, 10000);
        else File.SetUnixFileMode(_dir, _mode);
    }
}
