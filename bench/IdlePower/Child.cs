/*
 * Runs one command on a given X display and gathers what it prints, so that the bench can wait for
 * a message or pick out the lines of one measured stretch. Start launches the process, and the
 * constructor begins reading both its streams into one list. The reading callbacks run on other
 * threads, so every access to that list takes its lock.
 */
using System.Diagnostics;

namespace CapsuleCats.IdlePower;

/// <summary>A process on the bench's display whose output lines are kept; killed when disposed.</summary>
public sealed class Child : IDisposable
{
    readonly Process _process;
    readonly List<string> _lines = new();

    Child(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static Child Start(string display, string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        return new Child(Process.Start(psi) ?? throw new InvalidOperationException($"could not start {file}"));
    }

    public int Id => _process.Id;
    public int LineCount { get { lock (_lines) return _lines.Count; } }
    public string Output { get { lock (_lines) return string.Join('\n', _lines); } }

    public string[] LinesSince(int first)
    {
        lock (_lines) return _lines.Skip(first).ToArray();
    }

    /// <summary>
    /// Looks through all the lines kept so far on each pass, so a match printed before the call
    /// counts too. Gives false once the process has exited or the time is up.
    /// </summary>
    public bool WaitForLine(Func<string, bool> match, int timeoutMs)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            lock (_lines) if (_lines.Any(match)) return true;
            if (_process.HasExited) return false;
            Thread.Sleep(100);
        }
        return false;
    }

    public void Dispose()
    {
        try
        {
            // True takes down the processes it started as well.
            if (!_process.HasExited) _process.Kill(true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
