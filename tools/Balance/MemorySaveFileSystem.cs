namespace CapsuleCats.Balance;

/// <summary>
/// Save files kept in memory. The game saves at the end of nearly every frame; on the disk each of those
/// writes is flushed and swapped in, which would cost a long run most of its time.
/// </summary>
public sealed class MemorySaveFileSystem : ISaveFileSystem
{
    readonly Dictionary<string, byte[]> _files = new();

    public bool Exists(string path) => _files.ContainsKey(path);

    public byte[] ReadAllBytes(string path) =>
        _files.TryGetValue(path, out var bytes) ? bytes : throw new FileNotFoundException("no such file in memory", path);

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => _files[path] = bytes.ToArray();

    public void Flush(string path) { }

    public void Replace(string source, string destination, string backup)
    {
        if (_files.Remove(destination, out var old)) _files[backup] = old;
        Move(source, destination, overwrite: true);
    }

    public void Move(string source, string destination, bool overwrite)
    {
        if (!overwrite && _files.ContainsKey(destination)) throw new IOException($"{destination} exists");
        if (!_files.Remove(source, out var bytes)) throw new FileNotFoundException("no such file in memory", source);
        _files[destination] = bytes;
    }

    public void Delete(string path) => _files.Remove(path);

    public void CreateDirectory(string path) { }

    public void FlushFolder(string path) { }

    public bool DirectoryExists(string path) => false;

    public void MoveDirectory(string source, string destination) =>
        throw new DirectoryNotFoundException($"no folder {source} in memory");

    public DateTime LastWriteTime(string path) => DateTime.MinValue;
}
