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
    nint _display;

    /// <summary>Null when a window can be tried; otherwise what is wrong, for the player.</summary>
    public string? Problem { get; }

    DisplayCheck(string? problem, nint display) => (Problem, _display) = (problem, display);

    public static DisplayCheck Open()
    {
        if (!OperatingSystem.IsLinux()) return new(null, 0);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return new("no display: DISPLAY is not set", 0);
        try
        {
            var display = XOpenDisplay(name);
            return display == 0 ? new($"cannot reach the display '{name}'", 0) : new(null, display);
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
