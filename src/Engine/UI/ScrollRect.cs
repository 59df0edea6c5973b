/*
 * Scrolls by moving the content's anchored Y between 0 (top) and the height that overflows the
 * viewport. Drag and wheel both go through ScrollBy, which clamps; a drag also builds a velocity
 * that Update spends once it ends. Content and viewport must be assigned first.
 */
using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// A vertical scroll view: drag or wheel moves the content inside the viewport, with a little inertia.
/// verticalNormalizedPosition is 1 at the top and 0 at the bottom. The viewport clips (RectMask2D).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    const float DecelerationRate = 0.135f; // velocity kept per second
    const float WheelStep = 120f;

    public RectTransform content = null!;
    public RectTransform viewport = null!;
    public bool vertical = true;
    public bool inertia = true;
    float _velocity;
    bool _dragging;

    /// <summary>
    /// Content 1000 high in a viewport of 600 gives 400; content that fits gives 0, so ScrollBy
    /// holds it at the top.
    /// </summary>
    float ScrollRange => MathF.Max(0, content.Size.Y - viewport.Size.Y);

    public float verticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            return range <= 0 ? 1f : 1f - Mathf.Clamp01(content.anchoredPosition.Y / range);
        }
        set
        {
            float range = ScrollRange;
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, (1f - Mathf.Clamp01(value)) * range);
            _velocity = 0;
        }
    }

    public float velocity => _velocity;

    float CanvasScale
    {
        get { var c = transform.root.gameObject.GetComponent<Canvas>(); return c?.scaleFactor ?? 1f; }
    }

    public void OnBeginDrag(PointerEventData e) { _dragging = true; _velocity = 0; }

    public void OnDrag(PointerEventData e)
    {
        if (!vertical) return;
        // Screen pixels to canvas units: 30 pixels at scale 2 move the content 15.
        float dy = e.delta.Y / CanvasScale;
        ScrollBy(dy);
        float dt = Time.deltaTime > 0 ? Time.deltaTime : 1f / 60;
        // Averaging with the previous speed softens a single jerky frame: from 0, a reading of 600
        // gives 300.
        _velocity = Mathf.Lerp(_velocity, dy / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    void ScrollBy(float dy)
    {
        float y = Math.Clamp(content.anchoredPosition.Y + dy, 0, ScrollRange);
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
    }

    protected internal override void Update()
    {
        float wheel = Input.mouseScrollDelta;
        if (wheel != 0 && viewport.ContainsScreenPoint(Input.mousePosition))
        {
            ScrollBy(-wheel * WheelStep);
            _velocity = 0;
        }
        if (!_dragging && inertia && MathF.Abs(_velocity) > 1f)
        {
            ScrollBy(_velocity * Time.deltaTime);
            // The power of deltaTime keeps the decay independent of frame rate: 1000 falls to 135
            // in one second.
            _velocity *= MathF.Pow(DecelerationRate, Time.deltaTime);
            float y = content.anchoredPosition.Y;
            if (y <= 0 || y >= ScrollRange) _velocity = 0;
        }
    }
}
