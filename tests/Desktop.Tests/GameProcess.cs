using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// The real game executable in a real window, driven by xdotool like a player's mouse and keys. The game is the
/// JIT build beside the tests, or the executable that CAPSULECATS_EXE names (the native release build), so the
/// same tests run against both.
/// </summary>
public sealed class GameProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _output = new();
    readonly string _display;

    public string DataDir { get; }
    public long Window { get; private set; }
    public string Output { get { lock (_output) return _output.ToString(); } }

    public const string ExecutableVariable = "CAPSULECATS_EXE";

    /// <summary>The JIT build's entry assembly, run through the dotnet host.</summary>
    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "CapsuleCats.Desktop.dll");

    /// <summary>The native executable under test, or null for the JIT build.</summary>
    public static string? NativeExecutable
    {
        get
        {
            var path = Environment.GetEnvironmentVariable(ExecutableVariable);
            if (string.IsNullOrWhiteSpace(path)) return null;
            path = Path.GetFullPath(path);
            if (!File.Exists(path)) throw new FileNotFoundException($"{ExecutableVariable} names no file: {path}");
            return path;
        }
    }

    /// <summary>The folder the game runs from: its assets, desktop entry and icons lie there.</summary>
    public static string InstallFolder => Path.GetDirectoryName(NativeExecutable ?? ExecutablePath)!;

    /// <summary>The program and arguments that start the game under test with these arguments.</summary>
    public static (string file, List<string> args) Command(IEnumerable<string> args)
    {
        var native = NativeExecutable;
        var all = native == null ? new List<string> { ExecutablePath } : new List<string>();
        all.AddRange(args);
        return (native ?? "dotnet", all);
    }

    /// <summary>Runs the game to its end (a flag that exits at once) and returns its exit code and output.</summary>
    public static (int exit, string output) Run(IEnumerable<string> args, string? display, int timeoutMs)
    {
        var (file, all) = Command(args);
        return Tools.Run(file, all, display, timeoutMs);
    }

    GameProcess(string display, string dataDir, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        _display = display;
        DataDir = dataDir;
        var (file, all) = Command(args);
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in all) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        if (environment != null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static GameProcess Start(string display, params string[] extraArgs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "capsulecats-desktop-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return StartIn(display, dir, extraArgs);
    }

    /// <summary>Starts the game on a data folder the test has prepared (it is deleted with the process).</summary>
    public static GameProcess StartIn(string display, string dir, params string[] extraArgs)
    {
        var args = new List<string> { "--data-dir", dir };
        args.AddRange(extraArgs);
        return new GameProcess(display, dir, args);
    }

    /// <summary>As <see cref="StartIn(string, string, string[])"/>, with extra environment variables (a time zone, say).</summary>
    public static GameProcess StartIn(string display, string dir, IReadOnlyDictionary<string, string> environment, params string[] extraArgs) =>
        StartWith(display, dir, environment, extraArgs);

    /// <summary>Starts the game on a prepared data folder with extra environment (a sound server, say).</summary>
    public static GameProcess StartWith(string display, string dir, IReadOnlyDictionary<string, string> environment, params string[] extraArgs)
    {
        var args = new List<string> { "--data-dir", dir };
        args.AddRange(extraArgs);
        return new GameProcess(display, dir, args, environment);
    }

    /// <summary>Waits for the window to appear and returns its id.</summary>
    public long WaitForWindow(int timeoutMs = 15000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (_process.HasExited) throw new InvalidOperationException($"the game exited early ({_process.ExitCode}):\n{Output}");
            // This process's window only: a game that has just quit leaves its window for a moment after its exit.
            var (exit, output) = Tools.Run("xdotool", ["search", "--all", "--pid", _process.Id.ToString(), "--name", "^CapsuleCats$"], _display, 3000);
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).FirstOrDefault(l => Regex.IsMatch(l, @"^\d+$"));
            if (exit == 0 && id != null) { Window = long.Parse(id); return Window; }
            Thread.Sleep(150);
        }
        throw new TimeoutException($"no game window within {timeoutMs} ms:\n{Output}");
    }

    public (int width, int height) WindowSize()
    {
        var (_, output) = Tools.Run("xdotool", ["getwindowgeometry", Window.ToString()], _display, 3000);
        var m = Regex.Match(output, @"Geometry:\s*(\d+)x(\d+)");
        if (!m.Success) throw new InvalidOperationException($"no geometry in: {output}");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    /// <summary>Waits until the game has run long enough to log a line (start-up, scene changes).</summary>
    public bool WaitForLog(string fragment, int timeoutMs = 15000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (Output.Contains(fragment, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return Output.Contains(fragment, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Where the output stands now, for <see cref="WaitForLogAfter"/>.</summary>
    public int OutputMark => Output.Length;

    /// <summary>Waits for a line written after the mark (an event that also happened earlier in the run).</summary>
    public bool WaitForLogAfter(int mark, string fragment, int timeoutMs = 15000)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            bool exited = _process.HasExited;
            if (Output.IndexOf(fragment, mark, StringComparison.Ordinal) >= 0) return true;
            if (exited || sw.ElapsedMilliseconds >= timeoutMs) return false;
            Thread.Sleep(50);
        }
    }

    /// <summary>Test mode's frame-rate readings ("Frame rate: 59.9 fps (focused)") of one state, written after the mark.</summary>
    public double[] FrameRates(string state, int mark = 0) =>
        Regex.Matches(Output[mark..], @"Frame rate: ([0-9.]+) fps \(" + Regex.Escape(state) + @"\)")
            .Select(m => double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    // Input is polled once per frame: leave a few frames between press, moves and release.
    const int InputGapMs = 45;

    public void MoveTo(int x, int y) => Xdo("mousemove", "--window", Window.ToString(), x.ToString(), y.ToString());

    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(InputGapMs);
        Xdo("mousedown", "1");
        Thread.Sleep(InputGapMs);
        Xdo("mouseup", "1");
        Thread.Sleep(InputGapMs);
    }

    public void Drag(int x0, int y0, int x1, int y1, int steps = 10)
    {
        MoveTo(x0, y0);
        Thread.Sleep(InputGapMs);
        Xdo("mousedown", "1");
        Thread.Sleep(InputGapMs);
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
            Thread.Sleep(InputGapMs);
        }
        Xdo("mouseup", "1");
        Thread.Sleep(InputGapMs);
    }

    /// <summary>A picture of the window as it is now (for a failing test's diagnosis).</summary>
    public void Screenshot(string path) => Tools.Run("import", ["-window", Window.ToString(), path], _display, 5000);

    public void Key(string key) => Xdo("key", "--window", Window.ToString(), key);

    /// <summary>A key pressed and held for a few frames, so the game sees the press and the release apart.</summary>
    public void Tap(string key)
    {
        Xdo("keydown", "--window", Window.ToString(), key);
        Thread.Sleep(InputGapMs * 2);
        Xdo("keyup", "--window", Window.ToString(), key);
        Thread.Sleep(InputGapMs * 2);
    }

    /// <summary>A key pressed and held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(string key) => Xdo("keydown", "--window", Window.ToString(), key);

    public void KeyUp(string key) => Xdo("keyup", "--window", Window.ToString(), key);

    public void MouseDown() => Xdo("mousedown", "1");

    public void MouseUp() => Xdo("mouseup", "1");

    void Xdo(params string[] args)
    {
        var (exit, output) = Tools.Run("xdotool", args, _display, 5000);
        if (exit != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {output}");
    }

    /// <summary>Asks the window to close as its close button would.</summary>
    public void RequestClose()
    {
        if (!X11.RequestClose(_display, Window)) throw new InvalidOperationException("could not reach the display to close the window");
    }

    /// <summary>Ends the game as kill -9 does: no quit, no save, nothing released but what the OS releases.</summary>
    public void KillHard()
    {
        _process.Kill(); // SIGKILL on Unix
        if (!_process.WaitForExit(10000)) throw new TimeoutException("the game outlived SIGKILL");
    }

    public int ProcessId => _process.Id;

    public bool WaitForExit(int timeoutMs) => _process.WaitForExit(timeoutMs);
    public int ExitCode => _process.ExitCode;
    public bool HasExited => _process.HasExited;

    public string ReadLog() => File.Exists(Path.Combine(DataDir, "log.txt")) ? File.ReadAllText(Path.Combine(DataDir, "log.txt")) : "";

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(true); _process.WaitForExit(3000); } catch (InvalidOperationException) { }
        }
        _process.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
