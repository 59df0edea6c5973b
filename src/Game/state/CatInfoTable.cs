namespace CapsuleCats;

/// <summary>
/// The loaded "cat_info" rows and their lookups, by position: the row for level n is the n-th data row.
/// The scene component <c>CatInfoManager</c> wraps one of these and adds the sprites.
/// </summary>
public sealed class CatInfoTable
{
    public const string TableName = "cat_info";

    public CatInfoTable(List<CatLevelInfo> rows) => CatLevelInfo = rows;

    /// <summary>The rows in table order.</summary>
    public List<CatLevelInfo> CatLevelInfo { get; }

    public static CatInfoTable Load() => new(CSVtoInfo.ReadCatLevelInfo(TableName));

    public CatLevelInfo GetCatInfo(int catLevel) => CatLevelInfo[catLevel - 1];

    /// <summary>The number of cat kinds, which is the highest cat level.</summary>
    public int KindOfCat() => CatLevelInfo.Count;

    /// <summary>The board sprite's name (sprite type NOMAL): "Cat/" + NameEng.</summary>
    public static string BoardSpriteName(string nameEng) => "Cat/" + nameEng;
    /// <summary>The shop profile sprite's name (sprite type SHOP): "Cat/" + NameEng + "_Profile".</summary>
    public static string ProfileSpriteName(string nameEng) => "Cat/" + nameEng + "_Profile";
    /// <summary>The board sprite's blink frame (the band around the eyes, shut): "Cat/" + NameEng + "_Blink".</summary>
    public static string BlinkSpriteName(string nameEng) => "Cat/" + nameEng + "_Blink";
}

/// <summary>
/// The loaded "data_shop" columns: column 0 is cat level 2. The scene component <c>CatPriceManager</c>
/// keeps one of these in its statics.
/// </summary>
public sealed class CatPriceTable
{
    public const string TableName = "data_shop";

    public CatPriceTable(CatShopPrice[] prices)
    {
        CatPrice = prices;
        MaxCatBuyCount = prices.Length > 0 ? prices[0].price.Length : 0;
    }

    public CatShopPrice[] CatPrice { get; }

    /// <summary>How many purchase counts have a price.</summary>
    public int MaxCatBuyCount { get; }

    public static CatPriceTable Load() => new(CSVtoInfo.ReadShopCatPriceInfo(TableName));

    public System.Numerics.BigInteger GetCatPrice(int catLevel, int buyCount) => CatPrice[catLevel - 2].price[buyCount];
}
