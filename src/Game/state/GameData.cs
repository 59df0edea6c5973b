using System.Numerics;
using System.Text.Json.Serialization;

namespace CapsuleCats;

/// <summary>
/// The one game record. Field order is the key order of the save file; a new record holds the
/// fresh values. <see cref="Gold"/> never reaches the file: it travels as <see cref="Goldstring"/>.
/// </summary>
public sealed class GameData
{
    public string FirstDay;
    public string LatestDay;
    public string LatestDataSendDay;
    public string FirstExitDay = "";
    public int ContinuousDay = 1;
    public int AmountPlayDay = 1;
    public float PlayerLevelTime;
    public float CatLevelTime;
    public bool SoundOn = true;
    public bool MusicOn = true;
    public int Level = 1;
    public int Exp;
    /// <summary><see cref="Goldstring"/> as the file holds it: after a save, the gold amount of that save, which
    /// the writer puts into the file digit by digit without making a string of it.</summary>
    [JsonPropertyName("Goldstring")] public SavedGold GoldstringInFile = new("0");
    [JsonIgnore] public BigInteger Gold { get => GoldTally.Value; set => GoldTally.Set(value); }
    /// <summary><see cref="Gold"/> itself, which an earning adds to in place.</summary>
    [JsonIgnore] public GoldTally GoldTally { get; } = new();
    public int MaxCatLevel = 1;
    public float EarnSeconds = 2.5f;
    public string DoubleGoldTime;
    public string CountdownFastTime;
    public bool ConfirmNewCat = true;
    public bool ConfirmAchivements = true;
    public bool ConfirmCoin2X;
    public int DefaultCatLevel = 1;
    public bool RemoveAds;
    public int CatSaleLevel = 1;
    public int WelcomeRewardUpLevel = 1;
    public int WelcomeTimeUpLevel = 1;
    public int FasterCallLevel = 1;
    public int MoreMysteryLevel = 1;
    public int OpenCount;
    public int MergeCount;
    public int BuyCount;
    public int MysteryboxOpenCount;
    public int TabCreateCount;
    public List<DisplayedCatInfo> DisplayedCats = new();
    public List<DisplayedBoxInfo> DisplayedBoxes = new();
    public List<CatShopBuyInfo> Catalog = new();
    public List<AchievementInfo> Achievements = new();

    // Added keys: an older reader ignores them, and a save without them loads as before (RecordTimes.CheckOnLoad).
    /// <summary>Minutes east of UTC at which <see cref="LatestDay"/> was written; null when unknown (an older save).</summary>
    public int? LatestDayUtcOffset;
    /// <summary>Minutes east of UTC of the zone at the double-gold end; null when unknown (an older save).</summary>
    public int? DoubleGoldTimeUtcOffset;
    /// <summary>The instant (Unix seconds, UTC) of the latest frame of a running game, carried by every save; 0 = none.
    /// A session that was killed leaves it after <see cref="LatestDay"/>, and the time away counts from it.</summary>
    public long PlayedUntil;
    /// <summary>Levels of the shop cats won by an advert that wait for a free seat, in the order they were won.</summary>
    public List<int> WaitingShopCats = new();
    /// <summary>The version of the save's format; older versions of the game ignore the key. A save without it
    /// is an older one and reads as this version.</summary>
    public int SaveFormat = GameDataJson.CurrentFormat;

