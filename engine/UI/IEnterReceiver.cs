namespace Engine.UI;

/// <summary>A component that takes pointer events: the pointer moved over this object or a child of it.</summary>
public interface IEnterReceiver
{
    void OnEnter(PointerEvent e);
}
