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
