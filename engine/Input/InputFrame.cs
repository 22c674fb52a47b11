using System.Numerics;

namespace Engine;

/// <summary>Raw input an input source reports for one frame. Positions are in logical screen pixels, bottom-left origin.</summary>
public sealed class InputFrame
{
    public bool PointerPresent;
    public Vector2 PointerPosition;
    public bool PointerPressed;
    public Vector2 Wheel;
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Keys that went down since the last frame, held now or already released again.</summary>
    public readonly HashSet<Key> KeysPressed = new();
    public string TypedText = "";
}

/// <summary>Where a host gets its input from: the window's mouse and keyboard, or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state.</summary>
    void Poll(InputFrame frame);
}
