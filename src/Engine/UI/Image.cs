namespace CapsuleCats.Engine;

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
