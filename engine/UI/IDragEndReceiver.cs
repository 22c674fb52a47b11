namespace Engine.UI;

/// <summary>A component that takes pointer events: the pointer went up at the end of a drag that began here.</summary>
public interface IDragEndReceiver
{
    void OnDragEnd(PointerEvent e);
}
