using System.Numerics;
using System.Runtime.InteropServices;

namespace CapsuleCats.Engine;

/// <summary>
/// Turns the scene into a draw list: each camera (by depth) with its sprites ordered by sorting order
/// then distance, then each canvas (by sorting order) in hierarchy order with group alpha and clipping.
/// </summary>
public sealed class RenderCollector
{
    readonly List<SpriteRenderer> _sorted = new(256);
    readonly List<SpriteKey> _keys = new(256);
    readonly List<Camera> _cameras = new(4);
    readonly DrawList _list = new();
    readonly Stack<Rect> _clipStack = new(4);
    readonly List<(int index, Rect opaque)> _occluders = new(32);
    readonly List<(int index, int first, int count)> _splits = new(8);
    readonly List<Rect> _pieces = new(32);
    readonly List<Rect> _uncovered = new(8);


    public DrawList List => _list;

    public DrawList Collect(World world)
    {
        _list.Clear();
        CollectWorld(world);
        CollectUI(world);
        CullUnderOpaqueCover(world);
        CullOffScreen(world);
        FoldDimOverlays(world);
        CullUnderOpaqueParts(world);
        return _list;
    }

    /// <summary>
    /// A flat see-through rectangle over the whole screen (a panel's dimming, a tutorial mask with its cut-out)
    /// becomes a <see cref="DrawKind.Dim"/>, which a backend draws as the screen's overlay by its cheapest means
    /// (a flat colour needs no texture read).
    /// </summary>
    void FoldDimOverlays(World world)
    {
        int w = world.Platform.ScreenWidth, h = world.Platform.ScreenHeight;
        int clips = 0;
        for (int i = 0; i < _list.Count; i++)
        {
            ref var c = ref _list[i];
            if (c.Kind == DrawKind.PushClip) clips++;
            else if (c.Kind == DrawKind.PopClip) clips--;
            else if (c.Kind == DrawKind.Rect && clips == 0 && c.Rotation == 0 && c.Color.a > 0 && c.Color.a < 0.999f &&
                     c.Center.X - MathF.Abs(c.Size.X) / 2 <= 0 && c.Center.X + MathF.Abs(c.Size.X) / 2 >= w &&
                     c.Center.Y - MathF.Abs(c.Size.Y) / 2 <= 0 && c.Center.Y + MathF.Abs(c.Size.Y) / 2 >= h)
                c.Kind = DrawKind.Dim;
        }
    }

    // Occluders smaller than this share of the screen are not worth the comparisons; large quads are split
    // around an occluder only when it hides a good part of them.
    const float MinOccluderShare = 0.01f, SplitShare = 0.1f, MinHiddenShare = 0.05f, MinPieceShare = 0.01f;

    /// <summary>
    /// What an opaque picture drawn later hides is not drawn: a picture, rectangle or text wholly inside the
    /// solid core of a later panel, row or backdrop is dropped, and a large upright quad (the background, a
    /// panel under its rows) that later pictures hide in good part is drawn as the pieces round their cores.
    /// Software GL shades every pixel it is given, hidden or not.
    /// </summary>
    void CullUnderOpaqueParts(World world)
    {
        float screen = world.Platform.ScreenWidth * (float)world.Platform.ScreenHeight;
        if (screen <= 0) return;
        FindOccluders(world, screen * MinOccluderShare);
        if (_occluders.Count == 0) return;
        _list.ClearHidden = CoversScreen(world);
        _splits.Clear();
        _pieces.Clear();
        var visible = new Rect(0, 0, world.Platform.ScreenWidth, world.Platform.ScreenHeight);
        _clipStack.Clear();
        int first = 0;
        for (int i = 0; i < _list.Count; i++)
        {
            ref var c = ref _list[i];
            if (TrackClip(c, ref visible)) continue;
            if (c.Kind is not (DrawKind.Sprite or DrawKind.Rect or DrawKind.Text)) continue;
            while (first < _occluders.Count && _occluders[first].index <= i) first++;
            if (first == _occluders.Count) break;
            var bounds = Bounds(c).Intersect(visible);
            if (bounds.width <= 0 || bounds.height <= 0) continue;
            bool hiddenWhole = false;
            for (int o = first; o < _occluders.Count && !hiddenWhole; o++) hiddenWhole = Inside(bounds, _occluders[o].opaque);
            if (hiddenWhole)
            {
                c.Kind = DrawKind.Skip;
                continue;
            }
            if (Splittable(c) && bounds.width * bounds.height >= screen * SplitShare) PlanSplit(i, bounds, first, screen);
        }
        NoteCovered(screen);
        // From the end, so that the indices still to come stay where they were.
        for (int s = _splits.Count - 1; s >= 0; s--) SplitInto(_splits[s].index, _splits[s].first, _splits[s].count);
    }

