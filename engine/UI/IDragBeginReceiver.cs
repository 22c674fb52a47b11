namespace Engine.UI;

/// <summary>A component that takes pointer events: the pointer moved past the drag threshold with the press on this object.</summary>
public interface IDragBeginReceiver
{
    void OnDragBegin(PointerEvent e);
}
