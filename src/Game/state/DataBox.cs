using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The game state hub: starts the game from the record, and is the one place where gold and experience
/// are added, the player level rises, a new highest cat level is recorded and board objects enter and
/// leave the record. Every such change saves the record and refreshes the HUD here, so callers only call.
/// </summary>
public sealed partial class DataBox : Component
{
    public static GameData GameData = new();
    public static int[] levelByExp = [];
    public static int maxCatLevel;
    public static bool GameStart;
    public static bool isTutorial;

    public SeatManager SeatManager = null!;
    public UIUpdater UIUpdater = null!;
    /// <summary>Marker on the shop button; shown when a new highest level above 5 unlocks shop cats.</summary>
    public GameObject? ShopNotification;

    public float TimeChecker { get; set; }
    public float CLevelTimeChecker { get; set; }
    public float PLevelTimeChecker { get; set; }

    /// <summary>Reading gives the highest cat level; writing a higher one records it (analytics, panel, save).</summary>
    public int MaxCatLevel
    {
        get => maxCatLevel;
        set => RaiseMaxCatLevel(value);
    }

    /// <summary>Statics back to a program start, so that one process can build many games (tests).</summary>
    public static void ResetStatics()
    {
        GameData = new GameData();
        levelByExp = [];
        maxCatLevel = 0;
        GameStart = false;
        isTutorial = false;
    }

    protected override void Start()
    {
        TimeChecker = 0;
        CLevelTimeChecker = 0;
        PLevelTimeChecker = 0;

        GameData = DataManager.LoadDataNonSecret();
        RecordTimes.CheckOnLoad(GameData);
        maxCatLevel = GameData.MaxCatLevel;
        levelByExp = CSVtoInfo.ReadUserLevelInfo("user_level");
        if (transform.parent == null) SceneManager.DontDestroyOnLoad(gameObject);

        GameData.Level = GetLevel(GameData.Exp);

        SeatManager = Services.Get<SeatManager>();
        RepairBoard();
        SeatManager.StartLevelSetting(GameData.Level);
        if (GameData.DisplayedCats.Count + GameData.DisplayedBoxes.Count >= SeatManager.GetActivatedSeat())
            SeatManager.IsFull = true;

        var create = SeatManager.GetComponent<CreateManager>()!;
        create.CreateCatOnStart(GameData.DisplayedCats);
        create.CreateMysteryBoxOnStart(GameData.DisplayedBoxes);

        var dropButton = Services.Find<CatCallButton>();
        if (dropButton != null) dropButton.DefaultCreateCatLevel = GameData.DefaultCatLevel;

        UIUpdater = Services.Get<UIUpdater>();
        GetExp(0);
        UIUpdater.GoldTextUpdate();
        UIUpdater.LevelTextUpdate();
        SetDoubleCoinOnStart();

        create.UpdateGoldPerSecondPanel();
        // Cats paid for before the last exit take their seats before the capsules for the time away.
        SeatManager.GetComponent<ShopCatDelivery>()?.DeliverWaiting();
        ShowOfflineGoldOnStart();
        StartTutorialIfFirstRun();

        Services.Get<AchievementNotification>().SetStartData();
    }

    protected override void Update()
    {
        if (SceneManager.sceneCount == 1 && !isTutorial) GameStart = true;
        float dt = Time.deltaTime;
        TimeChecker += dt;
        PLevelTimeChecker += dt;
        CLevelTimeChecker += dt;
        // Every save carries this, so a killed game is paid only for the time since its last save.
        if (!CapsuleCats.TimeChecker.isPaused) RecordTimes.MarkPlaying(GameData, Time.UtcNow);
    }

