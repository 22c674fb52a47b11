/*
 * Loads the full configuration through GameContent.Load and checks the resolved objects, the
 * defaults of fresh configs and the messages of a refused start. The failure tests take the JSON
 * from GameFixture, spoil one value or file, turn it back into texts and expect a
 * ConfigLoadException. BadValues pairs each edit with the beginning of its message, and the theory
 * receives just the key and looks the pair up. Messages are built as file, field path, then cause.
 */
using System.Text.Json.Nodes;
using Engine;
using Glimmoth.Content;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.UI;
using Xunit;

namespace Game.Tests.Configs;

public class ConfigLoadingTests
{
    [Fact]
    public void Every_configuration_file_loads_with_its_references_resolved()
    {
        var content = GameContent.Load();

        // These counts mirror the content files, so adding a colour scheme, a gun or clothes means
        // changing them here too.
        Assert.Equal(4, content.Core.ColorConfigs.Count);
        Assert.Equal(9, content.Shop.Guns.Count);
        Assert.Equal(9, content.Shop.Clothes.Count);
        // Same, not Equal: a reference by name must lead to the one loaded instance, so a weapon
        // reached through the shop and through the set is a single object.
        Assert.Same(content.Configs.Get<WeaponConfig>("SplatPistol"), content.Shop.Guns[0].WeaponConfig);
        Assert.Equal(WeaponPose.Uzi, content.Shop.Guns[1].WeaponPose);
        Assert.Same(content.Materials.PaintedBotMaterial, content.Core.PaintedHumanMaterial);
        Assert.Same(Assets.Get<Material>("Materials/Water"), content.Materials.WaterMaterial);
        Assert.All(content.Configs.OfType<BossConfig>(), b => Assert.Same(content.Configs.Get<BotConfig>("BotBossDrop"), b.HumanSpawnConfig));
        // The keys are compared as a sequence, so the order of the table counts as well as its
        // content.
        Assert.Equal([BestRewardType.None, BestRewardType.Skin, BestRewardType.Gun], content.Shop.PresentDropChances.Keys);
        Assert.Equal(100, content.Shop.PresentDropChances[BestRewardType.None].MinMoneyGift);
        Assert.Equal(new System.Numerics.Vector3(0, 16, -5), content.Core.CameraOffset);
        Assert.Equal(60f, content.Core.CamDefaultAngle);
        Assert.Equal("Лист1/", Quorvel.Glimmoth.App.LocPrefix);
        // Registered for lookups by name, under the configuration folder's names.
        Assert.Same(content.Core, Assets.Get<CoreConfig>("Configs/CoreConfig/CoreConfig"));
        Assert.Same(content.Configs.Get<ColorConfig>("Lime"), Assets.Get<ColorConfig>("Configs/ColorConfig/Lime"));
    }

    [Fact]
    public void Fresh_assets_carry_their_constructor_defaults()
    {
        // Built with new and no JSON, so these values come from the class itself. The loader
        // reports a field left out of a file as missing and does not fall back on them.
        var shop = new ShopConfig();
        // Expected and actual values are paired by position, so a field added to one array needs
        // its value at the same place in the other.
        Assert.Equal([500f, 100f, 500f, 100f, 500f, 100f, 200f], new[]
        {
            shop.UnlockRandomClothesStartPrice, shop.UnlockRandomClothesPriceGrowth, shop.UnlockRandomGunStartPrice,
            shop.UnlockRandomGunPriceGrowth, shop.UnlockRandomTalentStartPrice, shop.UnlockRandomTalentPriceGrowth, shop.GetMoneyAmount,
        });
        var u = new UpgradesConfig();
        Assert.All(new[]
        {
            u.MoveSpeedCoef, u.FireSpeedCoef, u.WeaponBoostTimeCoef, u.BarrelExplosionPowerCoef, u.MoneyBoostCoef,
            u.BulletPowerCoef, u.HealthBoostCoef, u.BossDamageBoostCoef, u.BossMoneyBoostCoef,
        }, c => Assert.Equal(1f, c));
        var core = new CoreConfig();
        Assert.Equal((79, 60f, 40f, 40f, 1f, 45, 3), (core.CyclingLevel, core.CamDefaultAngle, core.CamStartAngle, core.CamBossAngle,
            core.CamTweenDuration, core.InterstitialAdsCounter, core.AdsAdditionalKeys));
        Assert.Equal(3f, new Quorvel.Glimmoth.Components.HumanSpawnPoint().SpawnRadius);
    }