    // The player's statistics: counters an older save lacks; they start at 0 on its first start with them,
    // and StatsSince says when that was. The writer puts properties before fields, so from here on each key
    // carries its place at the end of the file (JsonPropertyOrder; the keys above are all 0).
    /// <summary>Seconds played in all, summed over runs: frame time while the game runs and is not paused.</summary>
    [JsonPropertyOrder(1)] public double PlaySeconds;
    /// <summary>Gold received in all: earnings, rewards and the welcome reward; spending takes nothing off.</summary>
    [JsonIgnore] public BigInteger GoldEarned { get => GoldEarnedTally.Value; set => GoldEarnedTally.Set(value); }
    /// <summary><see cref="GoldEarned"/> itself, which an earning adds to in place.</summary>
    [JsonIgnore] public GoldTally GoldEarnedTally { get; } = new();
    /// <summary>The part of <see cref="GoldEarned"/> paid as the welcome reward for the time away.</summary>
    [JsonIgnore] public BigInteger GoldEarnedAway { get => GoldEarnedAwayTally.Value; set => GoldEarnedAwayTally.Set(value); }
    /// <summary><see cref="GoldEarnedAway"/> itself, which the welcome reward adds to in place.</summary>
    [JsonIgnore] public GoldTally GoldEarnedAwayTally { get; } = new();
    /// <summary><see cref="GoldEarned"/> in the file: decimal text, as the gold travels.</summary>
    [JsonIgnore]
    public string GoldEarnedText
    {
        get => _earnedText.Of(GoldEarned);
        set => GoldEarned = _earnedText.Read(value, "GoldEarned", ref _unreadable);
    }
    [JsonInclude, JsonPropertyName("GoldEarned"), JsonPropertyOrder(2)]
    internal SavedGold GoldEarnedInFile
    {
        get => new(GoldEarnedTally);
        set => GoldEarned = _earnedText.Read(value, "GoldEarned", ref _unreadable);
    }
    /// <summary><see cref="GoldEarnedAway"/> in the file.</summary>
    [JsonIgnore]
    public string GoldEarnedAwayText
    {
        get => _awayText.Of(GoldEarnedAway);
        set => GoldEarnedAway = _awayText.Read(value, "GoldEarnedAway", ref _unreadable);
    }
    [JsonInclude, JsonPropertyName("GoldEarnedAway"), JsonPropertyOrder(3)]
    internal SavedGold GoldEarnedAwayInFile
    {
        get => new(GoldEarnedAwayTally);
        set => GoldEarnedAway = _awayText.Read(value, "GoldEarnedAway", ref _unreadable);
    }
    /// <summary>When the three counters above began: <see cref="FirstDay"/> for a record that had them from the
    /// start, else the first start of an older save with this version (a record read from a file without the
    /// key keeps the time it was made at, which is then).</summary>
    [JsonPropertyOrder(4)] public string StatsSince;
    /// <summary>The board's gold per second at the end of each hour of play, oldest first, as decimal text;
    /// at most <see cref="PlayStats.HistoryPoints"/>.</summary>
    [JsonPropertyOrder(5)] public List<string> GoldPerSecondHistory = new();

    /// <summary>The welcome reward that the open comeback panel offers and has not paid yet; 0 when none. It is in
    /// every save while the panel is open, so a game killed then offers it again at its next start.</summary>
    [JsonIgnore] public BigInteger WaitingWelcomeGold;
    /// <summary><see cref="WaitingWelcomeGold"/> in the file, as decimal text.</summary>
    [JsonIgnore]
    public string WaitingWelcomeGoldText
    {
        get => _waitingText.Of(WaitingWelcomeGold);
        set => WaitingWelcomeGold = _waitingText.Read(value, "WaitingWelcomeGold", ref _unreadable);
    }
    [JsonInclude, JsonPropertyName("WaitingWelcomeGold"), JsonPropertyOrder(6)]
    internal SavedGold WaitingWelcomeGoldInFile
    {
        get => new(WaitingWelcomeGold);
        set => WaitingWelcomeGold = _waitingText.Read(value, "WaitingWelcomeGold", ref _unreadable);
    }

    /// <summary>The gold as decimal text: the amount of the latest save (or request of one), or the text read or set.</summary>
    // Ignored under a name of its own: an ignored member still holds its name's place in the key order,
    // and properties come before fields, which would move the key "Goldstring" to the front of the file.
    [JsonIgnore, JsonPropertyName("Goldstring (in the file: GoldstringInFile)")]
    public string Goldstring
    {
        get => GoldstringInFile.IsAmount ? _goldText.Of(GoldstringInFile.Amount) : GoldstringInFile.Text!;
        set => GoldstringInFile = new SavedGold(value);
    }

    /// <summary>What a save does to <see cref="Goldstring"/>: it becomes the text of <see cref="Gold"/> now,
    /// made only if someone reads it.</summary>
    internal void GoldstringFromGold()
    {
        _savedGold.CopyFrom(GoldTally);
        GoldstringInFile = new SavedGold(_savedGold);
    }

    // The gold of the latest save, copied in place: a save of new gold makes no number of its own.
    readonly GoldTally _savedGold = new();

    // Texts of the gold counts for the game's own reading, made again only when a count changed.
    GoldTextCache _goldText, _earnedText, _awayText, _waitingText;
    // What the file held that is no gold amount; the record is then damaged (see Problem).
    string? _unreadable;

    /// <summary>A fresh record, its dates taken from the engine's clock.</summary>
    public GameData()
    {
        var now = Engine.Time.Now;
        FirstDay = DateTimeText.ToText(now);
        LatestDay = FirstDay;
        LatestDataSendDay = DateTimeText.ToText(now.AddDays(-1));
        DoubleGoldTime = FirstDay;
        CountdownFastTime = FirstDay;
        StatsSince = FirstDay;
    }

