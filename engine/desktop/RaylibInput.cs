using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window's mouse and keyboard as the game's input: the left button is the single touch; positions are
/// converted once, here, from window pixels (top-left, y down) to logical screen pixels (bottom-left, y up)
/// through the letterbox. Held keys are read as states; presses come from the window's queue of key presses
/// as well, so a key pressed and released again between two frames still counts as pressed once. Polling
/// allocates nothing unless text was typed.
/// </summary>
internal sealed class RaylibInput(Letterbox letterbox) : IInputSource
{
    private static readonly (Key Key, KeyboardKey Rl)[] s_keys = BuildKeys();
    private static readonly Dictionary<int, Key> s_byCode = s_keys.ToDictionary(static k => (int)k.Rl, static k => k.Key);
    private readonly StringBuilder _typed = new();

    public void Poll(InputFrame frame)
    {
        Vector2 m = Raylib.GetMousePosition();
        frame.PointerPosition = letterbox.WindowToLogical(m);
        frame.PointerPresent = Raylib.IsCursorOnScreen();
        frame.PointerPressed = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.Wheel = Raylib.GetMouseWheelMoveV();
        foreach (var (key, rl) in s_keys)
            if (Raylib.IsKeyDown(rl)) frame.KeysHeld.Add(key);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (s_byCode.TryGetValue(code, out var key)) frame.KeysPressed.Add(key);
        _typed.Clear();
        Span<char> units = stackalloc char[2];
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.TryCreate(c, out var rune)) _typed.Append(units[..rune.EncodeToUtf16(units)]);
        frame.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Return, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.UpArrow, KeyboardKey.Up),
            (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.BackQuote, KeyboardKey.Grave), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }
}

/// <summary>Where the logical screen sits inside the window: uniformly scaled and centred, with bars around it.</summary>
internal sealed class Letterbox(int logicalWidth, int logicalHeight)
{
    public float Scale { get; private set; } = 1f;
    public Vector2 Offset { get; private set; }

    public void Update(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return; // minimised: keep the last layout
        Scale = MathF.Min((float)windowWidth / logicalWidth, (float)windowHeight / logicalHeight);
        Offset = new Vector2((windowWidth - logicalWidth * Scale) / 2f, (windowHeight - logicalHeight * Scale) / 2f);
    }

    public Rectangle Destination => new(Offset.X, Offset.Y, logicalWidth * Scale, logicalHeight * Scale);

    public Vector2 WindowToLogical(Vector2 window)
    {
        float x = (window.X - Offset.X) / Scale;
        float yTop = (window.Y - Offset.Y) / Scale;
        return new Vector2(x, logicalHeight - yTop);
    }
}
