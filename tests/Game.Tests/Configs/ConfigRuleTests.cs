/*
 * Checks the rules GameContent.Load applies to values that are well formed but make no sense
 * together, such as upside-down ranges, partly filled pages or weights that are all zero. Each
 * entry in Rules breaks one rule in otherwise valid JSON, using the path helpers Set and Node, and
 * the theory expects exactly one problem in return. The level templates have to be registered
 * before a load that lists them. Two further tests show that the shipped content passes and that
 * the material rule covers each slot.
 */
using System.Text.Json.Nodes;
using Engine;
using Glimmoth.Content;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using Xunit;

namespace Game.Tests.Configs;

public class ConfigRuleTests
{
    /// <summary>
    /// These names serve twice, as keys into the JSON dictionary and as the beginning of the
    /// expected messages.
    /// </summary>
    private const string Core = "CoreConfig/CoreConfig.json";
    private const string Shop = "ShopConfig/ShopConfig.json";
    private const string Wheel = "FortuneWheelConfig/FortuneWheelConfig.json";
    private const string Upgrades = "UpgradesConfig/UpgradesConfig.json";

    // Level templates of the tests' own: the content lists no levels yet.
    private static void RegisterTestLevels()
    {
        // Ten templates, Level0 to Level9, so Levels can be asked for at most 10 before it names a
        // path that is not registered.
        for (int i = 0; i < 10; i++)
            Assets.RegisterTemplate($"Tests/Level{i}", root => root.AddComponent<Level>().Setup(root.Transform, [], []));
        // Registered but without a Level component, so the path resolves and the check for a Level
        // is what fails.
        Assets.RegisterTemplate("Tests/NotALevel", _ => { });
    }

    /// <summary>
    /// Builds a new array on each call, because a JSON node can have just one parent. The clothes
    /// case clones item 8 before appending it for the same reason.
    /// </summary>
    private static JsonArray Levels(int count) => new(Enumerable.Range(0, count).Select(i => (JsonNode?)JsonValue.Create($"Tests/Level{i}")).ToArray());

    /// <summary>
    /// Walks a dotted path from the root of a file. A part that parses as a number is an array
    /// index and any other is a property name, so "popupTextConfigs.1" gives the second popup. A
    /// step that is absent yields null, and going on from there throws.
    /// </summary>
    private static JsonNode Node(Dictionary<string, JsonObject> j, string file, string path)
    {
        JsonNode node = j[file];
        foreach (var part in path.Split('.'))
            node = int.TryParse(part, out int i) ? node[i]! : node[part]!;
        return node;
    }

    /// <summary>
    /// Writes a value at a dotted path whose parent must already exist. A null value is stored as
    /// JSON null; the key is not removed.
    /// </summary>
    private static void Set(Dictionary<string, JsonObject> j, string file, string path, JsonNode? value)
    {
        int dot = path.LastIndexOf('.');
        // Without a dot, LastIndexOf gives -1: the parent is the file's root, and the slice below
        // starts at 0 and takes the whole path. For "guns.0.isUnlocked" the parent is the node at
        // "guns.0" and the last part is "isUnlocked".
        var parent = dot < 0 ? j[file] : Node(j, file, path[..dot]);
        string last = path[(dot + 1)..];
        if (int.TryParse(last, out int index)) parent[index] = value;
        else parent[last] = value;
    }