    /// <summary>
    /// Why a loaded record cannot be played, or null when it can. Beyond the "does not parse" and
    /// "Goldstring is not a decimal integer", this refuses what would crash the game later: missing lists or
    /// entries, date-times not in the one form, and reward flags that are not exactly five.
    /// </summary>
    internal string? Problem()
    {
        if (!GoldText.TryParse(Goldstring, out _)) return $"Goldstring {Quote(Goldstring)} is not a decimal integer";
        if (_unreadable is not null) return _unreadable;
        foreach (var (name, value) in new[]
                 {
                     (nameof(FirstDay), FirstDay), (nameof(LatestDay), LatestDay),
                     (nameof(LatestDataSendDay), LatestDataSendDay), (nameof(DoubleGoldTime), DoubleGoldTime),
                     (nameof(CountdownFastTime), CountdownFastTime),
                 })
            if (!DateTimeText.TryParse(value, out _)) return $"{name} {Quote(value)} is not a date-time";
        if (FirstExitDay is null) return "FirstExitDay is null";
        if (DisplayedCats is null || DisplayedCats.Contains(null!)) return "DisplayedCats is null or holds null";
        if (DisplayedBoxes is null || DisplayedBoxes.Contains(null!)) return "DisplayedBoxes is null or holds null";
        if (Catalog is null || Catalog.Contains(null!)) return "Catalog is null or holds null";
        if (Achievements is null) return "Achievements is null";
        foreach (var a in Achievements)
            if (a?.IsReceivedReward is not { Length: AchievementInfo.StepCount })
                return "an Achievements entry is null or has not exactly 5 reward flags";
        return null;
    }

    internal static string Quote(string? s) => s is null ? "null" : "\"" + (s.Length > 40 ? s[..40] + "..." : s) + "\"";
}

/// <summary>The decimal text of a gold count, kept until the count changes; and the reading of one from the file.</summary>
internal struct GoldTextCache
{
    BigInteger _of;
    string? _text;

    public string Of(BigInteger gold)
    {
        if (_text is null || gold != _of)
        {
            _text = GoldText.ToText(gold);
            _of = gold;
        }
        return _text;
    }

    /// <summary>The amount of a gold count from the file (see <see cref="Read(string?, string, ref string?)"/>).</summary>
    public BigInteger Read(SavedGold saved, string key, ref string? unreadable)
    {
        if (!saved.IsAmount) return Read(saved.Text, key, ref unreadable);
        _text = null;
        return saved.Amount;
    }

    /// <summary>The amount of a text from the file; one that is none reads as 0 and is noted as the record's damage.</summary>
    public BigInteger Read(string? text, string key, ref string? unreadable)
    {
        _text = null;
        if (GoldText.TryParse(text, out var gold)) return gold;
        unreadable ??= $"{key} {GameData.Quote(text)} is not a decimal integer";
        return BigInteger.Zero;
    }
}

/// <summary>One cat on the board; the very object the cat holds as its Info.</summary>
public sealed class DisplayedCatInfo
{
    public float timer;
    public int level;
    public Vector2Int Coordinate;

    public DisplayedCatInfo() { }

    public DisplayedCatInfo(int level, Vector2Int coordinate, float timer = 0)
    {
        this.timer = timer;
        this.level = level;
        Coordinate = coordinate;
    }
}

/// <summary>One capsule on the board; <see cref="CatLevel"/> is 0 for a mystery capsule.</summary>
public sealed class DisplayedBoxInfo
{
    public BoxType BoxType;
    public int CatLevel;
    public Vector2Int Coordinate;

    public DisplayedBoxInfo() { }

    public DisplayedBoxInfo(BoxType boxType, int catLevel, Vector2Int coordinate)
    {
        BoxType = boxType;
        CatLevel = catLevel;
        Coordinate = coordinate;
    }
}

/// <summary>How often the shop sold one cat level.</summary>
public sealed class CatShopBuyInfo
{
    public int CatLevel;
    public int BuyCount;

    public CatShopBuyInfo() { }

    public CatShopBuyInfo(int catLevel, int buyCount)
    {
        CatLevel = catLevel;
        BuyCount = buyCount;
    }
}

/// <summary>Which of the five reward steps of one achievement were received.</summary>
public sealed class AchievementInfo
{
    public const int StepCount = 5;

    public string Title = "";
    public bool[] IsReceivedReward = new bool[StepCount];

    public AchievementInfo() { }

    public AchievementInfo(string title) => Title = title;
}
