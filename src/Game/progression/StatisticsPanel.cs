using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The player's statistics: one row per figure of the record and the chart of the gold per second. Filled from
/// the record each time it opens and once a second while open (the time played moves). Opened from the
/// options panel, which it takes the place of over the dimmed game.
/// </summary>
public sealed class StatisticsPanel : Component
{
    const float BlackoutSeconds = 0.3f;
    const float RefreshSeconds = 1f;
    /// <summary>Marks the rows whose counters began after the record did.</summary>
    public const string SinceMark = "*";

    public enum Row
    {
        TimePlayed,
        DaysPlayed,
        Streak,
        CapsulesOpened,
        Merges,
        CatsBought,
        MysteryCapsulesOpened,
        HighestCat,
        PlayerLevel,
        GoldEarned,
        GoldEarnedAway,
    }

    /// <summary>The rows in order: their caption, whether the value is gold, whether its counter may be younger
    /// than the record.</summary>
    public static readonly (string Caption, bool IsGold, bool CountedSince)[] Rows =
    [
        ("Time played", false, true),
        ("Days played", false, false),
        ("Current streak", false, false),
        ("Capsules opened", false, false),
        ("Merges", false, false),
        ("Cats bought", false, false),
        ("Mystery capsules opened", false, false),
        ("Highest cat", false, false),
        ("Player level", false, false),
        ("Gold earned", true, true),
        ("Gold earned while away", true, true),
    ];

    /// <summary>One caption and one value per row, in <see cref="Row"/> order; set up with the scene.</summary>
    public Text[] Captions = [];
    public Text[] Values = [];
    /// <summary>The highest cat's portrait beside its row; optional.</summary>
    public Image? HighestCatPicture;
    /// <summary>The line under the rows: since when the figures count.</summary>
    public Text Since = null!;
    public GoldPerSecondChart Chart = null!;

    UIUpdater? _hud;
    CreateManager? _create;
    CatInfoManager? _cats;
    float _refresh;

    UIUpdater Hud => _hud ??= Services.Get<UIUpdater>();

    CreateManager? Create => _create is { IsDestroyed: false } ? _create : _create = Services.Find<CreateManager>();

    public bool IsOpen => gameObject.activeSelf;

    public void Open()
    {
        if (gameObject.activeSelf) return;
        gameObject.SetActive(true);
        Hud.BlackOutPanel(true, BlackoutType.NORMAL, BlackoutSeconds);
    }

    /// <summary>The options panel's Statistics button: this panel takes the place of the options.</summary>
    public void OpenFrom(OptionPanel options)
    {
        options.Close();
        Open();
    }

    /// <summary>The close button, the back key and a pause may all ask in one frame; the panel closes once.</summary>
    public void Close()
    {
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        Hud.BlackOutPanel(false, BlackoutType.NORMAL, BlackoutSeconds);
    }

    protected override void OnEnable()
    {
        _refresh = 0;
        Fill();
        ShowChart();
    }

    // The chart again only when what it shows changed: the history grows once an hour of play (each point a
    // new text), and the income with the board.
    void ShowChart()
    {
        var create = Create;
        var now = create != null ? create.GetAverageGoldPerSecondInteger() : BigInteger.Zero;
        var history = DataBox.GameData.GoldPerSecondHistory;
        var last = history.Count > 0 ? history[^1] : null;
        var size = Chart.Area != null ? Chart.Area.sizeDelta : default;
        if (_chartShown && ReferenceEquals(history, _chartHistory) && history.Count == _chartCount && ReferenceEquals(last, _chartLast)
            && now == _chartNow && size == _chartSize) return;
        Chart.Show(PlayStats.History(DataBox.GameData), now);
        (_chartShown, _chartHistory, _chartCount, _chartLast, _chartNow, _chartSize) = (true, history, history.Count, last, now, size);
    }

    bool _chartShown;
    List<string>? _chartHistory;
    int _chartCount;
    string? _chartLast;
    BigInteger _chartNow;
    Vector2 _chartSize;

    protected override void Update()
    {
        _refresh += Time.deltaTime;
        if (_refresh < RefreshSeconds) return;
        _refresh = 0;
        Fill();
    }

    /// <summary>Every row's value and the line of since when, from the record as it is now.</summary>
    public void Fill()
    {
        var data = DataBox.GameData;
        bool later = PlayStats.CountedSinceLater(data);
        if (_made.Length != Values.Length) _made = new (long, BigInteger, string?)[Values.Length];
        for (int i = 0; i < Rows.Length && i < Values.Length; i++)
        {
            var row = (Row)i;
            long key = KeyOf(data, row);
            var gold = GoldOf(data, row);
            ref var made = ref _made[i];
            if (made.Text is null || made.Key != key || made.Gold != gold) made = (key, gold, RowText(data, row));
            Values[i].text = made.Text!;
            if (i < Captions.Length) Captions[i].text = Rows[i].CountedSince && later ? s_markedCaptions[i] : Rows[i].Caption;
        }
        if (_since is null || later != _sinceLater || !ReferenceEquals(data.StatsSince, _sinceOf) || !ReferenceEquals(data.FirstDay, _sinceFirstDay))
            (_since, _sinceLater, _sinceOf, _sinceFirstDay) = (SinceText(data), later, data.StatsSince, data.FirstDay);
        Since.text = _since;
        if (HighestCatPicture != null)
        {
            var sprite = CatPicture(data.MaxCatLevel);
            HighestCatPicture.sprite = sprite;
            HighestCatPicture.gameObject.SetActive(sprite != null);
        }
    }

