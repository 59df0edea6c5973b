using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The welcome reward: shows the gold earned while away and pays it when closed, or three times it after a
/// rewarded advert. The amount is never lost: closing pays it once, a new absence adds to what is waiting,
/// going to the background or quitting with the panel open pays it too, and the amount waits in the save while
/// the panel is open, so a game killed then offers it again (<see cref="WaitingWelcomeReward"/>).
/// </summary>
public sealed class ComebackPanel : Component
{
    public Text GoldText = null!;
    public Text TimeText = null!;
    public GotTriplePanel GotTriplePanel = null!;
    /// <summary>Where the reward's coins fly from when it is collected; set up with the scene.</summary>
    public RectTransform? CoinSource;
    /// <summary>What closing the panel pays; 0 once paid.</summary>
    public BigInteger Money = BigInteger.Zero;

    /// <summary>Open with an amount waiting to be paid.</summary>
    public bool IsOpen => gameObject.activeSelf;

    RectTransform? _coinsFrom;
    // The gold text of the last amount shown.
    BigInteger _textMoney;
    string? _goldText;

    UIUpdater Hud => Services.Get<UIUpdater>();

    public void SetPanelAndActivate(string offTimes, BigInteger money)
    {
        Hud.BlackOutPanel(true, BlackoutType.COMEBACK, 0.3f);
        // An unpaid amount from an earlier absence stays and grows.
        Money = IsOpen ? Money + money : money;
        WaitingWelcomeReward.Offered(DataBox.GameData, Money);
        TimeText.text = offTimes;
        if (_goldText is null || Money != _textMoney)
        {
            _goldText = " " + Util.ChangeShortNumberForUI(Money * 3, true);
            _textMoney = Money;
        }
        GoldText.text = _goldText;
        gameObject.SetActive(true);
        GotTriplePanel.SetPanelText(GoldText.text);
    }

    /// <summary>The advert button: asks for a video that triples the reward.</summary>
    public void GetDouble() => Util.ShowADReward(RewardType.OFFLINE_REWARD, 0, null);

    /// <summary>The advert paid: the reward is tripled, paid, and the confirmation shows.</summary>
    public void AfterAd()
    {
        // A late or repeated report after the reward was paid has nothing left to triple.
        if (!IsOpen)
        {
            Debug.Log("ComebackPanel.AfterAd: the welcome reward was already paid; nothing to triple");
            return;
        }
        Util.DebugLog(string.Format(CultureInfo.InvariantCulture, "원래 받을거{0}", Money));
        Money = Money + Money * 2;
        Util.DebugLog(string.Format(CultureInfo.InvariantCulture, "근데 이만큼 {0}", Money));
        // The tripled reward's coins come out of the gold panel that announces it.
        _coinsFrom = GotTriplePanel.Coin;
        Close();
        _coinsFrom = null;
        GotTriplePanel.gameObject.SetActive(true);
    }

    /// <summary>Collects: pays what is waiting, once, and closes.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        AdUnitID.ShowAdForReward = false;
        var paid = Money;
        DataBox.GameData.GoldTally.Add(Money);
        PlayStats.AddEarnedAway(DataBox.GameData, Money);
        Money = BigInteger.Zero;
        WaitingWelcomeReward.Paid(DataBox.GameData);
        gameObject.SetActive(false);
        var hud = Hud;
        hud.GoldTextUpdate();
        var from = _coinsFrom ?? CoinSource;
        if (from != null) FlightLayer.Current?.LaunchCoins(from.ScreenRect.center, paid);
        hud.BlackOutPanel(false, BlackoutType.COMEBACK, 0.3f);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The advert's own pause keeps the panel, so the tripled reward can still come.
        if (paused && !AdUnitID.ShowAdForReward) PayBeforeLeaving();
    }

    protected override void OnApplicationQuit() => PayBeforeLeaving();

    void PayBeforeLeaving()
    {
        if (!IsOpen) return;
        Close();
    }
}
