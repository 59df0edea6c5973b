using CapsuleCats.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace CapsuleCats.Desktop.Rendering;

// Texts that hold still draw as one picture of their glyphs: a frame's texts were 60 to 380 quads, and software GL
// pays about a microsecond for every quad however small. The picture is made by drawing the glyphs as the screen
// would, at the same fractions of a pixel, into a clear canvas of half floats with the alpha kept as coverage (the
// colour premultiplied), then drawing the canvas into an area of the sprites' atlas with its colour divided back
// by that coverage: drawn with the ordinary blending (and the dimmed program) it then gives what the glyphs drawn
// one over another gave, to a unit or two of 255. All of it stays in the GL: nothing is read back, so a frame that
// makes pictures does not wait for the drawing. Memory: the area is 2 MB of atlas texels (it may take a page of
// its own); the canvas, only as large as the pictures made at once (at most the area's size, 4 MB), is let go
// when no picture has been made for two seconds.
public sealed partial class RaylibRenderer
{
    /// <summary>The text pictures' area in the atlas: 1024x512, 2 MB of texels.</summary>
    public const int TextPictureWidth = 1024, TextPictureHeight = 512;

    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;
    // Frames without a picture made after which the making canvas is let go.
    const int CanvasIdleFrames = 120;
    // The canvas grows in steps of this many pixels, up to the area's size.
    const int CanvasStep = 128;
    const PixelFormat CanvasFormat = PixelFormat.UncompressedR16G16B16A16;

    readonly TextPictureCache _textPictures = new(TextPictureWidth, TextPictureHeight);
    TextureRegion _pictureArea;
    bool _pictureAreaMade, _picturesBroken;
    RenderTexture2D _making, _areaTarget;
    long _frame, _lastMade;
    GlyphQuad[] _collected = new GlyphQuad[256];
    int _collectedCount;
    // A gathered text's icons: drawn on their own, after the glyph they came before.
    readonly List<(DrawCommand icon, Rect at, int before)> _icons = new();
    bool _collecting;

    /// <summary>Whether still texts draw as pictures (on by default); off draws every glyph every frame.</summary>
    public bool TextPictures { get; set; } = true;

    /// <summary>The text pictures' rules and their use of the area (for reports and tests).</summary>
    public TextPictureCache TextPictureCache => _textPictures;

    // The glyphs of the text about to be drawn are gathered rather than drawn, where the text can be a picture.
    void BeginTextGlyphs()
    {
        _collecting = false;
        if (_dry || !TextPictures || _picturesBroken) return;
        _collecting = true;
        _collectedCount = 0;
        _icons.Clear();
    }

    // An icon of a gathered text waits for its glyphs (its rectangle from the screen's top left, y down).
    bool DeferIcon(in DrawCommand icon, Rect at)
    {
        if (!_collecting) return false;
        _icons.Add((icon, at, _collectedCount));
        return true;
    }

    void CollectGlyph(TextureRegion region, float x, float y, float w, float h, RColor color)
    {
        if (_collectedCount == _collected.Length) Array.Resize(ref _collected, _collected.Length * 2);
        _collected[_collectedCount++] = new GlyphQuad(region, x, y, w, h, Pack(color));
    }

