using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// Where a UI element of the game sits on a 540x960 window, asked of the very same scene built headless,
/// so a window test clicks what a player sees without copying layout numbers.
/// </summary>
internal sealed class LayoutOracle : IDisposable
{
    readonly GameHost _host;

    public LayoutOracle(Action<GameData>? prepare)
    {
        _host = GameHost.Start(prepare, new HeadlessHostOptions { ScreenWidth = Screen540.Width, ScreenHeight = Screen540.Height, Render = false });
        _host.Step(10);
    }

    public GameHost Host => _host;

    /// <summary>The centre of an element in xdotool's pixels (origin top left).</summary>
    public static (int x, int y) Centre(RectTransform rt)
    {
        var c = HeadlessHost.ScreenCenterOf(rt);
        return ((int)MathF.Round(c.X), (int)MathF.Round(Screen540.Height - c.Y));
    }

    public (int x, int y) Centre(string objectName) => Centre(_host.Get(objectName).rectTransform);

    public void Dispose() => _host.Dispose();
}
