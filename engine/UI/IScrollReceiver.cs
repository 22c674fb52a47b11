namespace Engine.UI;

/// <summary>A component that takes pointer events: the wheel turned over this object.</summary>
public interface IScrollReceiver
{
    void OnScroll(PointerEvent e);
}
