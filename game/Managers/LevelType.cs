namespace Quorvel.Glimmoth.Managers;

/// <summary>The kind of a level as the level strip shows it.</summary>
public enum LevelType
{
    Default = 0,
    Bonus = 1,
    Boss = 2,
}
