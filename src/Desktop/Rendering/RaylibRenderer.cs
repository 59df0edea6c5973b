using System.Numerics;
using CapsuleCats.Engine;
using Raylib_cs;
using EColor = CapsuleCats.Engine.Color;
using RColor = Raylib_cs.Color;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list with raylib. Engine coordinates are pixels from the lower left;
/// raylib's are from the upper left, so every y is flipped here and nowhere else. Sprites and flat
/// rectangles come from one texture atlas and are sent as plain quads, so a frame draws in few batches.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    readonly TextureAtlas _atlas;
    readonly SpriteTextures _textures;
    readonly FontSet _fonts;
    readonly Stack<Rect> _clips = new();
    readonly Vector2[] _ring = new Vector2[64];
    readonly MeshQuad[] _quads = new MeshQuad[SpriteMesh.MaxQuads];
    readonly BandedPicture.Piece[] _pieces = new BandedPicture.Piece[1024];
    // A banded picture's textured patches wait here while more pieces of banded pictures follow, so that the flat
    // pieces of all of them go in one batch and the patches in one more (a split backdrop alternated some 35 times).
    readonly PendingPatch[] _patches = new PendingPatch[512];
    readonly Rect[] _patchedAreas = new Rect[64];
    int _patchCount, _patchedAreaCount;
    readonly ShadingPrograms _programs;
    readonly GlQuadTarget _gl;
    readonly QuadBatch _batch;
    // For each Dim command of the list: what the overlays drawn after it do, and whether it is drawn as it is.
    readonly List<(DimPlan after, bool drawn)> _dims = new();
    // What the dimming overlays still to come do to what is drawn now.
    DimPlan _plan = DimPlan.None;
    readonly FrameDamage _damage = new();
    readonly Func<int, PixelRect> _measure;
    readonly List<PixelRect> _repainted = new();
    DrawList? _list;
    RenderTexture2D _canvas;
    bool _canvasBroken, _canvasCurrent;
    // The region being drawn (cut to when _cut), and the quads' extent while a command is measured or recorded.
    Rect _base;
    bool _cut, _recording, _dry, _blending = true;
    Vector2 _recMin, _recMax;
    int _screenW, _screenH;
    Rect _visible;
    RenderStats _stats;
    uint _lastTexture;

    public RaylibRenderer(string fontPath)
    {
        _atlas = new TextureAtlas();
        _textures = new SpriteTextures(_atlas);
        _fonts = new FontSet(fontPath, _atlas);
        _gl = new GlQuadTarget(QuadBatch.DefaultCapacity);
        IQuadTarget target = _gl.Valid ? _gl : new ImmediateQuadTarget();
        _batch = new QuadBatch(target);
        _programs = new ShadingPrograms(_batch, target);
        _measure = i => Measure(_list!, i);
    }

    public FontSet Fonts => _fonts;
    public TextureAtlas Atlas => _atlas;
    public SpriteTextures Textures => _textures;

    /// <summary>What the atlas holds, in one line: pages, sprites by level, glyphs.</summary>
    public string AtlasReport()
    {
        var (sprites, pictures, pixels) = _textures.Usage;
        var g = _fonts.Usage;
        var t = _textures.LoadTimes;
        var levels = string.Join(", ", Enumerable.Range(0, pictures.Length).Where(l => pictures[l] > 0)
            .Select(l => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level {l}: {pictures[l]} ({pixels[l] / 1e6:F2} Mpx)")));
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"texture atlas: {_atlas.PageCount} pages, {_atlas.PageUse:P0} used, {_atlas.OwnTextureCount} textures of their own, {_atlas.Bytes / (1024.0 * 1024.0):F1} MB; " +
            $"{sprites} sprites ({levels}); glyphs: {g.sets} sets ({g.pairs} colour pairs), {g.glyphs} pictures ({g.pixels / 1e6:F2} Mpx); " +
            $"{t.loads} sprite pictures loaded: decoding {t.decodeMs:F1} ms, learning their shape {t.analyseMs:F1} ms, into the atlas {t.uploadMs:F1} ms; " +
            $"C heap trimmed {NativeMemoryTrim.Count} times off the drawing thread, {NativeMemoryTrim.TotalMs:F1} ms in all");
    }

    /// <summary>What the last frame asked of the GPU.</summary>
    public RenderStats Stats => _stats;

    /// <summary>
    /// Where set, each frame writes here how many quads every command of its list drew (by the command's place in
    /// the list; grown to fit): what a frame's quads are made of. Off (null) in the game.
    /// </summary>
    public int[]? QuadsByCommand { get; set; }

    /// <summary>
    /// Keep the last picture and repaint only where the draw list changed. Off by default: the game's backdrop
    /// scrolls, so every frame of its scene changes whole, and a kept picture costs a copy more a frame.
    /// </summary>
    public bool KeepPicture { get; set; }

    /// <summary>The next frame repaints the whole picture.</summary>
    public void RepaintAll() => _damage.Invalidate();

    /// <summary>What the last frame repainted: the regions and their share of the screen.</summary>
    public IReadOnlyList<PixelRect> Repainted => _repainted;

    public void Render(DrawList list)
    {
        _screenW = Raylib.GetScreenWidth();
        _screenH = Raylib.GetScreenHeight();
        _stats = default;
        _repainted.Clear();
        if (QuadsByCommand != null)
        {
            if (QuadsByCommand.Length < list.Items.Length) QuadsByCommand = new int[list.Items.Length];
            else Array.Clear(QuadsByCommand);
        }
        _list = list;
        long madeBefore = _textPictures.MadeCount, makingFrom = System.Diagnostics.Stopwatch.GetTimestamp();
        _stats.PicturesDrawn = BeginTextFrame();
        _stats.PicturesMade = (int)(_textPictures.MadeCount - madeBefore);
        if (_stats.PicturesMade + _stats.PicturesDrawn > 0) _stats.MakingMs = System.Diagnostics.Stopwatch.GetElapsedTime(makingFrom).TotalMilliseconds;
        var screen = new PixelRect(0, 0, _screenW, _screenH);
        bool compare = KeepPicture && !_canvasBroken;
        if (compare) _damage.Compare(list, _screenW, _screenH, _measure);
        var plan = PlanDims(list);
        // A whole repaint goes straight to the screen: through the kept picture it would cost a copy more. The
        // picture is then out of date and is drawn whole the next time only part of the screen changes.
        if (compare && !_damage.Whole && Canvas())
        {
            Raylib.BeginTextureMode(_canvas);
            if (_canvasCurrent)
            {
                var regions = _damage.Regions;
                for (int r = 0; r < regions.Count; r++) Pass(list, regions[r], plan, false);
                _repainted.AddRange(regions);
            }
            else
            {
                Pass(list, screen, plan, true);
                _repainted.Add(screen);
                _canvasCurrent = true;
            }
            Raylib.EndTextureMode();
            Present();
        }
        else
        {
            Pass(list, screen, plan, compare);
            _repainted.Add(screen);
            _canvasCurrent = false;
        }
        if (compare) _damage.Keep(list);
        EndTextFrame();
        _list = null;
        // Decoding and glyph making leave freed buffers the C heap would keep for good.
        _stats.AtlasAdds = _atlas.TakeAdded();
        if (_stats.AtlasAdds > 0) _trimDue = true;
        if (_trimDue && NativeMemoryTrim.Trim())
        {
            _trimDue = false;
            _stats.TrimStarted = true;
        }
    }

    /// <summary>
    /// Draws the list inside one region of the screen: commands that cannot reach it are passed over, the rest are
    /// cut at its edge, so the pixels inside come out as a whole frame would draw them. When <paramref name="record"/>,
    /// where each command draws is noted for the next frame's comparison.
    /// </summary>
    void Pass(DrawList list, PixelRect region, DimPlan plan, bool record)
    {
        _clips.Clear();
        _lastTexture = uint.MaxValue;
        bool whole = region.X0 <= 0 && region.Y0 <= 0 && region.X1 >= _screenW && region.Y1 >= _screenH;
        _base = new Rect(region.X0, region.Y0, region.Width, region.Height);
        _visible = _base.Intersect(new Rect(0, 0, _screenW, _screenH));
        _cut = !whole;
        if (_cut) ApplyClip(_base);
        // A 2D picture has no back faces; culling only ever hid a quad wound the other way.
        Rlgl.DisableBackfaceCulling();
        _plan = plan;
        int dims = 0;
        // Where opaque pictures cover the whole screen, a clear would be painted over everywhere.
        bool cleared = list.ClearHidden;
        // No camera clears: the screen starts black (before anything is drawn, not after: the dimming sends
        // batches in the middle of the frame).
        if (!cleared && !AnyCameraClears(list))
        {
            Raylib.ClearBackground(Dimmed(RColor.Black));
            cleared = true;
        }
        var bounds = _damage.Bounds;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind is DrawKind.Sprite or DrawKind.Rect or DrawKind.Text)
            {
                if (_cut && i < bounds.Length && !bounds[i].Overlaps(region)) continue;
                if (record) BeginRecord();
            }
            if (c.Kind != DrawKind.Sprite) FlushPatches();
            int quadsBefore = _stats.Quads;
            switch (c.Kind)
            {
                case DrawKind.BeginCamera:
                    if (c.ClearColor && !list.ClearHidden)
                    {
                        bool full = c.Clip.x <= 0 && c.Clip.y <= 0 && c.Clip.width >= _screenW && c.Clip.height >= _screenH;
                        if (!cleared || full) { Raylib.ClearBackground(Dimmed(ToRl(c.Color))); cleared = true; }
                        else FlatQuad(c.Clip.center, c.Clip.size, 0, ToRl(c.Color));
                    }
                    break;
                case DrawKind.Dim:
                    var (after, drawn) = _dims[dims++];
                    if (drawn) DrawOverlay(c, new Rect(0, 0, _screenW, _screenH));
                    _plan = after;
                    break;
                case DrawKind.Sprite: DrawSprite(c); break;
                case DrawKind.Rect: DrawRect(c); break;
                case DrawKind.Text: DrawText(c); break;
                case DrawKind.PushClip: PushClip(c.Clip); break;
                case DrawKind.PopClip: PopClip(); break;
            }
            if (_recording) bounds[i] = EndRecord();
            if (QuadsByCommand is { } byCommand && i < byCommand.Length) byCommand[i] += _stats.Quads - quadsBefore;
        }
        FlushPatches();
        Blend(true);
        _clips.Clear();
        _batch.Flush();
        Raylib.EndScissorMode();
        _cut = false;
        _plan = DimPlan.None;
        _programs.End();
    }

    void DrawRect(in DrawCommand c)
    {
        if (c.HasHole) DrawOverlay(c, new Rect(c.Center.X - MathF.Abs(c.Size.X) / 2, c.Center.Y - MathF.Abs(c.Size.Y) / 2, MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y)));
        else FlatQuad(c.Center, new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y)), c.Rotation, ToRl(c.Color));
    }

    /// <summary>Where one command of the list draws, found by going through its drawing without drawing.</summary>
    PixelRect Measure(DrawList list, int index)
    {
        ref readonly var c = ref list.Items[index];
        _dry = true;
        BeginRecord();
        switch (c.Kind)
        {
            case DrawKind.Sprite: DrawSprite(c); break;
            case DrawKind.Rect: DrawRect(c); break;
            case DrawKind.Text: DrawText(c); break;
        }
        _dry = false;
        return EndRecord();
    }

    void BeginRecord()
    {
        _recording = true;
        _recMin = new Vector2(float.MaxValue);
        _recMax = new Vector2(float.MinValue);
    }

    // Whole pixels round what was drawn, and one more: filtering reaches the pixel a quad's edge passes through.
    PixelRect EndRecord()
    {
        _recording = false;
        if (_recMin.X > _recMax.X) return PixelRect.Empty;
        return PixelRect.Around(_recMin.X - 1, _screenH - _recMax.Y - 1, _recMax.X + 1, _screenH - _recMin.Y + 1);
    }

    /// <summary>The kept picture, made (again) at the window's size; false where the GL cannot give one.</summary>
    bool Canvas()
    {
        if (_canvasBroken) return false;
        if (_canvas.Id != 0 && _canvas.Texture.Width == _screenW && _canvas.Texture.Height == _screenH) return true;
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
        _canvasCurrent = false;
        if (_screenW <= 0 || _screenH <= 0) return false;
        _canvas = Raylib.LoadRenderTexture(_screenW, _screenH);
        if (_canvas.Id == 0 || !Raylib.IsRenderTextureValid(_canvas))
        {
            _canvasBroken = true;
            if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
            _canvas = default;
            return false;
        }
        return true;
    }

    /// <summary>Copies the kept picture to the screen as it is.</summary>
    void Present()
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, _canvas.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        NativeBlit.Framebuffer(0, 0, _screenW, _screenH, 0, 0, _screenW, _screenH, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    const int GlColorBufferBit = 0x4000;

    bool _trimDue;

    /// <summary>
    /// Plans the list's dimming overlays from the last back: each plain one folds into how the layers under it
    /// are shaded, and is not drawn. A tutorial mask's cut-out would need every pixel under it measured, dearer
    /// than drawing the mask flat, so with a cut-out in the list every overlay is drawn as it is.
    /// Returns the plan for the first layers.
    /// </summary>
    DimPlan PlanDims(DrawList list)
    {
        _dims.Clear();
        var items = list.Items;
        bool fold = _programs.CanDim;
        foreach (ref readonly var c in items) if (c.Kind == DrawKind.Dim && c.HasHole) fold = false;
        var after = DimPlan.None;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            if (items[i].Kind != DrawKind.Dim) continue;
            var before = after;
            bool folded = fold && after.TryPrepend(items[i], out before);
            _dims.Add((after, !folded));
            after = before;
        }
        _dims.Reverse();
        return after;
    }

    /// <summary>Pictures from here on: as they are, or dimmed by the overlays still to come.</summary>
    void Textured()
    {
        if (_plan.IsNone) _programs.Base();
        else _programs.Dimmed(_plan.Before.Then(_plan.After));
    }

    /// <summary>A flat colour as it shows under the overlays still to come (flat pieces take it ready-made).</summary>
    RColor Dimmed(RColor c)
    {
        if (_plan.IsNone) return c;
        var d = _plan.Apply(new EColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f), default);
        return ToRl(d);
    }

    static bool AnyCameraClears(DrawList list)
    {
        foreach (ref readonly var c in list.Items) if (c.Kind == DrawKind.BeginCamera && c.ClearColor) return true;
        return false;
    }

    /// <summary>
    /// A flat overlay over a rectangle: whole, or as the bands round its cut-out and, over the cut-out and its
    /// soft edge, a quad that fades to nothing inside (with a hard edge where that cannot be shaded).
    /// </summary>
    void DrawOverlay(in DrawCommand c, Rect outer)
    {
        var color = ToRl(c.Color);
        var covered = Covered(c);
        if (!c.HasHole)
        {
            BandAround(outer, covered, color);
            return;
        }
        var h = c.Hole.Rect;
        float grow = _programs.CanCut ? MathF.Max(0, c.Hole.Feather) + 1 : c.Hole.Feather / 2;
        var open = Rect.MinMax(h.xMin - grow, h.yMin - grow, h.xMax + grow, h.yMax + grow).Intersect(outer);
        BandAround(Rect.MinMax(outer.xMin, open.yMax, outer.xMax, outer.yMax), covered, color);
        BandAround(Rect.MinMax(outer.xMin, outer.yMin, outer.xMax, open.yMin), covered, color);
        BandAround(Rect.MinMax(outer.xMin, open.yMin, open.xMin, open.yMax), covered, color);
        BandAround(Rect.MinMax(open.xMax, open.yMin, outer.xMax, open.yMax), covered, color);
        if (!_programs.CanCut || open.width <= 0 || open.height <= 0) return;
        Blend(true);
        _programs.Cover(c.Hole);
        // The cover is fully clear inside the cut-out; a pixel short of its rounded corners (for where pixel centres
        // fall), that part is left out: the cover as the frame round it.
        float inset = MathF.Max(0, MathF.Min(c.Hole.Radius, MathF.Min(h.width, h.height) / 2)) + 1;
        var clear = Rect.MinMax(MathF.Ceiling(h.xMin + inset), MathF.Ceiling(h.yMin + inset), MathF.Floor(h.xMax - inset), MathF.Floor(h.yMax - inset)).Intersect(open);
        if (clear.width <= 0 || clear.height <= 0)
        {
            FlatCorners(open.center, open.size, 0, color);
            return;
        }
        CoverBand(Rect.MinMax(open.xMin, clear.yMax, open.xMax, open.yMax), color);
        CoverBand(Rect.MinMax(open.xMin, open.yMin, open.xMax, clear.yMin), color);
        CoverBand(Rect.MinMax(open.xMin, clear.yMin, clear.xMin, clear.yMax), color);
        CoverBand(Rect.MinMax(clear.xMax, clear.yMin, open.xMax, clear.yMax), color);
    }

    // A band of an overlay without the parts opaque pictures drawn later cover: the pieces round them.
    void BandAround(Rect r, ReadOnlySpan<Rect> covered, RColor color)
    {
        const int Most = 4 * RenderCollector.MostCovered + 1;
        Span<Rect> open = stackalloc Rect[Most];
        int n = 0;
        open[n++] = r;
        foreach (var core in covered)
        {
            for (int u = n - 1; u >= 0; u--)
            {
                var piece = open[u];
                var inside = piece.Intersect(core);
                if (inside.width <= 0 || inside.height <= 0) continue;
                if (n + 3 > Most) break;
                open[u] = open[--n];
                Add(open, ref n, Rect.MinMax(piece.xMin, inside.yMax, piece.xMax, piece.yMax));
                Add(open, ref n, Rect.MinMax(piece.xMin, piece.yMin, piece.xMax, inside.yMin));
                Add(open, ref n, Rect.MinMax(piece.xMin, inside.yMin, inside.xMin, inside.yMax));
                Add(open, ref n, Rect.MinMax(inside.xMax, inside.yMin, piece.xMax, inside.yMax));
            }
        }
        for (int i = 0; i < n; i++) Band(open[i], color);

        static void Add(Span<Rect> open, ref int n, Rect piece)
        {
            if (piece.width > 0 && piece.height > 0) open[n++] = piece;
        }
    }

    void CoverBand(Rect r, RColor color)
    {
        if (r.width > 0 && r.height > 0) FlatCorners(r.center, r.size, 0, color);
    }

    void Band(Rect r, RColor color)
    {
        if (r.width > 0 && r.height > 0) FlatQuad(r.center, r.size, 0, color);
    }

    static RColor ToRl(EColor c) => new(
        (byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f));

    Vector2 Flip(Vector2 p) => new(p.X, _screenH - p.Y);

    void Count(uint texture, int quads, float area)
    {
        if (_dry) return;
        if (texture != _lastTexture) { _stats.TextureChanges++; _lastTexture = texture; }
        _stats.Quads += quads;
        _stats.Area += area;
    }

    /// <summary>Pixels of the screen (inside the clip) that an upright rectangle covers.</summary>
    float Visible(Rect r)
    {
        var v = r.Intersect(_visible);
        return v.width * v.height;
    }

    /// <summary>Pixels of the screen (inside the clip) that a turned rectangle covers: only those are shaded.</summary>
    float VisibleTurned(Vector2 center, Rect local, float cos, float sin)
    {
        ReadOnlySpan<Vector2> corners = [new(local.xMin, local.yMin), new(local.xMax, local.yMin), new(local.xMax, local.yMax), new(local.xMin, local.yMax)];
        return VisiblePolygon(center, corners, cos, sin);
    }

    /// <summary>Pixels of the screen (inside the clip) that a turned convex polygon (around a centre) covers.</summary>
    float VisiblePolygon(Vector2 center, ReadOnlySpan<Vector2> local, float cos, float sin)
    {
        if (_dry) return 0;
        // The polygon cut by each edge of the visible rectangle in turn (it stays convex: each cut adds a corner at most).
        int size = local.Length + 8;
        Span<Vector2> a = stackalloc Vector2[size], b = stackalloc Vector2[size];
        for (int i = 0; i < local.Length; i++) a[i] = center + RotateBy(local[i], cos, sin);
        int n = local.Length;
        n = Cut(a, n, b, 0, _visible.xMin, 1); n = Cut(b, n, a, 0, _visible.xMax, -1);
        n = Cut(a, n, b, 1, _visible.yMin, 1); n = Cut(b, n, a, 1, _visible.yMax, -1);
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = a[i];
            var q = a[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(area) / 2;
    }

    // Keeps the part of a convex polygon on the inner side of one line x = at or y = at (axis 0 or 1).
    static int Cut(Span<Vector2> from, int n, Span<Vector2> to, int axis, float at, float side)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % n];
            float dp = ((axis == 0 ? p.X : p.Y) - at) * side, dq = ((axis == 0 ? q.X : q.Y) - at) * side;
            if (dp >= 0 && m < to.Length) to[m++] = p;
            if ((dp >= 0) != (dq >= 0) && m < to.Length) to[m++] = p + (q - p) * (dp / (dp - dq));
        }
        return m;
    }

    void DrawSprite(in DrawCommand c)
    {
        var sprite = c.Sprite!;
        var color = ToRl(c.Color);
        var size = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
        if (!SpriteMesh.IsQuads(c))
        {
            FlushPatches();
            Textured();
            Blend(true);
            DrawRadial(c, _textures.Get(sprite, SpriteTextures.LevelFor(TexelsPerPixel(sprite, size))), color);
            return;
        }
        bool sliced = sprite.HasBorder && c.ImageType != ImageType.Simple;
        // One level for the whole draw: a sliced picture's pieces all at its border scale.
        float texels = sliced ? 1f / SpriteMesh.BorderScale(sprite, c.Size, c.Scale) : TexelsPerPixel(sprite, size);
        int level = SpriteTextures.LevelFor(texels);
        var picture = _textures.Picture(sprite, level);
        var region = picture.Region;
        // A sliced picture's pieces are stretched unevenly: cutting them would move the edges they share.
        var ink = sliced ? new Rect(0, 0, 1, 1) : picture.Ink;
        var bands = !sliced && c.Rotation == 0 && picture.Fan == null ? picture.Bands : null;
        bool opaque = color.A == 255 && sprite.opaqueInset == 0;
        if (bands != null)
        {
            // A banded picture is opaque throughout, and its pieces (a split backdrop's too) all go unblended:
            // one state for all of them, however small each piece is.
            DrawBandedSprite(c, bands, region, picture.Ink, color, opaque);
            return;
        }
        FlushPatches();
        Textured();
        // An opaque picture replaces what is under it: without blending the software GL need not read the screen
        // back. Only for large ones: each switch ends a batch.
        bool blend = !(opaque && size.X * size.Y >= _screenW * _screenH / 16f);
        Blend(blend);
        int n = SpriteMesh.Build(c, _quads);
        float rad = c.Rotation * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var middle = sliced ? picture.FlatMiddle : null;
        var middleUv = middle != null ? SpriteMesh.MiddleUv(sprite) : default;
        for (int i = 0; i < n; i++)
        {
            var q = _quads[i];
            if (picture.Fan is InkFan fan && n == 1 && Whole(q.Uv))
            {
                DrawFan(c.Center, q, fan, region, color, cos, sin, Covered(c));
                continue;
            }
            if (!SpriteMesh.Trim(ref q, ink)) continue;
            if (middle is uint m && Within(q.Uv, middleUv))
            {
                var flat = new RColor(Tinted((byte)m, color.R), Tinted((byte)(m >> 8), color.G), Tinted((byte)(m >> 16), color.B), Tinted((byte)(m >> 24), color.A));
                var d = q.Dest;
                // A middle of one colour reads no texture.
                FlatQuad(c.Center + RotateBy(d.center, cos, sin), new Vector2(MathF.Abs(d.width), MathF.Abs(d.height)), c.Rotation, flat);
                Blend(blend);
                Textured();
                continue;
            }
            Count(region.TextureId, 1, c.Rotation == 0 ? Visible(Offset(q.Dest, c.Center)) : VisibleTurned(c.Center, q.Dest, cos, sin));
            BeginQuads(region.TextureId, color);
            // Top left, bottom left, bottom right, top right, as raylib sends its quads.
            Corner(c.Center, q.Dest.xMin, q.Dest.yMax, cos, sin, region.Map(q.Uv.xMin, q.Uv.yMax));
            Corner(c.Center, q.Dest.xMin, q.Dest.yMin, cos, sin, region.Map(q.Uv.xMin, q.Uv.yMin));
            Corner(c.Center, q.Dest.xMax, q.Dest.yMin, cos, sin, region.Map(q.Uv.xMax, q.Uv.yMin));
            Corner(c.Center, q.Dest.xMax, q.Dest.yMax, cos, sin, region.Map(q.Uv.xMax, q.Uv.yMax));
        }
    }

    // Whether a quad shows the whole picture (either way round).
    static bool Whole(Rect uv) =>
        MathF.Abs(MathF.Abs(uv.width) - 1) < 1e-4f && MathF.Abs(MathF.Abs(uv.height) - 1) < 1e-4f && Within(uv, new Rect(0, 0, 1, 1));

    /// <summary>
    /// A whole picture drawn as its fan's pieces: the same pixels as the quad (each piece keeps the quad's mapping
    /// of picture to screen), without the clear ones between its spokes, nor those the opaque pictures drawn over it
    /// later hide. Each convex piece goes as quads fanned from its first corner, the last with a corner twice where
    /// the count is odd.
    /// </summary>
    void DrawFan(Vector2 center, MeshQuad q, InkFan fan, TextureRegion region, RColor color, float cos, float sin, ReadOnlySpan<Rect> covered)
    {
        var d = q.Dest;
        var uv = q.Uv;
        var pieces = fan.Pieces;
        int room = fan.MostCorners + covered.Length;
        Span<Vector2> corners = stackalloc Vector2[room], uvs = stackalloc Vector2[room];
        for (int p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            int n = piece.Length;
            for (int k = 0; k < n; k++)
            {
                var local = new Vector2(d.xMin + (piece[k].X - uv.xMin) / uv.width * d.width, d.yMin + (piece[k].Y - uv.yMin) / uv.height * d.height);
                corners[k] = center + RotateBy(local, cos, sin);
                uvs[k] = piece[k];
            }
            // Measuring (dry) counts nothing but must go through every corner, as drawn before the cut.
            if (!_dry && covered.Length > 0) n = CoverCut.Cut(corners, uvs, n, covered);
            float visible = VisiblePolygon(Vector2.Zero, corners[..n], 1, 0);
            if ((visible <= 0 || n < 3) && !_dry) continue;
            Count(region.TextureId, CoverCut.Quads(n), visible);
            BeginQuads(region.TextureId, color);
            for (int k = 1; k + 1 < n; k += 2)
            {
                int last = Math.Min(k + 2, n - 1);
                FanCorner(corners[0], uvs[0], region);
                FanCorner(corners[k], uvs[k], region);
                FanCorner(corners[k + 1], uvs[k + 1], region);
                FanCorner(corners[last], uvs[last], region);
            }
        }
    }

    void FanCorner(Vector2 at, Vector2 uv, TextureRegion region)
    {
        var p = Flip(at);
        var t = region.Map(uv.X, uv.Y);
        Vertex(t.X, t.Y, p.X, p.Y);
    }

    // The opaque cores drawn later over an overlay or a turned picture, which it need not paint under.
    ReadOnlySpan<Rect> Covered(in DrawCommand c) =>
        _list != null && c.CoveredCount > 0 ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_list.Covered).Slice(c.CoveredFirst, c.CoveredCount) : default;

    /// <summary>A banded picture's quads: their flat pieces now, their patches with the next non-banded draw.</summary>
    void DrawBandedSprite(in DrawCommand c, BandedPicture bands, TextureRegion region, Rect ink, RColor color, bool opaque)
    {
        int n = SpriteMesh.Build(c, _quads);
        var area = Rect.MinMax(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var d = Offset(_quads[i].Dest, c.Center);
            area = Rect.MinMax(MathF.Min(area.xMin, d.xMin), MathF.Min(area.yMin, d.yMin), MathF.Max(area.xMax, d.xMax), MathF.Max(area.yMax, d.yMax));
        }
        // Patches still waiting are drawn first where this picture would go over them, or where the blending differs.
        bool blend = !opaque;
        if (_patchCount > 0 && (blend != _blending || OverPatched(area))) FlushPatches();
        Blend(blend);
        for (int i = 0; i < n; i++)
        {
            var q = _quads[i];
            if (!SpriteMesh.Trim(ref q, ink)) continue;
            DrawBanded(c.Center, q, bands, region, color);
        }
        if (_patchCount > 0 && _patchedAreaCount < _patchedAreas.Length) _patchedAreas[_patchedAreaCount++] = area;
        else if (_patchCount > 0) FlushPatches();
    }

    bool OverPatched(Rect area)
    {
        for (int i = 0; i < _patchedAreaCount; i++)
            if (_patchedAreas[i].Overlaps(area)) return true;
        return false;
    }

    /// <summary>
    /// A quad of a banded picture: its bands flat, its drawn-on patches from the texture. Pieces never overlap, so
    /// the patches may wait for the next non-banded draw (not while a draw is measured or recorded: they would
    /// count as a later draw's).
    /// </summary>
    void DrawBanded(Vector2 center, MeshQuad q, BandedPicture bands, TextureRegion region, RColor tint)
    {
        int n = bands.Pieces(q, _pieces);
        var white = _atlas.WhitePoint;
        uint whiteId = _atlas.White.TextureId;
        bool wait = !_dry && !_recording;
        for (int i = 0; i < n; i++)
        {
            var p = _pieces[i];
            var d = p.Dest;
            float visible = Visible(Offset(d, center));
            if (visible <= 0) continue;
            if (!p.Flat)
            {
                if (wait && _patchCount == _patches.Length) FlushPatches();
                if (wait) _patches[_patchCount++] = new PendingPatch(center, d, p.Uv, region, tint, visible);
                else DrawPatch(new PendingPatch(center, d, p.Uv, region, tint, visible));
                continue;
            }
            Count(whiteId, 1, visible);
            _programs.Flat();
            BeginQuads(whiteId, tint);
            // Flat pieces read no texture, so they take the dimming ready-made.
            FlatVertex(center, d.xMin, d.yMax, white, p.Top, tint);
            FlatVertex(center, d.xMin, d.yMin, white, p.Bottom, tint);
            FlatVertex(center, d.xMax, d.yMin, white, p.Bottom, tint);
            FlatVertex(center, d.xMax, d.yMax, white, p.Top, tint);
        }
    }

    void FlushPatches()
    {
        _patchedAreaCount = 0;
        if (_patchCount == 0) return;
        int count = _patchCount;
        _patchCount = 0;
        for (int i = 0; i < count; i++) DrawPatch(_patches[i]);
    }

    void DrawPatch(in PendingPatch p)
    {
        var d = p.Dest;
        Count(p.Region.TextureId, 1, p.Visible);
        Textured();
        BeginQuads(p.Region.TextureId, p.Tint);
        Corner(p.Center, d.xMin, d.yMax, 1, 0, p.Region.Map(p.Uv.xMin, p.Uv.yMax));
        Corner(p.Center, d.xMin, d.yMin, 1, 0, p.Region.Map(p.Uv.xMin, p.Uv.yMin));
        Corner(p.Center, d.xMax, d.yMin, 1, 0, p.Region.Map(p.Uv.xMax, p.Uv.yMin));
        Corner(p.Center, d.xMax, d.yMax, 1, 0, p.Region.Map(p.Uv.xMax, p.Uv.yMax));
    }

    readonly record struct PendingPatch(Vector2 Center, Rect Dest, Rect Uv, TextureRegion Region, RColor Tint, float Visible);

    static byte Tinted(byte c, byte t) => (byte)((c * t + 127) / 255);

    // A corner of a blended strip: its own colour (0..255 a channel) times the tint.
    void FlatVertex(Vector2 center, float x, float y, Vector2 white, Vector3 rgb, RColor tint)
    {
        if (!_dry)
        {
            var c = Dimmed(new RColor(Channel(rgb.X, tint.R), Channel(rgb.Y, tint.G), Channel(rgb.Z, tint.B), tint.A));
            _batch.Color(c.R, c.G, c.B, c.A);
        }
        Corner(center, x, y, 1, 0, white);

        static byte Channel(float c, byte t) => (byte)Math.Clamp((int)(c * t / 255f + 0.5f), 0, 255);
    }

    static Vector2 RotateBy(Vector2 p, float cos, float sin) => new(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);

    // Whether a quad's picture lies inside a region (either way round), to a hair.
    static bool Within(Rect uv, Rect region)
    {
        const float e = 1e-4f;
        float x0 = MathF.Min(uv.xMin, uv.xMax), x1 = MathF.Max(uv.xMin, uv.xMax), y0 = MathF.Min(uv.yMin, uv.yMax), y1 = MathF.Max(uv.yMin, uv.yMax);
        return x0 >= region.xMin - e && x1 <= region.xMax + e && y0 >= region.yMin - e && y1 <= region.yMax + e;
    }

    static Rect Offset(Rect r, Vector2 by) => new(r.x + by.X, r.y + by.Y, r.width, r.height);

    static float TexelsPerPixel(Sprite sprite, Vector2 size) =>
        size.X <= 0 || size.Y <= 0 ? 1 : MathF.Max(sprite.width / size.X, sprite.height / size.Y);

    void Corner(Vector2 center, float x, float y, float cos, float sin, Vector2 uv)
    {
        var p = Flip(center + new Vector2(x * cos - y * sin, x * sin + y * cos));
        Vertex(uv.X, uv.Y, p.X, p.Y);
    }

    /// <summary>Blending on (the default) or off, ending the batch when it changes.</summary>
    void Blend(bool on)
    {
        if (_dry || on == _blending) return;
        _batch.Flush();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    /// <summary>Quads from here on read this texture, their corners in this colour (until a corner says otherwise).</summary>
    void BeginQuads(uint texture, RColor color)
    {
        if (_dry) return;
        _batch.Texture(texture);
        _batch.Color(color.R, color.G, color.B, color.A);
    }

    /// <summary>One corner of a quad, at a point of the screen from its top left (y down).</summary>
    void Vertex(float u, float v, float x, float y)
    {
        if (_recording)
        {
            _recMin = Vector2.Min(_recMin, new Vector2(x, y));
            _recMax = Vector2.Max(_recMax, new Vector2(x, y));
        }
        if (_dry) return;
        _batch.Vertex(u, v, x, y);
    }

    /// <summary>
    /// A flat-coloured rectangle. A small one reads the atlas's white block, so it joins the sprites' batch; a
    /// large one changes to the program that reads no texture, which pays for the batch it ends.
    /// </summary>
    void FlatQuad(Vector2 center, Vector2 size, float rotation, RColor color)
    {
        Blend(true);
        if (size.X * size.Y >= _screenW * _screenH / 16f)
        {
            _programs.Flat();
            FlatCorners(center, size, rotation, Dimmed(color));
        }
        else
        {
            Textured();
            FlatCorners(center, size, rotation, color);
        }
    }

    void FlatCorners(Vector2 center, Vector2 size, float rotation, RColor color)
    {
        var white = _atlas.WhitePoint;
        uint id = _atlas.White.TextureId;
        float hw = size.X / 2, hh = size.Y / 2;
        float rad = rotation * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Count(id, 1, rotation == 0 ? Visible(new Rect(center.X - hw, center.Y - hh, size.X, size.Y)) : VisibleTurned(center, new Rect(-hw, -hh, size.X, size.Y), cos, sin));
        BeginQuads(id, color);
        Corner(center, -hw, hh, cos, sin, white);
        Corner(center, -hw, -hh, cos, sin, white);
        Corner(center, hw, -hh, cos, sin, white);
        Corner(center, hw, hh, cos, sin, white);
    }

    void DrawRadial(in DrawCommand c, TextureRegion region, RColor color)
    {
        float f = Math.Clamp(c.FillAmount, 0, 1);
        if (f <= 0) return;
        float startDeg = c.FillOrigin switch { FillOrigin.RadialRight => 0, FillOrigin.RadialTop => 90, FillOrigin.RadialLeft => 180, _ => 270 };
        float sweep = 360f * f * (c.FillClockwise ? -1 : 1);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 8f));
        if (steps >= _ring.Length) steps = _ring.Length - 1;
        float w = MathF.Abs(c.Size.X), h = MathF.Abs(c.Size.Y);
        float rad = c.Rotation * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Count(region.TextureId, steps, w * h * f);
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDeg + sweep * i / steps) * Mathf.Deg2Rad;
            _ring[i] = SquarePoint(a);
        }
        var centre = new Vector2(0.5f, 0.5f);
        // Each slice of the fan as a quad with its outer corner twice: quads keep the sprites' batch,
        // where triangles would start a batch of their own.
        BeginQuads(region.TextureId, color);
        for (int i = 0; i < steps; i++)
        {
            FanVertex(c, region, centre, w, h, cos, sin);
            FanVertex(c, region, _ring[i], w, h, cos, sin);
            FanVertex(c, region, _ring[i + 1], w, h, cos, sin);
            FanVertex(c, region, _ring[i + 1], w, h, cos, sin);
        }
    }

    // A point on the unit square's boundary (uv, y up) in the direction a from its centre.
    static Vector2 SquarePoint(float a)
    {
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float k = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * k, 0.5f + dy * k);
    }

    void FanVertex(in DrawCommand c, TextureRegion region, Vector2 uv, float w, float h, float cos, float sin) =>
        Corner(c.Center, (uv.X - 0.5f) * w, (uv.Y - 0.5f) * h, cos, sin, region.Map(uv.X, uv.Y));

    void PushClip(Rect r)
    {
        _stats.Clips++;
        r = (_clips.Count > 0 ? _clips.Peek() : _cut ? _base : r).Intersect(r);
        _clips.Push(r);
        ApplyClip(r);
    }

    void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else if (_cut) ApplyClip(_base);
        else
        {
            _batch.Flush();
            Raylib.EndScissorMode();
            _visible = new Rect(0, 0, _screenW, _screenH);
        }
    }

    void ApplyClip(Rect r)
    {
        _batch.Flush();
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(_screenH - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        _visible = r.Intersect(new Rect(0, 0, _screenW, _screenH));
    }

    void DrawText(in DrawCommand c)
    {
        var text = c.Text!;
        float pixelSize = text.fontSize * c.Scale;
        if (pixelSize < 2) return;
        var rectSize = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
        // The layout hangs on the text, so it goes when the text does; a table keyed by texts would keep destroyed ones alive.
        var layout = text.BackendLayout as TextLayout;
        if (layout == null || layout.Version != text.Version || MathF.Abs(layout.ForSize - pixelSize) > 0.25f || Vector2.Distance(layout.ForRect, rectSize) > 0.5f)
            text.BackendLayout = layout = TextLayout.Build(text, pixelSize, rectSize, _fonts, layout);

        float outline = text.outlineWidth * c.Scale;
        TextPass(c, layout, rectSize, outline > 0.5f ? outline : 0);
    }

    /// <summary>
    /// Every glyph of a laid-out text, with its icons. An outlined piece draws one glyph picture that holds the
    /// outline and the glyph in their colours; where that cannot be (a see-through fill), the piece draws its
    /// outline, then its glyphs.
    /// </summary>
    void TextPass(in DrawCommand c, TextLayout layout, Vector2 rectSize, float outline)
    {
        var text = c.Text!;
        float size = layout.PixelSize, spacing = FontSet.Spacing(size);
        float totalH = layout.Lines.Count * layout.LineHeight;
        var center = Flip(c.Center);
        float top = ((int)text.alignment / 3) switch
        {
            0 => center.Y - rectSize.Y / 2,
            1 => center.Y - totalH / 2,
            _ => center.Y + rectSize.Y / 2 - totalH,
        };
        int column = (int)text.alignment % 3;
        var oc = text.outlineColor;
        // The fading of the whole text (its colour's and its group's alpha) tints every glyph alike.
        var faded = ToRl(new EColor(1, 1, 1, c.Color.a));
        var ring = ToRl(new EColor(oc.r, oc.g, oc.b, c.Color.a));
        float y = top + (layout.LineHeight - size) / 2;
        BeginTextGlyphs();
        foreach (var line in layout.Lines)
        {
            float x = column switch
            {
                0 => center.X - rectSize.X / 2,
                1 => center.X - line.Width / 2,
                _ => center.X + rectSize.X / 2 - line.Width,
            };
            for (int p = line.First; p < line.First + line.Count; p++)
            {
                var piece = layout.Pieces[p];
                if (piece.SpriteIndex >= 0)
                {
                    if (piece.SpriteIndex < text.spriteAsset.Length)
                    {
                        float s = piece.Width;
                        var icon = new DrawCommand
                        {
                            Kind = DrawKind.Sprite, Sprite = text.spriteAsset[piece.SpriteIndex], Center = Flip(new Vector2(x + s / 2, y + size / 2)),
                            Size = new Vector2(s, s), Color = new EColor(1, 1, 1, c.Color.a), Scale = 1, FillAmount = 1,
                        };
                        if (!DeferIcon(icon, new Rect(x, y + size / 2 - s / 2, s, s))) DrawSprite(icon);
                    }
                }
                else if (piece.Length > 0)
                {
                    var fill = piece.Color is EColor pc ? new EColor(pc.r, pc.g, pc.b, pc.a * c.Color.a) : c.Color;
                    bool solidFill = piece.Color is not EColor own || own.a >= 0.999f;
                    var paired = outline > 0 && solidFill ? _fonts.Outlined(size, outline, ToRl(oc), ToRl(fill)) : null;
                    if (paired != null) Glyphs(piece.Text, paired, x, y, spacing, faded);
                    else
                    {
                        if (outline > 0) Glyphs(piece.Text, _fonts.OutlineOnly(size, outline, oc.a), x, y, spacing, ring);
                        Glyphs(piece.Text, _fonts.For(size), x, y, spacing, ToRl(fill));
                    }
                }
                x += piece.Width;
            }
            y += layout.LineHeight;
        }
        EndTextGlyphs(text);
    }

    void Glyphs(ReadOnlySpan<char> text, FontSet.GlyphSet glyphs, float x, float y, float spacing, RColor color)
    {
        foreach (var ch in text)
        {
            var g = glyphs.Glyph(ch);
            if (_collecting && !g.Blank) CollectGlyph(g.Region, x + g.OffsetX, y + g.OffsetY, g.Width, g.Height, color);
            else if (!g.Blank) ScreenQuad(g.Region, x + g.OffsetX, y + g.OffsetY, g.Width, g.Height, color);
            x += g.Advance + spacing;
        }
    }

    /// <summary>An upright picture at a rectangle of the screen given from its top left (y down), as text lays out.</summary>
    void ScreenQuad(TextureRegion region, float x, float y, float w, float h, RColor color)
    {
        Blend(true);
        Textured();
        Count(region.TextureId, 1, Visible(new Rect(x, _screenH - y - h, w, h)));
        var a = region.Map(0, 1);
        var b = region.Map(1, 0);
        BeginQuads(region.TextureId, color);
        Vertex(a.X, a.Y, x, y);
        Vertex(a.X, b.Y, x, y + h);
        Vertex(b.X, b.Y, x + w, y + h);
        Vertex(b.X, a.Y, x + w, y);
    }

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
        _atlas.Dispose();
        _programs.Dispose();
        _gl.Dispose();
        DisposeTextPictures();
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
    }
}

/// <summary>
/// A frame's demand on the GPU: quads (glyphs and slice pieces each count), the pixels of the screen they
/// cover (software GL shades every one of them), how often the texture changed (each change ends a batch)
/// and the clips set.
/// </summary>
public struct RenderStats
{
    public int Quads;
    public double Area;
    public int TextureChanges;
    public int Clips;
    /// <summary>Text pictures drawn on the making canvas this frame, and those stored from it (made).</summary>
    public int PicturesDrawn, PicturesMade;
    /// <summary>Milliseconds of this frame's drawing calls spent on either.</summary>
    public double MakingMs;
    /// <summary>Whether the making needed a new canvas.</summary>
    public bool CanvasMade;
    /// <summary>Whether the frame started handing the C heap's free pages back (on a pool thread).</summary>
    public bool TrimStarted;
    /// <summary>Pictures put into the atlas this frame (sprite levels and glyph sets).</summary>
    public int AtlasAdds;
}

/// <summary>
/// The library's framebuffer copy as it is built: the binding declares it without its arguments (copy corners,
/// then the buffers; the filter is nearest).
/// </summary>
static partial class NativeBlit
{
    [System.Runtime.InteropServices.LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static partial void Framebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
