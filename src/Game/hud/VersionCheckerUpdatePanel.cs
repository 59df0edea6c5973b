using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The update offer: decides once, when it starts, whether to show (a reply read before then said the running
/// version is behind) and then offers the store page or quitting. A reply that comes later changes nothing.
/// </summary>
public sealed class VersionUpdatePanel : Component
{
    /// <summary>The game's store page; a setting. Opened only when it is an https address.</summary>
    public string MarketAddress = "";

    CanvasGroup _group = null!;

    protected override void Start()
    {
        _group = GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException("VersionUpdatePanel: the panel object has no CanvasGroup");
        // Invisible, and no catch for taps, until it has decided to show.
        _group.alpha = 0;
        _group.blocksRaycasts = false;
        StartCoroutine(nameof(Decide), Decide());
    }

    IEnumerator<Wait> Decide()
    {
        if (VersionChecker.VersionOk)
        {
            gameObject.SetActive(false);
            _group.alpha = 0;
        }
        else
        {
            gameObject.SetActive(true);
            _group.alpha = 1;
            _group.blocksRaycasts = true;
            Services.Find<UIUpdater>()?.BlackOutPanel(true, BlackoutType.NORMAL, 0.3f);
        }
        yield return Wait.NextFrame;
    }

    /// <summary>The "Update" button.</summary>
    public void GoToMarket()
    {
        if (!IsHttps(MarketAddress, out var uri))
        {
            Debug.LogWarning("Update: the store address in settings.json is not an https address; nothing opened");
            return;
        }
        Application.OpenURL(uri.AbsoluteUri);
    }

    /// <summary>The "Quit" button.</summary>
    public void ApplicationQuit() => Application.Quit();

    public static bool IsHttps(string address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps || parsed.Host.Length == 0) return false;
        uri = parsed;
        return true;
    }
}
