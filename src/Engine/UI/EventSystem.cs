using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// Routes the pointer to the UI: a press goes to the topmost hit graphic's nearest handler, a drag past a
/// small threshold goes to the nearest drag handler (a scroll view) and cancels the click, and a release
/// over the pressed element clicks it. Hit tests respect canvas groups, masks and alpha thresholds.
/// </summary>
public sealed class EventSystem
{
    const float DragThresholdPixels = 10f;

    readonly World _world;
    readonly PointerEventData _data = new();
    readonly List<Graphic> _hits = new(16);
    GameObject? _pressed;
    GameObject? _dragTarget;
    bool _dragging;
    Graphic? _top;

    internal EventSystem(World world) => _world = world;

    public GameObject? PressedObject => _pressed;

    internal void Dispatch()
    {
        var input = _world.Input;
        _data.position = input.PointerPosition;
        _data.delta = input.PointerDelta;

        if (input.PointerDown)
        {
            _data.pressPosition = input.PointerPosition;
            _data.dragging = false;
            _dragging = false;
            var top = RaycastTop(input.PointerPosition);
            _pressed = top == null ? null : FindHandlerObject<IPointerDownHandler, IPointerClickHandler>(top.gameObject);
            _dragTarget = top == null ? null : FindHandlerObject<IDragHandler, IBeginDragHandler>(top.gameObject);
            if (_pressed != null) Send<IPointerDownHandler>(_pressed, static (h, e) => h.OnPointerDown(e));
        }
        else if (input.PointerHeld && _dragTarget != null)
        {
            if (!_dragging && Vector2.Distance(input.PointerPosition, _data.pressPosition) > DragThresholdPixels)
            {
                _dragging = true;
                _data.dragging = true;
                Send<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
            }
            if (_dragging && input.PointerDelta != Vector2.Zero)
                Send<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
        }

        if (input.PointerUp)
        {
            if (_pressed != null)
            {
                var pressed = _pressed;
                Send<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
                if (!_dragging)
                {
                    var top = RaycastTop(input.PointerPosition);
                    if (top != null && IsSelfOrAncestor(pressed, top.gameObject))
                        Send<IPointerClickHandler>(pressed, static (h, e) => h.OnPointerClick(e));
                }
            }
            if (_dragging && _dragTarget != null) Send<IEndDragHandler>(_dragTarget, static (h, e) => h.OnEndDrag(e));
            _pressed = null;
            _dragTarget = null;
            _dragging = false;
        }
    }

    void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed || !target.activeInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T handler && c.enabled && !c.IsDestroyed)
            {
                try { call(handler, _data); }
                catch (Exception ex) { _world.ReportException(ex, $"{c.GetType().Name} pointer handler on '{target.name}'"); }
            }
        }
    }

    static GameObject? FindHandlerObject<T1, T2>(GameObject from) where T1 : class where T2 : class
    {
        for (var t = from.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if ((comps[i] is T1 || comps[i] is T2) && comps[i].enabled) return t.gameObject;
        }
        return null;
    }

    static bool IsSelfOrAncestor(GameObject ancestor, GameObject of)
    {
        for (var t = of.transform; t != null; t = t.parent)
            if (t.gameObject == ancestor) return true;
        return false;
    }

    /// <summary>True when a screen point lies over any UI element that catches taps.</summary>
    public bool IsPointerOverUI(Vector2 screen) => RaycastTop(screen) != null;

    /// <summary>The topmost graphic under a screen point that catches taps, or null.</summary>
    public Graphic? RaycastTop(Vector2 screen)
    {
        _top = null;
        WalkCanvases(screen, into: null);
        return _top;
    }

    /// <summary>Every graphic under the point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        _hits.Clear();
        WalkCanvases(screen, _hits);
        _hits.Reverse();
        return _hits;
    }

    void WalkCanvases(Vector2 screen, List<Graphic>? into)
    {
        var canvases = _world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.gameObject.activeInHierarchy) Walk(c.gameObject, screen, clipped: false, clip: default, into);
        }
    }

    // Visits the graphics in draw order, so the last hit is the topmost. A canvas group that lets taps
    // through hides its whole subtree; a mask clips its subtree's hits to its rectangle.
    void Walk(GameObject go, Vector2 screen, bool clipped, Rect clip, List<Graphic>? into)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.enabled && !g.blocksRaycasts) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask2D m && m.enabled && go.transform is RectTransform rt)
            {
                var r = rt.ScreenRect;
                clip = clipped ? clip.Intersect(r) : r;
                clipped = true;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.enabled && gr.raycastTarget && (!clipped || clip.Contains(screen)) && gr.HitTest(screen))
            {
                _top = gr;
                into?.Add(gr);
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].gameObject, screen, clipped, clip, into);
    }
}
