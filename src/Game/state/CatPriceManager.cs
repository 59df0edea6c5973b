using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The shop prices ("data_shop"): column 0 is cat level 2, entry k the price after k purchases.</summary>
public sealed class CatPriceManager : Component
{
    public static CatShopPrice[] CatPrice = [];
    /// <summary>How many purchase counts have a price.</summary>
    public static int MaxCatBuyCount;

    /// <summary>Back to a program start, for a new scene (tests build many in one process).</summary>
    public static void ResetStatics()
    {
        CatPrice = [];
        MaxCatBuyCount = 0;
    }

    protected override void Start()
    {
        var table = CatPriceTable.Load();
        CatPrice = table.CatPrice;
        MaxCatBuyCount = table.MaxCatBuyCount;
    }

    public static BigInteger GetCatPrice(int catLevel, int buyCount) => CatPrice[catLevel - 2].price[buyCount];
}
