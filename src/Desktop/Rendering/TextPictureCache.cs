namespace CapsuleCats.Desktop.Rendering;

/// <summary>One glyph quad of a text as drawn: its picture, its rectangle from the text's pixel origin (y down), its colour.</summary>
public readonly record struct GlyphQuad(TextureRegion Region, float X, float Y, float Width, float Height, uint Rgba);

/// <summary>A place in the text pictures' area, from its top left.</summary>
public readonly record struct PictureSlot(int X, int Y, int Width, int Height);

/// <summary>
/// Which texts draw as one picture of their glyphs. A text that draws the same quads (same glyph pictures, colours
/// and places from a whole-pixel origin: so the same string, size, colours, outline and fraction of a pixel) for
/// <see cref="StillFrames"/> frames in a row gets a place in a fixed area, and from the next frame on draws that
/// place as one quad as long as its quads stay the same. Any change sends it back to its glyphs and frees the
/// place (a text whose pictures keep being replaced soon after they are made waits longer before the next). The
/// area is fixed: when it is full, the pictures drawn longest ago give up their places (never one drawn this
/// frame); a text not drawn for <see cref="ForgetFrames"/> frames is forgotten with its picture.
/// Frames are numbered by the caller, so the rules run on a clock of their own.
/// </summary>
public sealed class TextPictureCache
{
    public const int StillFrames = 2;
    public const int ForgetFrames = 30;
    // A picture replaced within this many frames of being made waits twice as long the next time, up to the most.
    // Making one costs two frames a third of a millisecond each (the glyphs onto a canvas, then the canvas into the
    // atlas): a text remade every second (a countdown) would put such a frame into every thirty, and those are the
    // slowest frames there are.
    public const int ShortLived = 120, MostStillFrames = 240;

    readonly ShelfSpace _space;
    readonly Dictionary<object, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Entry> _due = new();
    readonly List<object> _gone = new();

    public TextPictureCache(int width, int height)
    {
        _space = new ShelfSpace(width, height);
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Texts followed (drawn lately).</summary>
    public int Count => _entries.Count;

    /// <summary>Pictures in the area (made, or still being made).</summary>
    public int Pictures { get; private set; }

    /// <summary>Pictures made so far.</summary>
    public long MadeCount { get; private set; }

    /// <summary>Pixels of the area the pictures take.</summary>
    public long PixelsUsed { get; private set; }

    /// <summary>The most pixels of the area the pictures have taken at once.</summary>
    public long MostPixelsUsed { get; private set; }

    /// <summary>Pictures to make, from the quads the texts drew this frame.</summary>
    public IReadOnlyList<Entry> Due => _due;

    /// <summary>
    /// A text drew these quads (from a whole-pixel origin on the screen) this frame, inside a picture of that size.
    /// True when its picture is made and shows them: draw <paramref name="slot"/> at the origin instead of the glyphs.
    /// </summary>
    public bool Use(object text, ReadOnlySpan<GlyphQuad> quads, int originX, int originY, int width, int height, long frame, out PictureSlot slot)
    {
        slot = default;
        if (!_entries.TryGetValue(text, out var e))
        {
            e = new Entry(text);
            _entries.Add(text, e);
        }
        bool same = e.Width == width && e.Height == height && quads.SequenceEqual(e.Quads.AsSpan(0, e.QuadCount));
        if (!same)
        {
            // A picture that changed soon after it was made cost more than it saved: that text waits longer next time.
            if (e.Made) e.Need = frame - e.PlacedAt < ShortLived ? Math.Min(e.Need * 2, MostStillFrames) : StillFrames;
            Release(e);
            e.Keep(quads, width, height);
            e.OriginX = originX;
            e.OriginY = originY;
            e.Run = 1;
            e.LastFrame = frame;
            return false;
        }
        e.OriginX = originX;
        e.OriginY = originY;
        if (e.LastFrame != frame) e.Run = e.LastFrame == frame - 1 ? e.Run + 1 : 1;
        e.LastFrame = frame;
        if (e.Slot is { } s)
        {
            if (!e.Made) return false;
            slot = s;
            return true;
        }
        if (e.Run < e.Need || width > Width || height > Height) return false;
        if (!Place(e, frame)) return false;
        _due.Add(e);
        return false;
    }

    /// <summary>The due pictures are made: from the next frame on they are drawn.</summary>
    public void MadeDue()
    {
        foreach (var e in _due)
        {
            if (e.Slot == null) continue;
            e.Made = true;
            MadeCount++;
        }
        _due.Clear();
    }

    /// <summary>
    /// The due pictures are drawn (to be stored in a later frame with <see cref="Store"/>): no longer due, not made
    /// yet, so their texts keep drawing their glyphs until then.
    /// </summary>
    public void DrawnDue() => _due.Clear();

    /// <summary>
    /// A picture drawn earlier is stored in its place: true, and from now on drawn, when its text still has that
    /// place from the same placing (a text that changed since gave it up, or has another picture due).
    /// </summary>
    public bool Store(Entry e, PictureSlot slot, long placedAt)
    {
        // A text given a place again since (its look changed and came to rest) has a later placing.
        if (e.Slot != slot || e.PlacedAt != placedAt || e.Made) return false;
        e.Made = true;
        MadeCount++;
        return true;
    }

    /// <summary>Forgets the texts not drawn for a while, freeing their pictures. Call once a frame, after the drawing.</summary>
    public void EndFrame(long frame)
    {
        foreach (var (text, e) in _entries)
            if (e.LastFrame <= frame - ForgetFrames) _gone.Add(text);
        foreach (var text in _gone)
        {
            Release(_entries[text]);
            _entries.Remove(text);
        }
        _gone.Clear();
    }

    /// <summary>Forgets everything (the area's texture was lost).</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
    }

