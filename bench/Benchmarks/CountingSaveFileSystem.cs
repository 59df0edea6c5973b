/*
 * Forwards each file operation to the physical file system and counts the calls to WriteAllBytes
 * on the way. A caller installs it as the save layer, notes Writes, runs its frames and compares
 * Writes afterwards. The count only grows, so the difference matters and not the value.
 */
namespace CapsuleCats.Benchmarks;

/// <summary>The real disk, counting the saves written: a guard that measured frames hold no save.</summary>
public sealed class CountingSaveFileSystem : ISaveFileSystem
{
    readonly ISaveFileSystem _disk = PhysicalSaveFileSystem.Instance;
    int _writes;

    /// <summary>
    /// The volatile read pairs with the interlocked increment, so one thread can read the count
    /// while another writes saves.
    /// </summary>
    public int Writes => Volatile.Read(ref _writes);

    public bool Exists(string path) => _disk.Exists(path);
    public byte[] ReadAllBytes(string path) => _disk.ReadAllBytes(path);

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        // Counted before the write, so an attempt that throws is counted too.
        Interlocked.Increment(ref _writes);
        _disk.WriteAllBytes(path, bytes);
    }

    public void Flush(string path) => _disk.Flush(path);
    public void Replace(string source, string destination, string backup) => _disk.Replace(source, destination, backup);
    public void Move(string source, string destination, bool overwrite) => _disk.Move(source, destination, overwrite);
    public void Delete(string path) => _disk.Delete(path);
    public void CreateDirectory(string path) => _disk.CreateDirectory(path);
    public void FlushFolder(string path) => _disk.FlushFolder(path);
    public bool DirectoryExists(string path) => _disk.DirectoryExists(path);
    public void MoveDirectory(string source, string destination) => _disk.MoveDirectory(source, destination);
    public DateTime LastWriteTime(string path) => _disk.LastWriteTime(path);
}
