using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Brings the built-in advert's sponsor card to life while it shows: rays turn behind the sponsor picture,
/// which bobs and sways, little stars float up around it, the title ribbon breathes, and a row of the
/// game's cats hops along the foot of the card in a wave, blinking now and then. Motion only: the card's
/// countdown, its close control and the advert's events are the network's and are not touched.
/// </summary>
public sealed class SponsorCardMotion : Component
{
    const float RaysTurn = 18f;
    const float BobHeight = 9f, BobSeconds = 1.8f, SwayDegrees = 2.5f;
    const float RibbonBreath = 0.025f, RibbonSeconds = 1.4f;
    const float HopHeight = 16f, HopSeconds = 1.3f, HopShare = 0.35f, WaveDelay = 0.16f;
    const float FloatSeconds = 2.6f, FloatRise = 150f, FloatSpread = 230f;
    const float BlinkSeconds = 0.14f, BlinkEvery = 3.1f;

    public Image Rays = null!;
    public RectTransform Sponsor = null!;
    public Transform Ribbon = null!;
    /// <summary>The hopping cats along the foot of the card, left to right.</summary>
    public RectTransform[] Cats = [];
    /// <summary>Each cat's blink frame (may be missing for a cat).</summary>
    public Image?[] Blinks = [];
    /// <summary>The floating stars around the sponsor.</summary>
    public Image[] Floaters = [];

    Vector2 _sponsorHome;
    Vector2[] _catHomes = [];
    float _age;

    /// <summary>Seconds the card has been moving in this showing.</summary>
    public float Age => _age;

    protected override void Awake()
    {
        _sponsorHome = Sponsor.anchoredPosition;
        _catHomes = new Vector2[Cats.Length];
        for (int i = 0; i < Cats.Length; i++) _catHomes[i] = Cats[i].anchoredPosition;
    }

    protected override void OnEnable()
    {
        _age = 0;
        Pose();
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        Pose();
    }

    void Pose()
    {
        float t = _age;
        Rays.transform.localRotationZ = -RaysTurn * t;

        float bob = MathF.Sin(t * MathF.PI * 2 / BobSeconds);
        Sponsor.anchoredPosition = _sponsorHome + new Vector2(0, BobHeight * bob);
        Sponsor.localRotationZ = SwayDegrees * MathF.Sin(t * MathF.PI * 2 / (BobSeconds * 2));

        float breath = 1 + RibbonBreath * MathF.Sin(t * MathF.PI * 2 / RibbonSeconds);
        Ribbon.localScale = new Vector3(breath, breath, 1);

        for (int i = 0; i < Cats.Length; i++)
        {
            // A wave of hops from left to right, each a short jump with a squash on landing.
            float phase = ((t - i * WaveDelay) % HopSeconds + HopSeconds) % HopSeconds / HopSeconds;
            float hop = phase < HopShare ? MathF.Sin(MathF.PI * phase / HopShare) : 0;
            float squash = phase >= HopShare && phase < HopShare + 0.12f ? 0.08f * MathF.Sin(MathF.PI * (phase - HopShare) / 0.12f) : 0;
            var cat = Cats[i];
            cat.anchoredPosition = _catHomes[i] + new Vector2(0, HopHeight * hop);
            cat.localScale = new Vector3(1 + squash, 1 - squash, 1);
            if (i < Blinks.Length && Blinks[i] is { } eyes)
            {
                float since = (t + i * 1.37f) % BlinkEvery;
                eyes.enabled = since < BlinkSeconds;
            }
        }

        for (int i = 0; i < Floaters.Length; i++)
        {
            float k = ((t / FloatSeconds + i / (float)Floaters.Length) % 1f + 1f) % 1f;
            var star = Floaters[i];
            float x = (i / (float)Math.Max(1, Floaters.Length - 1) - 0.5f) * FloatSpread * 2;
            x += 14 * MathF.Sin((k + i) * MathF.PI * 2);
            star.rectTransform.anchoredPosition = _sponsorHome + new Vector2(x, -120 + FloatRise * 2 * k);
            star.color = star.color.WithAlpha(MathF.Sin(MathF.PI * k));
            float s = 0.6f + 0.4f * MathF.Sin(MathF.PI * k);
            star.rectTransform.localScale = new Vector3(s, s, 1);
        }
    }
}
