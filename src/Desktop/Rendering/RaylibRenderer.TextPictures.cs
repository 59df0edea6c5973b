using CapsuleCats.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace CapsuleCats.Desktop.Rendering;

// Texts that hold still draw as one picture of their glyphs: a frame's texts were 60 to 380 quads, and software GL
// pays about a microsecond for every quad however small. The picture is made by drawing the glyphs as the screen
// would, at the same places, into a clear canvas of half floats with the alpha kept as coverage (the colour
// premultiplied), then storing it with its colour divided back by that coverage in an area of the sprites' atlas:
// drawn with the ordinary blending (and the dimmed program) it then gives what the glyphs drawn one over another
// gave, to a unit or two of 255. Memory: the area is 2 MB of a page that was there anyway; the canvas, the
// screen's size at 8 bytes a pixel (4 MB at 540x960) and as much again while it is read, is let go when no
// picture has been made for two seconds.
public sealed partial class RaylibRenderer
{
    /// <summary>The text pictures' area in the atlas: 1024x512, 2 MB of texels.</summary>
    public const int TextPictureWidth = 1024, TextPictureHeight = 512;

    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    // Frames without a picture made after which the making canvas (a screen of texels) is let go.
    const int CanvasIdleFrames = 120;
    const PixelFormat CanvasFormat = PixelFormat.UncompressedR16G16B16A16;

    readonly TextPictureCache _textPictures = new(TextPictureWidth, TextPictureHeight);
    readonly List<TextPictureCache.Entry> _round = new(), _waiting = new();
    TextureRegion _pictureArea;
    bool _pictureAreaMade, _picturesBroken;
    RenderTexture2D _making;
    long _frame, _lastMade;
    GlyphQuad[] _collected = new GlyphQuad[256];
    byte[] _storing = [];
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

    /// <summary>After the frame's drawing: makes the pictures of the texts that held still, forgets texts gone.</summary>
    void EndTextFrame()
    {
        if (_textPictures.Due.Count > 0) MakeTextPictures();
        _textPictures.EndFrame(_frame);
        if (_making.Id != 0 && _frame - _lastMade > CanvasIdleFrames)
        {
            Raylib.UnloadRenderTexture(_making);
            _making = default;
        }
        _frame++;
    }

    unsafe void MakeTextPictures()
    {
        if (!MakingReady())
        {
            _picturesBroken = true;
            _textPictures.Clear();
            return;
        }
        _lastMade = _frame;
        int cw = _making.Texture.Width, ch = _making.Texture.Height;
        _waiting.Clear();
        _waiting.AddRange(_textPictures.Due);
        while (_waiting.Count > 0)
        {
            // Texts that overlap on the canvas are made in turns.
            _round.Clear();
            for (int i = 0; i < _waiting.Count; i++)
            {
                var e = _waiting[i];
                var r = CanvasRect(e, cw, ch);
                bool free = true;
                foreach (var o in _round) if (r.Overlaps(CanvasRect(o, cw, ch))) { free = false; break; }
                if (!free) continue;
                _round.Add(e);
                _waiting.RemoveAt(i--);
            }
            Raylib.BeginTextureMode(_making);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            // Colour as the screen blends it, alpha as coverage: the canvas holds the colour premultiplied.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
            _programs.Base();
            foreach (var e in _round)
            {
                var r = CanvasRect(e, cw, ch);
                foreach (var q in e.Glyphs)
                {
                    float x = q.X + r.X0, y = q.Y + r.Y0;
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
            }
            _batch.Flush();
            _programs.End();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Raylib.EndTextureMode();

            var pixels = (Half*)Rlgl.ReadTexturePixels(_making.Texture.Id, cw, ch, CanvasFormat);
            if (pixels == null)
            {
                _picturesBroken = true;
                _textPictures.Clear();
                return;
            }
            try
            {
                foreach (var e in _round) Store(e, CanvasRect(e, cw, ch), pixels, ch);
            }
            finally
            {
                Raylib.MemFree(pixels);
            }
        }
        _textPictures.MadeDue();
    }

    // The canvas's rows run from its bottom; the atlas's from the picture's top. The colour is divided back by the
    // coverage, so the ordinary blending multiplies it in again.
    unsafe void Store(TextPictureCache.Entry e, PixelRect r, Half* canvas, int canvasHeight)
    {
        if (e.Slot is not { } slot) return;
        int w = r.Width, h = r.Height;
        // One buffer for every picture, grown to the largest: a panel opening makes its texts' pictures, and its
        // later openings must leave no garbage.
        if (_storing.Length < w * h * 4) _storing = new byte[Math.Max(w * h * 4, _storing.Length * 2)];
        var picture = _storing.AsSpan(0, w * h * 4);
        picture.Clear();
        for (int y = 0; y < h; y++)
        {
            Half* from = canvas + ((long)(canvasHeight - 1 - (r.Y0 + y)) * _making.Texture.Width + r.X0) * 4;
            int to = y * w * 4;
            for (int x = 0; x < w; x++, from += 4, to += 4)
            {
                float alpha = (float)from[3];
                byte a = Byte(alpha);
                if (a == 0) continue;
                picture[to] = Byte((float)from[0] / alpha);
                picture[to + 1] = Byte((float)from[1] / alpha);
                picture[to + 2] = Byte((float)from[2] / alpha);
                picture[to + 3] = a;
            }
        }
        fixed (byte* p = picture) Rlgl.UpdateTexture(_pictureArea.TextureId, _pictureArea.X + slot.X, _pictureArea.Y + slot.Y, w, h, PixelFormat.UncompressedR8G8B8A8, p);
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    // Where a text is made on the canvas: where it is on the screen, moved inside where it reaches past an edge.
    static PixelRect CanvasRect(TextPictureCache.Entry e, int cw, int ch)
    {
        int x = Math.Clamp(e.OriginX, 0, Math.Max(0, cw - e.Width)), y = Math.Clamp(e.OriginY, 0, Math.Max(0, ch - e.Height));
        return new PixelRect(x, y, x + e.Width, y + e.Height);
    }

    unsafe bool MakingReady()
    {
        if (!_pictureAreaMade)
        {
            try
            {
                _pictureArea = _atlas.Reserve(TextPictureWidth, TextPictureHeight);
                _pictureAreaMade = true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
        if (_making.Id != 0 && _making.Texture.Width == _screenW && _making.Texture.Height == _screenH) return true;
        if (_making.Id != 0) Raylib.UnloadRenderTexture(_making);
        _making = default;
        if (_screenW <= 0 || _screenH <= 0) return false;
        // Half floats: the glyphs' coverage and colour add up without rounding to bytes at every layer.
        uint fbo = Rlgl.LoadFramebuffer();
        uint texture = fbo == 0 ? 0 : Rlgl.LoadTexture(null, _screenW, _screenH, CanvasFormat, 1);
        _making = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = _screenW, Height = _screenH, Mipmaps = 1, Format = CanvasFormat },
        };
        if (texture != 0)
        {
            Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(fbo)) return true;
        }
        if (texture != 0) Rlgl.UnloadTexture(texture);
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        _making = default;
        return false;
    }

    void DisposeTextPictures()
    {
        if (_making.Id != 0) Raylib.UnloadRenderTexture(_making);
        _making = default;
    }
}
