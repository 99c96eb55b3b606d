using System.Numerics;

namespace Engine;

/// <summary>One pointer (mouse or touch) event, positions in screen pixels (origin bottom-left).</summary>
public sealed class PointerEventData
{
    public int PointerId { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 Delta { get; set; }
    /// <summary>The element under the pointer when the event was made.</summary>
    public GameObject? PointerCurrentRaycast { get; set; }
    /// <summary>The object that took the press (gets the up event).</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>The object that gets drag events for this press.</summary>
    public GameObject? PointerDrag { get; set; }
    public bool Dragging { get; set; }
    /// <summary>Time of the press (unscaled seconds).</summary>
    public float PressTime { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
