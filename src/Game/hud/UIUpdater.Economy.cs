using System.Numerics;

namespace CapsuleCats;

/// <summary>The HUD's side of the welcome reward: it hands the offline panel its data.</summary>
public sealed partial class UIUpdater
{
    /// <summary>The welcome-reward panel; set up with the scene.</summary>
    public ComebackPanel OfftimePanel = null!;

    public void OfftimePanelUpdate(string offTimes, BigInteger gold) => OfftimePanel.SetPanelAndActivate(offTimes, gold);
}
