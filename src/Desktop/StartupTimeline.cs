using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace CapsuleCats.Desktop;

/// <summary>
/// When each step of the start-up ended, in milliseconds after the process started, so a slow start can be
/// told apart (window, graphics, pictures, game) from the log alone.
/// </summary>
public sealed class StartupTimeline
{
    readonly List<(string step, double at)> _steps = new();
    readonly List<(string step, double started, double ended)> _alongside = new();
    readonly object _lock = new();
    readonly Stopwatch _clock;
    readonly double _offset;

    /// <summary>Times from the process's start as the system recorded it.</summary>
    public StartupTimeline() : this(SinceProcessStart()) { }

    /// <summary>Times from a start that lies <paramref name="alreadyMs"/> before now.</summary>
    public StartupTimeline(double alreadyMs)
    {
        _offset = alreadyMs;
        _clock = Stopwatch.StartNew();
    }

    /// <summary>Milliseconds since the process started, as of now.</summary>
    public double Now => _offset + _clock.Elapsed.TotalMilliseconds;

    /// <summary>Notes that a step of the start-up's own thread ended now; returns when, in ms after the process started.</summary>
    public double Mark(string step)
    {
        double at = Now;
        lock (_lock) _steps.Add((step, at));
        return at;
    }

    /// <summary>Notes that work run alongside the start-up (on another thread), begun at <paramref name="started"/>, ended now.</summary>
    public void Alongside(string step, double started)
    {
        double at = Now;
        lock (_lock) _alongside.Add((step, started, at));
    }

    /// <summary>
    /// The steps so far with the time each took, the end in brackets: "window 80 (120), ...", then the work
    /// done alongside: "; alongside: tables 4 (30)".
    /// </summary>
    public string Describe()
    {
        var text = new StringBuilder();
        lock (_lock)
        {
            double before = 0;
            foreach (var (step, at) in _steps)
            {
                if (text.Length > 0) text.Append(", ");
                text.Append(CultureInfo.InvariantCulture, $"{step} {at - before:0} ({at:0})");
                before = at;
            }
            for (int i = 0; i < _alongside.Count; i++)
            {
                var (step, started, ended) = _alongside[i];
                text.Append(i == 0 ? "; alongside: " : ", ");
                text.Append(CultureInfo.InvariantCulture, $"{step} {ended - started:0} ({ended:0})");
            }
        }
        return text.ToString();
    }

    static double SinceProcessStart()
    {
        // The system keeps the start to a clock tick; a process whose start cannot be read counts from now.
        try { return Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { return 0; }
    }
}
