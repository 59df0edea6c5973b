using System.Globalization;
using System.Numerics;
using Debug = CapsuleCats.Engine.Debug;

namespace CapsuleCats;

/// <summary>What a record may hold: the sizes of the shipped tables and the seat layout.</summary>
public sealed class RecordLimits
{
    public RecordLimits(int catKinds, int[] levelTable, int shopColumns, int maxCatBuyCount, IReadOnlyList<Vector2Int> seatOrder)
    {
        CatKinds = catKinds;
        LevelTable = levelTable;
        ShopColumns = shopColumns;
        MaxCatBuyCount = maxCatBuyCount;
        SeatOrder = seatOrder;
    }

    /// <summary>The number of cat kinds, which is the highest cat level.</summary>
    public int CatKinds { get; }
    public int[] LevelTable { get; }
    /// <summary>Price columns of the shop; column 0 is cat level 2.</summary>
    public int ShopColumns { get; }
    public int MaxCatBuyCount { get; }
    /// <summary>Every seat coordinate in opening order.</summary>
    public IReadOnlyList<Vector2Int> SeatOrder { get; }

    /// <summary>The limits of the tables the game runs with (read through <see cref="CSVtoInfo.LoadText"/>) and
    /// the board's seat list. Read anew each time: a load happens once per game.</summary>
    public static RecordLimits Shipped()
    {
        var prices = CSVtoInfo.ReadShopCatPriceInfo(CatPriceTable.TableName);
        var seats = new Vector2Int[BoardBuilder.SeatOrder.Length];
        for (int i = 0; i < seats.Length; i++) seats[i] = new Vector2Int(BoardBuilder.SeatOrder[i].x, BoardBuilder.SeatOrder[i].y);
        return new RecordLimits(
            CSVtoInfo.ReadCatLevelInfo(CatInfoTable.TableName).Count,
            CSVtoInfo.ReadUserLevelInfo("user_level"),
            prices.Length,
            prices.Length > 0 ? prices[0].price.Length : 0,
            seats);
    }

    /// <summary>How many seats of the list are open at a player level: level L opens positions up to L + 4.</summary>
    public static int OpenSeatsAt(int level, int seatCount) =>
        level < 1 ? 0 : Math.Min(level - 1 + SeatManager.SeatsPerLevel, seatCount);
}

/// <summary>
/// The checks of a loaded record beyond "it parses": every value is brought into the range the game
/// works with, each repair written to the log as one line. A repair keeps as much of the player's game
/// as it can: clamp a number, move a board object to a free open seat, drop a second entry and keep
/// the first. What cannot be repaired is damage, found by <see cref="GameData.Problem"/> and the
/// required keys of <see cref="GameDataJson.TryRead"/>.
/// </summary>
public static class RecordChecker
{
    /// <summary>No upgrade goes past this; every upgrade's effect has long stopped growing there.</summary>
    public const int MaxUpgradeLevel = 100;
    /// <summary>The earning period the game uses; a stored period outside the range below is replaced by it.</summary>
    public const float UsualEarnSeconds = 2.5f;
    public const float MinEarnSeconds = 0.5f, MaxEarnSeconds = 60f;
    public const string LogPrefix = "[save] repaired: ";

