namespace CapsuleCats.Engine;

/// <summary>
/// The shape of a shake about one axis. The shake is a row of swings, <c>vibrato</c> of them per second, each out
/// from the start value and back. Every swing turns back from the way the last one went and then by a random angle
/// of up to <c>randomness</c> degrees either way; about one axis only the part of that direction along the axis
/// moves the value, so a small randomness barely changes a swing's reach and one over 90 degrees can send two
/// swings the same way. Fading out, the reach shrinks as 1 - ease(t), so the tween's easing shapes the decay.
/// The same seed always gives the same shake.
/// </summary>
internal static class ShakeWave
{
    /// <summary>How many swings a shake of this length makes: vibrato per second, at least one.</summary>
    public static int Swings(float duration, int vibrato) =>
        Math.Max(1, (int)MathF.Round(duration * Math.Max(vibrato, 1)));

    /// <summary>The offset from the start value at progress t (0..1); zero at both ends.</summary>
    public static float At(float t, int swings, float strength, float randomness, bool fadeOut, Ease ease, int seed)
    {
        if (!(t > 0 && t < 1) || swings < 1) return 0;
        float phase = t * swings;
        int k = Math.Min((int)phase, swings - 1);
        float reach = MathF.Sin(MathF.PI * (phase - k));
        float envelope = fadeOut ? 1 - Easing.Evaluate(ease, t) : 1;
        return strength * envelope * Direction(k, randomness, seed) * reach;
    }

    /// <summary>The reach of swing k along the axis, from -1 to 1.</summary>
    public static float Direction(int k, float randomness, int seed)
    {
        // The first swing goes either way; each later one turns back from the one before.
        float previous = (Unit(seed, -1) < 0.5f) ? -1 : 1;
        float along = 0;
        for (int i = 0; i <= k; i++)
        {
            float turn = (Unit(seed, i) * 2 - 1) * randomness * Mathf.Deg2Rad;
            along = -previous * MathF.Cos(turn);
            // A swing that lies exactly across the axis keeps the side of the last one for the next turn.
            if (along != 0) previous = MathF.Sign(along);
        }
        return along;
    }

    // A well-mixed hash of (seed, swing) into [0, 1): no state, no allocation, the same on every run.
    static float Unit(int seed, int index)
    {
        uint x = unchecked((uint)seed * 0x9E3779B9u + (uint)index * 0x85EBCA6Bu + 0x632BE5ABu);
        x ^= x >> 16;
        x = unchecked(x * 0x7FEB352Du);
        x ^= x >> 15;
        x = unchecked(x * 0x846CA68Bu);
        x ^= x >> 16;
        return (x >> 8) * (1f / (1 << 24));
    }
}
