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

    public IReadOnlyList<(string step, double at)> Steps => _steps;

    /// <summary>Notes that a step ended now; returns when, in ms after the process started.</summary>
    public double Mark(string step)
    {
        double at = Now;
        _steps.Add((step, at));
        return at;
    }

    /// <summary>The steps so far with the time each took: "window 80 (120), ..." (the end in brackets).</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        double before = 0;
        foreach (var (step, at) in _steps)
        {
            if (text.Length > 0) text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{step} {at - before:0} ({at:0})");
            before = at;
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
