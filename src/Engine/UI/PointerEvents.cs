/*
 * Hands pointer state to UI components, which opt in to an event by implementing its one-method
 * interface, as ScrollRect does for the three drag events.
 */
using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>The pointer as a UI handler sees it. One instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>
    /// The next event overwrites these values, so a handler must copy what it needs later.
    /// </summary>
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public bool dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
