using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The update offer: decides once, when it starts, whether to show (the version check said the running
/// version is behind) and then offers the store page or later.
/// </summary>
public sealed class VersionUpdatePanel : Component
{
    /// <summary>The game's store page; a setting. Opened only when it is an https address.</summary>
    public string MarketAddress = "";

    CanvasGroup _group = null!;
    bool _shown;

    protected override void Start()
    {
        _group = GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException("VersionUpdatePanel: the panel object has no CanvasGroup");
        _group.alpha = 0;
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
            _shown = true;
            Hud?.BlackOutPanel(true, BlackoutType.NORMAL, 0.3f);
        }
        yield return Wait.NextFrame;
    }

    static UIUpdater? Hud => FindObjectOfType<UIUpdater>();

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

    /// <summary>Quits the application.</summary>
    public void ApplicationQuit() => Application.Quit();

    /// <summary>The "Later" button (and the back key): the game goes on with the running version.</summary>
    public void Close()
    {
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        if (_shown) Hud?.BlackOutPanel(false, BlackoutType.NORMAL, 0.3f);
        _shown = false;
    }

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
