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

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) TapDropButton();
        if (Input.GetKeyDown(KeyCode.F11)) Screen.fullScreen = !Screen.fullScreen;
    }

    /// <summary>Taps the drop button as the pointer would; false when the tap would not reach it.</summary>
    public bool TapDropButton()
    {
        var drop = Services.Find<CatCallButton>();
        var button = drop?.GetComponent<Button>();
        if (drop == null || button == null) return false;
        if (!button.enabled || !button.IsInteractable() || !button.isActiveAndEnabled) return false;
        if (!IsTopmostAtCentre(drop.gameObject)) return false;
        drop.OnPointerDown(s_keyPress);
        button.Click();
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
