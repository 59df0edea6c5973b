using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The double-gold panel: the time left of the period as a clock and a gauge, and the advert that adds two
/// hours (the advert is offered only while less than seven hours remain).
/// </summary>
public sealed class DoubleCoinPanel : Component
{
    const double ConfirmFromSeconds = 25200; // 7 hours
    static readonly double[] GaugeScalesHours = [2, 4, 6, 8];

    public Text timeLimitText = null!;
    public GameObject NotificationMark = null!;
    public Image fill = null!;
    public GameObject ConfirmButton = null!;
    public GameObject GetDoubleButton = null!;

    bool isDoubleTIme;
    bool _shownBefore;

    UIUpdater Hud => Services.Get<UIUpdater>();
    static CreateManager? Creator => Services.Find<CreateManager>();

    /// <summary>Whether the panel believes a period runs; a change refreshes the gold-per-second display.</summary>
    public bool IsDoubleTime
    {
        get => isDoubleTIme;
        set
        {
            if (value == isDoubleTIme) return;
            Creator?.UpdateGoldPerSecondPanel();
            isDoubleTIme = value;
        }
    }

    public void PanelOpen()
    {
        gameObject.SetActive(true);
        Hud.BlackOutPanel(true, BlackoutType.NORMAL, 0.3f);
    }

    public void Close()
    {
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        Hud.BlackOutPanel(false, BlackoutType.NORMAL, 0.3f);
    }

    /// <summary>The advert button: the period starts or grows when the video pays.</summary>
    public void ShowAD() => Services.Get<DataBox>().SetDoubleCoinTime();

    public void SetButton(double maxTime)
    {
        ConfirmButton.SetActive(maxTime >= ConfirmFromSeconds);
        GetDoubleButton.SetActive(maxTime < ConfirmFromSeconds);
    }

    protected override void OnEnable()
    {
        DataBox.GameData.ConfirmCoin2X = true;
        NotificationMark.SetActive(false);
        DataManager.SaveDataNonSecret(DataBox.GameData);
        if (_shownBefore) return;
        _shownBefore = true;
        IsDoubleTime = DataBox.IsDoubleEarnTime();
        if (!IsDoubleTime) SetButton(0);
    }

    protected override void Update()
    {
        if (!IsDoubleTime) return;
        // Real time left (the end is held to eight hours ahead), so the clock counts down evenly across a
        // daylight-saving change.
        var end = RecordTimes.DoubleGoldEndUtc(DataBox.GameData);
        var remaining = end is { } e ? e - Time.UtcNow : TimeSpan.Zero;
        if (remaining.TotalSeconds <= 0) remaining = TimeSpan.Zero;
        timeLimitText.text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)remaining.TotalHours, remaining.Minutes, remaining.Seconds);
        SetGuage(remaining);
        SetButton(remaining.TotalSeconds);
        if (!DataBox.IsDoubleEarnTime())
        {
            IsDoubleTime = false;
            fill.fillAmount = 0;
        }
    }

    // The gauge reads against the next two-hour step above the time left: 7 h fills 7/8, 1 h fills 1/2.
    void SetGuage(TimeSpan diffrence)
    {
        double hours = diffrence.TotalHours;
        double scale = GaugeScalesHours[^1];
        for (int i = 0; i < GaugeScalesHours.Length; i++)
        {
            if (hours <= GaugeScalesHours[i])
            {
                scale = GaugeScalesHours[i];
                break;
            }
        }
        fill.fillAmount = (float)(diffrence.TotalSeconds / (scale * 3600));
    }
}
