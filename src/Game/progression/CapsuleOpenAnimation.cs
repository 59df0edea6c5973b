using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The mystery panel's capsule picture controller: setting its bool "isOpen" plays the opening, a quick
/// wobble and a springy pop. Deterministic, so it never draws from the game's random source.
/// </summary>
public sealed class CapsuleOpenAnimation : Component
{
    const float WobbleDegrees = 14f;
    const float WobbleSeconds = 0.3f;
    const float WobbleSwings = 3f;
    const float PopAmount = 0.25f;
    const float PopSeconds = 0.25f;

    readonly Dictionary<string, bool> _bools = new();
    Action<float>? _wobble;
    Action? _pop;
    Func<float>? _getProgress;
    float _progress;

    public int OpenCount { get; private set; }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var value) && value;

    public void SetBool(string name, bool value)
    {
        bool was = GetBool(name);
        _bools[name] = value;
        if (name == MysteryBoxPanel.OpenParameter && value && !was) PlayOpen();
    }

    void PlayOpen()
    {
        OpenCount++;
        _wobble ??= Wobble;
        _pop ??= () => transform.PunchScale(PopAmount, PopSeconds);
        _getProgress ??= () => _progress;
        _progress = 0;
        TweenExtensions.To(this, _getProgress, _wobble, 1, WobbleSeconds, gameObject).Ease(Ease.Linear).OnComplete(_pop);
    }

    // A decaying swing that ends exactly upright.
    void Wobble(float progress)
    {
        _progress = progress;
        transform.localRotationZ = WobbleDegrees * MathF.Sin(progress * MathF.PI * 2 * WobbleSwings) * (1 - progress);
    }
}
