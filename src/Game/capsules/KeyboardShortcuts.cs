using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The desktop's keys: Space taps the drop button, F11 switches full screen. Space acts only where a tap
/// would: when the drop button is the topmost thing under its own centre (no panel, blackout or tutorial
/// mask over it) and it takes taps.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    static readonly PointerEventData s_keyPress = new();

    CatCallButton? _drop;
    Button? _button;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) TapDropButton();
        if (Input.GetKeyDown(KeyCode.F11)) Screen.fullScreen = !Screen.fullScreen;
    }

    /// <summary>Taps the drop button as the pointer would; false when the tap would not reach it.</summary>
    public bool TapDropButton()
    {
        if (_drop is not { IsDestroyed: false })
        {
            _drop = FindObjectOfType<CatCallButton>();
            _button = _drop?.GetComponent<Button>();
        }
        if (_drop == null || _button == null) return false;
        if (!_button.enabled || !_button.IsInteractable() || !_button.isActiveAndEnabled) return false;
        if (!IsTopmostAtCentre(_drop.gameObject)) return false;
        _drop.OnPointerDown(s_keyPress);
        _button.Click();
        return true;
    }

    static bool IsTopmostAtCentre(GameObject target)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        target.rectTransform.GetScreenCorners(corners);
        var top = World.Current.EventSystem.RaycastTop((corners[0] + corners[2]) / 2);
        for (var t = top?.transform; t != null; t = t.parent)
            if (t.gameObject == target) return true;
        return false;
    }
}
