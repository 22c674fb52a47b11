using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>An explosive barrel: a shot sets it off, and the blast paints and throws what stands around it.</summary>
public class Bomb : Component
{
}
