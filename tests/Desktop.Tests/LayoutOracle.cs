using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// Where a UI element of the game sits on a window (540x960 unless told otherwise), asked of the very same scene
/// built headless, so a window test clicks what a player sees without copying layout numbers.
/// </summary>
internal sealed class LayoutOracle : IDisposable
{
    readonly GameHost _host;
    readonly int _height;

    public LayoutOracle(Action<GameData>? prepare) : this(prepare, Screen540.Width, Screen540.Height) { }

    public LayoutOracle(Action<GameData>? prepare, int width, int height)
    {
        _height = height;
        _host = GameHost.Start(prepare, new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height, Render = false });
        _host.Step(10);
    }

    public GameHost Host => _host;

    /// <summary>The centre of an element on a 540x960 window in xdotool's pixels (origin top left).</summary>
    public static (int x, int y) Centre(RectTransform rt) => Centre(rt, Screen540.Height);

    static (int x, int y) Centre(RectTransform rt, int height)
    {
        var c = HeadlessHost.ScreenCenterOf(rt);
        return ((int)MathF.Round(c.X), (int)MathF.Round(height - c.Y));
    }

    /// <summary>The centre of an element on this oracle's window, in xdotool's pixels.</summary>
    public (int x, int y) Point(RectTransform rt) => Centre(rt, _height);

    public (int x, int y) Centre(string objectName) => Point(_host.Get(objectName).rectTransform);

    public void Dispose() => _host.Dispose();
}
