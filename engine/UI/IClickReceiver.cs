namespace Engine.UI;

/// <summary>A component that takes pointer events: the pointer went down and up over this object without starting a drag.</summary>
public interface IClickReceiver
{
    void OnClick(PointerEvent e);
}
