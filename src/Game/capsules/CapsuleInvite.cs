using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A capsule waiting on its seat asks to be tapped: once it has grown into view it gives a little hop
/// every couple of seconds (a squash on take-off and landing, its shadow staying on the seat) while a soft
/// glow swells behind it. It stops, and puts the body back at rest, the moment the capsule is tapped.
/// Moves the body's height and squash only; the wobble (its turn) and the appear scale are the capsule's own.
/// </summary>
public sealed class CapsuleInvite : Component
{
    public const float FirstAfter = 1.4f;
    public const float Every = 2.4f;
    public const float HopSeconds = 0.4f;
    public const float HopHeight = 0.13f;
    const float Squash = 0.1f;
    const float GlowAlpha = 0.5f;

    /// <summary>The capsule's body; set up with the template.</summary>
    public Transform Body = null!;
    /// <summary>The soft glow behind the body; set up with the template.</summary>
    public SpriteRenderer Glow = null!;
    /// <summary>The tap collider: once it is off, the capsule is opening.</summary>
    public Collider2D? Tap;

    float _age;
    bool _glowShown, _resting;

    /// <summary>How high the body stands over its rest now.</summary>
    public float Height => Body.localPosition.Y;

    protected override void OnReuse() => _resting = false;

    protected override void OnEnable()
    {
        _age = 0;
        _glowShown = false;
    }

    protected override void Update()
    {
        if (Tap != null && !Tap.enabled)
        {
            // Tapped: it rests for as long as the tap is taken (a mystery capsule waits for its panel).
            if (!_resting) Rest();
            _resting = true;
            _age = FirstAfter;
            return;
        }
        _resting = false;
        _age += Time.deltaTime;
        if (_age < FirstAfter) return;
        if (!_glowShown)
        {
            // The capsule hid it when it was made; from here on it only breathes in and out.
            Glow.color = Glow.color.WithAlpha(0);
            Glow.gameObject.SetActive(true);
            _glowShown = true;
        }
        float t = (_age - FirstAfter) % Every;
        float height = 0, squash = 0;
        if (t < HopSeconds)
        {
            float k = t / HopSeconds;
            height = HopHeight * MathF.Sin(MathF.PI * k);
            // Squat before the jump and on landing, stretch in the air.
            squash = k < 0.2f ? Squash * MathF.Sin(MathF.PI * k / 0.2f)
                : k > 0.8f ? Squash * MathF.Sin(MathF.PI * (k - 0.8f) / 0.2f)
                : -Squash * 0.5f * MathF.Sin(MathF.PI * (k - 0.2f) / 0.6f);
        }
        var p = Body.localPosition;
        Body.localPosition = new Vector3(p.X, height, p.Z);
        Body.localScale = new Vector3(1 + squash, 1 - squash, 1);
        float swell = 0.5f - 0.5f * MathF.Cos(MathF.PI * 2 * t / Every);
        Glow.color = Glow.color.WithAlpha(GlowAlpha * swell);
    }

    void Rest()
    {
        var p = Body.localPosition;
        Body.localPosition = new Vector3(p.X, 0, p.Z);
        Body.localScale = Vector3.One;
        if (_glowShown) Glow.gameObject.SetActive(false);
        _glowShown = false;
    }
}
