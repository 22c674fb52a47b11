namespace Glimmoth.Content.Levels;

/// <summary>The templates a level places from its file: the armed humans and the props.</summary>
public static class LevelParts
{
    public const string GunHuman = "Characters/GunHuman";
    public const string GrenadeHuman = "Characters/GrenadeHuman";
    public const string Barrel = "Props/Barrel";
    public const string DynamicCube = "Props/DynamicCube";
}
