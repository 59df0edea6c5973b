using System.Numerics;
using System.Runtime.CompilerServices;

namespace CapsuleCats.Engine;

/// <summary>Starting tweens on transforms, renderers and UI. All durations are in seconds.</summary>
public static class TweenExtensions
{
    static TweenManager M => World.Current.Tweens;

    static TweenRef Vec(TweenKind kind, Transform t, Vector3 to, float duration, [CallerMemberName] string member = "")
    {
        var tw = M.Rent(kind, t, t.gameObject, duration, member);
        tw.to = to;
        return new TweenRef(tw);
    }

    public static TweenRef MoveTo(this Transform t, Vector3 worldTarget, float duration) => Vec(TweenKind.Move, t, worldTarget, duration);
    public static TweenRef LocalMoveTo(this Transform t, Vector3 localTarget, float duration) => Vec(TweenKind.LocalMove, t, localTarget, duration);

    /// <summary>Moves by an offset from wherever the transform is when the tween starts.</summary>
    public static TweenRef MoveBy(this Transform t, Vector3 offset, float duration)
    {
        var tw = M.Rent(TweenKind.LocalMove, t, t.gameObject, duration);
        tw.relative = true;
        tw.by = offset;
        return new TweenRef(tw);
    }

    public static TweenRef AnchorMoveTo(this RectTransform t, Vector2 target, float duration) =>
        Vec(TweenKind.AnchorMove, t, new Vector3(target, 0), duration);

    public static TweenRef ScaleTo(this Transform t, Vector3 target, float duration) => Vec(TweenKind.Scale, t, target, duration);
    public static TweenRef ScaleTo(this Transform t, float uniform, float duration) => Vec(TweenKind.Scale, t, new Vector3(uniform, uniform, uniform), duration);

    /// <summary>A springy scale kick that returns to the start scale.</summary>
    public static TweenRef PunchScale(this Transform t, float amount, float duration)
    {
        var tw = M.Rent(TweenKind.PunchScale, t, t.gameObject, duration);
        tw.by = new Vector3(amount, amount, 0);
        return new TweenRef(tw);
    }

    /// <summary>Turns about z by the given degrees from the current angle; loop with Incremental to spin for ever.</summary>
    public static TweenRef RotateBy(this Transform t, float degrees, float duration)
    {
        var tw = M.Rent(TweenKind.RotateBy, t, t.gameObject, duration);
        tw.by = new Vector3(0, 0, degrees);
        return new TweenRef(tw);
    }

    /// <summary>
    /// A z wobble of up to strength degrees that ends on the start angle: vibrato swings per second, each turned
    /// by up to randomness degrees from a straight reversal, seeded from the game's random source; fading out, the
    /// reach shrinks over the shake as the easing says (linear unless an Ease is chained).
    /// </summary>
    public static TweenRef ShakeRotation(this Transform t, float duration, float strength = 15f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "ShakeRotation: vibrato must be at least 1");
        if (!(randomness >= 0 && randomness <= 180))
            throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "ShakeRotation: randomness must be 0 to 180 degrees");
        var tw = M.Rent(TweenKind.ShakeRotation, t, t.gameObject, duration);
        tw.strength = strength;
        tw.swings = ShakeWave.Swings(duration, vibrato);
        tw.randomness = randomness;
        tw.fadeOut = fadeOut;
        tw.seed = GameRandom.Range(0, int.MaxValue);
        tw.ease = Ease.Linear;
        return new TweenRef(tw);
    }

    public static TweenRef FadeTo(this SpriteRenderer r, float alpha, float duration)
    {
        var tw = M.Rent(TweenKind.FadeSprite, r, r.gameObject, duration);
        tw.to.X = alpha;
        return new TweenRef(tw);
    }

    public static TweenRef FadeTo(this Graphic g, float alpha, float duration)
    {
        var tw = M.Rent(TweenKind.FadeGraphic, g, g.gameObject, duration);
        tw.to.X = alpha;
        return new TweenRef(tw);
    }

    public static TweenRef FadeTo(this CanvasGroup g, float alpha, float duration)
    {
        var tw = M.Rent(TweenKind.FadeGroup, g, g.gameObject, duration);
        tw.to.X = alpha;
        return new TweenRef(tw);
    }

    public static TweenRef ColorTo(this SpriteRenderer r, Color color, float duration)
    {
        var tw = M.Rent(TweenKind.ColorSprite, r, r.gameObject, duration);
        tw.toColor = color;
        return new TweenRef(tw);
    }

    public static TweenRef ColorTo(this Graphic g, Color color, float duration)
    {
        var tw = M.Rent(TweenKind.ColorGraphic, g, g.gameObject, duration);
        tw.toColor = color;
        return new TweenRef(tw);
    }

    public static TweenRef FillTo(this Image image, float amount, float duration)
    {
        var tw = M.Rent(TweenKind.Fill, image, image.gameObject, duration);
        tw.to.X = amount;
        return new TweenRef(tw);
    }

    /// <summary>Animates any float through a getter and setter; killed through the given target.</summary>
    public static TweenRef To(object target, Func<float> getter, Action<float> setter, float end, float duration, GameObject? owner = null)
    {
        var tw = M.Rent(TweenKind.Float, target, owner, duration);
        tw.getter = getter;
        tw.setter = setter;
        tw.to.X = end;
        return new TweenRef(tw);
    }

    /// <summary>Stops the target's tweens where they stand (no OnComplete).</summary>
    public static int KillTweens(this object target) => M.Kill(target);

    /// <summary>Jumps the target's tweens to their end and runs their OnComplete.</summary>
    public static int CompleteTweens(this object target) => M.Complete(target);
}
