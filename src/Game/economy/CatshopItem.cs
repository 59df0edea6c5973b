using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>One row of the cat shop: one cat level, its picture, name, level and current price.</summary>
public sealed class CatshopItem : Component
{
    public const string SoldOutText = "Missing";

    public GameObject ADBuy = null!;
    public GameObject DetailGroup = null!;
    /// <summary>The locked look shown until the row is set up; hidden with the details shown.</summary>
    public GameObject? LockedGroup;
    public Button button = null!;
    public Image CatImage = null!;
    public Text CatName = null!;
    public Text CatLevel = null!;
    public Text PriceText = null!;

    public CatLevelInfo Info = null!;
    public CatShopBuyInfo BuyInfo = null!;
    /// <summary>The current price after the discount; 0 when sold out.</summary>
    public BigInteger price;

    /// <summary>The highest cat level at which the shop starts to sell a row's level.</summary>
    public static int UnlockCatLevel(int rowLevel) =>
        Math.Max(CatShopManager.OpenFromMaxCatLevel, rowLevel + CatShopManager.OfferedBelowMax);

    /// <summary>What a locked row says about when it opens.</summary>
    public static string UnlockHint(int rowLevel) =>
        "Unlocks at cat " + Util.LevelText(UnlockCatLevel(rowLevel));

    // The price text of the last price shown: a row is set up on every opening, mostly at the same price.
    BigInteger _textPrice;
    string? _priceText;

    static CatShopManager Shop => Services.Get<CatShopManager>();

    public void SetCatshopItem(int catLevel, CatShopBuyInfo buyInfo, bool isSpecialADItem)
    {
        DetailGroup.SetActive(true);
        LockedGroup?.SetActive(false);
        BuyInfo = buyInfo;
        Info = CatInfoManager.GetCatInfo(catLevel);
        ADBuy.SetActive(isSpecialADItem);

        CatImage.sprite = CatInfoManager.GetCatSprite(catLevel, CatInfoManager.SpriteType.SHOP);
        CatLevel.text = Util.LevelText(Info.Level);
        CatName.text = Info.NameEng;

        if (buyInfo.BuyCount >= CatPriceManager.MaxCatBuyCount)
        {
            SetDisable();
            price = BigInteger.Zero;
            PriceText.text = SoldOutText;
            return;
        }

        var tablePrice = CatPriceManager.GetCatPrice(catLevel, buyInfo.BuyCount);
        int saleLevel = DataBox.GameData.CatSaleLevel;
        price = saleLevel > 1 ? GetSaledPrice(tablePrice) : tablePrice;
        if (_priceText is null || price != _textPrice)
        {
            _priceText = Util.ChangeShortNumberForUI(price, true);
            _textPrice = price;
        }
        PriceText.text = _priceText;
        // Formatted only in test mode: the shop fills every row on each opening.
        if (ForTest.IsTest)
            Util.DebugLog(string.Format(CultureInfo.InvariantCulture, "데이터상 가격 {0}, 할인레벨 {1}, 할인가격 {2}, 최종가격 {3}",
                tablePrice, saleLevel, GetSaledPrice(tablePrice), price));
    }

    /// <summary>The buy button stops reacting and shows its pressed look.</summary>
    public void SetDisable()
    {
        button.enabled = false;
        if (button.targetGraphic != null) button.targetGraphic.sprite = button.pressedSprite;
    }

    /// <summary>The buy button reacts again, in the shop's "can buy" look.</summary>
    public void SetEnble()
    {
        button.enabled = true;
        var shop = Shop;
        var graphic = button.targetGraphic;
        if (graphic != null) button.SetNormalLook(shop.ButtonSprites[1], graphic.color);
    }

    BigInteger GetSaledPrice(BigInteger price) => SaledPrice(price, DataBox.GameData.CatSaleLevel);

    /// <summary>20 % off per sale level above 1, compounded and rounded down: times 8^(L-1), drop L-1 digits.</summary>
    public static BigInteger SaledPrice(BigInteger price, int saleLevel)
    {
        int drop = saleLevel - 1;
        if (drop <= 0) return price;
        var product = price;
        for (int i = 0; i < drop; i++) product *= 8;
        string digits = product.ToString(CultureInfo.InvariantCulture);
        if (digits.Length <= drop) return BigInteger.Zero;
        return BigInteger.Parse(digits[..^drop], CultureInfo.InvariantCulture);
    }
}
