using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Brings cats onto the board and measures its income: one cat on a random seat, the removal of a cat
/// that was merged away, the cats restored at start, and the gold per second of all cats (without the
/// double-gold factor). The capsule side (drop countdown, capsule choice) is in the other files of this class.
/// </summary>
public sealed partial class CreateManager : Component
{
    // Sums below this take the float path; above it the division is done in whole numbers.
    static readonly BigInteger FloatPathLimit = 100_000_000;
    // The "small income" test divides by this constant, not by EarnSeconds.
    const float SmallIncomeDivisor = 2.4f;
    const float SmallIncomeLimit = 1000f;
    const string SmallIncomeFormat = "#.#";

    /// <summary>Parent of all cats and capsules on the board; set up with the scene.</summary>
    public GameObject CatGroup = null!;
    /// <summary>The template every cat is made from; set up with the scene.</summary>
    public Template CatTemplate = null!;
    /// <summary>The template every capsule is made from; set up with the scene.</summary>
    public Template CapsuleTemplate = null!;
    public UIUpdater uiUpdater = null!;
    public SeatManager seatManager = null!;

    protected override void OnEnable() => seatManager = GetComponent<SeatManager>()!;

    /// <summary>The one-cat button: a level-1 cat on a random free seat.</summary>
    public void OnclickCreateCat() => CreateCatOnUI(1);

    public void CreateCatOnUI(int number)
    {
        var seat = seatManager.GetRandomEmptySeat();
        if (seat != null) Cat.Create(seat, number, false, true);
    }

    /// <summary>The end of a merged-away cat: out of the record (if still there), off the board, saved.</summary>
    public void RemoveCat(GameObject mergedCat)
    {
        var cat = mergedCat.GetComponent<Cat>();
        if (cat != null) Hub.RemovedDisplayedCat(cat.Info);
        Destroy(mergedCat);
        DataManager.SaveDataNonSecret(DataBox.GameData);
    }

    /// <summary>Puts the stored cats back on their seats, each sharing its stored entry.</summary>
    public void CreateCatOnStart(List<DisplayedCatInfo> catsInfo)
    {
        for (int i = 0; i < catsInfo.Count; i++)
        {
            var entry = catsInfo[i];
            var seat = seatManager.GetSeat(entry.Coordinate);
            if (seat == null)
            {
                // Not a coordinate the game writes; leave the entry in the record and the board playable.
                Debug.LogError($"CreateManager: stored cat of level {entry.level} at {entry.Coordinate} has no seat; it is not placed");
                continue;
            }
            seat.IsActivated = true;
            Cat.Create(entry);
        }
        DataManager.SaveDataNonSecret(DataBox.GameData);
    }

    // ---- Gold per second ----

    /// <summary>Gold per second of all cats as a whole number, without the double-gold factor.</summary>
    public BigInteger GetAverageGoldPerSecondInteger()
    {
        var cats = DataBox.GameData.DisplayedCats;
        float earnSeconds = DataBox.GameData.EarnSeconds;
        if (!SmallRevenueSum(cats, out var small)) return Average(RevenueSum(cats), earnSeconds);
        // The achievements ask once a row, and a big result is a new object each time: kept while the board is the same.
        if (small != _averageOfSum || earnSeconds != _averageEarnSeconds)
        {
            _average = Average((BigInteger)small, earnSeconds);
            _averageOfSum = small;
            _averageEarnSeconds = earnSeconds;
        }
        return _average;
    }

    UInt128 _averageOfSum;
    float _averageEarnSeconds = float.NaN; // NaN equals nothing: the first call computes
    BigInteger _average;

    static BigInteger Average(BigInteger sum, float earnSeconds)
    {
        if (sum < FloatPathLimit) return new BigInteger(MathF.Truncate((float)sum / earnSeconds));
        var w = new BigInteger(MathF.Truncate(earnSeconds * 10));
        return sum * 10 / w;
    }

    // The revenues added up in 128 bits, when each fits in 64 (45 of them cannot overflow); false otherwise.
    static bool SmallRevenueSum(List<DisplayedCatInfo> cats, out UInt128 sum)
    {
        sum = 0;
        for (int i = 0; i < cats.Count; i++)
        {
            var revenue = CatInfoManager.GetCatInfo(cats[i].level).Revenue;
            if (revenue.Sign < 0 || revenue > s_ulongMax) return false;
            sum += (ulong)revenue;
        }
        return true;
    }

    static readonly BigInteger s_ulongMax = ulong.MaxValue;

    // The cats' revenues added up: in 128 bits while they fit (a big number made at each step would be a new
    // object every time, and the achievements ask for this once a row), else as big numbers.
    static BigInteger RevenueSum(List<DisplayedCatInfo> cats)
    {
        UInt128 small = 0;
        BigInteger big = BigInteger.Zero;
        for (int i = 0; i < cats.Count; i++)
        {
            var revenue = CatInfoManager.GetCatInfo(cats[i].level).Revenue;
            if (revenue.Sign >= 0 && revenue <= s_ulongMax) small += (ulong)revenue;
            else big += revenue;
        }
        return big.IsZero ? (BigInteger)small : big + small;
    }

    /// <summary>Whether the income is small enough to show with a decimal.</summary>
    public bool GoldPerSecondNeedToFloat()
    {
        var cats = DataBox.GameData.DisplayedCats;
        BigInteger sum = BigInteger.Zero;
        for (int i = 0; i < cats.Count; i++)
        {
            sum += CatInfoManager.GetCatInfo(cats[i].level).Revenue;
            if ((float)sum / SmallIncomeDivisor > SmallIncomeLimit) return false;
        }
        return true;
    }

    public float GetGoldPerSecondFloat()
    {
        var cats = DataBox.GameData.DisplayedCats;
        float sum = 0;
        for (int i = 0; i < cats.Count; i++) sum += (float)CatInfoManager.GetCatInfo(cats[i].level).Revenue;
        return sum / DataBox.GameData.EarnSeconds;
    }

    public void UpdateGoldPerSecondPanel()
    {
        bool isDouble = DataBox.IsDoubleEarnTime();
        string text;
        if (GoldPerSecondNeedToFloat())
        {
            float x = GetGoldPerSecondFloat();
            if (isDouble) x += x;
            text = x.ToString(SmallIncomeFormat, CultureInfo.InvariantCulture);
        }
        else
        {
            var g = GetAverageGoldPerSecondInteger();
            if (isDouble) g += g;
            text = Util.ChangeShortNumberForUI(g, true);
        }
        var hud = HudUpdater;
        hud?.GoldPerSecondUpdate(text, isDouble);
    }

    // Wired by the HUD's builder, which runs after the board's.
    UIUpdater? HudUpdater => uiUpdater;

    DataBox Hub => Services.Get<DataBox>();
}
