namespace CapsuleCats.Desktop;

/// <summary>The window sizes the desktop shows: at least <see cref="MinSide"/> a side, at most the monitor.</summary>
public static class WindowBounds
{
    public const int MinSide = 240;

    /// <summary>The size within the bounds; a monitor that reports no size (0) limits to <see cref="LaunchOptions.MaxWindowSide"/>.</summary>
    public static (int width, int height) Clamp(int width, int height, (int width, int height) monitor) =>
        (Side(width, monitor.width), Side(height, monitor.height));

    static int Side(int wanted, int monitor)
    {
        int max = monitor > 0 ? Math.Min(monitor, LaunchOptions.MaxWindowSide) : LaunchOptions.MaxWindowSide;
        return Math.Clamp(wanted, MinSide, Math.Max(MinSide, max));
    }
}
