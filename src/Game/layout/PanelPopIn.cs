using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The panels' way of appearing: each time the object is shown its contents fade in and pop from a
/// smaller to a slightly larger size and back, and its close buttons accept taps only after 0.5 s,
/// so a tap meant for what was below does not close it at once. The buttons are switched off rather than
/// made non-interactable: on a first showing they have not woken yet and would keep a greyed look.
/// </summary>
public sealed class PanelPopIn : Component
{
    public const float PopSeconds = 0.3f;
    public const float CloseUnlockSeconds = 0.5f;
    const float StartScale = 0.8f, OvershootScale = 1.08f, SettleSeconds = 0.15f;

    /// <summary>Buttons held until the panel has settled; set up with the scene.</summary>
    public Button[] CloseButtons = [];

    CanvasGroup? _group;
    // Made once: a lambda or method group here would be a new delegate on every showing.
    Action _settle = null!, _unlock = null!;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>();
        _settle = Settle;
        _unlock = Unlock;
    }

    protected override void OnEnable()
    {
        foreach (var b in CloseButtons) b.enabled = false;
        if (_group != null)
        {
            _group.KillTweens();
            _group.alpha = 0;
            _group.FadeTo(1, PopSeconds);
        }
        transform.KillTweens();
        transform.localScale = new Vector3(StartScale, StartScale, 1);
        transform.ScaleTo(new Vector3(OvershootScale, OvershootScale, 1), PopSeconds).Ease(Ease.OutQuad)
            .OnComplete(_settle);
        CallAfter(nameof(Unlock), CloseUnlockSeconds, _unlock);
    }

    void Unlock()
    {
        foreach (var b in CloseButtons) b.enabled = true;
    }

    void Settle() => transform.ScaleTo(Vector3.One, SettleSeconds);
}
