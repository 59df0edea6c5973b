using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A small, brief shake of the main camera for a big merge: a few pixels' sway that dies out in a quarter
/// of a second. It moves the world's view only (the HUD is drawn in screen space) and leaves the camera
/// exactly where the screen fitting puts it, since that fitting adds the offset on every fit.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Sway at the first level that shakes, and how much each level above it adds, in world units.</summary>
    public const float BaseAmplitude = 0.045f, AmplitudePerLevel = 0.0025f;
    public const float MaxAmplitude = 0.09f;
    public const float Seconds = 0.26f;
    const float SwayX = 31f, SwayY = 23f;


    CameraRatio? _ratio;
    float _age = Seconds, _amplitude;

    /// <summary>Where the shake has the camera now, from where the fitting puts it.</summary>
    public Vector2 Offset { get; private set; }
    public bool IsShaking => _age < Seconds;

    /// <summary>The scene's one CameraShake (it registers itself as it wakes).</summary>
    public static CameraShake? Current => Services.Find<CameraShake>();

    protected override void Awake()
    {
        Services.Add(this);
        _ratio = GetComponent<CameraRatio>();
    }


    /// <summary>Shakes for a merge to this level (a stronger merge sways a little more).</summary>
    public void Shake(int level)
    {
        _amplitude = Amplitude(level);
        _age = 0;
    }

    public static float Amplitude(int level) =>
        MathF.Min(MaxAmplitude, BaseAmplitude + AmplitudePerLevel * Math.Max(0, level - MergeLanding.ShakeFromLevel));

    protected override void Update()
    {
        if (_age >= Seconds) return;
        _age = MathF.Min(Seconds, _age + Time.deltaTime);
        float k = _age / Seconds;
        float fade = (1 - k) * (1 - k);
        Offset = _age >= Seconds
            ? Vector2.Zero
            : new Vector2(MathF.Sin(_age * SwayX), MathF.Cos(_age * SwayY) * 0.6f) * _amplitude * fade;
        Refit();
    }

    void Refit()
    {
        if (_ratio is { enabled: true }) _ratio.Fit();
    }
}
