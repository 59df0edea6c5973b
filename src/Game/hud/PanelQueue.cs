using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// One announcement panel at a time: a new-cat, level-up or mystery-capsule panel asked for while another panel
/// or dialog is up waits here and opens when the screen is clear again, in the order asked. A panel that is open
/// or already waiting is not asked for twice, so a second level rise still shows one level-up panel.
/// </summary>
public sealed class PanelQueue : Component
{
    readonly List<Waiting> _waiting = new();

    readonly record struct Waiting(GameObject Panel, object? Key, Action Open);

    UIUpdater Hud => Services.Get<UIUpdater>();

    /// <summary>How many panels wait for the screen to clear.</summary>
    public int Count => _waiting.Count;

    /// <summary>
    /// Opens the panel now when nothing else is up, else when everything before it has closed. The key tells
    /// two requests for the same panel apart (the mystery capsule's seat); null means one request per panel.
    /// </summary>
    public void Open(GameObject panel, Action open, object? key = null)
    {
        if (panel.activeSelf && key == null) return;
        foreach (var w in _waiting)
            if (w.Panel == panel && Equals(w.Key, key)) return;
        if (_waiting.Count == 0 && !Busy())
        {
            open();
            return;
        }
        _waiting.Add(new Waiting(panel, key, open));
    }

    protected override void Update()
    {
        if (_waiting.Count == 0 || Busy()) return;
        var next = _waiting[0];
        _waiting.RemoveAt(0);
        next.Open();
    }

    /// <summary>Something holds the screen: a dimming overlay is up, or an announcement panel is still closing.</summary>
    bool Busy()
    {
        var hud = Hud;
        if (hud.BlackOut.activeSelf || hud.BlackOutForLvUp.activeSelf || hud.BlackOutForComeback.activeSelf) return true;
        return Up(hud.NewCatOpenPanel) || Up(hud.LevelUpPanel) || Up(hud.MysteryBoxPanel);
    }

    static bool Up(GameObject? panel) => panel != null && !panel.IsDestroyed && panel.activeSelf;
}
