using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The HUD's side of the mystery capsule: it hands the panel the capsule's seat and its removal.</summary>
public sealed partial class UIUpdater
{
    public void MysteryboxPanelOpen(Seat seat, Action callback)
    {
        var panel = MysteryBoxPanel?.GetComponent<MysteryBoxPanel>();
        if (panel == null)
        {
            // A scene without the panel (a partial test scene): the capsule stays closed on its seat.
            Debug.LogError($"UIUpdater.MysteryboxPanelOpen: no mystery capsule panel is set up; the capsule at {seat.Coordinate} stays closed");
            return;
        }
        if (Queue is { } queue) queue.Open(panel.gameObject, () => panel.SetMysteryboxSeat(seat, callback), seat);
        else panel.SetMysteryboxSeat(seat, callback);
    }
}
