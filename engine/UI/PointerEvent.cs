using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What a pointer receiver is told: where the pointer is and was pressed (logical screen pixels, bottom-left
/// origin), how far it moved since the last event, the wheel, the camera of the canvas pressed (none for
/// screen space) and the objects involved. One object is reused for the whole press; copy what you keep.
/// </summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous pointer event (drag events: since the previous drag).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public PointerButton Button { get; internal set; }
    /// <summary>The camera of the canvas under the press (none for screen-space canvases).</summary>
    public Camera? PressCamera { get; internal set; }
    /// <summary>The graphic's object the pointer is over now.</summary>
    public SceneObject? Over { get; internal set; }
    /// <summary>The object that received the press (or the click receiver when nothing took the press).</summary>
    public SceneObject? Pressed { get; internal set; }
    /// <summary>The object that receives the drag, once one is found.</summary>
    public SceneObject? DragTarget { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Real time of the press.</summary>
    public float PressTime { get; internal set; }
    /// <summary>A receiver may mark the event used; the drag-begin step stops there.</summary>
    public bool Used { get; set; }

    /// <summary>This event's position in a rectangle's local space, through the press camera.</summary>
    public bool TryGetLocalPosition(UiRect rect, out Vector2 local) => rect.TryScreenToLocal(Position, PressCamera, out local);
}
