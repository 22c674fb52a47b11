using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>An armed human that fires at the player.</summary>
public class GunHuman : Component
{
}
