using System.Numerics;
using CapsuleCats.Engine;
using Raylib_cs;
using EColor = CapsuleCats.Engine.Color;
using RColor = Raylib_cs.Color;

namespace CapsuleCats.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list with raylib. Engine coordinates are pixels from the lower left;
/// raylib's are from the upper left, so every y is flipped here and nowhere else.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    const int RlTriangles = 4;

    readonly TextureCache _textures = new();
    readonly FontSet _fonts;
    readonly Stack<Rect> _clips = new();
    readonly Vector2[] _ring = new Vector2[64];
    int _screenH;

    public RaylibRenderer(string fontPath) => _fonts = new FontSet(fontPath);

    public FontSet Fonts => _fonts;

    /// <summary>What the last frame asked of the GPU.</summary>
    public RenderStats Stats => _stats;
    RenderStats _stats;
    uint _lastTexture;

    public void Render(DrawList list)
    {
        _screenH = Raylib.GetScreenHeight();
        _clips.Clear();
        _stats = default;
        _lastTexture = uint.MaxValue;
        // A 2D picture has no back faces; culling only ever hid a fan wound the other way.
        Rlgl.DisableBackfaceCulling();
        bool cleared = false;
        foreach (ref readonly var c in list.Items)
        {
            switch (c.Kind)
            {
                case DrawKind.BeginCamera:
                    if (c.ClearColor)
                    {
                        bool full = c.Clip.x <= 0 && c.Clip.y <= 0 && c.Clip.width >= Raylib.GetScreenWidth() && c.Clip.height >= _screenH;
                        if (!cleared || full) { Raylib.ClearBackground(ToRl(c.Color)); cleared = true; }
                        else DrawScreenRect(c.Clip, c.Color);
                    }
                    break;
                case DrawKind.Sprite: DrawSprite(c); break;
                case DrawKind.Rect: DrawRect(c); break;
                case DrawKind.Text: DrawText(c); break;
                case DrawKind.PushClip: PushClip(c.Clip); break;
                case DrawKind.PopClip: PopClip(); break;
            }
        }
        if (!cleared) Raylib.ClearBackground(RColor.Black);
        while (_clips.Count > 0) PopClip();
    }

    void Count(uint texture, int quads, float area)
    {
        if (texture != _lastTexture) { _stats.TextureChanges++; _lastTexture = texture; }
        _stats.Quads += quads;
        _stats.Area += area;
    }

    static RColor ToRl(EColor c) => new(
        (byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f));

    Vector2 Flip(Vector2 p) => new(p.X, _screenH - p.Y);

    void DrawScreenRect(Rect r, EColor color)
    {
        Count(Raylib.GetShapesTexture().Id, 1, r.width * r.height);
        Raylib.DrawRectangleRec(new Rectangle(r.x, _screenH - r.yMax, r.width, r.height), ToRl(color));
    }

    void DrawRect(in DrawCommand c)
    {
        var center = Flip(c.Center);
        var size = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
        Count(Raylib.GetShapesTexture().Id, 1, size.X * size.Y);
        Raylib.DrawRectanglePro(new Rectangle(center.X, center.Y, size.X, size.Y), size / 2, -c.Rotation, ToRl(c.Color));
    }

    void DrawSprite(in DrawCommand c)
    {
        var sprite = c.Sprite!;
        var tex = _textures.Get(sprite);
        var color = ToRl(c.Color);
        if (c.ImageType == ImageType.Sliced && sprite.HasBorder) { DrawSliced(c, tex, color); return; }
        if (c.ImageType == ImageType.Filled && c.FillAmount < 1f)
        {
            if (c.FillMethod == FillMethod.Radial360) DrawRadial(c, tex, color);
            else DrawLinearFill(c, tex, color);
            return;
        }
        var center = Flip(c.Center);
        float w = MathF.Abs(c.Size.X), h = MathF.Abs(c.Size.Y);
        var src = new Rectangle(0, 0, c.Size.X < 0 ? -tex.Width : tex.Width, c.Size.Y < 0 ? -tex.Height : tex.Height);
        Count(tex.Id, 1, w * h);
        Raylib.DrawTexturePro(tex, src, new Rectangle(center.X, center.Y, w, h), new Vector2(w / 2, h / 2), -c.Rotation, color);
    }

    void DrawSliced(in DrawCommand c, Texture2D tex, RColor color)
    {
        // Borders keep their pixel size in canvas units, so scale the whole patch by the canvas scale.
        float k = MathF.Max(c.Scale, 0.01f);
        var b = c.Sprite!.border;
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, tex.Width, tex.Height),
            Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W,
            Layout = NPatchLayout.NinePatch,
        };
        var center = Flip(c.Center);
        float w = MathF.Abs(c.Size.X) / k, h = MathF.Abs(c.Size.Y) / k;
        Count(tex.Id, 9, MathF.Abs(c.Size.X * c.Size.Y));
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        Rlgl.Rotatef(-c.Rotation, 0, 0, 1);
        Rlgl.Scalef(k, k, 1);
        Raylib.DrawTextureNPatch(tex, info, new Rectangle(-w / 2, -h / 2, w, h), Vector2.Zero, 0, color);
        Rlgl.PopMatrix();
    }

    void DrawLinearFill(in DrawCommand c, Texture2D tex, RColor color)
    {
        float f = Math.Clamp(c.FillAmount, 0, 1);
        float w = MathF.Abs(c.Size.X), h = MathF.Abs(c.Size.Y);
        // Work in the quad's local frame (y up), then place the cropped part.
        float x0 = -w / 2, y0 = -h / 2, cw = w, ch = h;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1; // v measured from the top of the texture
        if (c.FillMethod == FillMethod.Horizontal)
        {
            cw = w * f;
            if (c.FillOrigin == FillOrigin.Right) { x0 = w / 2 - cw; u0 = 1 - f; } else u1 = f;
        }
        else
        {
            ch = h * f;
            if (c.FillOrigin == FillOrigin.Top) { y0 = h / 2 - ch; v1 = f; } else v0 = 1 - f;
        }
        var localCenter = new Vector2(x0 + cw / 2, y0 + ch / 2);
        float rad = c.Rotation * Mathf.Deg2Rad;
        var offset = new Vector2(localCenter.X * MathF.Cos(rad) - localCenter.Y * MathF.Sin(rad), localCenter.X * MathF.Sin(rad) + localCenter.Y * MathF.Cos(rad));
        var center = Flip(c.Center + offset);
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        Count(tex.Id, 1, cw * ch);
        Raylib.DrawTexturePro(tex, src, new Rectangle(center.X, center.Y, cw, ch), new Vector2(cw / 2, ch / 2), -c.Rotation, color);
    }

    void DrawRadial(in DrawCommand c, Texture2D tex, RColor color)
    {
        float f = Math.Clamp(c.FillAmount, 0, 1);
        if (f <= 0) return;
        float startDeg = c.FillOrigin switch { FillOrigin.RadialRight => 0, FillOrigin.RadialTop => 90, FillOrigin.RadialLeft => 180, _ => 270 };
        float sweep = 360f * f * (c.FillClockwise ? -1 : 1);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 8f));
        if (steps >= _ring.Length) steps = _ring.Length - 1;
        float w = MathF.Abs(c.Size.X), h = MathF.Abs(c.Size.Y);
        float rad = c.Rotation * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Count(tex.Id, steps, w * h * f);
        // Culling is off for the whole frame, so the fan needs no flush around it; the texture is set inside Begin.
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var centerUv = new Vector2(0.5f, 0.5f);
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDeg + sweep * i / steps) * Mathf.Deg2Rad;
            _ring[i] = SquarePoint(a);
        }
        for (int i = 0; i < steps; i++)
        {
            // Either winding draws: culling is off.
            Vertex(c, centerUv, w, h, cos, sin);
            Vertex(c, _ring[i], w, h, cos, sin);
            Vertex(c, _ring[i + 1], w, h, cos, sin);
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

    void Vertex(in DrawCommand c, Vector2 uv, float w, float h, float cos, float sin)
    {
        var local = new Vector2((uv.X - 0.5f) * w, (uv.Y - 0.5f) * h);
        var world = c.Center + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        var p = Flip(world);
        Rlgl.TexCoord2f(uv.X, 1 - uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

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
        else Raylib.EndScissorMode();
    }

    void ApplyClip(Rect r)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(_screenH - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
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

        float size = layout.PixelSize;
        float totalH = layout.Lines.Count * layout.LineHeight;
        var center = Flip(c.Center);
        float top = ((int)text.alignment / 3) switch
        {
            0 => center.Y - rectSize.Y / 2,
            1 => center.Y - totalH / 2,
            _ => center.Y + rectSize.Y / 2 - totalH,
        };
        int column = (int)text.alignment % 3;
        float outline = text.outlineWidth * c.Scale;
        var outlineColor = text.outlineColor;
        outlineColor.a *= c.Color.a;
        float y = top + (layout.LineHeight - size) / 2;
        foreach (var line in layout.Lines)
        {
            float x = column switch
            {
                0 => center.X - rectSize.X / 2,
                1 => center.X - line.Width / 2,
                _ => center.X + rectSize.X / 2 - line.Width,
            };
            foreach (var piece in line.Pieces)
            {
                if (piece.SpriteIndex >= 0)
                {
                    if (piece.SpriteIndex < text.spriteAsset.Length)
                    {
                        var sprite = text.spriteAsset[piece.SpriteIndex];
                        var tex = _textures.Get(sprite);
                        float s = piece.Width;
                        Count(tex.Id, 1, s * s);
                        var tint = new EColor(1, 1, 1, c.Color.a);
                        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(x, y + (size - s) / 2, s, s), Vector2.Zero, 0, ToRl(tint));
                    }
                }
                else if (piece.Text.Length > 0)
                {
                    var color = piece.Color is EColor pc ? new EColor(pc.r, pc.g, pc.b, pc.a * c.Color.a) : c.Color;
                    var (glyphs, glyphArea) = _fonts.Quads(piece.Text, size);
                    Count(_fonts.For(size).Texture.Id, glyphs * (outline > 0.5f ? 9 : 1), glyphArea * (outline > 0.5f ? 9 : 1));
                    if (outline > 0.5f) DrawOutline(piece.Text, new Vector2(x, y), size, outline, ToRl(outlineColor));
                    _fonts.Draw(piece.Text, new Vector2(x, y), size, ToRl(color));
                }
                x += piece.Width;
            }
            y += layout.LineHeight;
        }
    }

    void DrawOutline(string text, Vector2 pos, float size, float width, RColor color)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            _fonts.Draw(text, pos + new Vector2(MathF.Cos(a) * width, MathF.Sin(a) * width), size, color);
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
    }
}

/// <summary>
/// A frame's demand on the GPU: quads (glyphs and slice pieces each count), the pixels they cover (software GL
/// shades every one of them), how often the texture changed (each change ends a batch) and the clips set.
/// </summary>
public struct RenderStats
{
    public int Quads;
    public double Area;
    public int TextureChanges;
    public int Clips;
}
