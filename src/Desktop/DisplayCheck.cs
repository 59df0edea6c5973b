using System.Runtime.InteropServices;

namespace CapsuleCats.Desktop;

/// <summary>
/// Whether a window can be opened at all. The window library carries on into its graphics set-up after it
/// failed to reach the display and crashes there, so on Linux the X display is tried first. The trial
/// connection stays open until the window has its own: a display server that resets when its last client
/// leaves would otherwise be mid-reset just when the window connects.
/// </summary>
public sealed partial class DisplayCheck : IDisposable
{
    const int ResetGraceMs = 1000, RetryPauseMs = 20;

    nint _display;

    /// <summary>Null when a window can be tried; otherwise what is wrong, for the player.</summary>
    public string? Problem { get; }

    DisplayCheck(string? problem, nint display) => (Problem, _display) = (problem, display);

    /// <summary>Tries the display that DISPLAY names.</summary>
    public static DisplayCheck Open() => Open(Environment.GetEnvironmentVariable("DISPLAY"));

    public static DisplayCheck Open(string? name)
    {
        if (!OperatingSystem.IsLinux()) return new(null, 0);
        if (string.IsNullOrEmpty(name)) return new("no display: DISPLAY is not set", 0);
        try
        {
            // A virtual display resets when its last client leaves, and refuses connections for a moment
            // while it does (a game started just as another one quit): try again for a little while.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (true)
            {
                var display = XOpenDisplay(name);
                if (display != 0) return new(null, display);
                if (waited.ElapsedMilliseconds >= ResetGraceMs) return new($"cannot reach the display '{name}'", 0);
                Thread.Sleep(RetryPauseMs);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new(null, 0); // no X library to ask: let the window library try and say why
        }
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