    // What each row's text was made from: the panel fills every second while open and at each opening, and a
    // figure that stands still keeps its text instead of making it again.
    (long Key, BigInteger Gold, string? Text)[] _made = [];
    string? _since, _sinceOf, _sinceFirstDay;
    bool _sinceLater;
    static readonly string[] s_markedCaptions = Array.ConvertAll(Rows, r => r.Caption + SinceMark);

    /// <summary>What a row's text is made from, but its gold; the time played in the steps its text shows.</summary>
    static long KeyOf(GameData data, Row row) => row switch
    {
        Row.TimePlayed => PlayTimeKey(data.PlaySeconds),
        Row.DaysPlayed => data.AmountPlayDay,
        Row.Streak => data.ContinuousDay,
        Row.CapsulesOpened => data.OpenCount,
        Row.Merges => data.MergeCount,
        Row.CatsBought => data.BuyCount,
        Row.MysteryCapsulesOpened => data.MysteryboxOpenCount,
        Row.HighestCat => data.MaxCatLevel,
        Row.PlayerLevel => data.Level,
        _ => 0,
    };

    static BigInteger GoldOf(GameData data, Row row) => row switch
    {
        Row.GoldEarned => data.GoldEarned,
        Row.GoldEarnedAway => data.GoldEarnedAway,
        _ => BigInteger.Zero,
    };

    // One number per text PlayStats.PlayTimeText can make: seconds, then minutes, then hours and minutes, then days and hours.
    static long PlayTimeKey(double seconds)
    {
        if (!(seconds > 0)) return -1;
        long s = (long)Math.Min(Math.Floor(seconds), PlayStats.MaxPlaySeconds);
        if (s < 60) return s;
        long minutes = s / 60;
        if (minutes < 24 * 60) return 100 + minutes;
        return 10_000 + minutes / 60;
    }

    /// <summary>A row's value as the panel shows it: counts and gold in the short gold text.</summary>
    public static string ValueText(GameData data, Row row) => row switch
    {
        Row.TimePlayed => PlayStats.PlayTimeText(data.PlaySeconds),
        Row.DaysPlayed => Days(data.AmountPlayDay),
        Row.Streak => Days(data.ContinuousDay),
        Row.CapsulesOpened => Count(data.OpenCount),
        Row.Merges => Count(data.MergeCount),
        Row.CatsBought => Count(data.BuyCount),
        Row.MysteryCapsulesOpened => Count(data.MysteryboxOpenCount),
        Row.HighestCat => HighestCat(data.MaxCatLevel),
        Row.PlayerLevel => "Lv " + Count(data.Level),
        Row.GoldEarned => Gold(data.GoldEarned),
        Row.GoldEarnedAway => Gold(data.GoldEarnedAway),
        _ => "",
    };

    /// <summary>"* since 5 Jun 2026" when the new counters began after the record, else the record's first day.</summary>
    public static string SinceText(GameData data)
    {
        if (PlayStats.CountedSinceLater(data) && PlayStats.DayText(data.StatsSince) is { } since)
            return SinceMark + " since " + since;
        return PlayStats.DayText(data.FirstDay) is { } first ? "Playing since " + first : "";
    }

    /// <summary>The short gold text of a count ("57", "1.23 K").</summary>
    public static string Count(int n) => Util.ChangeShortNumberForUI(Math.Max(n, 0), true);

    static string Days(int n) => Count(n) + (n == 1 ? " day" : " days");

    /// <summary>Gold with the coin in front, as the game writes gold.</summary>
    public static string Gold(BigInteger gold) => "<sprite=0> " + Util.ChangeShortNumberForUI(BigInteger.Max(gold, BigInteger.Zero), true);

    /// <summary>"Lv 12 Name", the name from the cat table when it has the level.</summary>
    public static string HighestCat(int level, CatInfoManager? table = null)
    {
        var text = "Lv " + Count(level);
        return table != null && level >= 1 && level <= table.CatLevelInfo.Count ? text + " " + table.CatLevelInfo[level - 1].NameEng : text;
    }

    string RowText(GameData data, Row row) => row == Row.HighestCat ? HighestCat(data.MaxCatLevel, Cats) : ValueText(data, row);

    CatInfoManager? Cats => _cats is { IsDestroyed: false } ? _cats : _cats = Services.Find<CatInfoManager>();

    Sprite? CatPicture(int level)
    {
        var table = Cats;
        if (table == null || level < 1 || level > table.Cats.Count) return null;
        return table.Cats[level - 1][(int)CatInfoManager.SpriteType.SHOP];
    }
}
