using System.Diagnostics;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY, else a private Xvfb. Without either the tests
/// skip with the reason, except under CI, where a missing display is a failure.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    readonly Process? _xvfb;

    public string? Display { get; }
    public string? Problem { get; }
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public DisplayFixture()
    {
        if (!Tools.Has("xdotool")) { Problem = "xdotool is not installed (apt-get install xdotool)"; return; }
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && Tools.Run("xdotool", ["getdisplaygeometry"], existing, 5000).exit == 0)
        {
            Display = existing;
            return;
        }
        if (!Tools.Has("Xvfb")) { Problem = "no display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)"; return; }
        (_xvfb, Display) = StartXvfb(120);
        if (Display == null) Problem = "could not start Xvfb";
    }

    /// <summary>A private Xvfb of 1600x1280 on a free display number from <paramref name="firstNumber"/> on; (null, null) when none starts.</summary>
    public static (Process? xvfb, string? display) StartXvfb(int firstNumber)
    {
        for (int n = firstNumber + Environment.ProcessId % 50; n < firstNumber + 140; n += 7)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1600x1280x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var xvfb = Process.Start(psi);
            var display = $":{n}";
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000)
            {
                // Another process may have taken the number first: then this Xvfb has quit and the display is not ours.
                if (xvfb == null || xvfb.HasExited) break;
                if (Tools.Run("xdotool", ["getdisplaygeometry"], display, 2000).exit == 0 && !xvfb.HasExited) return (xvfb, display);
                Thread.Sleep(100);
            }
            try { xvfb?.Kill(); } catch (InvalidOperationException) { }
        }
        return (null, null);
    }

    /// <summary>Skips the test when no display can be had (outside CI); fails it under CI.</summary>
    public string Require()
    {
        if (Display != null) return Display;
        if (InCi) Assert.Fail($"CI needs a display for the window tests: {Problem}");
        Skip.If(true, Problem);
        return "";
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { _xvfb.Kill(); _xvfb.WaitForExit(3000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

[CollectionDefinition("display")]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>;
