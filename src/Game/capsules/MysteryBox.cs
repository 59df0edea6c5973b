namespace CapsuleCats;

/// <summary>A capsule of no level: a tap asks the mystery panel to choose the cat, and the panel opens it.</summary>
public sealed class MysteryBox : CatBox
{
    public const float DropLift = 2.5f;

    public static MysteryBox Create(Seat seat, bool isDrop)
    {
        if (seat == null) throw new InvalidOperationException(NullSeatError);
        return Place<MysteryBox>(seat, isDrop, DropLift, BoxType.MYSTERY, 0,
            CapsuleSpriteManager.GetCapsuleImage(0, true), LevelColors.Mystery);
    }

    /// <summary>The capsule stays on its seat, collider off, until the panel calls SelfDestroy.</summary>
    public override void OnOpen()
    {
        var seat = SeatHere();
        Services.Get<UIUpdater>().MysteryboxPanelOpen(seat, SelfDestroy);
    }
}
