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
    // Revenue twice over, made once for the revenue it was made from: double-gold time pays it on every earning.
    BigInteger _doubledFrom, _doubled;

    /// <summary>What one earning pays in double-gold time.</summary>
    public BigInteger DoubleRevenue
    {
        get
        {
            if (_doubledFrom != Revenue || (_doubled.IsZero && !Revenue.IsZero))
            {
                _doubledFrom = Revenue;
                _doubled = Revenue + Revenue;
            }
            return _doubled;
        }
    }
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
