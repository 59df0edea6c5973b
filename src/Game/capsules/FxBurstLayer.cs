using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>One kind of particle in a burst: what it looks like and how it flies. Set up with the scene.</summary>
public sealed class FxBurstLayer
{
    public Sprite Sprite = null!;
    public int Count = 8;
    /// <summary>World units per second, spread between the two over the burst.</summary>
    public float SpeedMin = 2f, SpeedMax = 4f;
    public float Life = 0.6f;
    public float StartScale = 1f, EndScale = 0.3f;
    /// <summary>Downward pull in units per second squared; negative floats up.</summary>
    public float Gravity;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag = 1.5f;
    /// <summary>Degrees per second; alternate particles turn the other way.</summary>
    public float Spin;
    /// <summary>Takes the burst's tint (a level colour) instead of drawing white.</summary>
    public bool Tinted = true;
    public float Alpha = 1f;
    public int SortingOrder = 40;
}
