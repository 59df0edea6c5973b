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
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    const int RlQuads = 7;

    readonly TextureAtlas _atlas;
    readonly SpriteTextures _textures;
    readonly FontSet _fonts;
    readonly Stack<Rect> _clips = new();
    readonly Vector2[] _ring = new Vector2[64];
    readonly MeshQuad[] _quads = new MeshQuad[SpriteMesh.MaxQuads];
    readonly DimShader _dim;
    // For each Dim command of the list: what the overlays drawn after it do, and whether it is drawn as it is.
    readonly List<(DimPlan after, bool drawn)> _dims = new();
    int _screenW, _screenH;
    Rect _visible;
    RenderStats _stats;
    uint _lastTexture;

    public RaylibRenderer(string fontPath)
    {
        _atlas = new TextureAtlas();
        _textures = new SpriteTextures(_atlas);
        _fonts = new FontSet(fontPath, _atlas);
        _dim = new DimShader();
    }

    public FontSet Fonts => _fonts;
    public TextureAtlas Atlas => _atlas;
    public SpriteTextures Textures => _textures;

    /// <summary>What the atlas holds, in one line: pages, sprites by level, glyphs.</summary>
    public string AtlasReport()
    {
        var (sprites, pictures, pixels) = _textures.Usage;
        var g = _fonts.Usage;
        var levels = string.Join(", ", Enumerable.Range(0, pictures.Length).Where(l => pictures[l] > 0)
            .Select(l => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level {l}: {pictures[l]} ({pixels[l] / 1e6:F2} Mpx)")));
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"texture atlas: {_atlas.PageCount} pages, {_atlas.PageUse:P0} used, {_atlas.OwnTextureCount} textures of their own, {_atlas.Bytes / (1024.0 * 1024.0):F1} MB; " +
            $"{sprites} sprites ({levels}); glyphs: {g.sets} sets ({g.pairs} colour pairs), {g.glyphs} pictures ({g.pixels / 1e6:F2} Mpx)");
    }

    /// <summary>What the last frame asked of the GPU.</summary>
    public RenderStats Stats => _stats;

    public void Render(DrawList list)
    {
        _screenW = Raylib.GetScreenWidth();
        _screenH = Raylib.GetScreenHeight();
        _visible = new Rect(0, 0, _screenW, _screenH);
        _clips.Clear();
        _stats = default;
        _lastTexture = uint.MaxValue;
        // A 2D picture has no back faces; culling only ever hid a quad wound the other way.
        Rlgl.DisableBackfaceCulling();
        // Where opaque pictures cover the whole screen, a clear would be painted over everywhere.
        bool cleared = list.ClearHidden;
        var plan = BeginDims(list);
        int dims = 0;
        // No camera clears: the screen starts black (before anything is drawn, not after: the dimming sends
        // batches in the middle of the frame).
        if (!cleared && !AnyCameraClears(list))
        {
            Clear(new EColor(0, 0, 0, 1), plan);
            cleared = true;
        }
        foreach (ref readonly var c in list.Items)
        {
            switch (c.Kind)
            {
                case DrawKind.BeginCamera:
                    if (c.ClearColor && !list.ClearHidden)
                    {
                        bool full = c.Clip.x <= 0 && c.Clip.y <= 0 && c.Clip.width >= _screenW && c.Clip.height >= _screenH;
                        if (!cleared || full) { Clear(c.Color, plan); cleared = true; }
                        else FlatQuad(c.Clip.center, c.Clip.size, 0, ToRl(c.Color));
                    }
                    break;
                case DrawKind.Dim:
                    var (after, drawn) = _dims[dims++];
                    if (drawn) DrawOverlay(c, new Rect(0, 0, _screenW, _screenH));
                    if (_dim.Usable && !after.Equals(plan)) _dim.Set(plan = after);
                    break;
                case DrawKind.Sprite: DrawSprite(c); break;
                case DrawKind.Rect:
                    if (c.HasHole) DrawOverlay(c, new Rect(c.Center.X - MathF.Abs(c.Size.X) / 2, c.Center.Y - MathF.Abs(c.Size.Y) / 2, MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y)));
                    else FlatQuad(c.Center, new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y)), c.Rotation, ToRl(c.Color));
                    break;
                case DrawKind.Text: DrawText(c); break;
                case DrawKind.PushClip: PushClip(c.Clip); break;
                case DrawKind.PopClip: PopClip(); break;
            }
        }
        while (_clips.Count > 0) PopClip();
        _dim.End();
        // Decoding and glyph making leave freed buffers the C heap would keep for good.
        if (_atlas.TakeAdded() > 0) _trimDue = true;
        if (_trimDue && NativeMemoryTrim.Trim()) _trimDue = false;
    }

    bool _trimDue;

    /// <summary>
    /// Plans the list's dimming overlays from the last back: each one folds into what the shader does to the
    /// layers under it, unless it cannot (no shader, or a second cut-out), in which case it is drawn as it is.
    /// Starts the shader when anything is folded; returns the plan for the first layers.
    /// </summary>
    DimPlan BeginDims(DrawList list)
    {
        _dims.Clear();
        var items = list.Items;
        var after = DimPlan.None;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            if (items[i].Kind != DrawKind.Dim) continue;
            var before = after;
            bool folded = _dim.Usable && after.TryPrepend(items[i], out before);
            _dims.Add((after, !folded));
            after = before;
        }
        _dims.Reverse();
        if (!after.IsNone) _dim.Set(after);
        return after;
    }

    static bool AnyCameraClears(DrawList list)
    {
        foreach (ref readonly var c in list.Items) if (c.Kind == DrawKind.BeginCamera && c.ClearColor) return true;
        return false;
    }

    /// <summary>The clear does not pass through the shader: it takes the overlays' change here, or is drawn where a cut-out makes it vary.</summary>
    void Clear(EColor color, DimPlan plan)
    {
        if (!plan.HasHole)
        {
            Raylib.ClearBackground(ToRl(plan.Apply(color, default)));
            return;
        }
        Raylib.ClearBackground(ToRl(color));
        FlatQuad(new Vector2(_screenW / 2f, _screenH / 2f), new Vector2(_screenW, _screenH), 0, ToRl(color));
    }

    /// <summary>A flat overlay drawn as it is over a rectangle: whole, or as the bands round its cut-out (edges hard).</summary>
    void DrawOverlay(in DrawCommand c, Rect outer)
    {
        var color = ToRl(c.Color);
        if (!c.HasHole)
        {
            FlatQuad(outer.center, outer.size, 0, color);
            return;
        }
        var h = c.Hole.Rect;
        float grow = c.Hole.Feather / 2;
        var open = Rect.MinMax(h.xMin - grow, h.yMin - grow, h.xMax + grow, h.yMax + grow).Intersect(outer);
        Band(Rect.MinMax(outer.xMin, open.yMax, outer.xMax, outer.yMax), color);
        Band(Rect.MinMax(outer.xMin, outer.yMin, outer.xMax, open.yMin), color);
        Band(Rect.MinMax(outer.xMin, open.yMin, open.xMin, open.yMax), color);
        Band(Rect.MinMax(open.xMax, open.yMin, outer.xMax, open.yMax), color);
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

    void DrawSprite(in DrawCommand c)
    {
        var sprite = c.Sprite!;
        var color = ToRl(c.Color);
        var size = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
        if (!SpriteMesh.IsQuads(c))
        {
            DrawRadial(c, _textures.Get(sprite, SpriteTextures.LevelFor(TexelsPerPixel(sprite, size))), color);
            return;
        }
        bool sliced = sprite.HasBorder && c.ImageType != ImageType.Simple;
        // One level for the whole draw: a sliced picture's pieces all at its border scale.
        float texels = sliced ? 1f / SpriteMesh.BorderScale(sprite, c.Size, c.Scale) : TexelsPerPixel(sprite, size);
        var region = _textures.Get(sprite, SpriteTextures.LevelFor(texels));
        int n = SpriteMesh.Build(c, _quads);
        float rad = c.Rotation * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        for (int i = 0; i < n; i++)
        {
            var q = _quads[i];
            Count(region.TextureId, 1, c.Rotation == 0 ? Visible(Offset(q.Dest, c.Center)) : q.Dest.width * q.Dest.height);
            Rlgl.SetTexture(region.TextureId);
            Rlgl.Begin(RlQuads);
            Rlgl.Normal3f(0, 0, 1);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            // Top left, bottom left, bottom right, top right, as raylib sends its quads.
            Corner(c.Center, q.Dest.xMin, q.Dest.yMax, cos, sin, region.Map(q.Uv.xMin, q.Uv.yMax));
            Corner(c.Center, q.Dest.xMin, q.Dest.yMin, cos, sin, region.Map(q.Uv.xMin, q.Uv.yMin));
            Corner(c.Center, q.Dest.xMax, q.Dest.yMin, cos, sin, region.Map(q.Uv.xMax, q.Uv.yMin));
            Corner(c.Center, q.Dest.xMax, q.Dest.yMax, cos, sin, region.Map(q.Uv.xMax, q.Uv.yMax));
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    static Rect Offset(Rect r, Vector2 by) => new(r.x + by.X, r.y + by.Y, r.width, r.height);

    static float TexelsPerPixel(Sprite sprite, Vector2 size) =>
        size.X <= 0 || size.Y <= 0 ? 1 : MathF.Max(sprite.width / size.X, sprite.height / size.Y);

    void Corner(Vector2 center, float x, float y, float cos, float sin, Vector2 uv)
    {
        var p = Flip(center + new Vector2(x * cos - y * sin, x * sin + y * cos));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A flat-coloured rectangle from the atlas's white block, so it joins the sprites' batch.</summary>
    void FlatQuad(Vector2 center, Vector2 size, float rotation, RColor color)
    {
        var white = _atlas.WhitePoint;
        uint id = _atlas.White.TextureId;
        float hw = size.X / 2, hh = size.Y / 2;
        Count(id, 1, rotation == 0 ? Visible(new Rect(center.X - hw, center.Y - hh, size.X, size.Y)) : size.X * size.Y);
        float rad = rotation * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Rlgl.SetTexture(id);
        Rlgl.Begin(RlQuads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(center, -hw, hh, cos, sin, white);
        Corner(center, -hw, -hh, cos, sin, white);
        Corner(center, hw, -hh, cos, sin, white);
        Corner(center, hw, hh, cos, sin, white);
        Rlgl.End();
        Rlgl.SetTexture(0);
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
        Rlgl.SetTexture(region.TextureId);
        Rlgl.Begin(RlQuads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < steps; i++)
        {
            FanVertex(c, region, centre, w, h, cos, sin);
            FanVertex(c, region, _ring[i], w, h, cos, sin);
            FanVertex(c, region, _ring[i + 1], w, h, cos, sin);
            FanVertex(c, region, _ring[i + 1], w, h, cos, sin);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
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
        if (_clips.Count > 0) r = _clips.Peek().Intersect(r);
        _clips.Push(r);
        ApplyClip(r);
    }

    void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else
        {
            Raylib.EndScissorMode();
            _visible = new Rect(0, 0, _screenW, _screenH);
        }
    }

    void ApplyClip(Rect r)
    {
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
                        DrawSprite(icon);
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
    }

    void Glyphs(ReadOnlySpan<char> text, FontSet.GlyphSet glyphs, float x, float y, float spacing, RColor color)
    {
        foreach (var ch in text)
        {
            var g = glyphs.Glyph(ch);
            if (!g.Blank) ScreenQuad(g.Region, x + g.OffsetX, y + g.OffsetY, g.Width, g.Height, color);
            x += g.Advance + spacing;
        }
    }

    /// <summary>An upright picture at a rectangle of the screen given from its top left (y down), as text lays out.</summary>
    void ScreenQuad(TextureRegion region, float x, float y, float w, float h, RColor color)
    {
        Count(region.TextureId, 1, Visible(new Rect(x, _screenH - y - h, w, h)));
        var a = region.Map(0, 1);
        var b = region.Map(1, 0);
        Rlgl.SetTexture(region.TextureId);
        Rlgl.Begin(RlQuads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(a.X, a.Y); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(a.X, b.Y); Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(b.X, b.Y); Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(b.X, a.Y); Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
        _atlas.Dispose();
        _dim.Dispose();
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
}
