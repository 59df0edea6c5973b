using System.Globalization;

namespace CapsuleCats.Desktop;

/// <summary>What the window is to the player right now, as far as drawing goes.</summary>
public enum WindowActivity { Focused, Unfocused, Minimised }

/// <summary>
/// How many frames a second the window draws. Everything in the game runs on the frame time, so fewer frames
/// cost nothing but smoothness: a window in the background draws at most <see cref="UnfocusedFps"/>, a minimised
/// one none at all (the host does not run the frame then).
/// </summary>
public static class FrameCap
{
    // A drawn frame can cost a weak GPU (or software GL) some 20 ms of CPU; at 8 frames a second a window left
    // behind others stays near a fifth of a core, and its animations still read as moving.
    public const int UnfocusedFps = 8;
    const int FallbackRate = 60;

    /// <summary>Frames a second for the state: the game's own target (0 or less: none) within the focused cap; 0 when minimised.</summary>
    public static int For(WindowActivity activity, int gameTarget, int focusedCap)
    {
        if (activity == WindowActivity.Minimised) return 0;
        int focused = gameTarget > 0 ? Math.Min(gameTarget, focusedCap) : focusedCap;
        return activity == WindowActivity.Focused ? focused : Math.Min(focused, UnfocusedFps);
    }

    /// <summary>The focused cap in frames a second: the setting, or the display's rate (60 when it reports none) for <see cref="Settings.DisplayRate"/>.</summary>
    public static int Focused(int setting, int displayRefreshRate) =>
        setting != Settings.DisplayRate ? setting : displayRefreshRate > 0 ? displayRefreshRate : FallbackRate;
}

/// <summary>
/// Test mode's frame-rate line: every couple of seconds "Frame rate: 59.9 fps (focused)", each figure over
/// one window state only (a change of state starts a new count).
/// </summary>
public sealed class FrameRateReadout(Func<double> seconds, Action<string> log, double periodSeconds = 2)
{
    WindowActivity _activity;
    double _since = double.NaN;
    int _frames;

    /// <summary>Called once per pass of the loop, drawn or not.</summary>
    public void Observe(WindowActivity activity)
    {
        double now = seconds();
        if (double.IsNaN(_since) || activity != _activity)
        {
            Restart(activity, now);
            return;
        }
        double span = now - _since;
        if (span < periodSeconds) return;
        log(string.Format(CultureInfo.InvariantCulture, "Frame rate: {0:0.0} fps ({1})", _frames / span, Name(activity)));
        Restart(activity, now);
    }

    public void CountFrame() => _frames++;

    void Restart(WindowActivity activity, double now)
    {
        _activity = activity;
        _since = now;
        _frames = 0;
    }

    static string Name(WindowActivity a) => a switch
    {
        WindowActivity.Focused => "focused",
        WindowActivity.Unfocused => "not focused",
        _ => "minimised",
    };
}

/// <summary>
/// Keeps frames to a rate by sleeping out the rest of each one. The window library's own wait spins through the
/// last part of every frame, which at a background window's few frames a second is most of what it costs at rest.
/// A frame that ran late starts the count over rather than making the next ones rush.
/// </summary>
public sealed class FramePacer(Func<double> seconds, Action<TimeSpan> sleep)
{
    double _next = double.NaN;

    /// <summary>Called when a frame has been presented; waits until the next one is due at <paramref name="fps"/> (0: none is due).</summary>
    public void Wait(int fps)
    {
        double now = seconds();
        if (fps <= 0)
        {
            _next = double.NaN;
            return;
        }
        double period = 1.0 / fps;
        _next = double.IsNaN(_next) ? now + period : _next + period;
        if (_next < now - period) _next = now;
        if (_next > now) sleep(TimeSpan.FromSeconds(_next - now));
    }
}
