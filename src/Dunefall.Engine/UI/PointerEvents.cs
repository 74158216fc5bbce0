using System.Numerics;

namespace Dunefall.Engine.UI;

/// <summary>One pointer event as the router delivers it. The same instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element that took the press (the one that receives up, click and drag).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The element hit under the pointer for this event, if any.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>For a scroll: wheel steps, positive away from the player (toward the top of a list).</summary>
    public float ScrollSteps { get; internal set; }

    /// <summary>For a scroll: how far a drag with the second button moved up, in screen pixels (content follows it).</summary>
    public float ScrollPixels { get; internal set; }

    /// <summary>The pointer moved beyond the drag threshold since it went down.</summary>
    public bool Dragging { get; internal set; }
}

/// <summary>Receives the pointer going down on the element or a child.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Receives the pointer going up after it went down on this element (wherever it is now).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Receives a click: down and up on the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Receives pointer moves while the press that started on the element is held.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>Receives the start of a drag (the pointer moved beyond the threshold).</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Receives the end of a drag (the pointer went up).</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Receives the pointer entering and leaving the element (hover).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Receives the wheel and drags of the second button over the element.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
