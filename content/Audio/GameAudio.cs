using Engine;
using Engine.Audio;

namespace Glimmoth.Content.Audio;

/// <summary>
/// The game's sound table: every sound kind in the order of the sound service's kinds, with its volume and
/// clips, and the two music tracks. <see cref="Register"/> puts every clip in the asset registry under
/// "Audio/" + its recipe name ("Audio/Shot2", "Audio/Music"), where the sound configuration finds it by name;
/// clips render their samples the first time they are used (or all at once through <see cref="RenderAll"/>).
/// </summary>
public static class GameAudio
{
    public const string Folder = "Audio/";

    /// <summary>The 19 kinds, in the sound service's order (ButtonClick first, PrizeSelect last).</summary>
    public static IReadOnlyList<SoundEntry> Sounds { get; } =
    [
        new("ButtonClick", 0.6f, [GameSounds.ButtonClick]),
        new("LevelWin", 0.8f, [GameSounds.LevelWin]),
        new("LevelFail", 0.7f, [GameSounds.LevelFail]),
        new("Shot", 0.25f, GameSounds.Shot),
        new("PaintHit", 0.2f, GameSounds.PaintHit),
        new("BarrelExplosion", 0.9f, [GameSounds.BarrelExplosion]),
        new("GetWeapon", 0.7f, [GameSounds.GetWeapon]),
        new("BossLevel", 0.8f, [GameSounds.BossLevel]),
        new("GetLootbox", 0.7f, [GameSounds.GetLootbox]),
        new("OpenLootbox", 0.8f, [GameSounds.OpenLootbox]),
        new("GetPrize", 0.8f, [GameSounds.GetPrize]),
        new("ShopRandom", 0.4f, [GameSounds.ShopRandom]),
        new("FortuneWheelRotate", 0.6f, [GameSounds.FortuneWheelRotate]),
        new("GiftProgress", 0.6f, [GameSounds.GiftProgress]),
        new("MoneyCounter", 0.35f, [GameSounds.MoneyCounter]),
        new("LaserHit", 0.7f, [GameSounds.LaserHit]),
        new("SawHit", 0.7f, [GameSounds.SawHit]),
        new("PopupTextSound", 0.6f, [GameSounds.PopupTextSound]),
        new("PrizeSelect", 0.8f, [GameSounds.PrizeSelect]),
    ];

    /// <summary>Music of ordinary levels (the Default music kind).</summary>
    public static MusicEntry Music { get; } = new("Default", 0.45f, GameMusic.Default);

    /// <summary>Music of boss levels (the Boss music kind).</summary>
    public static MusicEntry BossMusic { get; } = new("Boss", 0.5f, GameMusic.Boss);

    public static string ClipName(string recipeName) => Folder + recipeName;

    public static SoundEntry Sound(string kind) =>
        Sounds.FirstOrDefault(s => s.Kind == kind) ?? throw new KeyNotFoundException($"No sound kind '{kind}'.");

    /// <summary>Registers every clip (once; again after the registry was cleared). Cheap: nothing renders yet.</summary>
    public static void Register()
    {
        foreach (var s in Sounds)
            foreach (var r in s.Recipes)
                Add(r.Name, () => r.ToClip(ClipName(r.Name)));
        Add(Music.Recipe.Name, () => Music.Recipe.ToClip(Music.ClipName));
        Add(BossMusic.Recipe.Name, () => BossMusic.Recipe.ToClip(BossMusic.ClipName));
    }

    private static void Add(string recipeName, Func<SoundClip> make)
    {
        string name = ClipName(recipeName);
        if (Assets.Get<SoundClip>(name) == null) Assets.Register(name, make());
    }

    /// <summary>The registered clip of a name such as "Audio/Shot1" (registering the table first when needed).</summary>
    public static SoundClip Clip(string name)
    {
        if (Assets.Get<SoundClip>(name) is { } clip) return clip;
        Register();
        return Assets.Require<SoundClip>(name);
    }

    /// <summary>Every registered clip of the table, in table order, music last.</summary>
    public static IEnumerable<SoundClip> AllClips()
    {
        Register();
        foreach (var s in Sounds)
            foreach (var n in s.ClipNames)
                yield return Clip(n);
        yield return Clip(Music.ClipName);
        yield return Clip(BossMusic.ClipName);
    }

    /// <summary>Renders every clip now, so the first play of each costs nothing.</summary>
    public static void RenderAll()
    {
        foreach (var c in AllClips()) c.Render();
    }

    [BeforeFirstScene]
    private static void RegisterAtStart() => Register();
}
