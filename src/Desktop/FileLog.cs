namespace CapsuleCats.Desktop;

/// <summary>The debug log on disk: log.txt in the data folder; the previous run's log is kept as log.prev.txt.</summary>
public sealed class FileLog : IDisposable
{
    readonly StreamWriter? _writer;
    readonly object _lock = new();

    public string Path { get; }

    public FileLog(string folder)
    {
        Path = System.IO.Path.Combine(folder, "log.txt");
        try
        {
            var prev = System.IO.Path.Combine(folder, "log.prev.txt");
            if (File.Exists(Path)) File.Move(Path, prev, overwrite: true);
            _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"capsulecats: cannot write the log file {Path}: {ex.Message}");
        }
    }

    public void Write(string line)
    {
        var stamped = $"{DateTime.Now:HH:mm:ss.fff} {line}";
        Console.WriteLine(stamped);
        lock (_lock)
        {
            try { _writer?.WriteLine(stamped); }
            catch (IOException) { /* a full disk must not stop the game; the console still has the line */ }
        }
    }

    public void Dispose()
    {
        lock (_lock) _writer?.Dispose();
    }
}
