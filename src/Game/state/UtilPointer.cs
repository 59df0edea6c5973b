using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

public static partial class Util
{
    /// <summary>Whether a screen point (pixels from the lower left) lies over any UI element that catches taps.</summary>
    public static bool IsPointerOverUIObject(Vector2 touchPos) => World.Current.EventSystem.IsPointerOverUI(touchPos);
}
