using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Keeps the tutorial's message bubble off the board: on a tall screen it sits between the board and the
/// drop button, on a wide one beside the board on the right.
/// </summary>
public sealed class TutorialBubble : Component
{
    public Vector2 TallAnchor = new(0.5f, 0), TallPosition, TallSize;
    public Vector2 WideAnchor = new(1, 0.5f), WidePosition, WideSize;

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
        if (_wide == wide) return;
        _wide = wide;
        var rt = gameObject.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = wide ? WideAnchor : TallAnchor;
        rt.anchoredPosition = wide ? WidePosition : TallPosition;
        rt.sizeDelta = wide ? WideSize : TallSize;
    }
}
