/*
 * Holds the state of one animation and writes its value to the target. CaptureStart reads the
 * start value and works out relative ends, Apply writes the value for a given progress, and
 * NextLoop rearranges the ends between passes. CaptureStart has to run before the first Apply,
 * which blends from what it stored. The kind decides which property is touched and which fields
 * count: vectors, colours, or a single component for plain numbers and angles.
 */
using System.Numerics;

namespace CapsuleCats.Engine;

internal enum TweenKind : byte
{
    Move, LocalMove, AnchorMove, Scale, RotateBy, ShakeRotation, PunchScale,
    FadeSprite, FadeGraphic, FadeGroup, ColorSprite, ColorGraphic, Fill, Float,
}

/// <summary>One animation of one value. Pooled: reach it only through a TweenRef.</summary>
internal sealed class Tween
{
    public int version;
    public bool active;
    public TweenKind kind;
    /// <summary>
    /// Must be of the type that kind implies, such as a CanvasGroup for FadeGroup, or the casts
    /// below throw. Float goes through getter and setter instead.
    /// </summary>
    public object target = null!;
    public GameObject? owner;
    public float duration, delay;
    public double elapsed; // double: 60 frames of 1/60f must add up to a whole second
    public Ease ease;
    public int loops; // 1 = play once, -1 = endless
    public int loopsDone;
    public LoopType loopType;
    public bool started, relative;
    public Action? onComplete;
    /// <summary>
    /// Plain numbers use only X and rotations only Z, so the angle of a RotateBy belongs in by.Z.
    /// </summary>
    public Vector3 from, to, by;
    public Color fromColor, toColor;
    public float strength;
    public int seed;
    // Shakes: swings over the whole duration, degrees of random turn per swing, whether the reach fades out.
    public int swings;
    public float randomness;
    public bool fadeOut;
    public Func<float>? getter;
    public Action<float>? setter;

    /// <summary>
    /// Leaves version as it was, so its value carries over to the next use of the object. Dropping
    /// target, owner and the delegates keeps an idle tween from holding them in memory.
    /// </summary>
    public void Reset()
    {
        active = false; target = null!; owner = null; duration = delay = 0; elapsed = 0;
        ease = Ease.OutQuad; loops = 1; loopsDone = 0; loopType = LoopType.Restart;
        started = relative = false; onComplete = null; from = to = by = default;
        fromColor = toColor = default; strength = 0; seed = 0; getter = null; setter = null;
        swings = 0; randomness = 0; fadeOut = false;
    }

    // Reads the current value of the animated property into `from` (at the first update after any delay).
    public void CaptureStart()
    {
        switch (kind)
        {
            case TweenKind.Move: from = ((Transform)target).position; break;
            case TweenKind.LocalMove: from = ((Transform)target).localPosition; break;
            case TweenKind.AnchorMove: { var p = ((RectTransform)target).anchoredPosition; from = new Vector3(p, 0); break; }
            case TweenKind.Scale: from = ((Transform)target).localScale; break;
            case TweenKind.PunchScale: from = ((Transform)target).localScale; break;
            case TweenKind.RotateBy: case TweenKind.ShakeRotation: from = new Vector3(0, 0, ((Transform)target).localRotationZ); break;
            case TweenKind.FadeSprite: from.X = ((SpriteRenderer)target).color.a; break;
            case TweenKind.FadeGraphic: from.X = ((Graphic)target).color.a; break;
            case TweenKind.FadeGroup: from.X = ((CanvasGroup)target).alpha; break;
            case TweenKind.ColorSprite: fromColor = ((SpriteRenderer)target).color; break;
            case TweenKind.ColorGraphic: fromColor = ((Graphic)target).color; break;
            case TweenKind.Fill: from.X = ((Image)target).fillAmount; break;
            case TweenKind.Float: from.X = getter!(); break;
        }
        // The offset counts from where the target stands now, not where it stood when the tween
        // was set up: from 3 with by 2 ends at 5. Colour kinds read toColor, which this does not
        // change.
        if (relative) to = from + by;
        // RotateBy is an offset even without the relative flag. The angle is not wrapped, so 30 by
        // 720 ends at 750 and makes two full turns.
        if (kind == TweenKind.RotateBy) to = from + by;
    }

    public void Apply(float t)
    {
        // PunchScale ignores this result, and ShakeRotation passes the raw t on because its easing
        // shapes only the fade-out.
        float e = Easing.Evaluate(ease, t);
        switch (kind)
        {
            case TweenKind.Move: ((Transform)target).position = Vector3.Lerp(from, to, e); break;
            case TweenKind.LocalMove: ((Transform)target).localPosition = Vector3.Lerp(from, to, e); break;
            case TweenKind.AnchorMove:
                { var v = Vector3.Lerp(from, to, e); ((RectTransform)target).anchoredPosition = new Vector2(v.X, v.Y); break; }
            case TweenKind.Scale: ((Transform)target).localScale = Vector3.Lerp(from, to, e); break;
            case TweenKind.RotateBy: ((Transform)target).localRotationZ = from.Z + (to.Z - from.Z) * e; break;
            case TweenKind.ShakeRotation:
                ((Transform)target).localRotationZ = from.Z + ShakeWave.At(t, swings, strength, randomness, fadeOut, ease, seed);
                break;
            case TweenKind.PunchScale:
                {
                    // Three half waves under a falling line: t = 0.5 gives -0.5, so the scale is
                    // from minus half of by. At t = 1 the factor is zero and the starting scale
                    // returns.
                    float k = MathF.Sin(t * MathF.PI * 3) * (1 - t);
                    ((Transform)target).localScale = from + by * k;
                    break;
                }
            // Takes the colour afresh at each step and replaces only alpha, so changes made to
            // red, green and blue meanwhile survive.
            case TweenKind.FadeSprite: { var r = (SpriteRenderer)target; r.color = r.color.WithAlpha(Lerp(from.X, to.X, e)); break; }
            case TweenKind.FadeGraphic: { var g = (Graphic)target; g.color = g.color.WithAlpha(Lerp(from.X, to.X, e)); break; }
            case TweenKind.FadeGroup: ((CanvasGroup)target).alpha = Lerp(from.X, to.X, e); break;
            case TweenKind.ColorSprite: ((SpriteRenderer)target).color = LerpColor(fromColor, toColor, e); break;
            case TweenKind.ColorGraphic: ((Graphic)target).color = LerpColor(fromColor, toColor, e); break;
            case TweenKind.Fill: ((Image)target).fillAmount = Lerp(from.X, to.X, e); break;
            case TweenKind.Float: setter!(Lerp(from.X, to.X, e)); break;
        }
    }

    /// <summary>
    /// Not clamped, so an easing that overshoots carries the value past its end: 0 to 10 at
    /// progress 1.088 gives 10.88.
    /// </summary>
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static Color LerpColor(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Prepares the next loop; false when no loop is left.</summary>
    public bool NextLoop()
    {
        loopsDone++;
        // With loops = 3 the first two calls return true and the third false. Zero ends after one
        // pass, like 1, and a negative count never ends here.
        if (loops >= 0 && loopsDone >= loops) return false;
        switch (loopType)
        {
            case LoopType.Restart: break;
            case LoopType.Yoyo: (from, to) = (to, from); (fromColor, toColor) = (toColor, fromColor); break;
            case LoopType.Incremental:
                {
                    // The step is taken before from is overwritten: 0 to 10 becomes 10 to 20, then
                    // 20 to 30. Only the vectors advance; the colours stay as they are.
                    var step = to - from;
                    from = to;
                    to += step;
                    break;
                }
        }
        return true;
    }
}