    // The gathered glyphs: the text's picture where it is made and they are the same, else the glyphs themselves.
    void EndTextGlyphs(object text)
    {
        if (!_collecting) return;
        _collecting = false;
        int n = _collectedCount;
        var quads = _collected.AsSpan(0, n);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // The icons are drawn on their own: those before all the glyphs before the picture, the others after it,
        // which keeps the order for those after all the glyphs; one among the glyphs must touch none of them.
        bool apart = n > 0;
        foreach (var q in quads)
        {
            x0 = MathF.Min(x0, q.X);
            y0 = MathF.Min(y0, q.Y);
            x1 = MathF.Max(x1, q.X + q.Width);
            y1 = MathF.Max(y1, q.Y + q.Height);
            foreach (var (_, at, before) in _icons)
                if (before > 0 && before < n && at.Overlaps(new Rect(q.X, q.Y, q.Width, q.Height))) apart = false;
        }
        // Whole pixels round the glyphs, and one more: filtering reaches the pixel an edge passes through.
        int ox = apart ? (int)MathF.Floor(x0) - 1 : 0, oy = apart ? (int)MathF.Floor(y0) - 1 : 0;
        int w = apart ? (int)MathF.Ceiling(x1) + 1 - ox : 0, h = apart ? (int)MathF.Ceiling(y1) + 1 - oy : 0;
        if (apart && w <= _screenW && h <= _screenH)
        {
            // From the origin: a text moved by whole pixels keeps its picture (whole-number steps keep the floats exact).
            for (int i = 0; i < n; i++) quads[i] = quads[i] with { X = quads[i].X - ox, Y = quads[i].Y - oy };
            if (_textPictures.Use(text, quads, ox, oy, w, h, _frame, out var slot))
            {
                var a = _pictureArea;
                foreach (var (icon, _, before) in _icons) if (before == 0) DrawSprite(icon);
                ScreenQuad(new TextureRegion(a.TextureId, a.X + slot.X, a.Y + slot.Y, slot.Width, slot.Height, a.TextureWidth, a.TextureHeight), ox, oy, w, h, RColor.White);
                foreach (var (icon, _, before) in _icons) if (before > 0) DrawSprite(icon);
                return;
            }
        }
        int next = 0;
        for (int i = 0; i <= n; i++)
        {
            while (next < _icons.Count && _icons[next].before == i) DrawSprite(_icons[next++].icon);
            if (i < n) ScreenQuad(quads[i].Region, quads[i].X + ox, quads[i].Y + oy, quads[i].Width, quads[i].Height, Unpack(quads[i].Rgba));
        }
    }

