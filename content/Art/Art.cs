using System.Collections.Concurrent;
using Engine;
using Engine.Imaging;
using Engine.UI;

namespace Glimmoth.Content.Art;

/// <summary>
/// Every UI picture of the game, drawn at start from the recipes of this folder and registered as sprite
/// assets under "Art/…" names, so configuration files and window templates refer to them by name. Pictures
/// are drawn once per process (in parallel, beside the rest of the start-up) and registered again into each
/// fresh asset registry.
/// </summary>
public static class Art
{
    private static readonly Dictionary<string, Func<Sprite>> s_recipes = BuildRecipes();
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> s_sprites = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<(int, Color), Sprite> s_splats = new();

    /// <summary>The names of all pictures, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = s_recipes.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();

    /// <summary>The colours of the pill and round buttons: "Art/UI/Button{colour}" and "Art/UI/RoundButton{colour}".</summary>
    public static readonly string[] ButtonColours = ["Green", "Orange", "Blue", "Red", "Purple", "Grey"];

    /// <summary>The asset name of gun <paramref name="index"/> (shop order).</summary>
    public static string Gun(int index) => "Art/Guns/" + GunArt.Names[index];

    /// <summary>The asset name of outfit <paramref name="index"/>, plain or on its tile.</summary>
    public static string Outfit(int index, bool onTile = false) => "Art/Clothes/" + ClothesArt.Name(index) + (onTile ? "Tile" : "");

    /// <summary>The asset name of talent <paramref name="index"/> (talent order).</summary>
    public static string Talent(int index) => "Art/Talents/" + TalentArt.Names[index];

    public static int GunCount => GunArt.Names.Length;
    public static int OutfitCount => ClothesArt.Count;
    public static int TalentCount => TalentArt.Names.Length;

