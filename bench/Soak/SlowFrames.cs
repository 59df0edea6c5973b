using System.Globalization;

namespace CapsuleCats.Soak;

/// <summary>
/// Every game frame's parts and what happened in it, kept in a table made before the run (nothing allocated while
/// the game runs), so that the slowest frames can be set against all of them at the end: what the slow ones spend
/// their time on, and which of the renderer's rarer jobs they carry. Frames past the table's end are not kept.
/// </summary>
public sealed class SlowFrames(int capacity)
{
    readonly Frame[] _frames = new Frame[capacity];
    int _count;

    public readonly record struct Frame(float TotalMs, float LogicMs, float SubmitMs, float SwapMs, int Quads, float Screens,
        int PicturesDrawn, int PicturesMade, float MakingMs, int AtlasAdds, bool AfterMaking, bool CanvasMade, float TrimMs);

    public void Add(in Frame frame)
    {
        if (_count < _frames.Length) _frames[_count++] = frame;
    }

    /// <summary>The slowest <paramref name="share"/> of the kept frames against all of them, a line each.</summary>
    public List<string> Report(double share)
    {
        if (_count == 0) return [];
        var all = _frames.AsSpan(0, _count).ToArray();
        Array.Sort(all, (a, b) => b.TotalMs.CompareTo(a.TotalMs));
        int slow = Math.Max(1, (int)Math.Ceiling(share * all.Length));
        var tail = all.AsSpan(0, slow);
        string Describe(ReadOnlySpan<Frame> frames)
        {
            double logic = 0, submit = 0, swap = 0, quads = 0, screens = 0, making = 0;
            int made = 0, added = 0, after = 0;
            foreach (var f in frames)
            {
                logic += f.LogicMs;
                submit += f.SubmitMs;
                swap += f.SwapMs;
                quads += f.Quads;
                screens += f.Screens;
                if (f.PicturesDrawn + f.PicturesMade > 0) made++;
                making += f.MakingMs;
                if (f.AtlasAdds > 0) added++;
                if (f.AfterMaking) after++;
            }
            int n = frames.Length;
            return string.Create(CultureInfo.InvariantCulture,
                $"mean world {logic / n:F2} + drawing calls {submit / n:F2} + swap {swap / n:F2} ms, {quads / n:F0} quads, {screens / n:F2} screens; " +
                $"a step of a text picture's making in {100.0 * made / n:F1} % (the step {making / Math.Max(1, made):F2} ms), in the frame before {100.0 * after / n:F1} %, atlas additions in {100.0 * added / n:F1} %");
        }
        return
        [
            string.Create(CultureInfo.InvariantCulture,
                $"slowest {share:P0} of game frames ({slow} of {all.Length}, {tail[^1].TotalMs:F2} ms and over): {Describe(tail)}"),
            $"all game frames: {Describe(all)}",
            string.Create(CultureInfo.InvariantCulture, $"drawing calls, mean: {Mean(all, f => f.AtlasAdds > 0)} in frames that add to the atlas, " +
                $"{Mean(all, f => f.PicturesDrawn > 0)} in frames that draw text pictures on the canvas ({Mean(all, f => f.CanvasMade)} with a new canvas), {Mean(all, f => f.PicturesMade > 0)} in frames that store them, " +
                $"{Mean(all, f => f.TrimMs > 0)} in frames that trim the C heap, {Mean(all, f => f.AtlasAdds == 0 && f.PicturesDrawn + f.PicturesMade == 0 && f.TrimMs == 0)} in the others"),
        ];

        static string Mean(Frame[] frames, Func<Frame, bool> which)
        {
            double sum = 0;
            int n = 0;
            foreach (var f in frames)
                if (which(f))
                {
                    sum += f.SubmitMs;
                    n++;
                }
            return string.Create(CultureInfo.InvariantCulture, $"{(n == 0 ? 0 : sum / n):F2} ms ({n})");
        }
    }
}
