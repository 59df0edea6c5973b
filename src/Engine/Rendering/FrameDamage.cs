namespace CapsuleCats.Engine;

/// <summary>
/// What changed on screen since the last frame: compares the new draw list with the last one and gives the
/// regions where the picture can differ, so a renderer that keeps its last picture repaints only those.
/// A command that changed dirties where it was and where it is; a change to what shapes the layers (cameras,
/// dimming, clips) or to the number of commands where the lists cannot be lined up repaints more.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>Past this share of the screen, one repaint of the whole screen is cheaper than several pieces.</summary>
    public const float WholeScreenShare = 0.55f;
    /// <summary>At most this many separate regions; more are merged.</summary>
    public const int MaxRegions = 4;

    DrawCommand[] _old = new DrawCommand[512];
    TextLook[] _oldText = new TextLook[512];
    PixelRect[] _oldBounds = new PixelRect[512];
    int _oldCount;
    bool _oldClearHidden, _valid;
    PixelRect[] _bounds = new PixelRect[512];
    readonly List<PixelRect> _regions = new();
    PixelRect _screen;

    /// <summary>Where each command of the list given to <see cref="Compare"/> draws (empty when not known or nothing).</summary>
    public Span<PixelRect> Bounds => _bounds.AsSpan(0, _count);
    int _count;

    /// <summary>The regions to repaint, in screen pixels from the lower left.</summary>
    public IReadOnlyList<PixelRect> Regions => _regions;

    /// <summary>True when the regions are the whole screen.</summary>
    public bool Whole { get; private set; }

    /// <summary>The next frame repaints everything (the kept picture was lost or never made).</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// Finds the regions to repaint for <paramref name="list"/> on a screen of the given size. <paramref name="measure"/>
    /// gives where a command draws; it is asked only for commands that changed. Call <see cref="Keep"/> after drawing.
    /// </summary>
    public void Compare(DrawList list, int screenWidth, int screenHeight, Func<int, PixelRect> measure)
    {
        var items = list.Items;
        _count = items.Length;
        Grow(ref _bounds, _count);
        _regions.Clear();
        var screen = new PixelRect(0, 0, screenWidth, screenHeight);
        if (!_valid || screen != _screen || list.ClearHidden != _oldClearHidden)
        {
            _screen = screen;
            WholeScreen();
            return;
        }
        int oldCount = _oldCount, n = items.Length;
        int prefix = 0;
        while (prefix < n && prefix < oldCount && Same(items[prefix], prefix)) prefix++;
        int suffix = 0;
        while (suffix < n - prefix && suffix < oldCount - prefix && Same(items[n - 1 - suffix], oldCount - 1 - suffix)) suffix++;
        for (int i = 0; i < prefix; i++) _bounds[i] = _oldBounds[i];
        for (int i = 0; i < suffix; i++) _bounds[n - 1 - i] = _oldBounds[oldCount - 1 - i];

        int newMid = n - prefix - suffix, oldMid = oldCount - prefix - suffix;
        // The same number between: they line up one to one, and only those that differ count.
        bool paired = newMid == oldMid;
        for (int k = 0; k < Math.Max(newMid, oldMid); k++)
        {
            int ni = prefix + k, oi = prefix + k;
            if (paired && Same(items[ni], oi))
            {
                _bounds[ni] = _oldBounds[oi];
                continue;
            }
            if (k < newMid && Shapes(items[ni].Kind) || k < oldMid && Shapes(_old[oi].Kind))
            {
                WholeScreen();
                return;
            }
            if (k < oldMid) Add(_oldBounds[oi]);
            if (k < newMid)
            {
                _bounds[ni] = measure(ni);
                Add(_bounds[ni]);
            }
        }
        Settle();
    }

    /// <summary>Keeps the list just drawn, with where its commands drew, to compare the next frame with.</summary>
    public void Keep(DrawList list)
    {
        var items = list.Items;
        Grow(ref _old, items.Length);
        Grow(ref _oldText, items.Length);
        Grow(ref _oldBounds, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            _old[i] = items[i];
            _oldText[i] = items[i].Text is Text t ? new TextLook(t) : default;
            _oldBounds[i] = _bounds[i];
        }
        // Old references past the end would keep destroyed texts and sprites alive.
        if (_oldCount > items.Length) Array.Clear(_old, items.Length, _oldCount - items.Length);
        _oldCount = items.Length;
        _oldClearHidden = list.ClearHidden;
        _valid = true;
    }

    void WholeScreen()
    {
        _regions.Clear();
        _regions.Add(_screen);
        Whole = true;
        for (int i = 0; i < _count; i++) _bounds[i] = PixelRect.Unknown;
    }

    // Commands that change how every later or earlier layer shows.
    static bool Shapes(DrawKind kind) => kind is DrawKind.BeginCamera or DrawKind.Dim or DrawKind.PushClip or DrawKind.PopClip;

    void Add(PixelRect r)
    {
        r = r.Intersect(_screen);
        if (r.IsEmpty) return;
        // Into a region it overlaps or touches: their union costs little more than the two.
        for (int i = 0; i < _regions.Count; i++)
        {
            if (_regions[i].Touches(r))
            {
                var merged = _regions[i].Union(r);
                _regions.RemoveAt(i);
                Add(merged);
                return;
            }
        }
        _regions.Add(r);
    }

    void Settle()
    {
        while (_regions.Count > MaxRegions)
        {
            // The pair whose union wastes the least.
            int bi = 0, bj = 1;
            long best = long.MaxValue;
            for (int i = 0; i < _regions.Count; i++)
                for (int j = i + 1; j < _regions.Count; j++)
                {
                    long waste = _regions[i].Union(_regions[j]).Area - _regions[i].Area - _regions[j].Area;
                    if (waste < best) (best, bi, bj) = (waste, i, j);
                }
            var merged = _regions[bi].Union(_regions[bj]);
            _regions.RemoveAt(bj);
            _regions.RemoveAt(bi);
            Add(merged);
        }
        long area = 0;
        foreach (var r in _regions) area += r.Area;
        Whole = area >= WholeScreenShare * _screen.Area;
        if (Whole)
        {
            _regions.Clear();
            _regions.Add(_screen);
        }
    }

    bool Same(in DrawCommand a, int oldIndex)
    {
        ref readonly var b = ref _old[oldIndex];
        return a.Kind == b.Kind && ReferenceEquals(a.Sprite, b.Sprite) && ReferenceEquals(a.Text, b.Text)
            && a.Center == b.Center && a.Size == b.Size && a.Rotation == b.Rotation && a.Color == b.Color && a.Scale == b.Scale
            && a.ImageType == b.ImageType && a.FillMethod == b.FillMethod && a.FillOrigin == b.FillOrigin
            && a.FillAmount == b.FillAmount && a.FillClockwise == b.FillClockwise
            && a.HasHole == b.HasHole && (!a.HasHole || a.Hole == b.Hole)
            && a.Cropped == b.Cropped && (!a.Cropped || a.Crop == b.Crop)
            && a.Clip == b.Clip && a.ClearColor == b.ClearColor
            && (a.Text is not Text t || _oldText[oldIndex] == new TextLook(t));
    }

    static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count) Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }

    /// <summary>Everything about a text that its picture depends on besides the command.</summary>
    readonly record struct TextLook(int Version, int FontSize, TextAnchor Alignment, bool RichText, float OutlineWidth,
        Color OutlineColor, Sprite[] Icons, float LineSpacing, bool ShrinkToFit)
    {
        public TextLook(Text t) : this(t.Version, t.fontSize, t.alignment, t.richText, t.outlineWidth, t.outlineColor,
            t.spriteAsset, t.lineSpacing, t.shrinkToFit) { }
    }
}

/// <summary>A rectangle of whole screen pixels, from the lower left, ends exclusive.</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    /// <summary>A command whose extent is not known: it overlaps everything.</summary>
    public static PixelRect Unknown { get; } = new(int.MinValue / 4, int.MinValue / 4, int.MaxValue / 4, int.MaxValue / 4);

    public static PixelRect Empty { get; } = new(0, 0, 0, 0);

    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The whole pixels a rectangle of the screen touches.</summary>
    public static PixelRect Around(float xMin, float yMin, float xMax, float yMax) =>
        new((int)MathF.Floor(xMin), (int)MathF.Floor(yMin), (int)MathF.Ceiling(xMax), (int)MathF.Ceiling(yMax));

    public PixelRect Intersect(PixelRect o)
    {
        var r = new PixelRect(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
        return r.IsEmpty ? Empty : r;
    }

    public PixelRect Union(PixelRect o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public bool Overlaps(PixelRect o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    /// <summary>Overlapping or sharing an edge.</summary>
    public bool Touches(PixelRect o) => X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;
}
