namespace CapsuleCats.Engine;

/// <summary>What the game asks of the platform it runs on. The backend (desktop or headless) fills it in.</summary>
public static class Application
{
    static IPlatform P => World.Current.Platform;

    /// <summary>The folder where the save, settings and logs live.</summary>
    public static string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "CapsuleCats");

    public static int targetFrameRate { get => P.TargetFrameRate; set => P.TargetFrameRate = value; }
    public static string version => P.Version;
    public static NetworkReachability internetReachability => P.InternetReachability;
    public static bool isPaused => World.HasCurrent && World.Current.IsPaused;

    public static void Quit() => P.Quit();
    public static void OpenURL(string url) => P.OpenURL(url);
}

/// <summary>Screen size in pixels, the safe area and the window.</summary>
public static class Screen
{
    static IPlatform P => World.Current.Platform;

    public static int width => P.ScreenWidth;
    public static int height => P.ScreenHeight;
    public static Rect safeArea => P.SafeArea;
    public static bool fullScreen { get => P.FullScreen; set => P.FullScreen = value; }
    /// <summary>The size of the monitor the window is on.</summary>
    public static (int width, int height) monitorSize => P.MonitorSize;
    public static void SetResolution(int w, int h) => P.SetWindowSize(w, h);
}

public static class ScreenCapture
{
    public static void CaptureScreenshot(string path) => World.Current.Platform.CaptureScreenshot(path);
}
