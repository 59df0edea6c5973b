using System.Diagnostics;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// A private display with a real window manager (openbox) on it, for what only a window manager does:
/// minimise, restore and focus. Its own Xvfb, so the window tests without one are not changed by it.
/// Without the tools the tests skip with the reason, except under CI, where that is a failure.
/// </summary>
public sealed class WindowManagerFixture : IDisposable
{
    readonly Process? _xvfb;
    readonly Process? _openbox;

    public string? Display { get; }
    public string? Problem { get; }

    public WindowManagerFixture()
    {
        foreach (var (tool, package) in new[] { ("xdotool", "xdotool"), ("Xvfb", "xvfb"), ("openbox", "openbox") })
            if (!Tools.Has(tool)) { Problem = $"{tool} is not installed (apt-get install {package})"; return; }
        (_xvfb, var display) = DisplayFixture.StartXvfb(300);
        if (display == null) { Problem = "could not start Xvfb"; return; }

        var psi = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("--sm-disable");
        psi.Environment["DISPLAY"] = display;
        _openbox = Process.Start(psi);
        _openbox?.BeginOutputReadLine();
        _openbox?.BeginErrorReadLine();
        // Desktops exist once the window manager has taken the screen.
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 10000)
        {
            if (Tools.Run("xdotool", ["get_num_desktops"], display, 2000).exit == 0) { Display = display; return; }
            Thread.Sleep(100);
        }
        Problem = "openbox did not take the display";
    }

    /// <summary>Skips the test when no window manager can be had (outside CI); fails it under CI.</summary>
    public string Require()
    {
        if (Display != null) return Display;
        if (DisplayFixture.InCi) Assert.Fail($"CI needs openbox on a display for the window-manager tests: {Problem}");
        Skip.If(true, Problem);
        return "";
    }

    public void Dispose()
    {
        foreach (var p in new[] { _openbox, _xvfb })
        {
            if (p == null) continue;
            try { p.Kill(); p.WaitForExit(3000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}

[CollectionDefinition("window manager")]
public sealed class WindowManagerCollection : ICollectionFixture<WindowManagerFixture>;
