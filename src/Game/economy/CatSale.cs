using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The way out of a full board whose cats all differ: a cat dropped on the shop button is sold for a share of
/// its level's shop price. The best cat on the board is sold only after the player says so in a dialog; any
/// other goes at once. A sale pays less than merging would: two cats of a level together sell for no more than
/// the one cat their merge makes, and no cat sells for what the shop asks for it.
/// </summary>
public sealed class CatSale : Component
{
    /// <summary>The share of a level's first shop price that a sale pays, in percent.</summary>
    public const int DefaultSharePercent = 25;

    /// <summary>The share in force: the default, or another that the balance simulator tries (reset with each scene).</summary>
    public static int SharePercent { get; set; } = DefaultSharePercent;

    /// <summary>Back to a program start, for a new scene.</summary>
    public static void ResetStatics() => SharePercent = DefaultSharePercent;
    const float HoverScale = 1.12f;

    /// <summary>The shop button, where cats are dropped to be sold; set up with the scene.</summary>
    public RectTransform DropTarget = null!;
    /// <summary>The button's caption, which says "Sell" while a cat is carried; set up with the scene.</summary>
    public Text? Caption;
    public string IdleCaption = "Shop", SellCaption = "Sell";
    /// <summary>The question asked before the best cat goes; set up with the scene.</summary>
    public GameObject Dialog = null!;
    public Text DialogText = null!;
    public Text DialogPrice = null!;

    Cat? _asked;
    bool _carrying, _hovering;

    UIUpdater Hud => Services.Get<UIUpdater>();

    /// <summary>The cat the dialog asks about, while it is open.</summary>
    public Cat? Asked => Dialog.activeSelf ? _asked : null;

    /// <summary>What selling a cat of a level pays now (the shop's discount lowers it as it lowers the prices).</summary>
    public static BigInteger SellPrice(int level)
    {
        var prices = CatPriceManager.CatPrice;
        if (prices.Length == 0 || level < 1) return BigInteger.Zero;
        int first = CatShopManager.FirstRowLevel, last = first + prices.Length - 1;
        // Below the table a cat is half the cat its merge makes; above it, the two it was merged from.
        if (level < first) return SellPrice(first) >> (first - level);
        if (level > last) return SellPrice(last) << (level - last);
        var price = CatshopItem.SaledPrice(CatPriceManager.GetCatPrice(level, 0), DataBox.GameData.CatSaleLevel);
        return price * SharePercent / 100;
    }

    /// <summary>Whether a cat released at this screen point goes to the sale rather than to a seat.</summary>
    public bool TakesDrop(Vector2 screen) =>
        !DataBox.isTutorial && isActiveAndEnabled && DropTarget.gameObject.activeInHierarchy && DropTarget.ContainsScreenPoint(screen);

    /// <summary>
    /// A cat dropped on the shop button: the best cat on the board waits for the player's answer (it goes back to
    /// its seat meanwhile), any other is sold now. False when the cat cannot be sold (merged away, tutorial).
    /// </summary>
    public bool Offer(Cat cat)
    {
        if (cat.IsDestroyed || cat.IsConsumed || DataBox.isTutorial) return false;
        if (!IsBest(cat))
        {
            Sell(cat);
            return true;
        }
        _asked = cat;
        var info = CatInfoManager.GetCatInfo(cat.CatLevel);
        DialogText.text = string.Format(CultureInfo.InvariantCulture, "{0} {1} is your best cat.\nSell it for", Util.LevelText(cat.CatLevel), info.NameEng);
        DialogPrice.text = Util.ChangeShortNumberForUI(SellPrice(cat.CatLevel), true);
        Hud.BlackOutPanel(true, BlackoutType.NORMAL, 0.3f);
        Dialog.SetActive(true);
        return true;
    }

    /// <summary>The dialog's sell button: the asked-about cat goes, if it is still on the board.</summary>
    public void Confirm()
    {
        var cat = Asked;
        Close();
        if (cat != null && !cat.IsDestroyed && !cat.IsConsumed) Sell(cat);
    }

    /// <summary>The dialog's keep button and the back key: the cat stays.</summary>
    public void Close()
    {
        _asked = null;
        if (!Dialog.activeSelf) return;
        Dialog.SetActive(false);
        Hud.BlackOutPanel(false, BlackoutType.NORMAL, 0.3f);
    }

    void Sell(Cat cat)
    {
        var seats = Services.Get<SeatManager>();
        var price = SellPrice(cat.CatLevel);
        var seat = seats.GetSeat(cat.Info.Coordinate);
        if (seat != null && seat.AllocatedObject == cat.gameObject)
        {
            seat.AllocatedObject = null;
            seat.isCollied = false;
        }
        seats.IsFull = false;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "CatSale: sold a level {0} cat for {1}", cat.CatLevel, price));
        Services.Get<CreateManager>().RemoveCat(cat.gameObject);
        Services.Get<DataBox>().GetGold(price);
    }

    // The best cat: no other cat on the board stands higher.
    static bool IsBest(Cat cat)
    {
        foreach (var entry in DataBox.GameData.DisplayedCats)
            if (!ReferenceEquals(entry, cat.Info) && entry.level > cat.CatLevel) return false;
        return true;
    }

    protected override void Update()
    {
        // While a cat is carried the button says what a drop there does, and grows under the cat.
        bool carrying = AutoPositionMove.AnyDragged && !DataBox.isTutorial;
        bool hovering = carrying && DropTarget.ContainsScreenPoint(Input.mousePosition);
        if (carrying != _carrying && Caption != null) Caption.text = carrying ? SellCaption : IdleCaption;
        if (hovering != _hovering)
        {
            float s = hovering ? HoverScale : 1f;
            DropTarget.localScale = new System.Numerics.Vector3(s, s, 1);
        }
        _carrying = carrying;
        _hovering = hovering;
    }
}
