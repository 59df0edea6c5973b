using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The panel that pops up over a dimmed screen after each level rise.</summary>
public sealed class LevelUpPanel : Component
{
    const float PopSeconds = 0.3f;
    const float CloseUnlockSeconds = 0.5f;

    public Text LevelupText = null!;
    public Button CloseButton = null!;
    public Vector3 firstPosition;

    CanvasGroup _group = null!;
    AudioSource? _sound;
    bool _closing;

    UIUpdater Hud => Services.Get<UIUpdater>();

    // Made once: a lambda over this would be a new delegate on every opening and closing.
    Action _settle = null!, _hide = null!, _unlock = null!;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>()!;
        _sound = GetComponent<AudioSource>();
        _settle = Settle;
        _hide = Hide;
        _unlock = Unlock;
    }

    protected override void OnEnable()
    {
        _closing = false;
        Hud.BlackOutPanel(true, BlackoutType.LEVELUP, 0.3f);
        CloseButton.interactable = false;
        firstPosition = transform.localPosition;
        Open();
    }

    void Open()
    {
        _group.alpha = 0;
        _group.FadeTo(1, PopSeconds);
        transform.localScale = new Vector3(0.8f, 0.8f, 1);
        transform.ScaleTo(1.2f, PopSeconds).OnComplete(_settle);
        if (DataBox.GameData.SoundOn) _sound?.Play();
        CallAfter(nameof(Unlock), CloseUnlockSeconds, _unlock);
    }

    void Unlock() => CloseButton.interactable = true;

    public void Close()
    {
        // The button, the back key and a second tap can all ask in one frame; close once.
        if (_closing || !gameObject.activeInHierarchy) return;
        _closing = true;
        Hud.BlackOutPanel(false, BlackoutType.LEVELUP, 0.3f);
        transform.MoveBy(new Vector3(0, -30, 0), PopSeconds);
        _group.FadeTo(0, PopSeconds).OnComplete(_hide);
    }

    void Settle() => transform.ScaleTo(1.0f, 0.2f);

    void Hide()
    {
        transform.CompleteTweens();
        transform.localPosition = firstPosition;
        gameObject.SetActive(false);
    }
}