    /// <summary>Whether a text is followed and its picture made (for tests and reports).</summary>
    public bool HasPicture(object text) => _entries.TryGetValue(text, out var e) && e.Made;

    bool Place(Entry e, long frame)
    {
        while (true)
        {
            if (_space.TryPlace(e.Width, e.Height, out var at))
            {
                e.Slot = new PictureSlot(at.x, at.y, e.Width, e.Height);
                e.PlacedAt = frame;
                e.Made = false;
                Pictures++;
                PixelsUsed += (long)e.Width * e.Height;
                MostPixelsUsed = Math.Max(MostPixelsUsed, PixelsUsed);
                return true;
            }
            // The picture drawn longest ago (before this frame) makes room.
            Entry? oldest = null;
            foreach (var o in _entries.Values)
                if (o.Slot != null && o.LastFrame < frame && (oldest == null || o.LastFrame < oldest.LastFrame)) oldest = o;
            if (oldest == null) return false;
            Release(oldest);
        }
    }

    void Release(Entry e)
    {
        if (e.Slot is not { } s) return;
        _space.Free(s.X, s.Y, s.Width, s.Height);
        e.Slot = null;
        e.Made = false;
        Pictures--;
        PixelsUsed -= (long)s.Width * s.Height;
        _due.Remove(e);
    }

    public sealed class Entry(object text)
    {
        public object Text { get; } = text;
        internal GlyphQuad[] Quads = [];
        internal int QuadCount;
        internal int Run, Need = StillFrames;
        /// <summary>The frame its picture's place was given (a placing of its own for each look).</summary>
        public long PlacedAt { get; internal set; }
        internal long LastFrame = long.MinValue;
        internal bool Made;

        /// <summary>Where on the screen it was last drawn from (its top left, y down).</summary>
        public int OriginX { get; internal set; }
        public int OriginY { get; internal set; }

        public int Width { get; private set; } = -1;
        public int Height { get; private set; } = -1;

        /// <summary>Where its picture goes in the area (null: none).</summary>
        public PictureSlot? Slot { get; internal set; }

        /// <summary>Its quads as last drawn, from its origin.</summary>
        public ReadOnlySpan<GlyphQuad> Glyphs => Quads.AsSpan(0, QuadCount);

        internal void Keep(ReadOnlySpan<GlyphQuad> quads, int width, int height)
        {
            if (Quads.Length < quads.Length) Quads = new GlyphQuad[Math.Max(quads.Length, Quads.Length * 2)];
            quads.CopyTo(Quads);
            QuadCount = quads.Length;
            Width = width;
            Height = height;
        }
    }
}

