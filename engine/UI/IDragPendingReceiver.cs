namespace Engine.UI;

/// <summary>A component that takes pointer events: a press landed on this drag receiver; a drag may follow once the pointer moves past the threshold.</summary>
public interface IDragPendingReceiver
{
    void OnDragPending(PointerEvent e);
}
