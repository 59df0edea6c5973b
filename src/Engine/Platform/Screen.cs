namespace CapsuleCats.Engine;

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
