using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The cat table of the scene ("cat_info") with each row's two sprites. The static lookups go by
/// position (the row of level n is the n-th data row) to the scene's one instance.
/// </summary>
public sealed class CatInfoManager : Component
{
    public enum SpriteType { NOMAL = 0, SHOP = 1 }

    public List<CatLevelInfo> CatLevelInfo = new();
    /// <summary>Per row: the board sprite (NOMAL) and the profile sprite (SHOP); null where a sprite is missing.</summary>
    public List<Sprite?[]> Cats = new();
    /// <summary>Per row: the board sprite's blink frame; null where it is missing (the cat then never blinks).</summary>
    public List<Sprite?> Blinks = new();

    /// <summary>The scene's one instance, which the static lookups use.</summary>
    public static CatInfoManager Current => Services.Get<CatInfoManager>();

    protected override void OnEnable()
    {
        var table = CatInfoTable.Load();
        CatLevelInfo = table.CatLevelInfo;
        Cats = new List<Sprite?[]>(CatLevelInfo.Count);
        foreach (var row in CatLevelInfo)
            Cats.Add([SpriteOrNone(CatInfoTable.BoardSpriteName(row.NameEng)), SpriteOrNone(CatInfoTable.ProfileSpriteName(row.NameEng))]);
        Blinks = new List<Sprite?>(CatLevelInfo.Count);
        foreach (var row in CatLevelInfo)
            Blinks.Add(SpriteOrNone(CatInfoTable.BlinkSpriteName(row.NameEng)));
    }

    // A missing picture leaves the cat drawn without one rather than stopping the game.
    static Sprite? SpriteOrNone(string name) => Sprites.Exists(name) ? Sprites.Get(name) : null;

    public static CatLevelInfo GetCatInfo(int catLevel) => Current.CatLevelInfo[catLevel - 1];

    public static Sprite? GetCatSprite(int catLevel, SpriteType type) => Current.Cats[catLevel - 1][(int)type];

    public static Sprite? GetBlinkSprite(int catLevel)
    {
        var blinks = Current.Blinks;
        return catLevel >= 1 && catLevel <= blinks.Count ? blinks[catLevel - 1] : null;
    }

    /// <summary>The number of cat kinds, which is the highest cat level.</summary>
    public int KindOfCat() => CatLevelInfo.Count;
}