    // Each overlay learns the opaque cores drawn after it: a screen's dimming under panels and seats is a screen of
    // blending, and what is drawn there later replaces it. So does a large turned picture, which cannot be split
    // round them as an upright quad is, of the cores that reach it (a reveal's rays behind its panel).
    void NoteCovered(float screen)
    {
        int first = 0;
        for (int i = 0; i < _list.Count; i++)
        {
            ref var c = ref _list[i];
            bool turned = c.Kind == DrawKind.Sprite && c.Rotation != 0 && !c.Cropped;
            if (c.Kind != DrawKind.Dim && !turned) continue;
            var bounds = turned ? Bounds(c) : default;
            if (turned && bounds.width * bounds.height < screen * SplitShare) continue;
            while (first < _occluders.Count && _occluders[first].index <= i) first++;
            c.CoveredFirst = _list.Covered.Count;
            for (int o = first; o < _occluders.Count && _list.Covered.Count - c.CoveredFirst < MostCovered; o++)
            {
                var core = _occluders[o].opaque;
                if (turned && !bounds.Overlaps(core)) continue;
                _list.Covered.Add(core);
            }
            c.CoveredCount = _list.Covered.Count - c.CoveredFirst;
        }
    }

    // An overlay is cut round this many cores at most: each cut makes up to four pieces.
    public const int MostCovered = 12;

    // The visible part of a large quad without the cores of the opaque pictures drawn over it, as a few
    // rectangles; planned only when the cores hide a good part of it.
    void PlanSplit(int index, Rect bounds, int firstOccluder, float screen)
    {
        const int MostPieces = 48;
        float hiddenArea = 0;
        _uncovered.Clear();
        _uncovered.Add(bounds);
        for (int o = firstOccluder; o < _occluders.Count; o++)
        {
            var core = _occluders[o].opaque;
            var hidden = bounds.Intersect(core);
            if (hidden.width * hidden.height < screen * MinPieceShare) continue;
            // Stop once the pieces would be too many.
            hiddenArea += CutUncovered(core);
            if (_uncovered.Count > MostPieces) break;
        }
        if (hiddenArea < screen * MinHiddenShare || _uncovered.Count > MostPieces) return;
        _splits.Add((index, _pieces.Count, _uncovered.Count));
        _pieces.AddRange(_uncovered);
    }

    // Takes a rectangle out of every uncovered piece it reaches (each becomes the bands around it: above,
    // below, left, right); returns the area taken.
    float CutUncovered(Rect core)
    {
        Span<Rect> bands = stackalloc Rect[4];
        float cut = 0;
        for (int u = _uncovered.Count - 1; u >= 0; u--)
        {
            var open = _uncovered[u];
            var inside = open.Intersect(core);
            if (inside.width <= 0 || inside.height <= 0) continue;
            _uncovered.RemoveAt(u);
            int n = 0;
            Band(bands, ref n, Rect.MinMax(open.xMin, inside.yMax, open.xMax, open.yMax));
            Band(bands, ref n, Rect.MinMax(open.xMin, open.yMin, open.xMax, inside.yMin));
            Band(bands, ref n, Rect.MinMax(open.xMin, inside.yMin, inside.xMin, inside.yMax));
            Band(bands, ref n, Rect.MinMax(inside.xMax, inside.yMin, open.xMax, inside.yMax));
            for (int b = 0; b < n; b++) _uncovered.Add(bands[b]);
            cut += inside.width * inside.height;
        }
        return cut;
    }

    // Whether the opaque cores together leave no pixel of the screen uncovered (the background's tiles do).
    bool CoversScreen(World world)
    {
        const int MostPieces = 32;
        _uncovered.Clear();
        _uncovered.Add(new Rect(0, 0, world.Platform.ScreenWidth, world.Platform.ScreenHeight));
        foreach (var (_, core) in _occluders)
        {
            CutUncovered(core);
            if (_uncovered.Count == 0) return true;
            if (_uncovered.Count > MostPieces) return false;
        }
        return false;
    }

