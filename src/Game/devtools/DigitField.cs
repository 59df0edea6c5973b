using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A small text field for whole numbers, for the test-mode window tool: a click gives it the keyboard,
/// the digit keys type, Backspace deletes, Return or a click elsewhere lets go. One field has the keyboard at a time.
/// </summary>
public sealed class DigitField : Component, IPointerClickHandler
{
    public const int MaxDigits = 5;
    const string Caret = "_";

    static DigitField? s_focused;

    /// <summary>No field of a new game has the keyboard.</summary>
    internal static void ResetStatics() => s_focused = null;

    public Text Label = null!;
    string _value = "";

    public string text
    {
        get => _value;
        set
        {
            _value = value ?? "";
            Show();
        }
    }

    public bool IsFocused => s_focused == this;

    public void Focus()
    {
        var previous = s_focused;
        s_focused = this;
        previous?.Show();
        Show();
    }

    public void Blur()
    {
        if (s_focused != this) return;
        s_focused = null;
        Show();
    }

    public void OnPointerClick(PointerEventData e) => Focus();

    protected override void OnEnable() => Show();

    protected override void OnDisable() => Blur();

    protected override void Update()
    {
        if (s_focused != this) return;
        if (Input.GetKeyDown(KeyCode.Return) || (Input.GetMouseButtonDown(0) && !IsUnderPointer()))
        {
            Blur();
            return;
        }
        for (int d = 0; d <= 9; d++)
            if (Input.GetKeyDown(KeyCode.Alpha0 + d) && _value.Length < MaxDigits) text = _value + (char)('0' + d);
        if (Input.GetKeyDown(KeyCode.Backspace) && _value.Length > 0) text = _value[..^1];
    }

    bool IsUnderPointer()
    {
        var top = World.Current.EventSystem.RaycastTop(Input.mousePosition);
        for (var t = top?.transform; t != null; t = t.parent)
            if (t.gameObject == gameObject) return true;
        return false;
    }

    void Show()
    {
        if (Label != null) Label.text = IsFocused ? _value + Caret : _value;
    }
}