    static uint Pack(RColor c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    static RColor Unpack(uint rgba) => new((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));

    /// <summary>
    /// Before the frame's drawing, one step of the making, each on what the frame before drew so that neither waits
    /// for software GL to finish it (reading a canvas still being drawn cost its frame most of a millisecond): the
    /// glyphs of the texts that held still go onto the canvas, and the next frame stores the canvas into the atlas,
    /// before any of its quads read the atlas. A text shows its picture from then on, and its glyphs until then.
    /// Returns how many pictures it drew on the canvas.
    /// </summary>
    int BeginTextFrame()
    {
        if (_drawn.Count > 0) StoreDrawn();
        else if (_textPictures.Due.Count > 0) DrawDue();
        else return 0;
        return _drawn.Count;
    }

    /// <summary>After the frame's drawing: forgets texts gone.</summary>
    void EndTextFrame()
    {
        _textPictures.EndFrame(_frame);
        if (_making.Id != 0 && _drawn.Count == 0 && _frame - _lastMade > CanvasIdleFrames) DropCanvas();
        _frame++;
    }

    // Pictures drawn on the canvas, to be stored by the next frame: each with its place and when it was given.
    readonly List<(TextPictureCache.Entry entry, PictureSlot slot, long placedAt)> _drawn = new();
    // Where the drawn places' bounds begin in the area: the canvas's first texel.
    int _drawnX0, _drawnY0;

    void DrawDue()
    {
        var due = _textPictures.Due;
        // The due pictures' places are apart in the area, so all of them are made at once, each on the canvas
        // where its place is within the places' bounds.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = 0, y1 = 0;
        foreach (var e in due)
        {
            if (e.Slot is not { } s) continue;
            x0 = Math.Min(x0, s.X);
            y0 = Math.Min(y0, s.Y);
            x1 = Math.Max(x1, s.X + s.Width);
            y1 = Math.Max(y1, s.Y + s.Height);
        }
        if (x0 == int.MaxValue)
        {
            _textPictures.DrawnDue();
            return;
        }
        if (!MakingReady(x1 - x0, y1 - y0))
        {
            _picturesBroken = true;
            _textPictures.Clear();
            return;
        }
        _lastMade = _frame;

        // The glyphs as the screen would draw them, colour as the screen blends it and alpha as coverage: the
        // canvas holds the colour premultiplied. (Its rows run from its bottom, as every render texture's.)
        Raylib.BeginTextureMode(_making);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _programs.Base();
        foreach (var e in due)
        {
            if (e.Slot is not { } s) continue;
            int cx = s.X - x0, cy = s.Y - y0;
            foreach (var q in e.Glyphs)
            {
                float x = q.X + cx, y = q.Y + cy;
                var a = q.Region.Map(0, 1);
                var b = q.Region.Map(1, 0);
                _batch.Texture(q.Region.TextureId);
                var c = Unpack(q.Rgba);
                _batch.Color(c.R, c.G, c.B, c.A);
                _batch.Vertex(a.X, a.Y, x, y);
                _batch.Vertex(a.X, b.Y, x, y + q.Height);
                _batch.Vertex(b.X, b.Y, x + q.Width, y + q.Height);
                _batch.Vertex(b.X, a.Y, x + q.Width, y);
            }
            _drawn.Add((e, s, e.PlacedAt));
        }
        _batch.Flush();
        _programs.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
        _drawnX0 = x0;
        _drawnY0 = y0;
        _textPictures.DrawnDue();
    }

    void StoreDrawn()
    {
        int cw = _making.Texture.Width, ch = _making.Texture.Height;
        // Each place of the area from its texels on the canvas, the colour divided back by the coverage, replacing
        // what was there: the ordinary blending then multiplies it in again. The area's rows run from its top, so
        // the canvas is read upside down. Nothing is read back from the GL. A text that changed since its glyphs
        // were drawn is passed over.
        Raylib.BeginTextureMode(_areaTarget);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        _programs.Unpremultiplied();
        var area = _pictureArea;
        int pageH = area.TextureHeight;
        _batch.Texture(_making.Texture.Id);
        _batch.Color(255, 255, 255, 255);
        foreach (var (e, s, placedAt) in _drawn)
        {
            if (!_textPictures.Store(e, s, placedAt)) continue;
            float u0 = (float)(s.X - _drawnX0) / cw, u1 = (float)(s.X - _drawnX0 + s.Width) / cw;
            // The picture's top row is the canvas's row ch - cy - 1 and the area's row area.Y + s.Y.
            float vTop = (float)(ch - (s.Y - _drawnY0)) / ch, vBottom = (float)(ch - (s.Y - _drawnY0) - s.Height) / ch;
            float x = area.X + s.X, yTop = pageH - (area.Y + s.Y), yBottom = yTop - s.Height;
            _batch.Vertex(u0, vBottom, x, yBottom);
            _batch.Vertex(u0, vTop, x, yTop);
            _batch.Vertex(u1, vTop, x + s.Width, yTop);
            _batch.Vertex(u1, vBottom, x + s.Width, yBottom);
        }
        _drawn.Clear();
        _batch.Flush();
        _programs.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
    }

    // The area's page as something to draw into, and a canvas of at least this size; false where the GL gives
    // neither (texts then stay glyphs).
    unsafe bool MakingReady(int width, int height)
    {
        if (!_pictureAreaMade)
        {
            if (!_programs.CanUnpremultiply) return false;
            try
            {
                _pictureArea = _atlas.Reserve(TextPictureWidth, TextPictureHeight);
                _pictureAreaMade = true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
            var a = _pictureArea;
            _areaTarget = Target(a.TextureId, a.TextureWidth, a.TextureHeight, PixelFormat.UncompressedR8G8B8A8);
        }
        if (_areaTarget.Id == 0) return false;
        if (_making.Id != 0 && _making.Texture.Width >= width && _making.Texture.Height >= height) return true;
        // Grown in steps, so a panel whose texts come to rest one after another does not make a canvas for each.
        int w = Math.Min(TextPictureWidth, Math.Max(RoundUp(width), _making.Texture.Width));
        int h = Math.Min(TextPictureHeight, Math.Max(RoundUp(height), _making.Texture.Height));
        DropCanvas();
        // Half floats: the glyphs' coverage and colour add up without rounding to bytes at every layer.
        uint texture = Rlgl.LoadTexture(null, w, h, CanvasFormat, 1);
        if (texture == 0) return false;
        _making = Target(texture, w, h, CanvasFormat);
        if (_making.Id == 0)
        {
            Rlgl.UnloadTexture(texture);
            return false;
        }
        _stats.CanvasMade = true;
        return true;
    }

    static int RoundUp(int v) => (v + CanvasStep - 1) / CanvasStep * CanvasStep;

    // A framebuffer drawing into the texture; none (Id 0) where the GL refuses it.
    static RenderTexture2D Target(uint texture, int width, int height, PixelFormat format)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = format },
        };
    }

    void DropCanvas()
    {
        if (_making.Id == 0) return;
        Raylib.UnloadRenderTexture(_making);
        _making = default;
        // Software GL keeps a texture's texels in the C heap, which would keep them after they are freed.
        _trimDue = true;
    }

    void DisposeTextPictures()
    {
        DropCanvas();
        // The area's page belongs to the atlas: only the framebuffer is ours.
        if (_areaTarget.Id != 0) Rlgl.UnloadFramebuffer(_areaTarget.Id);
        _areaTarget = default;
    }
}
