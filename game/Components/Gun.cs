using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>A gun model: its muzzles, held in the player's hands or fixed in a bonus level.</summary>
public class Gun : Component
{
}
