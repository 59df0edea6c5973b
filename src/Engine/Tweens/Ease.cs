/*
 * Maps linear progress to eased progress with closed formulas and no stored state, so equal inputs
 * give equal results. Evaluate picks the formula by enum value and leaves OutBounce to Bounce.
 * Input is not clamped, so callers keep t within 0..1.
 */
namespace CapsuleCats.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InOutQuart, InSine, OutSine, InOutSine, InBack, OutBack, OutBounce, OutElastic }

public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>Easing curves: t in 0..1 to progress (0 at the start, 1 at the end; OutBack overshoots).</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2);
            case Ease.InOutQuad:
                // The halves meet in the middle: at t = 0.5 the second gives -1 + 3 * 0.5 = 0.5,
                // as 2 * 0.25 does.
                return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1; return u * u * u + 1; }
            case Ease.InOutCubic:
                return t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;
            case Ease.InOutQuart:
                if (t < 0.5f) return 8 * t * t * t * t;
                { float u = t - 1; return 1 - 8 * u * u * u * u; }
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            // Dips below zero before rising: t = 0.5 gives about -0.088.
            case Ease.InBack: return t * t * ((BackOvershoot + 1) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1; return u * u * ((BackOvershoot + 1) * u + BackOvershoot) + 1; }
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic:
                if (t <= 0) return 0;
                // The formula alone gives about 1.0005 here, which would leave the value just past
                // its target.
                if (t >= 1) return 1;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t - 0.075f) * (2 * MathF.PI) / 0.3f) + 1;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Easing.Evaluate: unknown ease");
        }
    }

    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        // Each later arc shifts t to its own middle and adds its lowest value. Arcs join at 1: at
        // t = 1/2.75 the shifted t is -0.5/2.75, giving 0.25 + 0.75.
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
