/*
 * Answers platform calls from plain properties, so the caller can set what the game will see and
 * read back what it asked for. Quit, OpenURL and CaptureScreenshot only note the request: here
 * nothing exits, opens or is written. HttpGet differs, as it passes the request on to Http.Get.
 */
namespace CapsuleCats.Engine;

/// <summary>A platform without a window: a settable screen, recorded requests, HTTP through HttpClient.</summary>
public class HeadlessPlatform : IPlatform
{
    public int ScreenWidth { get; set; } = 720;
    public int ScreenHeight { get; set; } = 1280;
    public Rect? SafeAreaOverride { get; set; }
    /// <summary>
    /// Follows the screen size until an override is set; after that SetWindowSize no longer changes
    /// it.
    /// </summary>
    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, ScreenWidth, ScreenHeight);
    public int TargetFrameRate { get; set; } = -1;
    public string Version { get; set; } = "1.0.0";
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public bool FullScreen { get; set; }
    /// <summary>A clipboard of this process only.</summary>
    public string ClipboardText { get; set; } = "";
    public (int width, int height) MonitorSize { get; set; } = (2560, 1600);
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public List<string> Screenshots { get; } = new();

    public virtual void Quit() => QuitRequested = true;
    public virtual void OpenURL(string url) => OpenedUrls.Add(url);
    public virtual void CaptureScreenshot(string path) => Screenshots.Add(path);

    /// <summary>
    /// Takes effect at once, with no check against MonitorSize or FullScreen.
    /// </summary>
    public virtual void SetWindowSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public virtual Task<HttpResult> HttpGet(string url, TimeSpan timeout, int maxBytes, CancellationToken cancel = default) =>
        Http.Get(url, timeout, maxBytes, cancel);
}
