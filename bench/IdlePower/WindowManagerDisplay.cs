/*
 * Starts a virtual X server and a window manager as child processes, then drives windows on that
 * display by running one short-lived xdotool process per request. The constructor returns only
 * once both children answer, so callers can go straight to WaitForWindow and pass the id it
 * returns to the other window methods. Requests that fail throw, and Dispose ends both children.
 */
using System.Diagnostics;

namespace CapsuleCats.IdlePower;

/// <summary>A private Xvfb with openbox on it, and the window manager's moves the bench needs (through xdotool).</summary>
public sealed class WindowManagerDisplay : IDisposable
{
    readonly Process _xvfb, _openbox;

    public string Display { get; }

    public WindowManagerDisplay()
    {
        // Takes the first number from 400 to 499 with neither a socket nor a lock file: if only
        // 400 has either, the display is ":401". First throws when all hundred are taken.
        int n = Enumerable.Range(400, 100).First(i => !File.Exists($"/tmp/.X11-unix/X{i}") && !File.Exists($"/tmp/.X{i}-lock"));
        Display = $":{n}";
        _xvfb = StartQuiet("Xvfb", [Display, "-screen", "0", "1600x1280x24", "-nolisten", "tcp"], null);
        // openbox is a client of the X server, so the server must answer before it is started.
        WaitUntil(() => Xdo("getdisplaygeometry").exit == 0, "Xvfb did not start");
        _openbox = StartQuiet("openbox", ["--sm-disable"], Display);
        WaitUntil(() => Xdo("get_num_desktops").exit == 0, "openbox did not take the display");
    }

    public long WaitForWindow(string namePattern)
    {
        long id = 0;
        WaitUntil(() =>
        {
            var (exit, output) = Xdo("search", "--onlyvisible", "--name", namePattern);
            // xdotool prints one id per line and the last is taken. No output gives null, which
            // fails to parse, so the polling goes on.
            return exit == 0 && long.TryParse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(), out id);
        }, $"no window named {namePattern}");
        return id;
    }

    public void Activate(long window) => Must(Xdo("windowactivate", "--sync", window.ToString()), "windowactivate");
    /// <summary>Moves the pointer to a point of the window, as a player's mouse does.</summary>
    public void MovePointer(long window, int x, int y) => Must(Xdo("mousemove", "--window", window.ToString(), x.ToString(), y.ToString()), "mousemove");
    public void Minimise(long window) => Must(Xdo("windowminimize", "--sync", window.ToString()), "windowminimize");

    static void Must((int exit, string output) result, string what)
    {
        if (result.exit != 0) throw new InvalidOperationException($"xdotool {what} failed: {result.output}");
    }

    (int exit, string output) Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Set for the child only; the bench's own DISPLAY stays as it was.
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10000)) p.Kill();
        return (p.HasExited ? p.ExitCode : -1, text);
    }

    static Process StartQuiet(string file, string[] args, string? display)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {file}");
        // Both pipes are drained and the text dropped, since a long-lived child would block once a
        // redirected pipe filled up.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static void WaitUntil(Func<bool> done, string failure)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            // Checked only between attempts, so one slow attempt can run past the 20 seconds.
            if (sw.ElapsedMilliseconds > 20000) throw new TimeoutException(failure);
            Thread.Sleep(100);
        }
    }

    public void Dispose()
    {
        // The window manager goes first, while its server is still up.
        foreach (var p in new[] { _openbox, _xvfb })
        {
            try { p.Kill(); p.WaitForExit(3000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