    /// <summary>A picture by its name, drawn on first use (once, whichever thread asks first; others wait for it).</summary>
    public static Sprite Get(string name)
    {
        if (s_sprites.TryGetValue(name, out var s)) return s.Value;
        if (!s_recipes.TryGetValue(name, out var recipe)) throw new KeyNotFoundException($"No picture named '{name}'.");
        return s_sprites.GetOrAdd(name, _ => new Lazy<Sprite>(recipe, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>
    /// Starts drawing every picture not drawn yet on worker threads and returns at once: the start-up goes on with
    /// what needs no picture while they are drawn (<see cref="RegisterAll"/> waits for them).
    /// </summary>
    public static Task DrawInBackground()
    {
        var missing = Names.Where(n => !s_sprites.TryGetValue(n, out var s) || !s.IsValueCreated).ToArray();
        return Task.Run(() => Parallel.ForEach(missing, n => Get(n)));
    }

    /// <summary>A paint splat of one of the <see cref="DropArt.Count"/> shapes in a colour (drawn once per pair).</summary>
    public static Sprite Splat(int shape, Color color) =>
        s_splats.GetOrAdd((shape % DropArt.Count, color), key => DropArt.Splat(key.Item1, key.Item2));

    /// <summary>Registers the pictures before the first scene is built, so configurations can name them.</summary>
    [BeforeFirstScene]
    public static void RegisterAtStart() => RegisterAll();

    /// <summary>Draws every picture not drawn yet (several at once) and registers them all as assets.</summary>
    public static void RegisterAll()
    {
        DrawInBackground().GetAwaiter().GetResult();
        foreach (var n in Names) Assets.Register(n, Get(n));
    }

    private static Dictionary<string, Func<Sprite>> BuildRecipes()
    {
        var r = new Dictionary<string, Func<Sprite>>(StringComparer.Ordinal)
        {
            ["Art/UI/Panel"] = UiArt.Panel,
            ["Art/UI/PanelDark"] = UiArt.PanelDark,
            ["Art/UI/Card"] = UiArt.Card,
            ["Art/UI/Frame"] = UiArt.Frame,
            ["Art/UI/Shadow"] = UiArt.Shadow,
            ["Art/UI/Banner"] = UiArt.Banner,
            ["Art/UI/BarTrack"] = UiArt.BarTrack,
            ["Art/UI/BarFill"] = UiArt.BarFill,
            ["Art/UI/ToggleTrack"] = UiArt.ToggleTrack,
            ["Art/UI/ToggleKnob"] = UiArt.ToggleKnob,
            ["Art/UI/WheelSector"] = UiArt.WheelSector,
            ["Art/UI/WheelRim"] = UiArt.WheelRim,
            ["Art/UI/WheelPointer"] = UiArt.WheelPointer,
            ["Art/UI/WheelHub"] = UiArt.WheelHub,
            ["Art/UI/Glow"] = UiArt.Glow,
            ["Art/UI/Rays"] = UiArt.Rays,
            ["Art/UI/Dot"] = UiArt.Dot,
            ["Art/UI/Badge"] = UiArt.Badge,
            ["Art/UI/Star"] = () => SpriteKit.Star("Star", 96, Palette.Gold),
            ["Art/UI/StarEmpty"] = () => SpriteKit.Star("StarEmpty", 96, Palette.Sand),
            ["Art/Glyphs/Close"] = UiArt.Close,
            ["Art/Glyphs/Back"] = UiArt.Back,
            ["Art/Glyphs/Check"] = UiArt.Check,
            ["Art/Glyphs/Plus"] = UiArt.Plus,
            ["Art/Glyphs/Play"] = UiArt.Play,
            ["Art/Glyphs/Gear"] = UiArt.Gear,
            ["Art/Glyphs/SoundOn"] = () => UiArt.Sound(true),
            ["Art/Glyphs/SoundOff"] = () => UiArt.Sound(false),
            ["Art/Glyphs/Music"] = UiArt.Music,
            ["Art/Glyphs/Vibration"] = UiArt.Vibration,
            ["Art/Glyphs/Shop"] = UiArt.Shop,
            ["Art/Glyphs/Video"] = UiArt.Video,
            ["Art/Glyphs/Wheel"] = UiArt.WheelIcon,
            ["Art/Items/Coin"] = ItemArt.Coin,
            ["Art/Items/MoneyPile"] = ItemArt.MoneyPile,
            ["Art/Items/KeyOn"] = () => ItemArt.Key(true),
            ["Art/Items/KeyOff"] = () => ItemArt.Key(false),
            ["Art/Items/Chest"] = () => ItemArt.Chest(false),
            ["Art/Items/ChestOpen"] = () => ItemArt.Chest(true),
            ["Art/Items/GiftBox"] = ItemArt.GiftBox,
            ["Art/Items/Padlock"] = ItemArt.Padlock,
            ["Art/Items/Question"] = ItemArt.Question,
            ["Art/Items/Hand"] = ItemArt.Hand,
            ["Art/Levels/Default"] = UiArt.LevelDefault,
            ["Art/Levels/Bonus"] = UiArt.LevelBonus,
            ["Art/Levels/Boss"] = UiArt.LevelBoss,
        };
        foreach (var (name, colour) in new[]
                 {
                     ("Green", Palette.Green), ("Orange", Palette.Orange), ("Blue", Palette.Blue),
                     ("Red", Palette.Red), ("Purple", Palette.Purple), ("Grey", Palette.Grey),
                 })
        {
            r[$"Art/UI/Button{name}"] = () => UiArt.Button($"Button{name}", colour);
            r[$"Art/UI/RoundButton{name}"] = () => UiArt.RoundButton($"RoundButton{name}", colour);
        }
        for (int i = 0; i < GunArt.Names.Length; i++)
        {
            int k = i;
            r[Gun(k)] = () => GunArt.Gun(k);
        }
        for (int i = 0; i < ClothesArt.Count; i++)
        {
            int k = i;
            r[Outfit(k)] = () => ClothesArt.Outfit(k);
            r[Outfit(k, onTile: true)] = () => ClothesArt.OutfitOnTile(k);
        }
        for (int i = 0; i < TalentArt.Names.Length; i++)
        {
            int k = i;
            r[Talent(k)] = () => TalentArt.Talent(k);
        }
        for (int i = 0; i < DropArt.Count; i++)
        {
            int k = i;
            r[$"Art/Drops/Splat{k + 1}"] = () => DropArt.Splat(k, Color.White);
        }
        return r;
    }
}
