using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A one-shot burst of the board's effects at this object's position, drawn from the <see cref="FxPool"/>.
/// Showing the object plays it (unless <see cref="PlayOnEnable"/> is off); the particles outlive the object.
/// </summary>
public sealed class ParticleBurst : Component
{
    // Spreads successive bursts so that no two look the same, without touching the game's random source.
    const float GoldenTurn = 2.39996323f;
    static int s_burstCounter;

    /// <summary>A new game spreads its bursts from the first angle again.</summary>
    internal static void ResetStatics() => s_burstCounter = 0;

    public FxBurstLayer[] Layers = [];
    public Color Tint = Color.white;
    public bool PlayOnEnable = true;

    public int PlayCount { get; private set; }

    Color _builtTint = Color.white;

    protected override void KeepBuiltState() => _builtTint = Tint;

    protected override void OnReuse()
    {
        PlayCount = 0;
        Tint = _builtTint;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    public void Play()
    {
        PlayCount++;
        var pool = FxPool.Current;
        if (pool == null) return;
        var origin = transform.position;
        float offset = (s_burstCounter++ * GoldenTurn) % (MathF.PI * 2);
        foreach (var layer in Layers)
        {
            int n = Math.Max(layer.Count, 1);
            for (int i = 0; i < n; i++)
            {
                float angle = offset + i * MathF.PI * 2 / n;
                // Alternate near and far particles so the burst reads as a cloud rather than a ring.
                float spread = (i * 0.618034f) % 1f;
                float speed = layer.SpeedMin + (layer.SpeedMax - layer.SpeedMin) * spread;
                var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
                float sign = (i & 1) == 0 ? 1 : -1;
                pool.Emit(layer, new Vector3(origin.X, origin.Y, origin.Z - 0.1f), velocity, Tint, angle * Mathf.Rad2Deg, sign);
            }
        }
    }
}