    // Opaque cores of the commands drawn at a good size, in screen pixels and inside their clip.
    void FindOccluders(World world, float minArea)
    {
        _occluders.Clear();
        var visible = new Rect(0, 0, world.Platform.ScreenWidth, world.Platform.ScreenHeight);
        _clipStack.Clear();
        for (int i = 0; i < _list.Count; i++)
        {
            ref readonly var c = ref _list[i];
            if (TrackClip(c, ref visible)) continue;
            if (!OpaqueCore(c, out var core)) continue;
            // Whole pixels only, those whose centres the core holds: pieces cut along pixel edges meet without a
            // pixel left unshaded or shaded twice, and cores that meet cover every pixel between them.
            core = core.Intersect(visible);
            core = Rect.MinMax(MathF.Ceiling(core.xMin - 0.5f), MathF.Ceiling(core.yMin - 0.5f), MathF.Ceiling(core.xMax - 0.5f), MathF.Ceiling(core.yMax - 0.5f));
            if (core.width <= 0 || core.height <= 0) continue;
            if (core.width * core.height >= minArea) _occluders.Add((i, core));
        }
    }

    bool TrackClip(in DrawCommand c, ref Rect visible)
    {
        if (c.Kind == DrawKind.PushClip)
        {
            _clipStack.Push(visible);
            visible = visible.Intersect(c.Clip);
            return true;
        }
        if (c.Kind == DrawKind.PopClip)
        {
            if (_clipStack.Count > 0) visible = _clipStack.Pop();
            return true;
        }
        return false;
    }

    /// <summary>The screen rectangle that a command paints fully opaque, if it has one.</summary>
    internal static bool OpaqueCore(in DrawCommand c, out Rect core)
    {
        core = default;
        if (c.Color.a < 0.999f || c.Rotation != 0 || c.Cropped || c.HasHole) return false;
        float w = MathF.Abs(c.Size.X), h = MathF.Abs(c.Size.Y);
        var full = new Rect(c.Center.X - w / 2, c.Center.Y - h / 2, w, h);
        if (c.Kind == DrawKind.Rect)
        {
            core = full;
            return true;
        }
        if (c.Kind != DrawKind.Sprite || c.Sprite is not { } sprite || sprite.opaqueInset < 0) return false;
        if (c.ImageType == ImageType.Filled && c.FillAmount < 1f) return false;
        float ix, iy;
        if (sprite.HasBorder && c.ImageType != ImageType.Simple)
        {
            var b = sprite.border;
            float k = SpriteMesh.BorderScale(sprite, c.Size, c.Scale);
            float inset = Within(sprite.opaqueInset, 1 / k);
            if (inset > MathF.Min(MathF.Min(b.X, b.Y), MathF.Min(b.Z, b.W))) return false;
            ix = iy = inset * k;
        }
        else
        {
            float texels = MathF.Max(sprite.width / w, sprite.height / h);
            float inset = Within(sprite.opaqueInset, texels);
            ix = inset * w / sprite.width;
            iy = inset * h / sprite.height;
        }
        if (2 * ix >= w || 2 * iy >= h) return false;
        core = Rect.MinMax(full.xMin + ix, full.yMin + iy, full.xMax - ix, full.yMax - iy);
        return true;
    }

    // The opaque core's margin in the picture's pixels at the scale it is drawn: its smaller copy (as a
    // mipmap level) has coarser pixels, and filtering blends in half a pixel from outside the core. A
    // picture opaque to its edges stays so (its edges are repeated outwards).
    static float Within(int opaqueInset, float texelsPerPixel)
    {
        if (opaqueInset == 0) return 0;
        int step = 1 << SpriteMesh.LevelFor(texelsPerPixel, 3);
        return opaqueInset + 1.5f * step;
    }

    /// <summary>Where a command may paint, in screen pixels: its quad (the circle round it when turned), a text's rectangle with room for overhanging glyphs.</summary>
    static Rect Bounds(in DrawCommand c)
    {
        float hx = MathF.Abs(c.Size.X) / 2, hy = MathF.Abs(c.Size.Y) / 2;
        if (c.Rotation != 0) hx = hy = MathF.Sqrt(hx * hx + hy * hy);
        if (c.Kind == DrawKind.Text && c.Text is { } t)
        {
            // Glyphs and outlines may stand out of the rectangle; a text is culled only well inside a core.
            float room = (t.fontSize * 0.5f + t.outlineWidth) * MathF.Max(c.Scale, 0.01f);
            hx += room;
            hy += room;
        }
        if (c.Cropped) return new Rect(c.Center.X + c.Crop.x, c.Center.Y + c.Crop.y, c.Crop.width, c.Crop.height);
        return new Rect(c.Center.X - hx, c.Center.Y - hy, 2 * hx, 2 * hy);
    }

