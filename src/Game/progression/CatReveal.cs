using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The cat's entrance that the new-cat and mystery panels share: the picture and its two fanfares fade,
/// pop from 0.8 past 1.3 to their rest size, and the fanfares spin for as long as the panel shows.
/// </summary>
public static class CatReveal
{
    public const float PopFrom = 0.8f;
    public const float PopPeak = 1.3f;
    public const float PopSeconds = 0.3f;
    public const float SettleSeconds = 0.2f;
    public const float CatRestScale = 1.2f;
    public const float FanfareRestScale = 1.0f;
    public const float BigTurnDegrees = 180f, BigTurnSeconds = 20f;
    public const float SmallTurnDegrees = -180f, SmallTurnSeconds = 10f;

    /// <summary>Fades the cat picture and both fanfare images from start to end.</summary>
    public static void FadeGroup(Image cat, Transform fanfareBig, Transform fanfareSmall, float start, float end, float fadeTime)
    {
        foreach (var image in (ReadOnlySpan<Image>)[cat, ImageOf(fanfareBig), ImageOf(fanfareSmall)])
        {
            image.color = image.color.WithAlpha(start);
            image.FadeTo(end, fadeTime);
        }
    }

    /// <summary>Scales a transform from 0.8 to 1.3, then settles it on its rest scale.</summary>
    public static void Pop(Transform t, float rest) => Pop(t, Settler(t, rest));

    /// <summary>The same pop with a settling step made once by <see cref="Settler"/>, so a panel that pops
    /// on every opening allocates no new callback.</summary>
    public static void Pop(Transform t, Action settle)
    {
        t.localScale = new Vector3(PopFrom, PopFrom, PopFrom);
        t.ScaleTo(PopPeak, PopSeconds).OnComplete(settle);
    }

    /// <summary>The step that ends a pop: the scale goes to its rest value.</summary>
    public static Action Settler(Transform t, float rest) => () => t.ScaleTo(rest, SettleSeconds);

    /// <summary>The endless, opposite turns of the big and the small fanfare.</summary>
    public static void Spin(Transform fanfareBig, Transform fanfareSmall)
    {
        fanfareBig.RotateBy(BigTurnDegrees, BigTurnSeconds).Ease(Ease.Linear).Loops(-1, LoopType.Incremental);
        fanfareSmall.RotateBy(SmallTurnDegrees, SmallTurnSeconds).Ease(Ease.Linear).Loops(-1, LoopType.Incremental);
    }

    /// <summary>
    /// Stops every animation of the reveal. The spins never end by themselves and tweens outlive an inactive
    /// panel, so without this each opening would add one more spin on top of the last.
    /// </summary>
    public static void Stop(Image cat, Transform fanfareBig, Transform fanfareSmall)
    {
        cat.KillTweens();
        cat.transform.KillTweens();
        foreach (var fanfare in (ReadOnlySpan<Transform>)[fanfareBig, fanfareSmall])
        {
            fanfare.KillTweens();
            ImageOf(fanfare).KillTweens();
        }
    }

    public static Image ImageOf(Transform fanfare) =>
        fanfare.gameObject.GetComponent<Image>()
        ?? throw new InvalidOperationException($"CatReveal: the fanfare '{fanfare.gameObject.name}' has no Image");
}
