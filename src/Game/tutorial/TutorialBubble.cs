using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Keeps the tutorial's message bubble off the board: on a tall screen it sits between the board and the
/// drop button, on a wide one beside the board on the right. It also keeps clear of the pointing arrow: while
/// the arrow shows and would cover the message, the bubble rises above the arrow's top.
/// </summary>
public sealed class TutorialBubble : Component
{
    public Vector2 TallAnchor = new(0.5f, 0), TallPosition, TallSize;
    public Vector2 WideAnchor = new(1, 0.5f), WidePosition, WideSize;

    /// <summary>The arrow the message must not lie under; set up with the scene.</summary>
    public RectTransform? KeepClearOf;
    /// <summary>Room left between the arrow's top and the bubble, in the parent's units.</summary>
    public float ClearMargin = 12f;

    bool? _wide;

    protected override void OnEnable()
    {
        _wide = null;
        Place();
    }

    protected override void Update() => Place();

    public void Place()
    {
        if (transform.parent is not RectTransform parent) return;
        var size = parent.rect.size;
        bool wide = size.X > size.Y;
        var rt = gameObject.rectTransform;
        if (_wide != wide)
        {
            _wide = wide;
            rt.anchorMin = rt.anchorMax = rt.pivot = wide ? WideAnchor : TallAnchor;
            rt.sizeDelta = wide ? WideSize : TallSize;
        }
        var home = wide ? WidePosition : TallPosition;
        rt.anchoredPosition = home;
        float rise = RiseToClear(rt);
        if (rise > 0) rt.anchoredPosition = home + new Vector2(0, rise);
    }

    // How far up the bubble must go, in the parent's units, so the arrow's top stays below it; 0 when apart.
    float RiseToClear(RectTransform bubble)
    {
        if (KeepClearOf == null || KeepClearOf.gameObject.IsDestroyed || !KeepClearOf.gameObject.activeInHierarchy) return 0;
        var mine = bubble.ScreenRect;
        var arrow = KeepClearOf.ScreenRect;
        if (mine.height <= 0 || bubble.rect.height <= 0) return 0;
        // The arrow's press hint squeezes it towards its tip (its pivot): measure it at rest, so the bubble stays put.
        float scaleY = MathF.Abs(KeepClearOf.localScale.Y);
        if (scaleY < 0.01f) return 0;
        float tip = arrow.yMin + KeepClearOf.pivot.Y * arrow.height;
        float top = tip + (1 - KeepClearOf.pivot.Y) * arrow.height / scaleY;
        bool sideBySide = arrow.xMax <= mine.xMin || arrow.xMin >= mine.xMax;
        if (sideBySide || top <= mine.yMin || arrow.yMin >= mine.yMax) return 0;
        float pixelsPerUnit = mine.height / bubble.rect.height;
        return (top - mine.yMin) / pixelsPerUnit + ClearMargin;
    }
}
