namespace CapsuleCats.Engine;

/// <summary>
/// Places rectangles on a fixed page without overlap, each as high up (then as far left) as the outline of
/// what is already placed allows. Rectangles come one at a time, in any order, and stay where they are put.
/// </summary>
public sealed class SkylinePacker
{
    // The outline: runs of the page's width with the lowest free row under each.
    readonly List<(int x, int y, int width)> _line = new();

    public SkylinePacker(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _line.Add((0, 0, width));
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Finds a place for a w x h rectangle (top-left corner, y down) and takes it; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out (int x, int y) at)
    {
        at = default;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        int best = -1, bestTop = int.MaxValue, bestX = int.MaxValue;
        for (int i = 0; i < _line.Count; i++)
        {
            int top = TopAt(i, w);
            if (top < 0 || top + h > Height) continue;
            if (top < bestTop || (top == bestTop && _line[i].x < bestX))
            {
                best = i;
                bestTop = top;
                bestX = _line[i].x;
            }
        }
        if (best < 0) return false;
        at = (bestX, bestTop);
        Raise(best, w, bestTop + h);
        return true;
    }

    // The lowest row where a rectangle w wide starting at run i clears every run under it; -1 past the right edge.
    int TopAt(int i, int w)
    {
        int x = _line[i].x;
        if (x + w > Width) return -1;
        int top = 0, left = w;
        for (int j = i; left > 0; j++)
        {
            top = Math.Max(top, _line[j].y);
            left -= _line[j].width;
        }
        return top;
    }

    // The runs under [x, x + w) become one run at the new bottom.
    void Raise(int i, int w, int bottom)
    {
        int x = _line[i].x, end = x + w;
        _line.Insert(i, (x, bottom, w));
        int j = i + 1;
        while (j < _line.Count && _line[j].x < end)
        {
            var run = _line[j];
            int runEnd = run.x + run.width;
            if (runEnd <= end) { _line.RemoveAt(j); continue; }
            _line[j] = (end, run.y, runEnd - end);
            break;
        }
        // Neighbours at the same height join.
        for (int k = _line.Count - 1; k > 0; k--)
        {
            if (_line[k - 1].y != _line[k].y) continue;
            _line[k - 1] = (_line[k - 1].x, _line[k - 1].y, _line[k - 1].width + _line[k].width);
            _line.RemoveAt(k);
        }
    }
}
