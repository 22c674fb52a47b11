using System.Numerics;

namespace Engine;

/// <summary>
/// This frame's input: the single pointer (the mouse stands in for a touch), the wheel, keys and typed text.
/// Positions are logical screen pixels with the origin at the bottom-left and y up; the backend converts once.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> s_held = new();
    private static readonly HashSet<Key> s_down = new();
    private static readonly HashSet<Key> s_up = new();
    private static readonly InputFrame s_frame = new();
    private static bool s_pressed;

    public static Vector2 PointerPosition { get; private set; }
    public static Vector2 PointerDelta { get; private set; }
    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerDown { get; private set; }
    /// <summary>The pointer is down.</summary>
    public static bool PointerHeld => s_pressed;
    /// <summary>The pointer went up this frame.</summary>
    public static bool PointerUp { get; private set; }
    public static bool PointerPresent { get; private set; }
    public static Vector2 Wheel { get; private set; }
    public static string TypedText { get; private set; } = "";

    /// <summary>Multi-touch is never available on the desktop; the flag is kept for the game's set-up.</summary>
    public static bool MultiTouchEnabled { get; set; }

    public static bool KeyDown(Key key) => s_down.Contains(key);
    public static bool KeyHeld(Key key) => s_held.Contains(key);
    public static bool KeyUp(Key key) => s_up.Contains(key);

    /// <summary>0 or 1: the pointer as a touch while it is pressed or on the frame it is released.</summary>
    public static int TouchCount => s_pressed || PointerUp ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        TouchPhase phase = PointerDown ? TouchPhase.Began
            : PointerUp ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, PointerPosition, PointerDelta, phase);
    }

    public static IInputSource? Source { get; set; }

    internal static void Reset()
    {
        s_held.Clear();
        s_down.Clear();
        s_up.Clear();
        s_pressed = false;
        PointerPosition = default;
        PointerDelta = default;
        PointerDown = PointerUp = PointerPresent = false;
        Wheel = default;
        TypedText = "";
        Source = null;
    }

    /// <summary>Reads the source for this frame (the loop's input step calls it).</summary>
    public static void Poll()
    {
        var f = s_frame;
        f.KeysHeld.Clear();
        f.KeysPressed.Clear();
        f.TypedText = "";
        f.Wheel = Vector2.Zero;
        f.PointerPressed = s_pressed;
        f.PointerPosition = PointerPosition;
        f.PointerPresent = PointerPresent;
        Source?.Poll(f);
        Apply(f);
    }

    private static void Apply(InputFrame f)
    {
        PointerDelta = f.PointerPosition - PointerPosition;
        PointerPosition = f.PointerPosition;
        PointerPresent = f.PointerPresent;
        PointerDown = f.PointerPressed && !s_pressed;
        PointerUp = !f.PointerPressed && s_pressed;
        s_pressed = f.PointerPressed;
        Wheel = f.Wheel;
        TypedText = f.TypedText;
        s_down.Clear();
        s_up.Clear();
        foreach (var k in f.KeysHeld)
            if (!s_held.Contains(k)) s_down.Add(k);
        foreach (var k in s_held)
            if (!f.KeysHeld.Contains(k)) s_up.Add(k);
        // A press the source saw between two frames counts even when the key is already up again: it goes
        // down, and up, on this frame.
        foreach (var k in f.KeysPressed)
        {
            s_down.Add(k);
            if (!f.KeysHeld.Contains(k)) s_up.Add(k);
        }
        s_held.Clear();
        foreach (var k in f.KeysHeld) s_held.Add(k);
    }
}
