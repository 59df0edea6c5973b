using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The end of the experience spark's flight: a burst at the level icon, the icon's pulse, then it goes.</summary>
public sealed class ExpAfterEffect : Component
{
    /// <summary>The flight starts 0.1 s after the spawn and lasts 0.6 s.</summary>
    public const float ArriveSeconds = 0.6f;
    public const float LingerSeconds = 0.5f;

    public ParticleBurst LastPang = null!;

    protected override void OnEnable() => StartCoroutine(nameof(LastShow), LastShow());

    IEnumerator<Wait> LastShow()
    {
        yield return Wait.Seconds(ArriveSeconds);
        LastPang.gameObject.SetActive(true);
        LastPang.Play();
        Services.Find<ExpGuage>()?.GotExp();
        yield return Wait.Seconds(LingerSeconds);
        Destroy(gameObject);
    }
}
