using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Time away from the game: at start and on every return from the background it drops capsules for the
/// time away and offers the welcome gold in the comeback panel. It also counts play days once per calendar
/// day and sends the exit events when the game goes to the background. Lives on the board object.
/// </summary>
public sealed class TimeChecker : Component
{
    const float CapSecondsPerLevel = 7200f;
    const double SecondsPerCapsule = 10;
    const double PanelAfterSeconds = 300;
    /// <summary>A welcome reward for more than this much time keeps the save as it stood beforehand.</summary>
    public const double BackupAfterSeconds = 3600;

    /// <summary>Set from a counted move to the background until the return has been handled; cats and the countdown hold.</summary>
    public static bool isPaused { get; set; }

    internal static void ResetStatics() => isPaused = false;

    public UIUpdater UIUpdater = null!;
    public CreateManager createManager = null!;
    public DataBox DataBox = null!;

    protected override void OnEnable()
    {
        isPaused = false;
        createManager = Services.Get<CreateManager>();
        DataBox = Services.Get<DataBox>();
    }

    static SeatManager Seats => Services.Get<SeatManager>();

    /// <summary>
    /// Capsules and the welcome gold for the time since <c>LatestDay</c> (for a session that was killed, its last
    /// save: see <see cref="RecordTimes.CheckOnLoad"/>). Spans are real seconds between instants, across
    /// daylight-saving changes too.
    /// </summary>
    public void ShowOfflineGoldPanel()
    {
        var data = DataBox.GameData;
        var now = DateTimeText.NowInstant();
        var left = RecordTimes.LatestDayUtc(data);
        double raw = (now - left).TotalSeconds;
        double dbl = 0;
        if (RecordTimes.DoubleGoldEndUtc(data) is { } doubleEnd && left < doubleEnd)
            dbl = (doubleEnd - left).TotalSeconds;

        DayCount();

        float cap = data.WelcomeTimeUpLevel * CapSecondsPerLevel;
        double offline = Math.Min(raw, cap);
        dbl = Math.Min(dbl, cap);
        dbl = Math.Min(dbl, offline);
        string timeText = Util.DayCount(offline);

        var avg = createManager.GetAverageGoldPerSecondInteger();
        bool panel = raw > PanelAfterSeconds && avg > 0;
        // The file still holds the record as it was before this absence is paid for.
        if (panel && offline > BackupAfterSeconds) OfflineBackup.Keep();

        DropCapsules(offline);

        if (!(offline / data.EarnSeconds > 0)) return;

        BigInteger bonus = BigInteger.Zero;
        if (dbl > 0)
        {
            offline = Math.Max(0, offline - dbl);
            bonus = new BigInteger(Math.Truncate(dbl)) * avg * 2;
        }
        var baseGold = new BigInteger(Math.Truncate(offline)) * avg + bonus;
        var total = baseGold + (data.WelcomeRewardUpLevel - 1) * baseGold;

        RecordTimes.SetLatestDay(data, now);

        if (!panel) return;
        // A reward still waiting in the open panel is added to, so the message shows what closing pays.
        var shown = total + (UIUpdater.OfftimePanel.IsOpen ? UIUpdater.OfftimePanel.Money : BigInteger.Zero);
        string message = "You earned : " + Util.ChangeShortNumberForUI(shown, true) + " (" + timeText + ") \n Watch an ad to triple it to";
        UIUpdater.OfftimePanelUpdate(message, total);
    }

    void DropCapsules(double offline)
    {
        if (!(offline > SecondsPerCapsule)) return;
        long n = (long)Math.Floor(offline / SecondsPerCapsule);
        var seats = Seats;
        Util.DebugLog(string.Format(CultureInfo.InvariantCulture, "{0} 만큼 만들어야함 {1}", n, seats.IsFull));
        if (seats.IsFull) return;
        for (long i = 0; i < n; i++)
        {
            if (seats.IsFull) break;
            var seat = seats.GetRandomEmptySeat();
            if (seat == null) break;
            createManager.CreateCapsule(seat);
        }
    }

    /// <summary>The daily counters and their events, at most once per calendar day.</summary>
    public void DayCount()
    {
        var data = DataBox.GameData;
        var now = DateTimeText.NowInstant();
        string nowText = DateTimeText.LocalText(now);
        var today = DateTimeText.Parse(nowText).Date;
        if (today == DateTimeText.Parse(data.LatestDataSendDay).Date) return;

        int days = (today - DateTimeText.Parse(data.LatestDay).Date).Days;
        if (days == 1)
        {
            data.ContinuousDay += 1;
            data.AmountPlayDay += 1;
        }
        else if (days >= 2)
        {
            data.ContinuousDay = 1;
            data.AmountPlayDay += 1;
        }

        if (today == DateTimeText.Parse(data.FirstDay).Date) Util.SendData("main_g");
        Util.SendData(string.Format(CultureInfo.InvariantCulture, "continue_{0}", data.ContinuousDay));
        Util.SendData(string.Format(CultureInfo.InvariantCulture, "daily_{0}", data.AmountPlayDay));

        data.LatestDataSendDay = nowText;
        RecordTimes.SetLatestDay(data, now);
        DataManager.SaveDataNonSecret(data);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (isPaused)
        {
            if (createManager.GetAverageGoldPerSecondInteger() > 0) ShowOfflineGoldPanel();
            isPaused = false;
        }
        if (AdUnitID.ShowAdForReward || !DataBox.GameStart || !paused) return;

        isPaused = true;
        var data = DataBox.GameData;
        var nowInstant = DateTimeText.NowInstant();
        string now = DateTimeText.LocalText(nowInstant);
        int played = (int)MathF.Floor(DataBox.TimeChecker);
        if (data.FirstExitDay.Length == 0)
        {
            Util.SendData(string.Format(CultureInfo.InvariantCulture, "exit_Fcatlevel_{0}", data.MaxCatLevel));
            Util.SendData("exit_Fplaytime", played);
            data.FirstExitDay = now;
        }
        Util.SendData(string.Format(CultureInfo.InvariantCulture, "exit_catlevel_{0}", data.MaxCatLevel));
        Util.SendData("exit_playtime", played);
        DataBox.TimeChecker = 0;
        Util.SendData(string.Format(CultureInfo.InvariantCulture, "exit_levelplaytime_{0}", data.Level), (int)MathF.Floor(DataBox.PLevelTimeChecker));

        data.CatLevelTime += DataBox.CLevelTimeChecker;
        data.PlayerLevelTime += DataBox.PLevelTimeChecker;
        DataBox.CLevelTimeChecker = 0;
        DataBox.PLevelTimeChecker = 0;

        data.FirstExitDay = now;
        RecordTimes.SetLatestDay(data, nowInstant);
        DataManager.SaveNow(data);
    }

    protected override void OnApplicationQuit()
    {
        KillAllTweens();
        RecordTimes.SetLatestDay(DataBox.GameData, DateTimeText.NowInstant());
        DataManager.SaveNow(DataBox.GameData);
    }

    void KillAllTweens()
    {
        var tweens = gameObject.world.Tweens;
        var seen = new HashSet<GameObject>();
        foreach (var component in FindObjectsOfType<Component>(includeInactive: true))
            if (seen.Add(component.gameObject)) tweens.KillAllOn(component.gameObject);
    }
}
