namespace CapsuleCats;

/// <summary>A capsule with a cat bought in the shop. It always shows the level-1 capsule, whatever it holds.</summary>
public sealed class ShopBox : CatBox
{
    public const float DropLift = 2.0f;
    const int PictureLevel = 1;

    public static ShopBox Create(Seat seat, int catLevel, bool isDrop)
    {
        // The shop has just taken the price.
        Services.Find<UIUpdater>()?.GoldTextUpdate();
        return Place<ShopBox>(seat, isDrop, DropLift, BoxType.SHOP, catLevel,
            CapsuleSpriteManager.GetCapsuleImage(PictureLevel, true), LevelColors.ForLevel(PictureLevel));
    }

    /// <summary>Releases the cat; a bought cat counts no opening and raises no highest level.</summary>
    public override void OnOpen()
    {
        var seat = SeatHere();
        var cat = Cat.Create(seat, Info.CatLevel, true, true);
        cat.Coordinate = Coordinate;
        SelfDestroy();
    }
}
