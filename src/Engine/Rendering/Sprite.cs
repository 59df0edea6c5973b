using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>A picture loaded by name: its pixel size, pivot (0..1 from the lower left) and nine-slice border.</summary>
public sealed class Sprite
{
    byte[]? _alpha;
    Rect? _visible;

    public string name { get; }
    public string path { get; }
    public int width { get; }
    public int height { get; }
    public Vector2 pivot { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }
    public float pixelsPerUnit { get; } = 100f;
    /// <summary>
    /// The picture inset by this many pixels on every side is fully opaque (-1: no such core is known). A
    /// renderer may skip what a later opaque core hides.
    /// </summary>
    public int opaqueInset { get; }

    /// <summary>The backend's texture for this sprite, cached by the backend.</summary>
    public object? BackendHandle { get; set; }

    public Sprite(string name, string path, int width, int height, Vector2 pivot, Vector4 border, int opaqueInset = -1)
    {
        this.name = name; this.path = path; this.width = width; this.height = height; this.pivot = pivot; this.border = border;
        this.opaqueInset = opaqueInset < 0 || 2 * opaqueInset >= Math.Min(width, height) ? -1 : opaqueInset;
    }

    public bool HasBorder => border != Vector4.Zero;

    /// <summary>Size in world units at 100 pixels per unit.</summary>
    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);

    /// <summary>Alpha (0..1) at a normalised point of the picture (0,0 lower left); decodes the file once.</summary>
    public float AlphaAt(float u, float v)
    {
        _alpha ??= SpriteDecoder.DecodeAlpha(path, width, height);
        if (_alpha.Length == 0) return 1f;
        int x = Math.Clamp((int)(u * width), 0, width - 1);
        int y = Math.Clamp((int)((1 - v) * height), 0, height - 1);
        return _alpha[y * width + x] / 255f;
    }

    /// <summary>
    /// The part of the picture that shows (alpha above one half), in pixels from its lower left; the whole
    /// picture when its file cannot be read. A bar's fill uses it to measure its amount along what shows.
    /// </summary>
    public Rect VisibleBounds => _visible ??= FindVisible();

    Rect FindVisible()
    {
        _alpha ??= SpriteDecoder.DecodeAlpha(path, width, height);
        if (_alpha.Length != width * height) return new Rect(0, 0, width, height);
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (_alpha[y * width + x] <= 127) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        if (x1 < 0) return new Rect(0, 0, width, height);
        // Rows are stored from the top; bounds are from the bottom.
        return Rect.MinMax(x0, height - 1 - y1, x1 + 1, height - y0);
    }

    public override string ToString() => $"Sprite({name} {width}x{height})";
}
