namespace CapsuleCats.Engine;

/// <summary>A drawable UI element with a colour; raycastTarget makes it catch taps.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Whether a screen point hits this graphic (its rectangle; images may also test alpha).</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screen) => rectTransform.ContainsScreenPoint(screen);
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1, Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A UI picture: simple, nine-sliced, or filled (horizontal, vertical, radial 360).</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Slice border scale: 1 draws the border at its pixel size in canvas units, 2 at half that.</summary>
    public float pixelsPerUnitMultiplier = 1f;
    /// <summary>
    /// A see-through cut-out in a picture-less image: a rounded rectangle in screen pixels whose edge fades in
    /// over its feather. Null for none.
    /// </summary>
    public ImageHole? hole;

    float _fillAmount = 1f;
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    /// <summary>Taps where the sprite's alpha is below this pass through (0 = the whole rectangle counts).</summary>
    public float alphaHitTestMinimumThreshold;

    public void SetNativeSize()
    {
        if (sprite != null) rectTransform.sizeDelta = new System.Numerics.Vector2(sprite.width, sprite.height);
    }

    public override bool HitTest(System.Numerics.Vector2 screen)
    {
        if (!rectTransform.ContainsScreenPoint(screen)) return false;
        if (alphaHitTestMinimumThreshold <= 0) return true;
        if (hole is { } cut) return cut.Cover(screen) >= alphaHitTestMinimumThreshold;
        if (sprite == null) return true;
        var rt = rectTransform;
        var uv = rt.ScreenToNormalized(screen);
        // Through the slicing the picture is drawn with, in canvas units of this rectangle.
        if (type == ImageType.Sliced && sprite.HasBorder) uv = SpriteMesh.SpritePointAt(sprite, type, rt.rect.size, BorderScale, uv);
        return sprite.AlphaAt(uv.X, uv.Y) >= alphaHitTestMinimumThreshold;
    }

    /// <summary>Canvas units per pixel of slice border.</summary>
    public float BorderScale => 1f / (pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1f);
}

/// <summary>
/// A rounded, soft-edged cut-out (screen pixels): nothing shows inside the rectangle, and the image comes in
/// over <see cref="Feather"/> pixels outside it, fully there beyond.
/// </summary>
public readonly record struct ImageHole(Rect Rect, float Radius, float Feather)
{
    /// <summary>How much of the image shows at a screen point: 0 in the cut-out, 1 past its soft edge.</summary>
    public float Cover(System.Numerics.Vector2 p)
    {
        float d = Distance(p);
        if (d <= 0) return 0;
        if (Feather <= 0 || d >= Feather) return 1;
        float t = d / Feather;
        return t * t * (3 - 2 * t);
    }

    /// <summary>Distance from the cut-out's rounded outline, negative inside.</summary>
    public float Distance(System.Numerics.Vector2 p)
    {
        float r = Math.Clamp(Radius, 0, MathF.Min(Rect.width, Rect.height) / 2);
        var c = Rect.center;
        float qx = MathF.Abs(p.X - c.X) - Rect.width / 2 + r;
        float qy = MathF.Abs(p.Y - c.Y) - Rect.height / 2 + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A UI text in the game's font, with optional rich text (&lt;color=#RRGGBB&gt;, &lt;sprite=N&gt;) and outline.</summary>
public sealed class Text : Graphic
{
    string _text = "";
    RichText? _parsed;

    public int fontSize = 32;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool richText = true;
    /// <summary>Outline thickness in canvas units; 0 = none.</summary>
    public float outlineWidth;
    public Color outlineColor = new(0, 0, 0, 0.5f);
    /// <summary>Sprites for &lt;sprite=N&gt; tags.</summary>
    public Sprite[] spriteAsset = [];
    public float lineSpacing = 1f;
    /// <summary>Shrinks the font to fit the rectangle width on one line when needed.</summary>
    public bool shrinkToFit = true;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value;
            _parsed = null;
            Version++;
        }
    }

    /// <summary>Bumped whenever the text changes, so a backend can cache its layout.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's cached layout of this text; it lives and goes with the text.</summary>
    public object? BackendLayout { get; set; }

    /// <summary>The text split into coloured runs and sprite slots.</summary>
    public RichText Parsed => _parsed ??= RichText.Parse(_text, richText);
}
