using Engine;
using Engine.UI;
using Glimmoth.Content.Templates.Characters;
using Glimmoth.Content.Templates.Effects;
using Glimmoth.Content.Templates.Props;
using Quorvel.Glimmoth.Configs;

namespace Glimmoth.Content.Templates;

/// <summary>
/// The templates of the level's characters, props and effects, registered by resource path: the player in
/// each clothes item, the gun models, the crowd human (full, low-poly and big) and its limp body, the armed
/// humans, the bosses, the pellets, grenade, barrel, cube, hint arrows, paint decal, fake shadow and the
/// effects. Register them before the configuration is loaded (its files name them); the armed humans and
/// bosses read their weapon and enemy configurations when first built, so they are built after it.
/// </summary>
public static class CharacterTemplates
{
    /// <summary>A layer of our own for wake and detect spheres: only the player touches it.</summary>
    public const int SensorsLayer = 20;
    public const string SensorsLayerName = "Sensors";

    public const string HumanPrefab = "Characters/Crowd/Human";
    public const string HumanPrefabLowPoly = "Characters/Crowd/HumanLowPoly";
    public const string BigHumanPrefab = "Characters/Crowd/BigHuman";
    public const string HumanRagdollPrefab = "Characters/Crowd/HumanRagdoll";
    public const string GunHuman = "Characters/Enemies/GunHuman";
    public const string GrenadeHuman = "Characters/Enemies/GrenadeHuman";
    public const string Turret = "Characters/Guns/Turret";
    public const string EnemyRifle = "Characters/Guns/EnemyRifle";

    public const string PaintPellet = "Props/PaintPellet";
    public const string EnemyPellet = "Props/EnemyPellet";
    public const string Grenade = "Props/Grenade";
    public const string Barrel = "Props/Barrel";
    public const string DynamicCube = "Props/DynamicCube";
    public const string HintArrows = "Props/HintArrows";
    public const string PaintDecal = "Props/PaintDecal";
    public const string FakePlayerShadow = "Props/FakePlayerShadow";

    public const string PaintFX = "Effects/PaintSplash";
    public const string DieHumanFX = "Effects/HumanVanish";
    public const string GetWeaponFX = "Effects/WeaponSparkle";
    public const string BarrelExplosionFX = "Effects/BarrelExplosion";
    public const string GrenadeFX = "Effects/GrenadeExplosion";
    public const string GrenadeTargetFX = "Effects/GrenadeTarget";
    public const string PlayerWinFX = "Effects/WinConfetti";

    /// <summary>The shop's guns in shop order (the names of their weapon configurations).</summary>
    public static readonly IReadOnlyList<string> ShopGuns =
        ["SplatPistol", "TwinSquirters", "DrizzleSmg", "FanBlaster", "LongBrush", "BubbleMortar", "PaintHose", "TwinRollers", "RainbowSplitter"];

    /// <summary>The guns held in two hands' pairs, which also have a left-hand model.</summary>
    public static readonly IReadOnlyList<string> TwinGuns = ["TwinSquirters", "TwinRollers"];

    /// <summary>The bosses by their configuration's name, with the weapon configuration each carries.</summary>
    public static readonly IReadOnlyList<(string Boss, string Weapon)> Bosses =
    [
        ("BossBrute", "BossNone"), ("BossJumper", "BossNone"), ("BossGrenadier", "BossGrenade"),
        ("BossGunner", "BossGun"), ("BossStomper", "BossNone"), ("BossPuncher", "BossNone"),
    ];

    /// <summary>The player template of clothes item <paramref name="index"/> (shop order).</summary>
    public static string Player(int index) => $"Characters/Player/Outfit{index + 1:00}";

    public static int PlayerCount => PlayerTemplates.OutfitCount;

    /// <summary>The model of a shop gun; <paramref name="leftHand"/> gives the left-hand twin of a two-gun pair.</summary>
    public static string Gun(string name, bool leftHand = false) => "Characters/Guns/" + name + (leftHand ? "Left" : "");

    /// <summary>The boss template of a boss configuration ("BossBrute"...).</summary>
    public static string Boss(string bossConfig) => "Characters/Bosses/" + bossConfig;