    static bool Inside(Rect a, Rect b) => a.xMin >= b.xMin && a.xMax <= b.xMax && a.yMin >= b.yMin && a.yMax <= b.yMax;

    static bool Splittable(in DrawCommand c) =>
        c.Rotation == 0 && !c.Cropped && !c.HasHole &&
        (c.Kind == DrawKind.Rect || (c.Kind == DrawKind.Sprite && c.ImageType is ImageType.Simple or ImageType.Sliced));

    static void Band(Span<Rect> bands, ref int n, Rect r)
    {
        if (r.width > 0.01f && r.height > 0.01f) bands[n++] = r;
    }

    // The command becomes one command for each planned piece of its quad.
    void SplitInto(int index, int first, int n)
    {
        var c = _list[index];
        if (n == 0)
        {
            _list[index].Kind = DrawKind.Skip;
            return;
        }
        if (n > 1) _list.Repeat(index, n - 1);
        for (int i = 0; i < n; i++)
        {
            ref var piece = ref _list[index + i];
            var r = _pieces[first + i];
            if (piece.Kind == DrawKind.Rect)
            {
                piece.Center = r.center;
                piece.Size = r.size;
            }
            else
            {
                piece.Cropped = true;
                piece.Crop = new Rect(r.x - c.Center.X, r.y - c.Center.Y, r.width, r.height);
            }
        }
    }

    /// <summary>
    /// Quads and texts wholly outside the screen, or outside the clip they are drawn in (a scrolled list's
    /// rows), are dropped: the scrolling background keeps tiles beside and below the view, and software GL
    /// still sets up every triangle it is given, clipped or not. A text keeps a margin for glyphs that
    /// overhang its rectangle.
    /// </summary>
    void CullOffScreen(World world)
    {
        var visible = new Rect(0, 0, world.Platform.ScreenWidth, world.Platform.ScreenHeight);
        _clipStack.Clear();
        for (int i = 0; i < _list.Count; i++)
        {
            ref var c = ref _list[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    _clipStack.Push(visible);
                    visible = visible.Intersect(c.Clip);
                    continue;
                case DrawKind.PopClip:
                    if (_clipStack.Count > 0) visible = _clipStack.Pop();
                    continue;
                case DrawKind.Sprite or DrawKind.Rect or DrawKind.Text:
                    break;
                default:
                    continue;
            }
            // A text counts with room for glyphs that stand out of its rectangle.
            var b = Bounds(c);
            if (b.xMax <= visible.x || b.xMin >= visible.xMax || b.yMax <= visible.y || b.yMin >= visible.yMax)
                c.Kind = DrawKind.Skip;
        }
    }

