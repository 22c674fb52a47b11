using Engine;

namespace Quorvel.Glimmoth.Managers;

/// <summary>
/// On a level template's root: the level's walkable grid, made once when the template is built, so a load
/// need not survey the level's colliders. Every copy of the template shares the one grid; a level without it
/// gets a grid surveyed from its ground and walls at load.
/// </summary>
public sealed class LevelWalkableGrid : Component
{
    /// <summary>The grid the crowd walks on while this level is loaded.</summary>
    public NavGrid? Grid;
}
