using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The capsule's look over its life: it grows into view, wobbles while it waits on its seat, and bursts
/// when opened, after which it destroys the capsule object. Holds no game state.
/// </summary>
public sealed class OpenMe : Component
{
    const float ShakeSeconds = 5f;
    const float ShakeDegrees = 20f;
    const int ShakeVibrato = 8;
    const float ShakeRandomness = 10f;

    /// <summary>Carries the appear scale.</summary>
    public Transform parent = null!;
    /// <summary>The body that wobbles.</summary>
    public Transform Capsule = null!;
    public SpriteRenderer Original = null!;
    public SpriteRenderer Shadow = null!;
    /// <summary>Hidden when the capsule is made, shown when it opens; the capsule classes point it at Original.</summary>
    public SpriteRenderer Mask = null!;
    public GameObject OpenParticle = null!;

    // The capsule classes point the mask at the picture; a pooled capsule starts from the template's own.
    SpriteRenderer? _builtMask;

    protected override void KeepBuiltState() => _builtMask = Mask;

    protected override void OnReuse() => Mask = _builtMask!;

    protected override void OnEnable()
    {
        OpenParticle.SetActive(false);
        Mask.gameObject.SetActive(false);
        StartCoroutine(nameof(Create), Create());
    }

    public void BoxOpen()
    {
        Capsule.KillTweens();
        parent.KillTweens();
        StartCoroutine(nameof(PlayBoxOpen), PlayBoxOpen());
    }

    IEnumerator<Wait> Create()
    {
        parent.localScale = System.Numerics.Vector3.Zero;
        parent.ScaleTo(1.2f, 0.5f).Ease(Ease.InOutQuart).OnComplete(SettleAppear);
        yield return Wait.Seconds(1.5f);
        StartCoroutine(nameof(PlayRing), PlayRing());
    }

    void SettleAppear() => parent.ScaleTo(1.0f, 0.2f);

    IEnumerator<Wait> PlayRing()
    {
        Capsule.ShakeRotation(ShakeSeconds, ShakeDegrees, ShakeVibrato, ShakeRandomness, fadeOut: true)
            .Loops(-1, LoopType.Restart).Ease(Ease.OutBack);
        yield return Wait.Seconds(1f);
    }

    IEnumerator<Wait> PlayBoxOpen()
    {
        Mask.gameObject.SetActive(true);
        Original.color = Original.color.WithAlpha(1);
        Original.FadeTo(0, 0.4f);
        Shadow.color = Shadow.color.WithAlpha(1);
        Shadow.FadeTo(0, 0.4f);
        transform.localScale = System.Numerics.Vector3.One;
        transform.ScaleTo(1.1f, 0.1f);
        yield return Wait.Seconds(0.1f);

        OpenParticle.SetActive(true);
        transform.ScaleTo(0.9f, 0.2f);
        yield return Wait.Seconds(0.2f);

        transform.ScaleTo(1.0f, 0.1f);
        yield return Wait.Seconds(0.5f);

        transform.KillTweens();
        Original.KillTweens();
        Shadow.KillTweens();
        Capsule.KillTweens();
        this.KillTweens();
        yield return Wait.Seconds(0.1f);

        Destroy(gameObject);
    }
}
