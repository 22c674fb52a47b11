namespace Engine.UI;

/// <summary>Which button a pointer event comes from; the single touch is the left button.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
