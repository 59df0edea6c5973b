using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// A pressable UI element. While held it shows its pressed sprite (or a darker tint) and shrinks a little;
/// a release over it clicks. Not interactable, or under a non-interactable canvas group, it ignores the pointer.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    const float PressedScale = 0.94f;

    bool _interactable = true;
    bool _pressed;
    Sprite? _normalSprite;
    Color _normalColor;
    Vector3 _normalScale = Vector3.One;

    public ClickEvent onClick { get; } = new();
    public Image? targetGraphic;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
    public Color pressedTint = new(0.85f, 0.85f, 0.85f, 1f);
    public Color disabledTint = new(0.75f, 0.75f, 0.75f, 1f);
    /// <summary>Shrinks the button while it is held, for a tactile feel.</summary>
    public bool scaleOnPress = true;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && _pressed) Release();
            // Before Awake the normal look is not known yet; Awake applies the look itself.
            if (_awoken) ApplyLook();
        }
    }

    public bool IsPressed => _pressed;

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Image>();
        if (targetGraphic != null) { _normalSprite = targetGraphic.sprite; _normalColor = targetGraphic.color; }
        ApplyLook();
    }

    protected internal override void OnDisable()
    {
        if (_pressed) Release();
    }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    /// <summary>Call after changing the normal sprite or colour of the target graphic from code.</summary>
    public void SetNormalLook(Sprite? sprite, Color color)
    {
        _normalSprite = sprite;
        _normalColor = color;
        ApplyLook();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        _normalScale = transform.localScale;
        if (scaleOnPress) transform.localScale = _normalScale * PressedScale;
        ApplyLook();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_pressed) Release();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks as a tap would (tests, keyboard shortcuts).</summary>
    public void Click()
    {
        if (IsInteractable() && isActiveAndEnabled) onClick.Invoke();
    }

    void Release()
    {
        _pressed = false;
        if (scaleOnPress) transform.localScale = _normalScale;
        ApplyLook();
    }

    void ApplyLook()
    {
        var g = targetGraphic;
        if (g == null) return;
        if (!_interactable)
        {
            g.sprite = disabledSprite ?? _normalSprite;
            g.color = disabledSprite != null ? _normalColor : _normalColor * disabledTint;
        }
        else if (_pressed)
        {
            g.sprite = pressedSprite ?? _normalSprite;
            g.color = pressedSprite != null ? _normalColor : _normalColor * pressedTint;
        }
        else
        {
            g.sprite = _normalSprite;
            g.color = _normalColor;
        }
    }
}
