using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// A screen-space UI root. Canvas units scale to pixels from the reference resolution, matching
/// width or height (or between, on a log scale) as matchWidthOrHeight says (0 = width, 1 = height).
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(720, 1280);
    public float matchWidthOrHeight = 0f;

    internal override void EngineEnable()
    {
        var list = World.Current.Canvases;
        int i = 0;
        while (i < list.Count && list[i].sortingOrder <= sortingOrder) i++;
        list.Insert(i, this);
    }

    internal override void EngineDisable() => World.Current.Canvases.Remove(this);

    public float scaleFactor
    {
        get
        {
            float w = Screen.width, h = Screen.height;
            if (w <= 0 || h <= 0) return 1f;
            float logW = MathF.Log2(w / referenceResolution.X);
            float logH = MathF.Log2(h / referenceResolution.Y);
            return MathF.Pow(2, logW + (logH - logW) * Mathf.Clamp01(matchWidthOrHeight));
        }
    }

    /// <summary>The canvas's size in canvas units: the screen divided by the scale factor.</summary>
    public Vector2 CanvasSize
    {
        get { float k = scaleFactor; return new Vector2(Screen.width / k, Screen.height / k); }
    }

    public RectTransform rectTransform => (RectTransform)transform;
}
