using System.Globalization;

namespace CapsuleCats.Soak;

/// <summary>
/// What the slowest game frames did, set against all of them: their parts (world, drawing calls, swap), their quads
/// and screens, and which of the renderer's rarer jobs they carried. Every frame goes into running sums; only frames
/// well over the running typical frame are kept (in a table made before the run, so nothing is allocated while the
/// game runs and the table's pages count little towards the memory measured), and the slowest share is taken from
/// those at the end.
/// </summary>
public sealed class SlowFrames(int capacity)
{
    // A frame this many times the running typical one is kept: the slowest percent lie well above it.
    const double KeepOver = 1.2;
    // How fast the typical frame follows the frames (a mean over some hundred frames).
    const double Follow = 0.01;

    readonly Frame[] _kept = new Frame[capacity];
    int _keptCount;
    long _frames;
    double _typicalMs;
    Sums _all;
    readonly Job[] _jobs = [new("add to the atlas"), new("draw text pictures on the canvas"), new("need a new canvas"),
        new("store text pictures"), new("start a trim of the C heap"), new("do none of these")];

    public readonly record struct Frame(float TotalMs, float LogicMs, float SubmitMs, float SwapMs, int Quads, float Screens,
        int PicturesDrawn, int PicturesMade, float MakingMs, int AtlasAdds, bool AfterMaking, bool CanvasMade, bool TrimStarted)
    {
        public bool Makes => PicturesDrawn + PicturesMade > 0;
    }

    struct Sums
    {
        public long Frames, Makes, After, Adds;
        public double Logic, Submit, Swap, Quads, Screens, Making;

        public void Add(in Frame f)
        {
            Frames++;
            Logic += f.LogicMs;
            Submit += f.SubmitMs;
            Swap += f.SwapMs;
            Quads += f.Quads;
            Screens += f.Screens;
            if (f.Makes)
            {
                Makes++;
                Making += f.MakingMs;
            }
            if (f.AfterMaking) After++;
            if (f.AtlasAdds > 0) Adds++;
        }

        public readonly string Describe()
        {
            double n = Math.Max(1, Frames);
            return string.Create(CultureInfo.InvariantCulture,
                $"mean world {Logic / n:F2} + drawing calls {Submit / n:F2} + swap {Swap / n:F2} ms, {Quads / n:F0} quads, {Screens / n:F2} screens; " +
                $"a step of a text picture's making in {100.0 * Makes / n:F1} % (the step {Making / Math.Max(1, Makes):F2} ms), " +
                $"in the frame before {100.0 * After / n:F1} %, atlas additions in {100.0 * Adds / n:F1} %");
        }
    }

    sealed class Job(string name)
    {
        public readonly string Name = name;
        public long Frames;
        public double Submit;
    }

    public void Add(in Frame frame)
    {
        _frames++;
        _all.Add(frame);
        bool none = true;
        void Count(int job, bool did, float submit)
        {
            if (!did) return;
            _jobs[job].Frames++;
            _jobs[job].Submit += submit;
            none = false;
        }
        Count(0, frame.AtlasAdds > 0, frame.SubmitMs);
        Count(1, frame.PicturesDrawn > 0, frame.SubmitMs);
        Count(2, frame.CanvasMade, frame.SubmitMs);
        Count(3, frame.PicturesMade > 0, frame.SubmitMs);
        Count(4, frame.TrimStarted, frame.SubmitMs);
        if (none)
        {
            _jobs[5].Frames++;
            _jobs[5].Submit += frame.SubmitMs;
        }
        if (frame.TotalMs > KeepOver * _typicalMs && _keptCount < _kept.Length) _kept[_keptCount++] = frame;
        _typicalMs += Follow * (frame.TotalMs - _typicalMs);
    }

    /// <summary>The slowest <paramref name="share"/> of the frames against all of them, a line each.</summary>
    public List<string> Report(double share)
    {
        if (_frames == 0) return [];
        var kept = _kept.AsSpan(0, _keptCount).ToArray();
        Array.Sort(kept, (a, b) => b.TotalMs.CompareTo(a.TotalMs));
        int slow = (int)Math.Min(kept.Length, Math.Max(1, Math.Ceiling(share * _frames)));
        var tail = new Sums();
        for (int i = 0; i < slow; i++) tail.Add(kept[i]);
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture,
                $"slowest {share:P0} of game frames ({slow} of {_frames}, {(slow > 0 ? kept[slow - 1].TotalMs : 0):F2} ms and over): {tail.Describe()}"),
            $"all game frames: {_all.Describe()}",
            "drawing calls, mean, in the frames that " + string.Join(", ", _jobs.Select(j =>
                string.Create(CultureInfo.InvariantCulture, $"{j.Name}: {(j.Frames == 0 ? 0 : j.Submit / j.Frames):F2} ms ({j.Frames})"))),
        };
        if (slow < share * _frames) lines.Add($"(only {kept.Length} frames were over {KeepOver}x the typical one: the slowest share is fewer frames)");
        return lines;
    }
}