    // Leaving the game writes the record at once rather than at the end of a frame that may never come.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) DataManager.SaveNow(GameData);
    }

    protected override void OnApplicationQuit() => DataManager.SaveNow(GameData);

    // Every stored cat and capsule gets a seat of its own among the seats open at the player's level.
    void RepairBoard()
    {
        var seats = new Vector2Int[SeatManager.Seats.Count];
        for (int i = 0; i < seats.Length; i++) seats[i] = SeatManager.Seats[i].Coordinate;
        DataManager.NoteRepairs(RecordChecker.RepairBoard(GameData, seats, RecordLimits.OpenSeatsAt(GameData.Level, seats.Length)));
    }

    // ---- Level from experience ----

    /// <summary>The level m with S(m) &lt;= exp &lt; S(m+1), S being the running sum of the level table; N at the top.</summary>
    public int GetLevel(int exp) => LevelFor(levelByExp, exp);

    public static int LevelFor(int[] table, int exp)
    {
        long sum = 0;
        for (int i = 0; i < table.Length; i++)
        {
            sum += table[i];
            if (sum > exp) return i;
        }
        return table.Length;
    }

    /// <summary>The total experience at which a level begins.</summary>
    public int GetAddLevelExpStart(int level)
    {
        long sum = 0;
        for (int i = 0; i < level && i < levelByExp.Length; i++) sum += levelByExp[i];
        return (int)Math.Min(sum, int.MaxValue);
    }

    public void GetExp(int exp)
    {
        int old = GameData.Level;
        // The count stops at its largest value rather than turning negative (level 0, a full board).
        GameData.Exp = (int)Math.Clamp((long)GameData.Exp + exp, 0, int.MaxValue);
        DataManager.SaveDataNonSecret(GameData);
        int level = GetLevel(GameData.Exp);
        int n = levelByExp.Length;
        if (old < level)
        {
            GameData.PlayerLevelTime += PLevelTimeChecker;
            Util.SendData(string.Format("levelup_level_{0}", old), Mathf.RoundToInt(GameData.PlayerLevelTime));
            PLevelTimeChecker = 0;
            GameData.PlayerLevelTime = 0;
            GameData.Level += 1;
            var (current, maximum) = GaugeValues(n);
            UIUpdater.LevelTextUpdate();
            DataManager.SaveDataNonSecret(GameData);
            SeatAndCameraActivate();
            UIUpdater.LevelUpOpen();
            UIUpdater.ExpUpdate(current, maximum);
        }
        else
        {
            var (current, maximum) = GaugeValues(n);
            UIUpdater.ExpUpdate(current, maximum);
        }
    }

    // The gauge counts within the current level; at the top level it counts on against the last span.
    (float current, float maximum) GaugeValues(int n)
    {
        int level = GameData.Level;
        float current = GameData.Exp - GetAddLevelExpStart(level);
        int index = level >= n ? n - 1 : level;
        float maximum = index >= 0 && index < n ? levelByExp[index] : 0;
        return (current, maximum);
    }

    public void SeatAndCameraActivate()
    {
        SeatManager.ActivateSeats(GameData.Level);
        Camera.main?.GetComponent<CameraPositionController>()?.CameraPositionChange(GameData.Level);
    }

    // ---- Gold ----

    public void GetGold(BigInteger money)
    {
        GameData.GoldTally.Add(money);
        PlayStats.AddEarned(GameData, money);
        DataManager.SaveDataNonSecret(GameData);
        UIUpdater.GoldTextUpdate();
    }

    // ---- Highest cat level ----

    void RaiseMaxCatLevel(int v)
    {
        if (maxCatLevel >= v) return;
        Util.DebugLog(string.Format("신규레벨 오픈 {0}", v));
        GameData.CatLevelTime += CLevelTimeChecker;
        Util.SendData(string.Format("levelup_catlevel_{0}", GameData.MaxCatLevel), Mathf.RoundToInt(GameData.CatLevelTime));
        CLevelTimeChecker = 0;
        GameData.CatLevelTime = 0;
        maxCatLevel = v;
        GameData.MaxCatLevel = v;
        GameData.ConfirmNewCat = false;
        if (v > 5) ShopNotification?.SetActive(true);
        UIUpdater.NewCatOpen();
        DataManager.SaveDataNonSecret(GameData);
    }

    // ---- Board lists ----

    public void AddDisplayedCat(DisplayedCatInfo catInfo)
    {
        GameData.DisplayedCats.Add(catInfo);
        DataManager.SaveDataNonSecret(GameData);
    }

    public void AddDisplayedBox(DisplayedBoxInfo boxInfo)
    {
        GameData.DisplayedBoxes.Add(boxInfo);
        DataManager.SaveDataNonSecret(GameData);
    }

    public void RemovedDisplayedCat(DisplayedCatInfo removeCat)
    {
        // By identity: two cats of one level on different seats are different entries.
        var cats = GameData.DisplayedCats;
        int index = -1;
        for (int i = 0; i < cats.Count && index < 0; i++)
            if (ReferenceEquals(cats[i], removeCat)) index = i;
        if (index >= 0)
        {
            GameData.DisplayedCats.RemoveAt(index);
            DataManager.SaveDataNonSecret(GameData);
        }
        SeatManager.GetComponent<CreateManager>()!.UpdateGoldPerSecondPanel();
    }

    public static void RemoveDisplayedBox(Vector2Int coordinate)
    {
        var boxes = GameData.DisplayedBoxes;
        int index = -1;
        for (int i = 0; i < boxes.Count && index < 0; i++)
            if (boxes[i].Coordinate == coordinate) index = i;
        if (index < 0) return;
        GameData.DisplayedBoxes.RemoveAt(index);
        DataManager.SaveDataNonSecret(GameData);
    }

    // ---- Lookups ----
    // Plain loops: the shop and the achievements look up on every showing, and a lambda over a local is a new
    // closure and delegate each time.

    public CatShopBuyInfo? GetCatBuyInfo(int catLevel)
    {
        foreach (var row in GameData.Catalog)
            if (row.CatLevel == catLevel) return row;
        return null;
    }

    public static AchievementInfo GetAchievementInfo(string title)
    {
        foreach (var achievement in GameData.Achievements)
            if (achievement.Title == title) return achievement;
        var created = new AchievementInfo { Title = title, IsReceivedReward = new bool[5] };
        GameData.Achievements.Add(created);
        return created;
    }

    // ---- Double gold ----

    /// <summary>True while the stored end of the double-gold period (held to eight hours ahead) is now or later.</summary>
    public static bool IsDoubleEarnTime() => RecordTimes.IsDoubleEarnTime(GameData);
}
