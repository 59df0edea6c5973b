namespace CapsuleCats.Engine;

/// <summary>Draws a sprite at its transform; ordered by sortingOrder, then by distance (farther first).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    public int sortingOrder;
    public bool flipX, flipY;
    // The draw list's marks: the pass that last collected this renderer, its place in that pass, and the pass
    // that last put it in order.
    internal int _collectStamp, _collectSeq, _placedStamp;

    internal override void EngineEnable() => World.Current.SpriteRenderers.Add(this);
    internal override void EngineDisable() => World.Current.SpriteRenderers.Remove(this);
}
