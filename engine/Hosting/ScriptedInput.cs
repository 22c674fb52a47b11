using System.Numerics;

namespace Engine;

/// <summary>
/// A scripted pointer and keyboard for the headless host. State set here is reported from the next frame on;
/// keys pressed with <see cref="TapKey"/> are held for exactly one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _once = new();
    private Vector2 _position;
    private bool _pressed;
    private Vector2 _wheel;
    private string _typed = "";

    public Vector2 Position => _position;
    public bool IsPressed => _pressed;

    public void MoveTo(Vector2 position) => _position = position;

    public void Press(Vector2 position)
    {
        _position = position;
        _pressed = true;
    }

    public void Release() => _pressed = false;

    public void HoldKey(Key key) => _held.Add(key);
    public void ReleaseKey(Key key) => _held.Remove(key);
    public void TapKey(Key key) => _once.Add(key);
    public void Scroll(Vector2 wheel) => _wheel = wheel;
    public void Type(string text) => _typed += text;

    public void Poll(InputFrame frame)
    {
        frame.PointerPresent = true;
        frame.PointerPosition = _position;
        frame.PointerPressed = _pressed;
        frame.Wheel = _wheel;
        _wheel = Vector2.Zero;
        frame.TypedText = _typed;
        _typed = "";
        foreach (var k in _held) frame.KeysHeld.Add(k);
        foreach (var k in _once) frame.KeysHeld.Add(k);
        _once.Clear();
    }
}
