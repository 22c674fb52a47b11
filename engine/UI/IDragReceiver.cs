namespace Engine.UI;

/// <summary>A component that takes pointer events: the pointer moved during a drag that began here.</summary>
public interface IDragReceiver
{
    void OnDrag(PointerEvent e);
}
