using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The cat shop panel. Once a level-6 cat has been reached it sells every level from 2 up to four below
/// the highest, each at its next price step (after the sale discount); one offered level, drawn on each
/// opening, can also be had for a rewarded advert. While open it keeps the rows' buttons in step with the gold.
/// </summary>
public sealed class CatShopManager : Component
{
    public const int FirstRowLevel = 2;
    public const int OpenFromMaxCatLevel = 6;
    public const int OfferedBelowMax = 4;
    const int RowsBelowScroll = 5;
    const int BlinkTimes = 3;
    const float BlinkOnSeconds = 0.5f, BlinkOffSeconds = 0.1f;

    public GameObject[] ShopCatList = [];
    public Sprite[] ButtonSprites = [];
    public GameManager gameManager = null!;
    public GameObject SeatFullText = null!;
    public GameObject Notification = null!;

    BigInteger gold;
    CatshopItem[] _items = [];
    // Found once: the shop opens and closes often.
    ScrollRectController? _scroll;

    UIUpdater Hud => Services.Get<UIUpdater>();
    ScrollRectController Scroll => _scroll is { IsDestroyed: false } ? _scroll : _scroll = GetComponentInChildren<ScrollRectController>(includeInactive: true)!;

    /// <summary>The gold the rows were last judged against; a new value re-judges them.</summary>
    BigInteger HoldingGold
    {
        get => gold;
        set
        {
            if (value == gold) return;
            gold = value;
            UpdateList();
        }
    }

    public void OpenShop()
    {
        if (!DataBox.GameData.RemoveAds) Util.ShowADInterstitial();
        Hud.BlackOutPanel(true, BlackoutType.NORMAL, 0.3f);
        gameObject.SetActive(true);
    }

    public void Close()
    {
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        Hud.BlackOutPanel(false, BlackoutType.NORMAL, 0.3f);
    }

    public void ShowFullSeat()
    {
        StopCoroutine(nameof(ShowSeatFullText));
        StartCoroutine(nameof(ShowSeatFullText), ShowSeatFullText());
    }

    protected override void Awake()
    {
        _items = new CatshopItem[ShopCatList.Length];
        for (int i = 0; i < ShopCatList.Length; i++) _items[i] = ShopCatList[i].GetComponent<CatshopItem>()!;
    }

    protected override void OnEnable()
    {
        Notification.SetActive(false);
        SeatFullText.SetActive(false);
        if (gameManager is not { IsDestroyed: false }) gameManager = Services.Get<GameManager>();
        gold = DataBox.GameData.Gold;
        var scroll = Scroll;
        scroll.SetScroll(0, 1);
        ReSetCatalog();

        int max = DataBox.GameData.MaxCatLevel;
        if (ForTest.IsTest) Util.DebugLog(string.Format(CultureInfo.InvariantCulture, "{0}", max));
        if (max < OpenFromMaxCatLevel) return;

        int adIndex = DrawAdIndex();
        for (int i = 0; i < _items.Length && i + FirstRowLevel <= max - OfferedBelowMax; i++)
        {
            var item = _items[i];
            int level = i + FirstRowLevel;
            item.SetCatshopItem(level, BuyInfoOf(level)!, i == adIndex);
            Judge(item);
        }
        scroll.SetScroll(max - OfferedBelowMax, _items.Length - RowsBelowScroll);
    }

    protected override void Update() => HoldingGold = DataBox.GameData.Gold;

    /// <summary>After an advert purchase: a new row carries the advert offer.</summary>
    public void ResetAdItem()
    {
        int index = DrawAdIndex();
        int level = index + FirstRowLevel;
        if (index < _items.Length)
            _items[index].SetCatshopItem(level, BuyInfoOf(level)!, true);
        int max = DataBox.GameData.MaxCatLevel;
        Scroll.SetScroll(max - OfferedBelowMax, _items.Length - RowsBelowScroll);
    }

    // 60 % six below the highest level, 30 % five below, 10 % four below; never below the first row.
    static int DrawAdIndex()
    {
        int a = GameRandom.Range(0, 10);
        int offset = a <= 5 ? -6 : a <= 8 ? -5 : -4;
        int index = Math.Max(0, DataBox.GameData.MaxCatLevel + offset - FirstRowLevel);
        if (ForTest.IsTest) Util.DebugLog(string.Format(CultureInfo.InvariantCulture, "{0}-- {1}", a, index));
        return index;
    }

    // The hub's lookup (the first entry of the level), as a loop: its predicate would be a new closure per row.
    static CatShopBuyInfo? BuyInfoOf(int level)
    {
        var catalog = DataBox.GameData.Catalog;
        for (int i = 0; i < catalog.Count; i++)
            if (catalog[i].CatLevel == level) return catalog[i];
        return null;
    }

    /// <summary>One purchase counter per row, by level; an older save that lacks some rows gets them.</summary>
    void ReSetCatalog()
    {
        var catalog = DataBox.GameData.Catalog;
        bool added = false;
        for (int i = 0; i < _items.Length; i++)
        {
            int level = i + FirstRowLevel;
            int at = catalog.Count;
            bool present = false;
            for (int k = 0; k < catalog.Count; k++)
            {
                if (catalog[k].CatLevel == level) present = true;
                else if (catalog[k].CatLevel > level && at == catalog.Count) at = k;
            }
            if (present) continue;
            catalog.Insert(at, new CatShopBuyInfo(level, 0));
            added = true;
        }
        if (added) DataManager.SaveDataNonSecret(DataBox.GameData);
    }

    void UpdateList()
    {
        int max = DataBox.GameData.MaxCatLevel;
        if (max < OpenFromMaxCatLevel) return;
        for (int i = 0; i < _items.Length && i + FirstRowLevel <= max - OfferedBelowMax; i++) Judge(_items[i]);
    }

    void Judge(CatshopItem item)
    {
        if (item.price > gold || item.BuyInfo.BuyCount >= CatPriceManager.MaxCatBuyCount) item.SetDisable();
        else item.SetEnble();
    }

    IEnumerator<Wait> ShowSeatFullText()
    {
        for (int i = 0; i < BlinkTimes; i++)
        {
            SeatFullText.SetActive(true);
            yield return Wait.Seconds(BlinkOnSeconds);
            SeatFullText.SetActive(false);
            yield return Wait.Seconds(BlinkOffSeconds);
        }
    }
}
