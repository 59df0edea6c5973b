using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A burst of twinkling stars around a panel's cat, played each time the object is shown. Its stars are
/// its child images; their places follow from their index alone, so the game's random source is untouched.
/// </summary>
public sealed class PanelSparkles : Component
{
    const float BurstSeconds = 0.5f;
    const float TwinkleSeconds = 0.6f;
    const float GoldenTurn = 2.39996323f;

    public float Radius = 170f;
    public float StarScale = 1f;

    readonly List<Image> _stars = new();

    protected override void Awake() => GetComponentsInChildren(_stars);

    protected override void OnEnable()
    {
        for (int i = 0; i < _stars.Count; i++)
        {
            var star = _stars[i];
            var t = star.transform;
            t.KillTweens();
            star.KillTweens();
            float angle = i * GoldenTurn;
            // Alternate near and far stars so the burst reads as a cloud rather than a ring.
            float reach = Radius * (i % 2 == 0 ? 1f : 0.7f);
            float size = StarScale * (i % 3 == 0 ? 1f : 0.7f);
            t.localPosition = Vector3.Zero;
            t.localScale = Vector3.Zero;
            star.color = star.color.WithAlpha(1);
            t.LocalMoveTo(new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach, 0), BurstSeconds);
            t.ScaleTo(size, BurstSeconds).Ease(Ease.OutBack);
            star.FadeTo(0.35f, TwinkleSeconds).Delay(BurstSeconds + 0.1f * (i % 4)).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo);
        }
    }

    protected override void OnDisable()
    {
        // The twinkle never ends by itself, and tweens outlive an inactive object.
        foreach (var star in _stars) star.KillTweens();
    }

    void GetComponentsInChildren(List<Image> into)
    {
        into.Clear();
        foreach (var child in transform.children)
        {
            var image = child.gameObject.GetComponent<Image>();
            if (image != null) into.Add(image);
        }
    }
}