    /// <summary>
    /// Each case edits the JSON in place and gives the start of the message it must cause. List
    /// items appear as guns[2] and table keys after a dot, as in presentDropChances.Hat. Removing a
    /// key and setting it to null are separate cases: the first reads "missing", the second "must
    /// not be empty" for a required reference. The misspelt cyclingLevl is added beside the correct
    /// key, so it tests the unknown name alone.
    /// </summary>
    public static readonly Dictionary<string, (Action<Dictionary<string, JsonObject>> Edit, string Expected)> BadValues = new()
    {
        ["missing field"] = (j => j["CoreConfig/CoreConfig.json"].Remove("cyclingLevel"), "CoreConfig/CoreConfig.json: cyclingLevel: missing"),
        ["unknown field"] = (j => j["CoreConfig/CoreConfig.json"]["cyclingLevl"] = 3, "CoreConfig/CoreConfig.json: cyclingLevl: CoreConfig has no such field"),
        ["text for a number"] = (j => j["CoreConfig/CoreConfig.json"]["cyclingLevel"] = "ten", "CoreConfig/CoreConfig.json: cyclingLevel: must be a whole number"),
        ["fraction for a whole number"] = (j => j["FortuneWheelConfig/FortuneWheelConfig.json"]["playsNumber"] = 2.5, "FortuneWheelConfig/FortuneWheelConfig.json: playsNumber: must be a whole number"),
        ["unknown config reference"] = (j => j["ShopConfig/ShopConfig.json"]["guns"]![2]!["weaponConfig"] = "Nope", "ShopConfig/ShopConfig.json: guns[2].weaponConfig: no WeaponConfig named 'Nope'"),
        ["unknown material"] = (j => j["MaterialConfig/MaterialConfig.json"]["sawMaterial"] = "Materials/Sow", "MaterialConfig/MaterialConfig.json: sawMaterial: no Material named 'Materials/Sow'"),
        ["empty required reference"] = (j => j["CoreConfig/CoreConfig.json"]["paintedHumanMaterial"] = null, "CoreConfig/CoreConfig.json: paintedHumanMaterial: must not be empty"),
        ["bad colour"] = (j => j["ColorConfig/Grape.json"]["PaintColor"] = "#GG0000", "ColorConfig/Grape.json: PaintColor: must be a colour"),
        ["bad enum"] = (j => j["BossConfig/BossPuncher.json"]["behaviourType"] = "Sideways", "BossConfig/BossPuncher.json: behaviourType: must be one of Default, Jumping"),
        ["short vector"] = (j => j["CoreConfig/CoreConfig.json"]["cameraOffset"] = new JsonArray(1, 2), "CoreConfig/CoreConfig.json: cameraOffset: must be a vector"),
        ["bad table key"] = (j => j["ShopConfig/ShopConfig.json"]["presentDropChances"]!["Hat"] = new JsonObject { ["DropChance"] = 1, ["MinMoneyGift"] = 0, ["MaxMoneyGift"] = 0 },
            "ShopConfig/ShopConfig.json: presentDropChances.Hat: not one of None, Skin, Gun"),
        ["record field missing"] = (j => j["UpgradesConfig/UpgradesConfig.json"]["upgradeItems"]![4]!.AsObject().Remove("ValueText"), "UpgradesConfig/UpgradesConfig.json: upgradeItems[4].ValueText: missing"),
        ["unknown class folder"] = (j => j["WeaponConfigs/Extra.json"] = new JsonObject(), "WeaponConfigs/Extra.json: the folder 'WeaponConfigs' names no configuration class"),
        ["missing asset file"] = (j => j.Remove("UpgradesConfig/UpgradesConfig.json"), "UpgradesConfig/UpgradesConfig.json: missing"),
    };

    /// <summary>
    /// Passes the keys alone, since plain strings let the test runner list and name each case,
    /// which delegates do not.
    /// </summary>
    public static TheoryData<string> BadValueCases => new(BadValues.Keys);

    /// <summary>
    /// For "short vector", cameraOffset becomes [1, 2], the load throws, and one of the problems
    /// must begin "CoreConfig/CoreConfig.json: cameraOffset: must be a vector".
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValueCases))]
    public void A_missing_or_bad_value_stops_the_start_with_a_message_naming_the_file_and_the_field(string name)
    {
        var (edit, expected) = BadValues[name];
        var json = GameFixture.ConfigJson();
        edit(json);
        var ex = Assert.Throws<ConfigLoadException>(() => GameContent.Load(GameFixture.Texts(json)));
        // Contains allows further problems beside the expected one. The next check wants the same
        // text in the exception's message, so that whoever reads just the message still learns the
        // file and the field.
        Assert.Contains(ex.Problems, p => p.StartsWith(expected, StringComparison.Ordinal));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_file_that_is_not_json_is_named()
    {
        var texts = GameFixture.Texts(GameFixture.ConfigJson());
        // Written as raw text, because a JsonObject cannot hold the doubled comma that makes this
        // invalid.
        texts["BotConfig/BotIdle.json"] = "{ \"health\": 1,, }";
        var ex = Assert.Throws<ConfigLoadException>(() => GameContent.Load(texts));
        Assert.Contains(ex.Problems, p => p.StartsWith("BotConfig/BotIdle.json: not valid JSON", StringComparison.Ordinal));
    }
}
