using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>Where a level's present is placed when play starts (the first one found counts).</summary>
public class PresentSpawnPoint : Component
{
}
