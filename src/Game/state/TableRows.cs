using System.Numerics;

namespace CapsuleCats;

/// <summary>One row of "cat_info": one cat kind.</summary>
public sealed class CatLevelInfo
{
    public string NameEng = "";
    public string NameKor = "";
    public int Level;
    public BigInteger Revenue = BigInteger.Zero;
    public int MergeExp;
    public int OpenExp;
}

/// <summary>One price column of "data_shop": <c>price[k]</c> is the price after k purchases of this cat level.</summary>
public sealed class CatShopPrice
{
    public BigInteger[] price = [];
}

/// <summary>One achievement of "archivement", with its five steps.</summary>
public struct AchievementList
{
    public string Title;
    public string[] Description;
    public int[] Reward;
    public int[] Target;
}
