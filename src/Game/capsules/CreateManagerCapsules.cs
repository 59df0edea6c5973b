using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The capsule side of the creation manager: which capsule drops, and the capsules restored at start.</summary>
public sealed partial class CreateManager
{
    // Mystery capsules appear only once a cat above this level has been seen.
    const int MysteryFromMaxCatLevel = 6;
    const int MysteryDrawRange = 1000;
    const int MysteryBaseThreshold = 50;
    const int MysteryPerUpgrade = 25;

    /// <summary>Drops a normal capsule of the record's DefaultCatLevel, or now and then a mystery capsule.</summary>
    public void CreateCapsule(Seat givenSeat)
    {
        var data = DataBox.GameData;
        if (data.MaxCatLevel > MysteryFromMaxCatLevel)
        {
            int r = GameRandom.Range(0, MysteryDrawRange);
            if (r <= MysteryPerUpgrade * data.MoreMysteryLevel + MysteryBaseThreshold)
            {
                MysteryBox.Create(givenSeat, true);
                return;
            }
        }
        NormalBox.Create(givenSeat, data.DefaultCatLevel, true);
    }

    /// <summary>
    /// Puts the stored capsules back on their seats. Each capsule takes over its stored entry, so a later
    /// swap or opening changes that entry; an entry of an unknown kind is skipped and stays in the record.
    /// </summary>
    public void CreateMysteryBoxOnStart(List<DisplayedBoxInfo> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var entry = boxes[i];
            var seat = seatManager.GetSeat(entry.Coordinate);
            if (seat == null)
            {
                // Not a coordinate the game writes; keep the entry and the board playable, as the cats do.
                Debug.LogError($"CreateManager: stored capsule of kind {(int)entry.BoxType} at {entry.Coordinate} has no seat; it is not placed");
                continue;
            }
            seat.IsActivated = true;
            CatBox? box = entry.BoxType switch
            {
                BoxType.NORMAL => NormalBox.Create(seat, entry.CatLevel, false),
                BoxType.MYSTERY => MysteryBox.Create(seat, false),
                BoxType.SHOP => ShopBox.Create(seat, entry.CatLevel, false),
                _ => null,
            };
            if (box != null) box.Info = entry;
        }
    }
}
