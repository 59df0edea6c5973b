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
    /// <summary>Slice border scale: 1 draws the border at its pixel size in canvas units.</summary>
    public float pixelsPerUnitMultiplier = 1f;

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
        if (alphaHitTestMinimumThreshold <= 0 || sprite == null) return true;
        var uv = rectTransform.ScreenToNormalized(screen);
        return sprite.AlphaAt(uv.X, uv.Y) >= alphaHitTestMinimumThreshold;
    }
}
