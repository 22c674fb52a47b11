using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>A crowd human: walks toward its target, is painted by the player's bullets and goes limp.</summary>
public class MAHuman : Component
{
}
