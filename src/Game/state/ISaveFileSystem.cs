using System.Runtime.InteropServices;
using System.Text;

namespace CapsuleCats;

/// <summary>
/// The few file operations the save goes through, one per step, so that tests can fail any step.
/// Every operation may throw (IOException, UnauthorizedAccessException ...); the save store catches.
/// </summary>
public interface ISaveFileSystem
{
    bool Exists(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>Creates or truncates the file and writes the bytes; they may still sit in the OS cache.</summary>
    void WriteAllBytes(string path, ReadOnlySpan<byte> bytes);
    /// <summary>Forces the file's content to the disk (fsync).</summary>
    void Flush(string path);
    /// <summary>Atomically puts <paramref name="source"/> in place of the existing <paramref name="destination"/>,
    /// which becomes <paramref name="backup"/>. The destination exists at every moment.</summary>
    void Replace(string source, string destination, string backup);
    /// <summary>Renames a file; with <paramref name="overwrite"/> false, fails when the destination exists.</summary>
    void Move(string source, string destination, bool overwrite);
    void Delete(string path);
    void CreateDirectory(string path);
    /// <summary>Forces the folder's entries (a rename into it) to the disk, where the system allows it.</summary>
    void FlushFolder(string path);
    bool DirectoryExists(string path);
    /// <summary>Renames a folder; fails when the destination exists.</summary>
    void MoveDirectory(string source, string destination);
    /// <summary>The local time at which the file was last written.</summary>
    DateTime LastWriteTime(string path);
}

/// <summary>The real disk.</summary>
public sealed class PhysicalSaveFileSystem : ISaveFileSystem
{
    public static readonly PhysicalSaveFileSystem Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    // Bare handles rather than file streams: a save every few seconds of a long session then leaves the
    // collector a handle, not a stream with its strategy and buffers.
    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, bytes, fileOffset: 0);
    }

    public void Flush(string path)
    {
        // fsync applies to the file, not to the descriptor, so a fresh handle flushes what the write left.
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        RandomAccess.FlushToDisk(handle);
    }

    // On Unix: unlink backup, hard-link destination to backup, rename source over destination.
    public void Replace(string source, string destination, string backup) =>
        File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    public void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    public void Delete(string path) => File.Delete(path);

    // Made only when missing: every save asks for the folder, and making it anew returns a new folder object each time.
    public void CreateDirectory(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    // A rename is an entry of the folder: until the folder itself is flushed, a power cut may bring back
    // the old entry, that is the save before the newest one. Windows keeps its folder entries in the
    // file system's journal and offers no such flush; there this does nothing.
    public void FlushFolder(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        int flags = OperatingSystem.IsLinux() ? LinuxCloseOnExec : OperatingSystem.IsMacOS() ? MacCloseOnExec : 0;
        int fd = Posix.open(NulTerminated(path), flags);
        if (fd < 0) throw new IOException($"cannot open the folder {path} to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Posix.fsync(fd) != 0)
                throw new IOException($"cannot flush the folder {path} (errno {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            Posix.close(fd);
        }
    }

    // The folder's name as the system takes it, kept for the next flush of the same folder (every save flushes it).
    sealed record FolderName(string Path, byte[] Bytes);
    FolderName? _lastFolder;

    byte[] NulTerminated(string path)
    {
        var last = Volatile.Read(ref _lastFolder);
        if (last is not null && last.Path == path) return last.Bytes;
        var made = new FolderName(path, Encoding.UTF8.GetBytes(path + "\0"));
        Volatile.Write(ref _lastFolder, made);
        return made.Bytes;
    }

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public void MoveDirectory(string source, string destination) => Directory.Move(source, destination);

    public DateTime LastWriteTime(string path) => File.GetLastWriteTime(path);

    // open(2) flags: read-only (0) and close-on-exec, so a process started meanwhile does not inherit it.
    const int LinuxCloseOnExec = 0x80000, MacCloseOnExec = 0x1000000;

    static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
