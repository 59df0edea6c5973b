using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The two halves of a merge on a cat: <see cref="BeMerged"/> for the cat that is consumed (a white pulse,
/// then it leaves the board) and <see cref="BeBased"/> for the cat that rises a level or comes out of a
/// capsule (a white flash, spinning rays behind it and a burst of stars in its level's colour).
/// </summary>
public sealed class MergeAnimation : Component
{
    const float FanfareTurnDegrees = 180f;
    const float FanfareTurnSeconds = 2f;

    public SpriteRenderer Original = null!;
    /// <summary>A white silhouette drawn over the cat; hidden normally.</summary>
    public SpriteRenderer White = null!;
    public GameObject Particle = null!;
    /// <summary>Rays behind the cat, with their own sprite renderer.</summary>
    public Transform Fanfare = null!;

    SpriteRenderer? _fanfareRenderer;
    Action? _removeMergedCat, _hideFanfare;

    SpriteRenderer FanfareRenderer => _fanfareRenderer ??= Fanfare.gameObject.GetComponent<SpriteRenderer>()!;

    protected override void Awake()
    {
        _removeMergedCat ??= RemoveMergedCat;
        _hideFanfare ??= HideFanfare;
    }

    protected override void OnEnable() => Fanfare.gameObject.SetActive(false);

    public void BeMerged() => StartCoroutine(nameof(PlayBeMerged), PlayBeMerged());

    public void BeBased()
    {
        transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        StartCoroutine(nameof(PlayBeBased), PlayBeBased());
    }

    IEnumerator<Wait> PlayBeMerged()
    {
        // No longer draggable while it pulses away.
        var collider = GetComponent<Collider2D>();
        if (collider != null) collider.enabled = false;
        White.gameObject.SetActive(true);
        // A cat that came out of a capsule left its silhouette faded out; the pulse needs it opaque.
        White.color = White.color.WithAlpha(1);
        Original.color = Original.color.WithAlpha(1);
        Original.FadeTo(0, 0.5f);
        ScaleFrom(1.0f, 1.2f, 0.1f);
        yield return Wait.Seconds(0.1f);

        transform.ScaleTo(0.8f, 0.2f);
        yield return Wait.Seconds(0.2f);

        transform.ScaleTo(1.0f, 0.1f).OnComplete(_removeMergedCat!);
        yield return Wait.Seconds(0.2f);
    }

    void RemoveMergedCat()
    {
        Original.KillTweens();
        Fanfare.KillTweens();
        Services.Get<CreateManager>().RemoveCat(gameObject);
    }

    IEnumerator<Wait> PlayBeBased()
    {
        White.gameObject.SetActive(true);
        White.color = White.color.WithAlpha(1);
        White.FadeTo(0, 0.5f);
        Original.color = Original.color.WithAlpha(0);
        Original.FadeTo(1, 0.5f);
        ScaleFrom(1.0f, 0.9f, 0.1f);
        yield return Wait.Seconds(0.1f);

        Fanfare.gameObject.SetActive(true);
        var rays = FanfareRenderer;
        rays.color = rays.color.WithAlpha(0);
        rays.FadeTo(1, 0.1f);
        Fanfare.RotateBy(FanfareTurnDegrees, FanfareTurnSeconds).Ease(Ease.Linear).Loops(-1, LoopType.Incremental);
        TintParticleForLevel();
        Particle.SetActive(true);
        transform.ScaleTo(1.1f, 0.2f);
        yield return Wait.Seconds(0.2f);

        transform.ScaleTo(1.0f, 0.1f);
        yield return Wait.Seconds(0.2f);

        FanfareRenderer.FadeTo(0, 0.1f).OnComplete(_hideFanfare!);
        White.gameObject.SetActive(false);
        yield return Wait.Seconds(0.2f);

        Particle.SetActive(false);
    }

    void HideFanfare()
    {
        Fanfare.KillTweens();
        Fanfare.gameObject.SetActive(false);
    }

    // The level has been raised by the time the burst shows, so it takes the new level's colour.
    void TintParticleForLevel()
    {
        var burst = Particle.GetComponent<ParticleBurst>();
        var cat = GetComponent<Cat>();
        if (burst != null && cat != null) burst.Tint = LevelColors.ForLevel(cat.CatLevel);
    }

    void ScaleFrom(float from, float to, float seconds)
    {
        transform.localScale = new Vector3(from, from, from);
        transform.ScaleTo(to, seconds);
    }
}
