using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The confirmation after the welcome reward was tripled by an advert.</summary>
public sealed class GotTriplePanel : Component
{
    public Text context = null!;
    /// <summary>The object hidden on close; set up with the scene.</summary>
    public GameObject Panel = null!;
    /// <summary>The big coin of the panel, where the tripled reward's coins fly from; set up with the scene.</summary>
    public RectTransform? Coin;

    // The text of the last number shown: the welcome panel sets this on every showing.
    string? _number, _text;

    UIUpdater Hud => Services.Get<UIUpdater>();

    public void SetPanelText(string number)
    {
        if (_text is null || number != _number)
        {
            _text = "<color=#FFB052> Get </color><color=#2101D1>" + number + " </color><color=#FFB052> Gold!</color>";
            _number = number;
        }
        context.text = _text;
    }

    protected override void OnEnable() => Hud.BlackOutPanel(true, BlackoutType.COMEBACK, 0.3f);

    public void Close()
    {
        if (!Panel.activeSelf) return;
        Panel.SetActive(false);
        Hud.BlackOutPanel(false, BlackoutType.COMEBACK, 0.3f);
    }
}
