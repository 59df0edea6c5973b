using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Where the main camera stands and how far it sees: its orthographic size and its position in the plane.</summary>
public readonly record struct Framing(float Size, Vector2 Position);

/// <summary>
/// Finds the largest scale at which a board (its seats as rectangles in the world) fits a screen area
/// without lying under any of a set of screen rectangles (the HUD's controls): the board stays centred
/// across the area and takes the middle of the widest free band up and down. Works on buffers made once,
/// so a refit allocates nothing.
/// </summary>
public sealed class BoardFraming
{
    const int SearchSteps = 40;

    struct Band
    {
        public float Lo, Hi;
    }

    Band[] _blocked = new Band[256];
    static readonly Comparison<Band> ByStart = (a, b) => a.Lo.CompareTo(b.Lo);

    /// <summary>
    /// The framing at which the seats fill the area as far as the blockers allow, at most maxPixelsPerUnit;
    /// false when the board fits nowhere (the caller keeps its own fit then).
    /// </summary>
    public bool Fit(ReadOnlySpan<Rect> seats, Rect area, ReadOnlySpan<Rect> blockers, float maxPixelsPerUnit,
        float screenWidth, float screenHeight, out Framing framing)
    {
        framing = default;
        if (seats.Length == 0 || area.width <= 0 || area.height <= 0 || !(maxPixelsPerUnit > 0)) return false;
        var bounds = seats[0];
        for (int i = 1; i < seats.Length; i++) bounds = Union(bounds, seats[i]);
        var centre = bounds.center;
        float u = area.center.X;

        float best, v;
        if (Place(seats, centre, bounds, area, blockers, u, maxPixelsPerUnit, out v))
            best = maxPixelsPerUnit;
        else
        {
            // Feasibility only shrinks as the board grows (a smaller board fits inside a larger one's place),
            // so halving the interval finds the largest scale.
            float lo = 0, hi = maxPixelsPerUnit;
            for (int i = 0; i < SearchSteps; i++)
            {
                float mid = (lo + hi) / 2;
                if (Place(seats, centre, bounds, area, blockers, u, mid, out _)) lo = mid; else hi = mid;
            }
            if (lo <= 0 || !Place(seats, centre, bounds, area, blockers, u, lo, out v)) return false;
            best = lo;
        }

        framing = new Framing(screenHeight / (2 * best),
            new Vector2(centre.X - (u - screenWidth / 2) / best, centre.Y - (v - screenHeight / 2) / best));
        return true;
    }

    /// <summary>Whether the board fits at scale p; v is then the screen height of its centre in the widest free band.</summary>
    bool Place(ReadOnlySpan<Rect> seats, Vector2 centre, Rect bounds, Rect area, ReadOnlySpan<Rect> blockers, float u, float p, out float v)
    {
        v = 0;
        if (bounds.width * p > area.width) return false;
        float half = bounds.height * p / 2;
        float lowest = area.yMin + half, highest = area.yMax - half;
        if (lowest > highest) return false;

        int n = 0;
        foreach (var seat in seats)
        {
            float x0 = u + (seat.xMin - centre.X) * p, x1 = u + (seat.xMax - centre.X) * p;
            float y0 = (seat.yMin - centre.Y) * p, y1 = (seat.yMax - centre.Y) * p;
            foreach (var h in blockers)
            {
                if (x1 <= h.xMin || x0 >= h.xMax) continue;
                // Board centres strictly between these put this seat under the blocker.
                float lo = h.yMin - y1, hi = h.yMax - y0;
                if (hi <= lowest || lo >= highest) continue;
                if (n == _blocked.Length) Array.Resize(ref _blocked, n * 2);
                _blocked[n++] = new Band { Lo = lo, Hi = hi };
            }
        }
        var blocked = _blocked.AsSpan(0, n);
        blocked.Sort(ByStart);

        float cursor = lowest, widest = -1;
        foreach (var b in blocked)
        {
            if (b.Lo > cursor) Consider(cursor, MathF.Min(b.Lo, highest), ref widest, ref v);
            cursor = MathF.Max(cursor, b.Hi);
            if (cursor > highest) break;
        }
        if (cursor <= highest) Consider(cursor, highest, ref widest, ref v);
        return widest >= 0;
    }

    static void Consider(float from, float to, ref float widest, ref float v)
    {
        if (to - from <= widest) return;
        widest = to - from;
        v = (from + to) / 2;
    }

    static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));
}
