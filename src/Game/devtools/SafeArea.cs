using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The test-mode readout of the safe area's corners, the screen size and the safe area's size, in pixels.</summary>
public sealed class SafeArea : Component
{
    public Text message1 = null!;
    public Text message2 = null!;
    public Text message3 = null!;

    Rect _shownArea;
    int _shownWidth = -1, _shownHeight = -1;

    // The texts are made again only when a number changed: a readout must not allocate every frame.
    protected override void Update()
    {
        var area = Screen.safeArea;
        int w = Screen.width, h = Screen.height;
        if (area == _shownArea && w == _shownWidth && h == _shownHeight) return;
        _shownArea = area;
        _shownWidth = w;
        _shownHeight = h;
        var c = CultureInfo.InvariantCulture;
        message1.text = string.Format(c, "min {0} , max {1}", Point(area.xMin, area.yMin), Point(area.xMax, area.yMax));
        message2.text = string.Format(c, "screen {0} X {1}", w, h);
        message3.text = string.Format(c, "safe {0}x{1}", area.width, area.height);
    }

    static string Point(float x, float y) => string.Format(CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0})", x, y);
}