    /// <summary>Registers every template (again into a fresh registry: the builders run on first use).</summary>
    public static void Register()
    {
        Layers.Define(SensorsLayer, SensorsLayerName);
        for (int i = 0; i < PlayerTemplates.OutfitCount; i++)
        {
            int outfit = i;
            Assets.RegisterTemplate(Player(i), root => PlayerTemplates.Build(root, outfit));
        }
        Material Mat(string name) => Assets.Require<Material>("Materials/" + name);
        foreach (var gun in ShopGuns)
        {
            Assets.RegisterTemplate(Gun(gun), root => GunModels.BuildGun(root, gun, Mat("PlayerWeapon"), Mat("Bullet")));
            if (TwinGuns.Contains(gun))
                Assets.RegisterTemplate(Gun(gun, leftHand: true), root => GunModels.BuildGun(root, gun + "Left", Mat("PlayerWeapon"), Mat("Bullet")));
        }
        Assets.RegisterTemplate(Turret, root => GunModels.BuildGun(root, "Turret", Mat("PlayerWeapon"), Mat("Bullet"), held: false));
        Assets.RegisterTemplate(EnemyRifle, root => GunModels.BuildGun(root, "EnemyRifle", Mat("Barrel2"), Mat("Laser")));

        Assets.RegisterTemplate(HumanPrefab, root => CrowdTemplates.BuildHuman(root, BodyDetail.Crowd, big: false));
        Assets.RegisterTemplate(HumanPrefabLowPoly, root => CrowdTemplates.BuildHuman(root, BodyDetail.Low, big: false));
        Assets.RegisterTemplate(BigHumanPrefab, root => CrowdTemplates.BuildHuman(root, BodyDetail.Crowd, big: true));
        Assets.RegisterTemplate(HumanRagdollPrefab, CrowdTemplates.BuildRagdoll);
        Assets.RegisterTemplate(GunHuman, root => EnemyTemplates.BuildGunner(root, Config<WeaponConfig>("WeaponConfig/EnemyRifle"),
            Config<BotConfig>("BotConfig/BotGunner"), Assets.RequireTemplate(EnemyRifle)));
        Assets.RegisterTemplate(GrenadeHuman, root => EnemyTemplates.BuildGrenadier(root, Config<WeaponConfig>("WeaponConfig/EnemyGrenadier"),
            Config<BotConfig>("BotConfig/BotGrenadier"), Assets.RequireTemplate(Grenade)));
        foreach (var (boss, weapon) in Bosses)
            Assets.RegisterTemplate(Boss(boss), root => BossTemplates.Build(root, Config<BossConfig>("BossConfig/" + boss),
                Config<WeaponConfig>("WeaponConfig/" + weapon), Assets.RequireTemplate(Grenade), Assets.RequireTemplate(Gun("SplatPistol")),
                Assets.Get<Sprite>("Art/Levels/Boss")));

        Assets.RegisterTemplate(PaintPellet, PropTemplates.PaintPellet);
        Assets.RegisterTemplate(EnemyPellet, PropTemplates.EnemyPellet);
        Assets.RegisterTemplate(Grenade, PropTemplates.Grenade);
        Assets.RegisterTemplate(Barrel, PropTemplates.Barrel);
        Assets.RegisterTemplate(DynamicCube, PropTemplates.Cube);
        Assets.RegisterTemplate(HintArrows, PropTemplates.HintArrows);
        Assets.RegisterTemplate(PaintDecal, PropTemplates.PaintDecal);
        Assets.RegisterTemplate(FakePlayerShadow, PropTemplates.FakeShadow);

        Assets.RegisterTemplate(PaintFX, EffectTemplates.PaintSplash);
        Assets.RegisterTemplate(DieHumanFX, EffectTemplates.HumanVanish);
        Assets.RegisterTemplate(GetWeaponFX, EffectTemplates.WeaponSparkle);
        Assets.RegisterTemplate(BarrelExplosionFX, EffectTemplates.BarrelExplosion);
        Assets.RegisterTemplate(GrenadeFX, EffectTemplates.GrenadeExplosion);
        Assets.RegisterTemplate(GrenadeTargetFX, EffectTemplates.GrenadeTarget);
        Assets.RegisterTemplate(PlayerWinFX, EffectTemplates.WinConfetti);
    }

    // A configuration asset the loaded content registered as "Configs/<Class>/<Name>".
    private static T Config<T>(string name) where T : class =>
        Assets.Get<T>("Configs/" + name)
        ?? throw new InvalidOperationException($"The configuration '{name}' is not loaded: armed humans and bosses are built after the configuration.");
}