    /// <summary>Each case breaks one rule of the content's own configuration; the start must fail naming it.</summary>
    public static readonly Dictionary<string, (Action<Dictionary<string, JsonObject>> Break, string Expected)> Rules = new()
    {
        ["cycling level not below the level count"] = (j => { Set(j, Core, "levels", Levels(10)); Set(j, Core, "cyclingLevel", 10); }, $"{Core}: cyclingLevel:"),
        ["negative cycling level"] = (j => { Set(j, Core, "levels", Levels(5)); Set(j, Core, "cyclingLevel", -1); }, $"{Core}: cyclingLevel:"),
        ["levels not filling whole strip pages"] = (j => { Set(j, Core, "levels", Levels(7)); Set(j, Core, "cyclingLevel", 2); }, $"{Core}: levels:"),
        ["a level template without a level"] = (j =>
        {
            // Five levels fill a strip page and cyclingLevel 1 lies below five, so the two other
            // level rules hold and the wrong template is the single problem.
            var levels = Levels(5);
            levels[3] = "Tests/NotALevel";
            Set(j, Core, "levels", levels);
            Set(j, Core, "cyclingLevel", 1);
        }, $"{Core}: levels[3]:"),
        ["fewer than two colour schemes"] = (j => Set(j, Core, "colorConfigs", new JsonArray("Candy")), $"{Core}: colorConfigs:"),
        ["a scheme without water"] = (j => Set(j, "ColorConfig/Lime.json", "WaterTexture2", null), "ColorConfig/Lime.json: WaterTexture2:"),
        ["painted material apart from the painted bots'"] = (j => Set(j, Core, "paintedHumanMaterial", "Materials/Bot"), $"{Core}: paintedHumanMaterial:"),
        ["ragdoll force range upside down"] = (j => Set(j, Core, "maxBulletRagdollForce", 1), $"{Core}: maxBulletRagdollForce:"),
        ["despawn time range upside down"] = (j => Set(j, Core, "ragdollMaxDespawnTime", 1), $"{Core}: ragdollMaxDespawnTime:"),
        ["no humans for the arrow"] = (j => Set(j, Core, "arrowHumansNumber", 0), $"{Core}: arrowHumansNumber:"),
        ["win slow motion stopping time"] = (j => Set(j, Core, "finalTimeSpeed", 0), $"{Core}: finalTimeSpeed:"),
        ["win slow motion speeding up"] = (j => Set(j, Core, "finalTimeSpeed", 1.5), $"{Core}: finalTimeSpeed:"),
        ["fail ring shorter than the decline delay"] = (j => Set(j, Core, "failRingTimer", 2.5), $"{Core}: failRingTimer:"),
        ["a popup at zero painted"] = (j => Set(j, Core, "popupTextConfigs.1.paintedHumansNumber", 0), $"{Core}: popupTextConfigs[1].paintedHumansNumber:"),
        ["menu fog ending before it starts"] = (j => Set(j, Core, "menuFogEnd", 5), $"{Core}: menuFogEnd:"),
        ["play fog ending before it starts"] = (j => Set(j, Core, "gameplayFogEnd", 22), $"{Core}: gameplayFogEnd:"),
        ["rate-us period zero"] = (j => Set(j, Core, "rateUsShowPeriod", 0), $"{Core}: rateUsShowPeriod:"),
        ["no keys from the chest ad"] = (j => Set(j, Core, "adsAdditionalKeys", 0), $"{Core}: adsAdditionalKeys:"),
        ["a material without a scheme property"] = (j => Set(j, "MaterialConfig/MaterialConfig.json", "groundSideMaterial", "Materials/Bot"),
            "MaterialConfig/MaterialConfig.json: groundSideMaterial: the material 'Bot' (Lit) lacks \"_Color1\", \"_Color3\""),
        ["guns not in whole pages"] = (j => Node(j, Shop, "guns").AsArray().RemoveAt(8), $"{Shop}: guns:"),
        ["clothes not in whole pages"] = (j => Node(j, Shop, "clothes").AsArray().Add(Node(j, Shop, "clothes.8").DeepClone()), $"{Shop}: clothes:"),
        ["first gun locked"] = (j => Set(j, Shop, "guns.0.isUnlocked", false), $"{Shop}: guns[0].isUnlocked:"),
        ["a second free clothes item"] = (j => Set(j, Shop, "clothes.4.isUnlocked", true), $"{Shop}: clothes[4].isUnlocked:"),
        ["chest money range upside down"] = (j => Set(j, Shop, "minMoneyReward", 500), $"{Shop}: maxMoneyReward:"),
        ["gift money range upside down"] = (j => Set(j, Shop, "maxMoneyGift", 10), $"{Shop}: maxMoneyGift:"),
        ["gift bar never filling"] = (j => Set(j, Shop, "giftLevelPeriod", 0), $"{Shop}: giftLevelPeriod:"),
        ["present table without guns"] = (j => Node(j, Shop, "presentDropChances").AsObject().Remove("Gun"), $"{Shop}: presentDropChances.Gun:"),
        ["present chances all zero"] = (j =>
        {
            // The rule concerns the three chances together, so they are zeroed together and the
            // message names the table, not one kind.
            foreach (var kind in new[] { "None", "Skin", "Gun" }) Set(j, Shop, $"presentDropChances.{kind}.DropChance", 0);
        }, $"{Shop}: presentDropChances:"),
        ["present money range upside down"] = (j => Set(j, Shop, "presentDropChances.None.MinMoneyGift", 400), $"{Shop}: presentDropChances.None.MaxMoneyGift:"),
        ["a wheel of one prize"] = (j => Set(j, Wheel, "prizesNumber", 1), $"{Wheel}: prizesNumber:"),
        ["a wheel refilling after a day"] = (j => Set(j, Wheel, "refreshTime", 86400), $"{Wheel}: refreshTime:"),
        ["no free plays"] = (j => Set(j, Wheel, "playsNumber", 0), $"{Wheel}: playsNumber:"),
        ["wheel weights all zero"] = (j =>
        {
            // These weights are separate fields with no common parent, so the message is pinned to
            // moneyPrizeWeight.
            foreach (var w in new[] { "moneyPrizeWeight", "gunPrizeWeight", "skinPrizeWeight" }) Set(j, Wheel, w, 0);
        }, $"{Wheel}: moneyPrizeWeight:"),
        ["wheel money range upside down"] = (j => Set(j, Wheel, "maxMoneyReward", 50), $"{Wheel}: maxMoneyReward:"),
        ["eight talents"] = (j => Node(j, Upgrades, "upgradeItems").AsArray().RemoveAt(0), $"{Upgrades}: upgradeItems:"),
        ["ten fake multipliers"] = (j => Node(j, Upgrades, "fakeMultipliers").AsArray().Add(1), $"{Upgrades}: fakeMultipliers:"),
        ["no talent levels"] = (j => Set(j, Upgrades, "maxUpgradeValue", 0), $"{Upgrades}: maxUpgradeValue:"),
        ["a gun that never fires"] = (j => Set(j, "WeaponConfig/SplatPistol.json", "fireSpeed", 0), "WeaponConfig/SplatPistol.json: fireSpeed:"),
        ["a gun without barrels"] = (j => Set(j, "WeaponConfig/BossGun.json", "barrels", new JsonArray()), "WeaponConfig/BossGun.json: barrels:"),
        ["bursts of no shots"] = (j => Set(j, "WeaponConfig/PickupHose.json", "bulletsFireNumber", 0), "WeaponConfig/PickupHose.json: bulletsFireNumber:"),
        ["a bot that cannot be painted"] = (j => Set(j, "BotConfig/BotTough.json", "health", 0), "BotConfig/BotTough.json: health:"),
        ["bot count range upside down"] = (j => Set(j, "BotConfig/BotWalker.json", "minSpawnNumber", 20), "BotConfig/BotWalker.json: maxSpawnNumber:"),
        ["a boss without health"] = (j => Set(j, "BossConfig/BossJumper.json", "health", 0), "BossConfig/BossJumper.json: health:"),
    };

