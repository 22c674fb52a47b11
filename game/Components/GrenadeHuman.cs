using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>An armed human that throws grenades at the player.</summary>
public class GrenadeHuman : Component
{
}
