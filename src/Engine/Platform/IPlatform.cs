namespace CapsuleCats.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>What the game needs from the machine it runs on; the desktop and the headless host implement it.</summary>
public interface IPlatform
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>The part of the screen free of notches and bars, in pixels from the lower left.</summary>
    Rect SafeArea { get; }
    int TargetFrameRate { get; set; }
    string Version { get; }
    NetworkReachability InternetReachability { get; }
    bool FullScreen { get; set; }
    /// <summary>The text on the system clipboard ("" when it holds none); setting it replaces it.</summary>
    string ClipboardText { get; set; }
    /// <summary>The monitor the window is on, in pixels: the largest window that can be shown whole.</summary>
    (int width, int height) MonitorSize { get; }

    void Quit();
    void OpenURL(string url);
    void CaptureScreenshot(string path);
    void SetWindowSize(int width, int height);
    Task<HttpResult> HttpGet(string url, TimeSpan timeout, int maxBytes, CancellationToken cancel = default);
}
