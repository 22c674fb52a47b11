using Engine;
using Glimmoth.Content.Materials;
using Glimmoth.Content.Scenes;
using Quorvel.Glimmoth.Configs;

namespace Glimmoth.Content;

/// <summary>
/// The designers' work, loaded at start: shared materials and textures, the configuration assets from
/// data/configs (checked field by field and across fields), and the main scene's template. A missing or bad
/// value stops the start with a <see cref="ConfigLoadException"/> that names the file and the field.
/// </summary>
public sealed class GameContent
{
    /// <summary>Slots of the main menu's level strip: the level count fills whole strip pages.</summary>
    public const int LevelStripSlots = 5;

    /// <summary>Path of the main scene's template.</summary>
    public const string MainSceneTemplate = "Scenes/Main";

    public ConfigSet Configs { get; }
    public CoreConfig Core { get; }
    public MaterialConfig Materials { get; }
    public UIColorConfig UIColors { get; }
    public ShopConfig Shop { get; }
    public FortuneWheelConfig FortuneWheel { get; }
    public UpgradesConfig Upgrades { get; }
    public SoundConfig Sound { get; }

    private GameContent(ConfigSet configs)
    {
        Configs = configs;
        Core = configs.Require<CoreConfig>("CoreConfig/CoreConfig");
        Materials = configs.Require<MaterialConfig>("MaterialConfig/MaterialConfig");
        UIColors = configs.Require<UIColorConfig>("UIColorConfig/UIColorConfig");
        Shop = configs.Require<ShopConfig>("ShopConfig/ShopConfig");
        FortuneWheel = configs.Require<FortuneWheelConfig>("FortuneWheelConfig/FortuneWheelConfig");
        Upgrades = configs.Require<UpgradesConfig>("UpgradesConfig/UpgradesConfig");
        Sound = configs.Require<SoundConfig>("SoundConfig/SoundConfig");
    }

    /// <summary>The data folder beside the program.</summary>
    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The configuration files of a data folder, keyed by their path below "configs/".</summary>
    public static Dictionary<string, string> ReadConfigFiles(string? dataFolder = null)
    {
        string folder = Path.Combine(dataFolder ?? DataFolder, "configs");
        if (!Directory.Exists(folder)) throw new ConfigLoadException([$"{folder}: the configuration folder does not exist"]);
        return Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllText, StringComparer.Ordinal);
    }

    /// <summary>Loads everything from the data folder beside the program (or the one given).</summary>
    public static GameContent Load(string? dataFolder = null) => Load(ReadConfigFiles(dataFolder));

    /// <summary>Loads with the given configuration texts (tests change them to break one rule at a time).</summary>
    public static GameContent Load(IReadOnlyDictionary<string, string> configFiles)
    {
        RegisterAssets();
        var configs = new ConfigLoader().Load(configFiles);
        var missing = new List<string>();
        foreach (var (type, name) in new[]
                 {
                     (typeof(CoreConfig), "CoreConfig/CoreConfig"), (typeof(MaterialConfig), "MaterialConfig/MaterialConfig"),
                     (typeof(UIColorConfig), "UIColorConfig/UIColorConfig"), (typeof(ShopConfig), "ShopConfig/ShopConfig"),
                     (typeof(FortuneWheelConfig), "FortuneWheelConfig/FortuneWheelConfig"), (typeof(UpgradesConfig), "UpgradesConfig/UpgradesConfig"),
                 })
            if (configs.All.FirstOrDefault(a => a.AssetName == name) is not { } a || !type.IsInstanceOfType(a)) missing.Add($"{name}.json: missing");
        if (missing.Count > 0) throw new ConfigLoadException(missing);

        var content = new GameContent(configs);
        // Registered before the checks: the level templates the checks open are built with the configurations they name.
        foreach (var asset in configs.All) Assets.Register("Configs/" + asset.AssetName, asset);
        var problems = ConfigRules.Check(configs, content.Core, content.Materials, content.Shop, content.FortuneWheel,
            content.Upgrades, LevelStripSlots);
        problems.AddRange(Templates.TemplateFields.Check(configs, content.Core, content.Shop));
        if (problems.Count > 0) throw new ConfigLoadException(problems);

        SharedMaterials.ApplyDesignerLook(content.Materials, content.Core);
        MainScene.Register(content);
        return content;
    }

    /// <summary>The engine assets the configuration refers to by name.</summary>
    private static void RegisterAssets()
    {
        // The pictures take the longest: they are drawn on worker threads while what needs none is registered.
        var pictures = Art.Art.DrawInBackground();
        Audio.GameAudio.Register();
        Modules.GraphicsSettingsResource.Register();
        SharedMaterials.Register();
        // The levels place the character, prop, trap and pickup templates: these come first.
        Templates.CharacterTemplates.Register();
        Templates.Traps.TrapTemplates.Register();
        Templates.Pickups.PickupTemplates.Register();
        Levels.LevelLibrary.Register();
        pictures.GetAwaiter().GetResult();
        Art.Art.RegisterAll();
        Templates.Hud.HudTemplates.Register();
        Templates.Gui.GuiTemplates.Register();
        UiZones.Register();
        Templates.Windows.WindowTemplates.Register();
        Templates.Windows.PopupWindowTemplates.Register();
        Templates.Windows.ShopWindowTemplates.Register();
        Templates.Windows.BonusWindowTemplates.Register();
        Templates.Windows.LootboxesTemplate.Register();
        // A player's game: the developers' tools come only with the developer option, registered after the load.
        DeveloperTools.Forget();
    }
}
