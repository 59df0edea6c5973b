using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Positions a vertical scroll list: to a given row (the shop list), to the top on showing, or by an advert row's offset.</summary>
public sealed class ScrollRectController : Component
{
    const int RowsAtTop = 5;
    // The content height in canvas units that an advert row's offset was measured against.
    const float AdItemSpan = 5326f;

    ScrollRect? scrollRect;

    /// <summary>Jump to the top whenever the view is shown; set up with the scene.</summary>
    public bool NeedTOP;

    protected override void OnEnable()
    {
        scrollRect = GetComponent<ScrollRect>();
        if (NeedTOP && scrollRect != null) scrollRect.verticalNormalizedPosition = 1;
    }

    /// <summary>Rows up to the sixth leave the list at the top; each row beyond moves it down by 1 / total.</summary>
    public void SetScroll(int target, int total)
    {
        scrollRect = GetComponent<ScrollRect>()!;
        float f = target > RowsAtTop ? 1f / total : 0f;
        scrollRect.verticalNormalizedPosition = 1 - (target - 6) * f;
    }

    /// <summary>For a control in the scene: the vertical position 5326 / <paramref name="adItemPosition"/>.</summary>
    public void SetScrollrectPosition(float adItemPosition)
    {
        scrollRect = GetComponent<ScrollRect>()!;
        scrollRect.verticalNormalizedPosition = AdItemSpan / adItemPosition;
    }
}
