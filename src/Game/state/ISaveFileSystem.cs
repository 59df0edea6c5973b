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
}

/// <summary>The real disk.</summary>
public sealed class PhysicalSaveFileSystem : ISaveFileSystem
{
    public static readonly PhysicalSaveFileSystem Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes);
    }

    public void Flush(string path)
    {
        // fsync applies to the file, not to the descriptor, so a fresh handle flushes what the write left.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        stream.Flush(flushToDisk: true);
    }

    // On Unix: unlink backup, hard-link destination to backup, rename source over destination.
    public void Replace(string source, string destination, string backup) =>
        File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    public void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
