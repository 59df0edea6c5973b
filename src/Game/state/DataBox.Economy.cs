using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The hub's side of the double-gold panel and the welcome reward, for its start sequence.</summary>
public sealed partial class DataBox
{
    /// <summary>The double-gold panel; set up with the scene.</summary>
    public DoubleCoinPanel? doubleCoinPanel;
    /// <summary>Marker on the double-gold button, shown until the panel was first opened; set up with the scene.</summary>
    public GameObject? DoublecoinNotification;

    /// <summary>At start: the panel's double-gold state and the button's marker.</summary>
    public void SetDoubleCoinOnStart()
    {
        if (doubleCoinPanel != null) doubleCoinPanel.IsDoubleTime = IsDoubleEarnTime();
        DoublecoinNotification?.SetActive(!GameData.ConfirmCoin2X);
    }

    /// <summary>
    /// At start: capsules and the welcome reward for the time away. A reward the last run offered and never
    /// paid comes first (the panel opens with it, and this absence adds to it); under the first run's tutorial
    /// no panel may open, so it is paid at once.
    /// </summary>
    public void ShowOfflineGoldOnStart()
    {
        if (WaitingWelcomeReward.OfferOnStart(GameData, UIUpdater.OfftimePanel, canShow: !IsFirstRun)) UIUpdater.GoldTextUpdate();
        SeatManager.GetComponent<CapsuleCats.TimeChecker>()?.ShowOfflineGoldPanel();
    }
}
