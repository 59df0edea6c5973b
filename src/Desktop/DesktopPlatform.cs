using System.Diagnostics;
using System.Net.NetworkInformation;
using CapsuleCats.Engine;
using Raylib_cs;
using Debug = CapsuleCats.Engine.Debug;

namespace CapsuleCats.Desktop;

/// <summary>The platform as a desktop window: its size, a safe area (the window unless insets are set), browser, screenshots.</summary>
public sealed class DesktopPlatform(string version) : IPlatform
{
    bool _insetsFit = true;

    /// <summary>Pretend notch and bars, in pixels: left, bottom, right, top (settings.json has dropped negative ones).</summary>
    public (int left, int bottom, int right, int top) SafeAreaInsets { get; set; }
    public bool QuitRequested { get; private set; }
    public string? PendingScreenshot { get; private set; }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>
    /// The window less the insets; the whole window while the insets would leave less than half of it across or
    /// down (the layout has no room to work in then: the HUD leaves the screen, or the screen goes blank).
    /// </summary>
    public Rect SafeArea
    {
        get
        {
            int width = ScreenWidth, height = ScreenHeight;
            var (l, b, r, t) = SafeAreaInsets;
            int w = width - l - r, h = height - b - t;
            bool fit = w * 2 >= width && h * 2 >= height;
            if (fit != _insetsFit)
            {
                _insetsFit = fit;
                if (!fit)
                    Debug.Log($"[settings] the safe-area insets (left {l}, top {t}, right {r}, bottom {b}) leave less than half of the {width}x{height} window; ignored while they do");
            }
            return fit ? new Rect(l, b, w, h) : new Rect(0, 0, width, height);
        }
    }

    /// <summary>The rate the game asks for; the host draws at most this fast, and slower out of focus.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public (int width, int height) MonitorSize
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
    }

    public string Version => version;

    public NetworkReachability InternetReachability =>
        NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public bool FullScreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set { if (value != FullScreen) Raylib.ToggleBorderlessWindowed(); }
    }

    // The window system's clipboard; text only. A clipboard holding no text reads as "".
    public string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    public void Quit() => QuitRequested = true;

    /// <summary>The host has taken the request up (and holds it while the save-failed dialog asks).</summary>
    public void ClearQuitRequest() => QuitRequested = false;

    /// <summary>Opens a web address in the browser. Only http(s) addresses, and never through a shell.</summary>
    public void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Debug.LogWarning($"OpenURL refused a non-web address");
            return;
        }
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception ex) { Debug.LogWarning($"OpenURL failed: {ex.Message}"); }
    }

    public void CaptureScreenshot(string path) => PendingScreenshot = path;

    /// <summary>Called by the host after drawing a frame, before presenting it.</summary>
    public void TakePendingScreenshot()
    {
        if (PendingScreenshot == null) return;
        var path = PendingScreenshot;
        PendingScreenshot = null;
        WriteScreenshot(path);
    }

    public static void WriteScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            Debug.Log(ok ? $"Screenshot written: {path}" : $"Screenshot could not be written: {path}");
        }
        catch (Exception ex) { Debug.LogError($"Screenshot failed: {ex.Message}"); }
    }

    /// <summary>Resizes the window within <see cref="WindowBounds"/>: the display refuses sizes of 0 or past its limits outright.</summary>
    public void SetWindowSize(int width, int height)
    {
        var (w, h) = WindowBounds.Clamp(width, height, MonitorSize);
        Raylib.SetWindowSize(w, h);
    }

    public Task<HttpResult> HttpGet(string url, TimeSpan timeout, int maxBytes, CancellationToken cancel = default) =>
        Http.Get(url, timeout, maxBytes, cancel);
}