    /// <summary>Brings every value of the record into range, in place. Returns the repairs, each already logged.</summary>
    public static List<string> RepairValues(GameData d, RecordLimits limits, bool log = true)
    {
        var repairs = new List<string>();
        void Repair(string text)
        {
            repairs.Add(text);
            if (log) Debug.Log(LogPrefix + text);
        }
        int kinds = Math.Max(limits.CatKinds, 1);

        if (d.SaveFormat != GameDataJson.CurrentFormat)
        {
            Repair(d.SaveFormat > GameDataJson.CurrentFormat
                ? $"SaveFormat {d.SaveFormat} is a newer version's; read as format {GameDataJson.CurrentFormat}, whose keys are all this version keeps"
                : $"SaveFormat {d.SaveFormat} is not a format; set to {GameDataJson.CurrentFormat}");
            d.SaveFormat = GameDataJson.CurrentFormat;
        }
        if (d.Gold < 0)
        {
            Repair($"Gold {Short(d.Goldstring)} is negative; set to 0");
            d.Gold = BigInteger.Zero;
            d.Goldstring = "0";
        }
        if (d.WaitingWelcomeGold.Sign < 0)
        {
            Repair($"WaitingWelcomeGold {Short(GoldText.ToText(d.WaitingWelcomeGold))} is negative; set to 0 (no welcome reward waits)");
            d.WaitingWelcomeGold = BigInteger.Zero;
        }
        d.Exp = AtLeast(d.Exp, 0, "Exp", Repair);
        d.ContinuousDay = AtLeast(d.ContinuousDay, 1, "ContinuousDay", Repair);
        d.AmountPlayDay = AtLeast(d.AmountPlayDay, 1, "AmountPlayDay", Repair);
        d.PlayerLevelTime = Seconds(d.PlayerLevelTime, "PlayerLevelTime", Repair);
        d.CatLevelTime = Seconds(d.CatLevelTime, "CatLevelTime", Repair);

        if (!(d.EarnSeconds >= MinEarnSeconds && d.EarnSeconds <= MaxEarnSeconds))
        {
            Repair($"EarnSeconds {F(d.EarnSeconds)} is not a period from {F(MinEarnSeconds)} to {F(MaxEarnSeconds)} s; set to {F(UsualEarnSeconds)}");
            d.EarnSeconds = UsualEarnSeconds;
        }

        d.DefaultCatLevel = Within(d.DefaultCatLevel, 1, kinds, "DefaultCatLevel", Repair);
        d.CatSaleLevel = Within(d.CatSaleLevel, 1, MaxUpgradeLevel, "CatSaleLevel", Repair);
        d.WelcomeRewardUpLevel = Within(d.WelcomeRewardUpLevel, 1, MaxUpgradeLevel, "WelcomeRewardUpLevel", Repair);
        d.WelcomeTimeUpLevel = Within(d.WelcomeTimeUpLevel, 1, MaxUpgradeLevel, "WelcomeTimeUpLevel", Repair);
        d.FasterCallLevel = Within(d.FasterCallLevel, 1, MaxUpgradeLevel, "FasterCallLevel", Repair);
        d.MoreMysteryLevel = Within(d.MoreMysteryLevel, 1, MaxUpgradeLevel, "MoreMysteryLevel", Repair);
        d.OpenCount = AtLeast(d.OpenCount, 0, "OpenCount", Repair);
        d.MergeCount = AtLeast(d.MergeCount, 0, "MergeCount", Repair);
        d.BuyCount = AtLeast(d.BuyCount, 0, "BuyCount", Repair);
        d.MysteryboxOpenCount = AtLeast(d.MysteryboxOpenCount, 0, "MysteryboxOpenCount", Repair);
        d.TabCreateCount = AtLeast(d.TabCreateCount, 0, "TabCreateCount", Repair);
        RepairStatistics(d, Repair);

        int highestCat = 0;
        for (int i = 0; i < d.DisplayedCats.Count; i++)
        {
            var cat = d.DisplayedCats[i];
            var name = $"the cat at {At(cat.Coordinate)}";
            cat.level = Within(cat.level, 1, kinds, name + " level", Repair);
            if (!(cat.timer >= 0) || float.IsInfinity(cat.timer))
            {
                Repair($"{name} has the earning timer {F(cat.timer)}; set to 0");
                cat.timer = 0;
            }
            highestCat = Math.Max(highestCat, cat.level);
        }

        for (int i = 0; i < d.DisplayedBoxes.Count; i++)
        {
            var box = d.DisplayedBoxes[i];
            var name = $"the capsule at {At(box.Coordinate)}";
            switch (box.BoxType)
            {
                case BoxType.NORMAL or BoxType.SHOP:
                    box.CatLevel = Within(box.CatLevel, 1, kinds, name + " cat level", Repair);
                    break;
                case BoxType.MYSTERY when box.CatLevel != 0:
                    Repair($"{name} is a mystery capsule with the cat level {box.CatLevel}; set to 0 (its cat is drawn when it opens)");
                    box.CatLevel = 0;
                    break;
                case BoxType.MYSTERY:
                    break;
                default:
                    Repair($"{name} is of the kind {(int)box.BoxType}, which no capsule has; removed");
                    d.DisplayedBoxes.RemoveAt(i--);
                    break;
            }
        }

        int before = d.MaxCatLevel;
        int max = Math.Clamp(d.MaxCatLevel, 1, kinds);
        if (max < highestCat) max = highestCat;
        if (max != before)
        {
            Repair(before > kinds ? $"MaxCatLevel {before} is above the highest cat level {kinds}; set to {max}"
                : max == highestCat && highestCat > 1 ? $"MaxCatLevel {before} is below the level-{highestCat} cat on the board; set to {max}"
                : $"MaxCatLevel {before} is below 1; set to {max}");
            d.MaxCatLevel = max;
        }

        // The shop sells levels 2 up to its last price column; one row per level.
        int topShopLevel = Math.Min(kinds, limits.ShopColumns + 1);
        var shopLevels = new HashSet<int>();
        for (int i = 0; i < d.Catalog.Count; i++)
        {
            var row = d.Catalog[i];
            if (row.CatLevel < CatShopManager.FirstRowLevel || row.CatLevel > topShopLevel)
            {
                Repair($"the shop row of cat level {row.CatLevel} is not a level the shop sells ({CatShopManager.FirstRowLevel} to {topShopLevel}); removed");
                d.Catalog.RemoveAt(i--);
                continue;
            }
            if (!shopLevels.Add(row.CatLevel))
            {
                Repair($"a second shop row of cat level {row.CatLevel}; removed, the first is kept");
                d.Catalog.RemoveAt(i--);
                continue;
            }
            row.BuyCount = Within(row.BuyCount, 0, limits.MaxCatBuyCount, $"the purchase count of the shop row of cat level {row.CatLevel}", Repair);
        }

        var titles = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < d.Achievements.Count; i++)
        {
            var entry = d.Achievements[i];
            if (entry.Title is null)
            {
                Repair("an achievement entry has no title; removed");
                d.Achievements.RemoveAt(i--);
            }
            else if (!titles.Add(entry.Title))
            {
                Repair($"a second achievement entry \"{Short(entry.Title)}\"; removed, the first is kept");
                d.Achievements.RemoveAt(i--);
            }
        }
        return repairs;
    }

    // The player's statistics: no rule reads them, so a bad value costs only its own count.
    static void RepairStatistics(GameData d, Action<string> repair)
    {
        if (!(d.PlaySeconds >= 0 && d.PlaySeconds <= PlayStats.MaxPlaySeconds))
        {
            repair($"PlaySeconds {D(d.PlaySeconds)} is not a time played from 0 s to 100 years; set to 0");
            d.PlaySeconds = 0;
        }
        if (d.GoldEarned.Sign < 0)
        {
            repair($"GoldEarned {Short(GoldText.ToText(d.GoldEarned))} is negative; set to 0");
            d.GoldEarned = BigInteger.Zero;
        }
        if (d.GoldEarnedAway.Sign < 0)
        {
            repair($"GoldEarnedAway {Short(GoldText.ToText(d.GoldEarnedAway))} is negative; set to 0");
            d.GoldEarnedAway = BigInteger.Zero;
        }
        if (d.GoldEarnedAway > d.GoldEarned)
        {
            // The gold paid for the time away is counted in the gold in all as well.
            repair($"GoldEarned {Short(GoldText.ToText(d.GoldEarned))} is below the gold earned while away, {Short(GoldText.ToText(d.GoldEarnedAway))}; raised to it");
            d.GoldEarned = d.GoldEarnedAway;
        }
        if (!DateTimeText.TryParse(d.StatsSince, out _))
        {
            repair($"StatsSince {(d.StatsSince is null ? "null" : "\"" + Short(d.StatsSince) + "\"")} is not a date-time; set to FirstDay, {d.FirstDay}");
            d.StatsSince = d.FirstDay;
        }

        if (d.GoldPerSecondHistory is null)
        {
            repair("GoldPerSecondHistory is null; started empty");
            d.GoldPerSecondHistory = new List<string>();
            return;
        }
        int dropped = d.GoldPerSecondHistory.RemoveAll(t => !GoldText.TryParse(t, out var v) || v.Sign < 0);
        if (dropped > 0)
            repair($"{dropped} point(s) of GoldPerSecondHistory that are not a gold amount of 0 or more; removed");
        int extra = d.GoldPerSecondHistory.Count - PlayStats.HistoryPoints;
        if (extra > 0)
        {
            repair($"GoldPerSecondHistory holds {d.GoldPerSecondHistory.Count} points; the oldest {extra} removed, the last {PlayStats.HistoryPoints} are kept");
            d.GoldPerSecondHistory.RemoveRange(0, extra);
        }
    }

    /// <summary>
    /// Puts every board object on a seat of its own among the <paramref name="openSeats"/> first seats of
    /// <paramref name="seatOrder"/>: a second object on a coordinate is removed (the first is kept), an object
    /// on a closed seat or on no seat moves to the first free open seat, and one that finds none is removed.
    /// Cats are placed before capsules, each list in its order. Returns the repairs, each already logged.
    /// </summary>
    public static List<string> RepairBoard(GameData d, IReadOnlyList<Vector2Int> seatOrder, int openSeats, bool log = true)
    {
        var repairs = new List<string>();
        void Repair(string text)
        {
            repairs.Add(text);
            if (log) Debug.Log(LogPrefix + text);
        }
        openSeats = Math.Clamp(openSeats, 0, seatOrder.Count);
        var open = new HashSet<Vector2Int>();
        for (int i = 0; i < openSeats; i++) open.Add(seatOrder[i]);
        var seats = new HashSet<Vector2Int>(seatOrder);

        var seen = new HashSet<Vector2Int>();
        var taken = new HashSet<Vector2Int>();
        var homeless = new List<(object entry, string name, Vector2Int at)>();
        var removed = new HashSet<object>(ReferenceEqualityComparer.Instance);

        void Claim(object entry, string name, Vector2Int at)
        {
            if (!seen.Add(at))
            {
                Repair($"{name} at {At(at)} shares the seat with an object before it; removed, the first is kept");
                removed.Add(entry);
            }
            else if (open.Contains(at)) taken.Add(at);
            else homeless.Add((entry, name, at));
        }
        foreach (var cat in d.DisplayedCats) Claim(cat, $"the cat of level {cat.level}", cat.Coordinate);
        foreach (var box in d.DisplayedBoxes) Claim(box, $"the {KindName(box.BoxType)} capsule", box.Coordinate);

        int next = 0;
        foreach (var (entry, name, at) in homeless)
        {
            while (next < openSeats && taken.Contains(seatOrder[next])) next++;
            var why = seats.Contains(at) ? "stood on a seat not yet open" : "stood on no seat of the board";
            if (next == openSeats)
            {
                Repair($"{name} at {At(at)} {why} and the board has no free seat for it; removed");
                removed.Add(entry);
                continue;
            }
            var seat = seatOrder[next];
            taken.Add(seat);
            if (entry is DisplayedCatInfo cat) cat.Coordinate = seat;
            else ((DisplayedBoxInfo)entry).Coordinate = seat;
            Repair($"{name} at {At(at)} {why}; moved to {At(seat)}");
        }
        if (removed.Count > 0)
        {
            d.DisplayedCats.RemoveAll(c => removed.Contains(c));
            d.DisplayedBoxes.RemoveAll(b => removed.Contains(b));
        }
        return repairs;
    }

    static string KindName(BoxType type) => type switch
    {
        BoxType.MYSTERY => "mystery",
        BoxType.SHOP => "shop",
        _ => "normal",
    };

    static int Within(int value, int min, int max, string name, Action<string> repair)
    {
        if (value >= min && value <= max) return value;
        int fixedValue = Math.Clamp(value, min, Math.Max(min, max));
        repair($"{name} {value} is outside {min} to {max}; set to {fixedValue}");
        return fixedValue;
    }

    static int AtLeast(int value, int min, string name, Action<string> repair)
    {
        if (value >= min) return value;
        repair($"{name} {value} is below {min}; set to {min}");
        return min;
    }

    static float Seconds(float value, string name, Action<string> repair)
    {
        if (value >= 0 && !float.IsInfinity(value)) return value;
        repair($"{name} {F(value)} is not a time of 0 s or more; set to 0");
        return 0;
    }

    static string At(Vector2Int c) => $"({c.x},{c.y})";
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
    static string D(double v) => v.ToString(CultureInfo.InvariantCulture);
    static string Short(string s) => s.Length > 40 ? s[..40] + "..." : s;
}
