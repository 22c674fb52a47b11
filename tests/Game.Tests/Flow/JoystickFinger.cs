using System.Numerics;
using Engine;
using Zanthope.Common.Modules.Input;

namespace Game.Tests.Flow;

/// <summary>
/// The scripted finger on the joystick, as a player's: it goes down at the anchor (a frame passes so the stick
/// takes it), moves to steer and lifts. The pointer is asked for each time, so a host that restarts its game
/// hands over its new one.
/// </summary>
public sealed class JoystickFinger(Func<ScriptedInput> pointer, Action step)
{
    /// <summary>Screen point where the joystick finger goes down: low in the middle, clear of the windows' buttons.</summary>
    public static readonly Vector2 Anchor = new(360f, 300f);

    public bool IsDown { get; private set; }

    /// <summary>Puts the finger down (or moves it) so the stick reads <paramref name="stick"/> (length up to 1).</summary>
    public void Stick(Vector2 stick)
    {
        if (!IsDown)
        {
            pointer().Press(Anchor);
            step();
            IsDown = true;
        }
        // Full output at the module's full distance; a little more keeps it at full.
        float full = 200f * MInput.ScreenScale;
        pointer().MoveTo(Anchor + stick * full * 1.05f);
    }

    /// <summary>Puts the finger down at a screen point, or moves it there when it is down.</summary>
    public void Finger(Vector2 at)
    {
        if (IsDown) pointer().MoveTo(at);
        else
        {
            pointer().Press(at);
            IsDown = true;
        }
    }

    /// <summary>Lifts the finger.</summary>
    public void Release()
    {
        if (!IsDown) return;
        pointer().Release();
        IsDown = false;
    }
}
