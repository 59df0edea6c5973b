using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Tells the player once, over everything, what the start restored when the save could not be played as it
/// was: the backup of its time or a new game, the repaired values, and where the damaged file was kept.
/// </summary>
public sealed class RestoreNotice : Component
{
    public const string RestoredTitle = "SAVE RESTORED", RepairedTitle = "SAVE REPAIRED";
    const float DimmedAlpha = 0.6f;

    /// <summary>The panel, its dimming overlay and texts; set up with the scene.</summary>
    public GameObject Panel = null!;
    public GameObject Overlay = null!;
    public Text Title = null!;
    public Text Body = null!;

    /// <summary>The report the panel shows now, or null while it is closed.</summary>
    public LoadReport? Shown { get; private set; }

    protected override void Update()
    {
        if (Shown is not null)
        {
            if (Input.GetKeyDown(KeyCode.Escape) && !AdUnitID.BackKeyIsAdvert) Close();
            return;
        }
        // The load happens in the hub's start; the notice waits for it, and for its own last frame to pass.
        if (DataManager.LastLoadReport is not { NeedsTelling: true, Told: false } report) return;
        report.Told = true;
        Shown = report;
        Title.text = report.Outcome == LoadOutcome.Saved ? RepairedTitle : RestoredTitle;
        Body.text = report.Notice();
        Overlay.SetActive(true);
        var dim = Overlay.GetComponent<Image>();
        if (dim != null) dim.color = new Color(dim.color.r, dim.color.g, dim.color.b, DimmedAlpha);
        Panel.SetActive(true);
    }

    /// <summary>The panel's OK button.</summary>
    public void Close()
    {
        if (Shown is null) return;
        Shown = null;
        Panel.SetActive(false);
        Overlay.SetActive(false);
    }
}
