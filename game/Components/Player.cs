using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>The player's character: steered by the joystick, its gun firing at its target.</summary>
public class Player : Component
{
}
