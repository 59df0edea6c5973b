using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A cat's gold pop-up. This object is the pop's point in the world (it rises above the cat); the text
/// itself is a label on the coin-pop canvas, lent by the <see cref="CoinPopLayer"/> and kept over that
/// point while the pop shows. The cat keeps its label for life and hands it back when it goes.
/// </summary>
public sealed class CoinPop : Component
{
    Text? _label;
    CoinPopLayer? _layer;

    /// <summary>The pop's text, taken from the layer on first use.</summary>
    public Text Label => _label ??= Layer.Take();

    public bool IsShowing => _label != null && _label.gameObject.activeSelf;

    CoinPopLayer Layer => _layer ??= CoinPopLayer.Current;

    protected override void Awake() => enabled = false;

    public void Show(string text)
    {
        var label = Label;
        label.text = text;
        label.gameObject.SetActive(true);
        enabled = true;
        Place();
    }

    public void Hide()
    {
        if (_label != null) _label.gameObject.SetActive(false);
        enabled = false;
    }

    /// <summary>Stops the rise and the fade where they stand.</summary>
    public void StopAnimations()
    {
        transform.KillTweens();
        _label?.KillTweens();
    }

    // Runs only while showing; a tween may move the point after this, so the label trails by a frame at most.
    protected override void Update() => Place();

    protected override void OnDestroy()
    {
        if (_label == null) return;
        StopAnimations();
        _layer?.Return(_label);
        _label = null;
    }

    void Place()
    {
        if (_label != null) Layer.PlaceOver(_label, transform.position);
    }
}
