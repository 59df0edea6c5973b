using System.Diagnostics;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// A private display with a real window manager (openbox) on it, for what only a window manager does:
/// minimise, restore and focus. Its own Xvfb, so the window tests without one are not changed by it.
/// Without the tools the tests skip with the reason, except under CI, where that is a failure.
/// </summary>
public sealed class WindowManagerFixture : IDisposable
{
    Process? _xvfb;
    Process? _openbox;

    public string? Display { get; }
    public string? Problem { get; }

    // On a shared machine another test run can take the display number just picked, or its server can go away
    // under the window manager; a fresh display then usually works.
    const int Attempts = 3;

    public WindowManagerFixture()
    {
        foreach (var (tool, package) in new[] { ("xdotool", "xdotool"), ("Xvfb", "xvfb"), ("openbox", "openbox") })
            if (!Tools.Has(tool)) { Problem = $"{tool} is not installed (apt-get install {package})"; return; }
        var problems = new List<string>();
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var (display, problem) = Start(300 + 150 * attempt);
            if (display != null) { Display = display; return; }
            problems.Add(problem!);
            Stop();
        }
        Problem = string.Join("; then ", problems);
    }

    (string? display, string? problem) Start(int firstNumber)
    {
        (_xvfb, var display) = DisplayFixture.StartXvfb(firstNumber);
        if (display == null) return (null, "could not start Xvfb");

        var psi = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("--sm-disable");
        psi.Environment["DISPLAY"] = display;
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        _openbox = Process.Start(psi);
        if (_openbox == null) return (null, "openbox did not start");
        _openbox.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        _openbox.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        _openbox.BeginOutputReadLine();
        _openbox.BeginErrorReadLine();
        // Desktops exist once the window manager has taken the screen.
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 10000)
        {
            if (Tools.Run("xdotool", ["get_num_desktops"], display, 2000).exit == 0) return (display, null);
            if (_openbox.HasExited || _xvfb!.HasExited) break;
            Thread.Sleep(100);
        }
        string state = _xvfb!.HasExited ? "its Xvfb had quit" : _openbox.HasExited ? $"openbox quit ({_openbox.ExitCode})" : "openbox still ran";
        return (null, $"openbox did not take display {display} ({state}){(output.IsEmpty ? "" : ": " + string.Join(" | ", output))}");
    }

    void Stop()
    {
        foreach (var p in new[] { _openbox, _xvfb })
        {
            if (p == null) continue;
            try { p.Kill(); p.WaitForExit(3000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        _openbox = _xvfb = null;
    }

    /// <summary>Skips the test when no window manager can be had (outside CI); fails it under CI.</summary>
    public string Require()
    {
        if (Display != null) return Display;
        if (DisplayFixture.InCi) Assert.Fail($"CI needs openbox on a display for the window-manager tests: {Problem}");
        Skip.If(true, Problem);
        return "";
    }

    /// <summary>Brings the window to the front with the focus, as a click on it or the window switcher does.</summary>
    public static void Activate(string display, long window)
    {
        var (exit, output) = Tools.Run("xdotool", ["windowactivate", "--sync", window.ToString()], display, 10000);
        Assert.True(exit == 0, $"xdotool windowactivate failed: {output}");
    }

    public void Dispose() => Stop();
}

[CollectionDefinition("window manager")]
public sealed class WindowManagerCollection : ICollectionFixture<WindowManagerFixture>;