/// <summary>
/// Rectangles placed in a fixed area and freed again: rows of heights in steps of 8 pixels, each row a list of
/// free spans. A picture goes in the lowest row tall enough with room, or a new row; emptied rows next to each
/// other are made into new rows of other heights, and those emptied at the top give their height back.
/// </summary>
public sealed class ShelfSpace(int width, int height)
{
    const int Step = 8;
    readonly List<Shelf> _shelves = new();
    int _top;

    public int Width { get; } = width;
    public int Height { get; } = height;

    public bool TryPlace(int w, int h, out (int x, int y) at)
    {
        at = default;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        Shelf? best = null;
        int bestSpan = -1;
        foreach (var s in _shelves)
        {
            if (s.Height < h || (best != null && s.Height >= best.Height)) continue;
            int span = s.Find(w);
            if (span >= 0) { best = s; bestSpan = span; }
        }
        int rowHeight = Math.Min((h + Step - 1) / Step * Step, Height);
        // A row much taller than the picture is only taken when no new row fits.
        if (best == null || best.Height > rowHeight * 2)
        {
            var fresh = NewRow(rowHeight, h);
            if (fresh != null) (best, bestSpan) = (fresh, 0);
        }
        if (best == null) return false;
        at = (best.Take(bestSpan, w), best.Y);
        return true;
    }

    // A new row where emptied rows lie next to each other, or the room above the top row, runs high enough.
    Shelf? NewRow(int rowHeight, int h)
    {
        for (int i = 0; i <= _shelves.Count; i++)
        {
            if (i < _shelves.Count && !_shelves[i].Empty) continue;
            int y = i < _shelves.Count ? _shelves[i].Y : _top, j = i, run = 0;
            while (j < _shelves.Count && _shelves[j].Empty) run += _shelves[j++].Height;
            bool top = j == _shelves.Count;
            if (top) run += Height - _top;
            if (run < h)
            {
                i = j;
                continue;
            }
            int height = Math.Min(rowHeight, run);
            _shelves.RemoveRange(i, j - i);
            var fresh = new Shelf(y, height, Width);
            _shelves.Insert(i, fresh);
            if (top) _top = y + height;
            else if (run > height) _shelves.Insert(i + 1, new Shelf(y + height, run - height, Width));
            return fresh;
        }
        return null;
    }

    public void Free(int x, int y, int w, int h)
    {
        var s = _shelves.Find(r => r.Y == y) ?? throw new ArgumentException("no row there", nameof(y));
        s.Give(x, w);
        while (_shelves.Count > 0 && _shelves[^1].Empty)
        {
            _top -= _shelves[^1].Height;
            _shelves.RemoveAt(_shelves.Count - 1);
        }
    }

    sealed class Shelf
    {
        public readonly int Y, Height, Width;
        // Free spans, in order along the row.
        readonly List<(int x, int w)> _free = new();

        public Shelf(int y, int height, int width)
        {
            Y = y;
            Height = height;
            Width = width;
            _free.Add((0, width));
        }

        public bool Empty => _free.Count == 1 && _free[0].w == Width;

        public int Find(int w)
        {
            for (int i = 0; i < _free.Count; i++) if (_free[i].w >= w) return i;
            return -1;
        }

        public int Take(int span, int w)
        {
            var (x, fw) = _free[span];
            if (fw == w) _free.RemoveAt(span);
            else _free[span] = (x + w, fw - w);
            return x;
        }

        public void Give(int x, int w)
        {
            int i = 0;
            while (i < _free.Count && _free[i].x < x) i++;
            _free.Insert(i, (x, w));
            // Joined with the spans it touches.
            if (i + 1 < _free.Count && _free[i].x + _free[i].w == _free[i + 1].x)
            {
                _free[i] = (_free[i].x, _free[i].w + _free[i + 1].w);
                _free.RemoveAt(i + 1);
            }
            if (i > 0 && _free[i - 1].x + _free[i - 1].w == _free[i].x)
            {
                _free[i - 1] = (_free[i - 1].x, _free[i - 1].w + _free[i].w);
                _free.RemoveAt(i);
            }
        }
    }
}
