using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Positions a vertical scroll list so that a given row comes into view (the shop list uses it).</summary>
public sealed class ScrollRectController : Component
{
    const int RowsAtTop = 5;

    ScrollRect? scrollRect;

    /// <summary>Rows up to the sixth leave the list at the top; each row beyond moves it down by 1 / total.</summary>
    public void SetScroll(int target, int total)
    {
        scrollRect = GetComponent<ScrollRect>()!;
        float f = target > RowsAtTop ? 1f / total : 0f;
        scrollRect.verticalNormalizedPosition = 1 - (target - 6) * f;
    }
}
