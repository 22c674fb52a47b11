namespace Engine.UI;

/// <summary>A component that takes pointer events: the pointer went down over this object (or a child without its own receiver).</summary>
public interface IPressReceiver
{
    void OnPress(PointerEvent e);
}
