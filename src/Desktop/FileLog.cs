using System.Globalization;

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

    // The stamped line is put together here, so a line costs the log no string of its own.
    char[] _line = new char[256];

    public void Write(ReadOnlySpan<char> line)
    {
        lock (_lock)
        {
            const int stampLength = 13; // "HH:mm:ss.fff "
            int length = stampLength + line.Length;
            if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
            DateTime.Now.TryFormat(_line, out int stamp, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
            _line[stamp] = ' ';
            line.CopyTo(_line.AsSpan(stamp + 1));
            var stamped = _line.AsSpan(0, stamp + 1 + line.Length);
            Console.Out.WriteLine(stamped);
            try { _writer?.WriteLine(stamped); }
            catch (IOException) { /* a full disk must not stop the game; the console still has the line */ }
        }
    }

    public void Dispose()
    {
        lock (_lock) _writer?.Dispose();
    }
}
