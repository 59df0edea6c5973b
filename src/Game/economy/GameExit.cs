using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A quick double press of the back key asks whether to quit: a release, then a press between 0.15 s and
/// 1.4 s later, opens the quit dialog; a press outside that window closes it. A press that closes an open panel
/// belongs to that panel, and one while an advert covers the game to the advert: it counts for neither half.
/// <para>
/// When the save at quit fails, the platform holds the quit and <see cref="OfferUnsavedQuit"/> shows the
/// save-failed dialog: <see cref="Retry"/> saves again (and quits once that works), <see cref="QuitWithoutSaving"/>
/// quits with the failure standing. Saving that works again by itself while the dialog is up quits as well.
/// </para>
/// </summary>
public sealed class GameExit : Component
{
    public const float WindowOpens = 0.15f;
    public const float WindowCloses = 1.4f;
    public const string SaveFailedMessage = "Your latest progress could not be saved.\nRetry, or quit and lose what was not saved.";
    public const string SaveFailedAgainMessage = "Saving failed again (log.txt in the data folder says why).\nRetry, or quit and lose what was not saved.";

    /// <summary>The quit dialog; set up with the scene.</summary>
    public GameObject ClosePanel = null!;
    /// <summary>The save-failed dialog over everything, and its message; set up with the scene.</summary>
    public GameObject SaveFailedPanel = null!;
    public Text SaveFailedText = null!;
    public bool isPressEsc;
    public float countTime;

    // The last press of the back key closed a panel: its release starts no quit count.
    bool _pressClosedPanel;

    /// <summary>True while the save-failed dialog holds the quit.</summary>
    public bool IsHoldingQuit => SaveFailedPanel != null && SaveFailedPanel.activeSelf;

    /// <summary>
    /// Called by the platform after the quit's save failed: shows the save-failed dialog. False when the scene has
    /// no quit watcher (the loader is still on), and the platform then quits without saving.
    /// </summary>
    public static bool OfferUnsavedQuit()
    {
        var exit = Services.Find<GameExit>();
        if (exit == null || exit.SaveFailedPanel == null) return false;
        exit.No();
        exit.SaveFailedText.text = SaveFailedMessage;
        exit.SaveFailedPanel.SetActive(true);
        return true;
    }

    /// <summary>The save-failed dialog's retry button: the quit's save once more, dated now; quits once it is on disk.</summary>
    public void Retry()
    {
        RecordTimes.SetLatestDay(DataBox.GameData, DateTimeText.NowInstant());
        DataManager.SaveNow(DataBox.GameData);
        if (!DataManager.LastSaveFailed)
        {
            Debug.Log("[save] the retried save at quit worked; quitting");
            Application.Quit();
            return;
        }
        Debug.Log($"[save] the retried save at quit failed too ({DataManager.LastSaveError})");
        SaveFailedText.text = SaveFailedAgainMessage;
    }

    /// <summary>The save-failed dialog's other button: quit, leaving the last good save as it is.</summary>
    public void QuitWithoutSaving()
    {
        Debug.Log("Quit: without saving, as the player chose");
        Application.Quit();
    }

    // The count as the float's own text, written into a buffer: a line every frame of the count makes no string.
    void LogCount()
    {
        Span<char> text = stackalloc char[32];
        if (countTime.TryFormat(text, out int length, default, CultureInfo.InvariantCulture)) Debug.Log(text[..length]);
        else Debug.Log(countTime.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (IsHoldingQuit)
        {
            // A save of the running game (a cat's earning) has reached the disk after all: nothing is lost by going.
            if (!DataManager.LastSaveFailed)
            {
                Debug.Log("[save] saving works again; quitting");
                Application.Quit();
            }
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // A press that closes a panel is that panel's back, not half of a quit; one over an advert is the advert's.
            _pressClosedPanel = PanelAutoClose.AnyOpen || PanelAutoClose.BackClosedThisFrame || AdUnitID.BackKeyIsAdvert;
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
        if (countTime < WindowCloses) LogCount();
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