    /// <summary>
    /// Adding an entry to Rules is enough to add a case, as the keys are read from the table.
    /// </summary>
    public static TheoryData<string> RuleCases => new(Rules.Keys);

    [Fact]
    public void The_content_as_shipped_breaks_no_rule()
    {
        // Must run before the second load below, which lists these paths.
        RegisterTestLevels();
        var json = GameFixture.ConfigJson();
        var content = GameContent.Load(GameFixture.Texts(json));
        Assert.NotNull(content.Core);
        // With levels listed the same content still passes: ten levels, two strip pages, cycling from level 2.
        Set(json, Core, "levels", Levels(10));
        Set(json, Core, "cyclingLevel", 2);
        // The same JSON is loaded a second time after the two edits, so the level rules are the
        // new thing being tried.
        Assert.Equal(10, GameContent.Load(GameFixture.Texts(json)).Core.Levels.Count);
    }

    /// <summary>
    /// For "first gun locked", guns[0].isUnlocked becomes false and the load must report one
    /// problem beginning "ShopConfig/ShopConfig.json: guns[0].isUnlocked:".
    /// </summary>
    [Theory]
    [MemberData(nameof(RuleCases))]
    public void Breaking_a_rule_stops_the_start_with_a_message_naming_it(string rule)
    {
        RegisterTestLevels();
        var (breakRule, expected) = Rules[rule];
        var json = GameFixture.ConfigJson();
        breakRule(json);
        var ex = Assert.Throws<ConfigLoadException>(() => GameContent.Load(GameFixture.Texts(json)));
        // Single is stricter than a search: a case has to leave the other rules intact. A new rule
        // that one of these edits also breaks will fail that case here, and the edit then has to
        // set the related fields too.
        var problem = Assert.Single(ex.Problems);
        Assert.StartsWith(expected, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_material_slot_carries_the_properties_the_colour_scheme_writes()
    {
        // The load already refuses a material that lacks a property listed for its slot, as the
        // groundSideMaterial case shows. The checks below make sure that no slot is left out of
        // that list.
        var content = GameContent.Load();
        var slots = ConfigLoader.SerialisedFields(typeof(MaterialConfig)).Select(f => f.Name).ToList();
        // A new material field in MaterialConfig changes this count, and needs an entry in
        // SchemeProperties as well.
        Assert.Equal(23, slots.Count);
        // The entries may be listed in any order, so they are sorted by their slot's place among
        // the fields. A name that is no field gets index -1, sorts to the front and makes the
        // sequences differ; a forgotten slot makes them differ in length.
        Assert.Equal(slots, ConfigRules.SchemeProperties.Select(s => s.Slot).OrderBy(s => slots.IndexOf(s)));
        Assert.Equal(slots.Count, ConfigRules.SchemeProperties.Select(s => s.Slot).Distinct().Count());
        _ = content;
    }
}
