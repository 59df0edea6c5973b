using System.Globalization;
using System.Numerics;

namespace CapsuleCats.Desktop;

/// <summary>What the window is to the player right now, as far as drawing goes.</summary>
public enum WindowActivity { Focused, Unfocused, Minimised }

/// <summary>The state that sets the frame rate: the window's, and for a focused window whether the player is at rest.</summary>
public enum FrameState { Focused, FocusedAtRest, Unfocused, Minimised }

/// <summary>
/// How many frames a second the window draws. Everything in the game runs on the frame time, so fewer frames
/// cost nothing but smoothness: a focused window the player has left alone draws at the rest cap, a window in the
/// background at most <see cref="UnfocusedFps"/>, a minimised one none at all (the host does not run the frame then).
/// </summary>
public static class FrameCap
{
    // A drawn frame can cost a weak GPU (or software GL) some 20 ms of CPU; at 8 frames a second a window left
    // behind others stays near a fifth of a core, and its animations still read as moving.
    public const int UnfocusedFps = 8;
    const int FallbackRate = 60;
    // A stall (a window drag, a breakpoint) must not leap the game ahead, but every paced frame, the slowest
    // (out of focus) included, must count whole: the game's time, earnings and countdown run on the frame time.
    const float MaxFrameSeconds = 0.25f;

    /// <summary>The game time a frame that took this long of the clock moves the game on by.</summary>
    public static float GameSeconds(float frameSeconds) => Math.Clamp(frameSeconds, 0f, MaxFrameSeconds);

    /// <summary>The state for the window and the player; at rest counts only where a rest cap is set.</summary>
    public static FrameState State(WindowActivity activity, bool playerAtRest, int restCap) => activity switch
    {
        WindowActivity.Minimised => FrameState.Minimised,
        WindowActivity.Unfocused => FrameState.Unfocused,
        _ => playerAtRest && restCap != Settings.RestCapOff ? FrameState.FocusedAtRest : FrameState.Focused,
    };

    /// <summary>
    /// Frames a second for the state: the game's own target (0 or less: none) within the focused cap, within the
    /// rest cap at rest; 0 when minimised.
    /// </summary>
    public static int For(FrameState state, int gameTarget, int focusedCap, int restCap)
    {
        if (state == FrameState.Minimised) return 0;
        int focused = gameTarget > 0 ? Math.Min(gameTarget, focusedCap) : focusedCap;
        return state switch
        {
            FrameState.Unfocused => Math.Min(focused, UnfocusedFps),
            FrameState.FocusedAtRest when restCap != Settings.RestCapOff => Math.Min(focused, restCap),
            _ => focused,
        };
    }

    /// <summary>The focused cap in frames a second: the setting, or the display's rate (60 when it reports none) for <see cref="Settings.DisplayRate"/>.</summary>
    public static int Focused(int setting, int displayRefreshRate) =>
        setting != Settings.DisplayRate ? setting : displayRefreshRate > 0 ? displayRefreshRate : FallbackRate;
}

/// <summary>What the player did with the game in one poll: where the pointer is, and whether a button or key is down or was pressed, or the wheel turned.</summary>
public readonly record struct PlayerInput(Vector2 Pointer, bool Touching);

/// <summary>
/// Whether the player has left the game alone: no pointer movement over the window, no button, wheel or key (a
/// held one counts, so a drag in progress never rests) for <see cref="DelaySeconds"/>. Coming to the window
/// (focusing or restoring it) counts as touching it, and so does the start.
/// </summary>
public sealed class RestWatch(Func<double> seconds)
{
    // Long enough that a player stopping to read a panel or pick the next cat keeps the smooth rate, short enough
    // that a game left open drops to the rest cap soon after. Not a setting: the rest cap itself is the choice.
    public const double DelaySeconds = 3;

    double _lastTouch = double.NaN;
    Vector2 _pointer;
    bool _focused;

    /// <summary>Called once per pass of the loop with what the input showed (null when it was not read: minimised); true at rest.</summary>
    public bool Observe(WindowActivity activity, PlayerInput? input)
    {
        double now = seconds();
        bool cameBack = activity == WindowActivity.Focused && !_focused;
        bool touched = input is PlayerInput p && (p.Touching || p.Pointer != _pointer);
        if (double.IsNaN(_lastTouch) || touched || cameBack) _lastTouch = now;
        if (input is PlayerInput read) _pointer = read.Pointer;
        _focused = activity == WindowActivity.Focused;
        return now - _lastTouch >= DelaySeconds;
    }
}

/// <summary>
/// Test mode's frame-rate line: every couple of seconds "Frame rate: 59.9 fps (focused)" (or "focused, at rest",
/// "not focused", "minimised"), each figure over one state only (a change of state starts a new count).
/// </summary>
public sealed class FrameRateReadout(Func<double> seconds, Action<string> log, double periodSeconds = 2)
{
    FrameState _state;
    double _since = double.NaN;
    int _frames;

    /// <summary>Called once per pass of the loop, drawn or not, before its frame is counted.</summary>
    public void Observe(FrameState state)
    {
        double now = seconds();
        if (double.IsNaN(_since) || state != _state)
        {
            Restart(state, now);
            return;
        }
        double span = now - _since;
        if (span < periodSeconds) return;
        log(string.Format(CultureInfo.InvariantCulture, "Frame rate: {0:0.0} fps ({1})", _frames / span, Name(state)));
        Restart(state, now);
    }

    public void CountFrame() => _frames++;

    void Restart(FrameState state, double now)
    {
        _state = state;
        _since = now;
        _frames = 0;
    }

    public static string Name(FrameState s) => s switch
    {
        FrameState.Focused => "focused",
        FrameState.FocusedAtRest => "focused, at rest",
        FrameState.Unfocused => "not focused",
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
