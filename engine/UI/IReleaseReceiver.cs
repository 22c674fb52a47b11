namespace Engine.UI;

/// <summary>A component that takes pointer events: the pointer that went down here went up (wherever it is now).</summary>
public interface IReleaseReceiver
{
    void OnRelease(PointerEvent e);
}
