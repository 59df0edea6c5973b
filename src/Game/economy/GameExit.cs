using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A quick double press of the back key asks whether to quit: a release, then a press between 0.15 s and
/// 1.4 s later, opens the quit dialog; a press outside that window closes it. A press that closes an open panel
/// belongs to that panel and counts for neither half.
/// </summary>
public sealed class GameExit : Component
{
    public const float WindowOpens = 0.15f;
    public const float WindowCloses = 1.4f;

    /// <summary>The quit dialog; set up with the scene.</summary>
    public GameObject ClosePanel = null!;
    public bool isPressEsc;
    public float countTime;

    // The last press of the back key closed a panel: its release starts no quit count.
    bool _pressClosedPanel;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // A press that closes a panel is that panel's back, not half of a quit.
            _pressClosedPanel = PanelAutoClose.AnyOpen || PanelAutoClose.BackClosedThisFrame;
            if (_pressClosedPanel)
            {
                isPressEsc = false;
                return;
            }
        }
        if (!isPressEsc)
        {
            if (!Input.GetKeyUp(KeyCode.Escape)) return;
            if (_pressClosedPanel)
            {
                _pressClosedPanel = false;
                return;
            }
            countTime = 0;
            isPressEsc = true;
        }
        countTime += Time.deltaTime;
        // Past the window the count no longer matters; logging it every frame would only fill the log.
        if (countTime < WindowCloses) Debug.Log(countTime.ToString(CultureInfo.InvariantCulture));
        if (!Input.GetKeyDown(KeyCode.Escape)) return;

        if (countTime > WindowOpens && countTime < WindowCloses)
        {
            DataManager.SaveDataNonSecret(DataBox.GameData);
            Services.Get<UIUpdater>().BlackOutPanel(true, BlackoutType.COMEBACK, 0.3f);
            ClosePanel.SetActive(true);
        }
        else No();
        isPressEsc = false;
    }

    /// <summary>The dialog's quit button.</summary>
    public void Yes() => Application.Quit();

    /// <summary>The dialog's stay button (and a press outside the window).</summary>
    public void No()
    {
        isPressEsc = false;
        // Closed already: the overlay may now belong to another dialog, such as the welcome reward.
        if (!ClosePanel.activeSelf) return;
        ClosePanel.SetActive(false);
        Services.Get<UIUpdater>().BlackOutPanel(false, BlackoutType.COMEBACK, 0.3f);
    }
}