    /// <summary>
    /// A loader or a full-screen opaque backdrop hides everything drawn before it; drop that work and let the
    /// cover become the clear colour. Software GL pays for every covered pixel, so this matters.
    /// </summary>
    void CullUnderOpaqueCover(World world)
    {
        int w = world.Platform.ScreenWidth, h = world.Platform.ScreenHeight;
        int cover = -1, clips = 0;
        var items = _list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind == DrawKind.PushClip) clips++;
            else if (c.Kind == DrawKind.PopClip) clips--;
            else if (c.Kind == DrawKind.Rect && clips == 0 && c.Color.a >= 0.999f && c.Rotation == 0 &&
                     c.Center.X - MathF.Abs(c.Size.X) / 2 <= 0 && c.Center.X + MathF.Abs(c.Size.X) / 2 >= w &&
                     c.Center.Y - MathF.Abs(c.Size.Y) / 2 <= 0 && c.Center.Y + MathF.Abs(c.Size.Y) / 2 >= h)
                cover = i;
        }
        if (cover < 0) return;
        // Keep the clip structure before the cover balanced: only drawing commands are dropped.
        var color = items[cover].Color;
        for (int i = 0; i < cover; i++)
        {
            ref var c = ref _list[i];
            if (c.Kind is DrawKind.Sprite or DrawKind.Rect or DrawKind.Text) c.Kind = DrawKind.Skip;
            else if (c.Kind == DrawKind.BeginCamera) c.ClearColor = false;
        }
        ref var first = ref _list[cover];
        first.Kind = DrawKind.BeginCamera;
        first.ClearColor = true;
        first.Clip = new Rect(0, 0, w, h);
        first.Color = color;
    }

    void CollectWorld(World world)
    {
        _cameras.Clear();
        foreach (var c in world.Cameras) if (c.isActiveAndEnabled) _cameras.Add(c);
        // Insertion sort: a handful of cameras, and stable.
        for (int i = 1; i < _cameras.Count; i++)
            for (int j = i; j > 0 && _cameras[j - 1].depth > _cameras[j].depth; j--)
                (_cameras[j - 1], _cameras[j]) = (_cameras[j], _cameras[j - 1]);

        // Sorted by keys worked out once per renderer (a renderer's depth climbs its parents).
        _keys.Clear();
        int stamp = ++s_stamp;
        bool plain = false;
        foreach (var r in world.SpriteRenderers)
            if (r.sprite != null && r.enabled && r.color.a > 0 && r.gameObject.activeInHierarchy)
            {
                float z = r.transform.positionZ;
                // A depth that is not a number compares equal to another such, and a renderer listed twice
                // has two keys: no single order, or no single mark; those frames sort as they always did.
                plain |= float.IsNaN(z) || r._collectStamp == stamp;
                r._collectStamp = stamp;
                r._collectSeq = _keys.Count;
                _keys.Add(new SpriteKey(r.sortingOrder, z, _keys.Count, r));
            }
        SortKeys(stamp, plain);
        _sorted.Clear();
        foreach (var k in _ordered) _sorted.Add(k.Renderer);

        foreach (var cam in _cameras)
        {
            ref var begin = ref _list.Add(DrawKind.BeginCamera);
            begin.Clip = cam.pixelRect;
            begin.ClearColor = cam.clearFlags == CameraClearFlags.SolidColor;
            begin.Color = cam.backgroundColor;
            float k = cam.PixelsPerUnit;
            foreach (var r in _sorted) AddSprite(cam, k, r);
        }
    }

    // Collect passes across every collector, so a renderer's marks from one pass are never taken for another's.
    static int s_stamp;
    readonly List<SpriteKey> _ordered = new(256);

    /// <summary>
    /// Puts the keys in drawing order into <see cref="_ordered"/>. Ties are broken by the sequence, so the order is
    /// total and one sorted result exists whatever the keys start from: starting from last frame's order (what
    /// was drawn then, in the order drawn, then what is new), a frame that moved nothing out of place costs one
    /// look at each key, and one that moved a few a few shifts.
    /// </summary>
    void SortKeys(int stamp, bool plain)
    {
        _ordered.Clear();
        if (plain)
        {
            CollectionsMarshal.AsSpan(_keys).Sort(s_byDepth);
            _ordered.AddRange(_keys);
            return;
        }
        foreach (var r in _sorted)
            if (r._collectStamp == stamp && r._placedStamp != stamp)
            {
                r._placedStamp = stamp;
                _ordered.Add(_keys[r._collectSeq]);
            }
        foreach (var k in _keys)
            if (k.Renderer._placedStamp != stamp)
            {
                k.Renderer._placedStamp = stamp;
                _ordered.Add(k);
            }
        var keys = CollectionsMarshal.AsSpan(_ordered);
        if (!InsertionSort(keys, keys.Length * 4)) keys.Sort(s_byDepth);
    }

    // Insertion sort, given up (false, the keys left a permutation of themselves) past the given number of shifts.
    static bool InsertionSort(Span<SpriteKey> keys, int mostShifts)
    {
        int shifts = 0;
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            while (j >= 0 && ByDepth(keys[j], key) > 0)
            {
                keys[j + 1] = keys[j];
                j--;
                if (++shifts > mostShifts)
                {
                    keys[j + 1] = key;
                    return false;
                }
            }
            keys[j + 1] = key;
        }
        return true;
    }

    static int ByDepth(SpriteKey a, SpriteKey b)
    {
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Z != b.Z) return b.Z.CompareTo(a.Z); // farther (larger z) first
        return a.Seq.CompareTo(b.Seq);
    }

    static readonly Comparison<SpriteKey> s_byDepth = ByDepth;

    void AddSprite(Camera cam, float pixelsPerUnit, SpriteRenderer r)
    {
        var sprite = r.sprite!;
        var t = r.transform;
        var m = t.localToWorld;
        // Decompose the world matrix into scale and rotation; shear from odd nesting is ignored.
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0) sy = -sy;
        float rot = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        var size = sprite.worldSize * new Vector2(sx, sy);
        // The pivot sits at the transform's position; the quad's centre is offset from it.
        var pivotOffset = (new Vector2(0.5f, 0.5f) - sprite.pivot) * size;
        float rad = rot * Mathf.Deg2Rad;
        var rotated = new Vector2(pivotOffset.X * MathF.Cos(rad) - pivotOffset.Y * MathF.Sin(rad),
                                  pivotOffset.X * MathF.Sin(rad) + pivotOffset.Y * MathF.Cos(rad));
        var worldCenter = new Vector2(m.M31, m.M32) + rotated;
        var screen = cam.WorldToScreenPoint(new Vector3(worldCenter, 0));
        ref var c = ref _list.Add(DrawKind.Sprite);
        c.Sprite = sprite;
        c.Center = new Vector2(screen.X, screen.Y);
        c.Size = new Vector2(size.X * pixelsPerUnit * (r.flipX ? -1 : 1), size.Y * pixelsPerUnit * (r.flipY ? -1 : 1));
        c.Rotation = rot;
        c.Color = r.color;
        c.Scale = 1;
        c.FillAmount = 1;
    }

    void CollectUI(World world)
    {
        foreach (var canvas in world.Canvases)
        {
            if (!canvas.isActiveAndEnabled) continue;
            var root = canvas.gameObject.transform;
            Walk(canvas.gameObject, 1f, root.localToWorld, root is RectTransform rrt ? rrt.rect : default);
        }
    }

    // Each node's matrix and rectangle come from its parent's, passed down: climbing to the root for every
    // graphic would cost the square of the tree's depth.
    void Walk(GameObject go, float alpha, Matrix3x2 world, Rect rect)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        bool clip = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled) continue;
            if (c is CanvasGroup g) alpha *= g.alpha;
            else if (c is RectMask2D && go.transform is RectTransform)
            {
                ref var push = ref _list.Add(DrawKind.PushClip);
                push.Clip = RectTransform.ScreenBounds(rect, world);
                clip = true;
            }
        }
        if (alpha <= 0.001f) { if (clip) _list.Add(DrawKind.PopClip); return; }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.enabled) AddGraphic(gr, alpha, world, rect);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // An inactive child draws nothing: no need to lay it out.
            if (!child.gameObject.activeSelf || child.gameObject.IsDestroyed) continue;
            if (child is RectTransform crt)
            {
                var (local, childRect) = crt.LayoutIn(rect);
                Walk(child.gameObject, alpha, local * world, childRect);
            }
            else Walk(child.gameObject, alpha, child.localToWorld, default);
        }
        if (clip) _list.Add(DrawKind.PopClip);
    }

    void AddGraphic(Graphic g, float alpha, Matrix3x2 m, Rect r)
    {
        var color = g.color;
        color.a *= alpha;
        if (color.a <= 0.001f) return;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float rot = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        var center = Vector2.Transform(r.center, m);
        var size = new Vector2(r.width * sx, r.height * sy);

        if (g is Text text)
        {
            if (text.text.Length == 0) return;
            ref var c = ref _list.Add(DrawKind.Text);
            c.Text = text;
            c.Center = center; c.Size = size; c.Rotation = rot; c.Color = color; c.Scale = sy;
            return;
        }
        if (g is Image img)
        {
            if (img.type == ImageType.Filled && img.fillAmount <= 0) return;
            if (img.preserveAspect && img.sprite != null && size.X > 0 && size.Y > 0)
            {
                float aspect = img.sprite.width / (float)img.sprite.height;
                if (size.X / size.Y > aspect) size.X = size.Y * aspect; else size.Y = size.X / aspect;
            }
            ref var c = ref _list.Add(img.sprite == null ? DrawKind.Rect : DrawKind.Sprite);
            c.Sprite = img.sprite;
            c.Center = center; c.Size = size; c.Rotation = rot; c.Color = color;
            c.Scale = sx * img.BorderScale;
            if (img.sprite == null && img.hole is { } hole)
            {
                c.Hole = hole;
                c.HasHole = true;
            }
            c.ImageType = img.type;
            c.FillMethod = img.fillMethod;
            c.FillOrigin = img.fillOrigin;
            c.FillAmount = img.type == ImageType.Filled ? img.fillAmount : 1f;
            c.FillClockwise = img.fillClockwise;
        }
    }

    readonly record struct SpriteKey(int Order, float Z, int Seq, SpriteRenderer Renderer);
}
