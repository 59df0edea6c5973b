using System.Diagnostics;
using Debug = CapsuleCats.Engine.Debug;
using System.Net.NetworkInformation;
using CapsuleCats.Engine;
using Raylib_cs;

namespace CapsuleCats.Desktop;

/// <summary>The platform as a desktop window: its size, a safe area (the window unless insets are set), browser, screenshots.</summary>
public sealed class DesktopPlatform(string version) : IPlatform
{
    int _targetFps = 60;

    /// <summary>Pretend notch and bars, in pixels: left, bottom, right, top.</summary>
    public (int left, int bottom, int right, int top) SafeAreaInsets { get; set; }
    public bool QuitRequested { get; private set; }
    public string? PendingScreenshot { get; private set; }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    public Rect SafeArea
    {
        get
        {
            var (l, b, r, t) = SafeAreaInsets;
            float w = MathF.Max(0, ScreenWidth - l - r), h = MathF.Max(0, ScreenHeight - b - t);
            return new Rect(l, b, w, h);
        }
    }

    public int TargetFrameRate
    {
        get => _targetFps;
        set { _targetFps = value; Raylib.SetTargetFPS(value <= 0 ? 0 : value); }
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

    public void SetWindowSize(int width, int height) => Raylib.SetWindowSize(width, height);

    public Task<HttpResult> HttpGet(string url, TimeSpan timeout, int maxBytes, CancellationToken cancel = default) =>
        Http.Get(url, timeout, maxBytes, cancel);
}
