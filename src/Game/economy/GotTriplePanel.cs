using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The confirmation after the welcome reward was tripled by an advert.</summary>
public sealed class GotTriplePanel : Component
{
    public Text context = null!;
    /// <summary>The object hidden on close; set up with the scene.</summary>
    public GameObject Panel = null!;

    public void SetPanelText(string number) =>
        context.text = "<color=#FFB052> Get </color><color=#2101D1>" + number + " </color><color=#FFB052> Gold!</color>";

    protected override void OnEnable() => FindObjectOfType<UIUpdater>()!.BlackOutPanel(true, BlackoutType.COMEBACK, 0.3f);

    public void Close()
    {
        if (!Panel.activeSelf) return;
        Panel.SetActive(false);
        FindObjectOfType<UIUpdater>()!.BlackOutPanel(false, BlackoutType.COMEBACK, 0.3f);
    }
}
