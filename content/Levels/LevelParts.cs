using Glimmoth.Content.Templates;

namespace Glimmoth.Content.Levels;

/// <summary>The templates a level places from its file: the armed humans and the props.</summary>
public static class LevelParts
{
    public const string GunHuman = CharacterTemplates.GunHuman;
    public const string GrenadeHuman = CharacterTemplates.GrenadeHuman;
    public const string Barrel = CharacterTemplates.Barrel;
    public const string DynamicCube = CharacterTemplates.DynamicCube;

    /// <summary>The boss template of a boss configuration ("BossBrute").</summary>
    public static string Boss(string config) => CharacterTemplates.Boss(config);
}
