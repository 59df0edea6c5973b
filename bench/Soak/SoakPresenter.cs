using System.Diagnostics;
using CapsuleCats.Desktop.Rendering;
using CapsuleCats.Engine;
using Raylib_cs;

namespace CapsuleCats.Soak;

/// <summary>
/// Draws each frame of the bot's game into the real window and keeps the soak's books. A frame's time runs
/// from the end of the previous frame's pacing wait to the end of its own swap: the bot's decision, the
/// world frame, the draw list, the drawing calls and the swap (where software GL does its rasterising) all
/// count. Frames are then held back so that game time runs at <c>speed</c> times the wall clock.
/// <para>
/// One wall-clock second in every ten presents a bare clear-and-swap instead of the game's picture (the game
/// runs on): the baseline of the same window, cadence and machine, measured in the same run.
/// </para>
/// </summary>
public sealed class SoakPresenter : IRenderer
{
    // Behind by more than this, the pacing forgets the debt instead of sprinting to repay it.
    const double MaxDebtSeconds = 0.25;
    const int BaselineEverySeconds = 10;

    readonly RaylibRenderer _renderer;
    readonly double _speed;
    readonly Stopwatch _wall = Stopwatch.StartNew();
    readonly Action<SoakMinute> _minuteDone;
    double _frameStart, _due;
    int _minute;
    long _bytesAtFrameStart;

    public SoakPresenter(RaylibRenderer renderer, double speed, double minutes, Action<SoakMinute> minuteDone)
    {
        _renderer = renderer;
        _speed = speed;
        _minuteDone = minuteDone;
        // Room for thirty of the slower frames a second (of some hundred), for the slowest percent's account.
        Frames = new SlowFrames((int)Math.Min(int.MaxValue / 64, Math.Ceiling(minutes * 60 * 30)));
    }

    /// <summary>Every game frame's parts, for the slowest frames' account at the end.</summary>
    public SlowFrames Frames { get; }
    bool _madeBefore;

    /// <summary>Whole frames that drew the game.</summary>
    public FrameHistogram Game { get; } = new();
    /// <summary>Whole frames that drew only a clear (the baseline).</summary>
    public FrameHistogram Baseline { get; } = new();
    /// <summary>Of the game's frames: the bot and the world frame with its draw list; the drawing calls; the swap.</summary>
    public FrameHistogram Logic { get; } = new();
    public FrameHistogram Submit { get; } = new();
    public FrameHistogram Swap { get; } = new();
    readonly FrameHistogram _minuteGame = new(), _minuteBaseline = new();

    public double WallSeconds => _wall.Elapsed.TotalSeconds;
    /// <summary>Gen-2 collections when the first minute ended (-1 before then).</summary>
    public int Gen2AfterFirstMinute { get; private set; } = -1;

    /// <summary>After the first minute: frames, frames whose main thread allocated, and the bytes it allocated (bot and game).</summary>
    public long LaterFrames { get; private set; }
    public long LaterAllocatingFrames { get; private set; }
    public long LaterBytes { get; private set; }

    /// <summary>The most resident memory the process has had, read now.</summary>
    public static double PeakRssMb()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    public void Render(DrawList list)
    {
        double drawStart = WallSeconds;
        bool baseline = (int)drawStart % BaselineEverySeconds == BaselineEverySeconds - 1;
        Raylib.BeginDrawing();
        if (baseline) Raylib.ClearBackground(Raylib_cs.Color.Black);
        else _renderer.Render(list);
        double submitted = WallSeconds;
        Raylib.EndDrawing();
        double now = WallSeconds;
        double ms = (now - _frameStart) * 1000;
        if (baseline)
        {
            Baseline.Add(ms);
            _minuteBaseline.Add(ms);
        }
        else
        {
            Game.Add(ms);
            _minuteGame.Add(ms);
            double logic = (drawStart - _frameStart) * 1000, submit = (submitted - drawStart) * 1000, swap = (now - submitted) * 1000;
            Logic.Add(logic);
            Submit.Add(submit);
            Swap.Add(swap);
            var stats = _renderer.Stats;
            var frame = new SlowFrames.Frame((float)ms, (float)logic, (float)submit, (float)swap, stats.Quads,
                (float)(stats.Area / Math.Max(1.0, (double)Raylib.GetScreenWidth() * Raylib.GetScreenHeight())), stats.PicturesDrawn, stats.PicturesMade, (float)stats.MakingMs, stats.AtlasAdds, _madeBefore, stats.CanvasMade, stats.TrimStarted);
            Frames.Add(frame);
            _madeBefore = frame.Makes;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_minute >= 1)
        {
            long made = bytes - _bytesAtFrameStart;
            LaterFrames++;
            if (made > 0) LaterAllocatingFrames++;
            LaterBytes += made;
        }
        if (now >= (_minute + 1) * 60.0) EndMinute();
        Pace(now);
        _frameStart = WallSeconds;
        _bytesAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    void Pace(double now)
    {
        _due = Math.Max(_due + Time.deltaTime / _speed, now - MaxDebtSeconds);
        // Sleep in whole milliseconds, then spin the last one: a sleep overshoots by a fraction of one.
        while (_due - WallSeconds > 0.0015) Thread.Sleep(1);
        while (WallSeconds < _due) Thread.SpinWait(50);
    }

    void EndMinute()
    {
        _minute++;
        using var self = Process.GetCurrentProcess();
        if (_minute == 1) Gen2AfterFirstMinute = GC.CollectionCount(2);
        var data = DataBox.GameData;
        _minuteDone(new SoakMinute(_minute, _minuteGame.Count, _minuteGame.Percentile(0.5), _minuteGame.Percentile(0.99), _minuteGame.MaxMs,
            _minuteBaseline.Percentile(0.99), self.WorkingSet64 / (1024.0 * 1024.0), GC.CollectionCount(0), GC.CollectionCount(1),
            GC.CollectionCount(2), GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0), data.Level, data.MaxCatLevel, Time.time / 3600));
        _minuteGame.Clear();
        _minuteBaseline.Clear();
    }
}
