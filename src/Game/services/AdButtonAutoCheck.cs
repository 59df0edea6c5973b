using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Starts a watch-ad button's polling each time the button is shown (its controller stops it on hide).</summary>
public sealed class AdButtonAutoCheck : Component
{
    protected override void OnEnable() => GetComponent<AdButtonController>()?.StartToCheckAdOn();
}
