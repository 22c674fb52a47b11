namespace Engine.UI;

/// <summary>A component that takes pointer events: the pointer left this object and its children.</summary>
public interface IExitReceiver
{
    void OnExit(PointerEvent e);
}
