using System.Numerics;
using Engine.UI;

namespace Zanthope.Common.Modules.Input;

/// <summary>One pointer event as it was when it arrived: the position and the movement since the previous event (screen pixels).</summary>
public readonly record struct PointerSample(Vector2 Position, Vector2 Delta)
{
    public static PointerSample Of(PointerEvent e) => new(e.Position, e.Delta);
}
