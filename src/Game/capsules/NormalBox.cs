using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>A capsule holding a cat of a fixed level: the timer's drops, the tutorial's and the restored ones.</summary>
public sealed class NormalBox : CatBox
{
    public const float DropLift = 2.0f;

    public static NormalBox Create(Seat seat, int catLevel, bool isDrop)
    {
        Tutorial.EndAtLastStep();
        return Place<NormalBox>(seat, isDrop, DropLift, BoxType.NORMAL, catLevel,
            CapsuleSpriteManager.GetCapsuleImage(catLevel, true), LevelColors.ForLevel(catLevel));
    }

    public override void OnOpen()
    {
        var seat = SeatHere();
        var cat = Cat.Create(seat, Info.CatLevel, true, true);
        cat.Coordinate = Coordinate;
        var data = DataBox.GameData;
        data.OpenCount += 1;
        if (data.MaxCatLevel < Info.CatLevel)
        {
            // One level at a time, even from a capsule several levels above the best cat so far.
            var hub = Services.Get<DataBox>();
            hub.MaxCatLevel = hub.MaxCatLevel + 1;
        }
        SelfDestroy();
        if (DataBox.isTutorial)
        {
            Debug.Log(Coordinate.ToString());
            Tutorial.Advance();
        }
    }
}
