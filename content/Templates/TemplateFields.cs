using Engine;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;

namespace Glimmoth.Content.Templates;

/// <summary>
/// Which template each template field of the configuration names, and the check that they name templates of
/// the right kind: a crowd human where a crowd human belongs, a pellet as every firing weapon's bullet, a
/// player per clothes item, a gun model per gun.
/// </summary>
public static class TemplateFields
{
    /// <summary>CoreConfig's template fields of the characters, props and effects, with their templates.</summary>
    public static readonly IReadOnlyList<(string Field, string Template)> Core =
    [
        ("humanPrefab", CharacterTemplates.HumanPrefab),
        ("humanPrefabLowPoly", CharacterTemplates.HumanPrefabLowPoly),
        ("bigHumanPrefab", CharacterTemplates.BigHumanPrefab),
        ("humanRagdollPrefab", CharacterTemplates.HumanRagdollPrefab),
        ("paintFXPrefab", CharacterTemplates.PaintFX),
        ("dieHumanFXPrefab", CharacterTemplates.DieHumanFX),
        ("getWeaponFXPrefab", CharacterTemplates.GetWeaponFX),
        ("barrelExplosionFXPrefab", CharacterTemplates.BarrelExplosionFX),
        ("paintDecalPrefab", CharacterTemplates.PaintDecal),
        ("grenadeFXPrefab", CharacterTemplates.GrenadeFX),
        ("grenadeTargetFXPrefab", CharacterTemplates.GrenadeTargetFX),
        ("hintArrowsPrefab", CharacterTemplates.HintArrows),
        ("fakePlayerShadowPrefab", CharacterTemplates.FakePlayerShadow),
        ("playerWinFXPrefab", CharacterTemplates.PlayerWinFX),
    ];

    /// <summary>Weapons whose pellets are the enemies'; grenade throwers and the unarmed boss fire none.</summary>
    private static readonly string[] EnemyWeapons = ["EnemyRifle", "BossGun"];
    private static readonly string[] Unarmed = ["EnemyGrenadier", "BossGrenade", "BossNone"];

    /// <summary>The bullet template of a weapon configuration (by its name), or null for one that fires none.</summary>
    public static string? BulletPrefab(string weapon) =>
        Unarmed.Contains(weapon) ? null : EnemyWeapons.Contains(weapon) ? CharacterTemplates.EnemyPellet : CharacterTemplates.PaintPellet;

    /// <summary>ShopConfig.guns[i]: the right-hand model and, for the two-gun pairs, the left-hand one.</summary>
    public static (string Model, string? LeftHand) GunModels(int index)
    {
        string name = CharacterTemplates.ShopGuns[index];
        return (CharacterTemplates.Gun(name), CharacterTemplates.TwinGuns.Contains(name) ? CharacterTemplates.Gun(name, leftHand: true) : null);
    }

    /// <summary>ShopConfig.clothes[i].playerPrefab.</summary>
    public static string PlayerPrefab(int index) => CharacterTemplates.Player(index);

    /// <summary>Every problem with the template fields of a loaded configuration, naming the file and the field.</summary>
    public static List<string> Check(ConfigSet set, CoreConfig core, ShopConfig shop)
    {
        var problems = new List<string>();
        void Need<T>(ConfigAsset asset, string field, Template? t, bool required = true) where T : class
        {
            if (t == null)
            {
                if (required) problems.Add($"{set.FileOf(asset)}: {field}: must name a template");
                return;
            }
            if (t.Get<T>() == null) problems.Add($"{set.FileOf(asset)}: {field}: the template '{t.Path}' has no {typeof(T).Name} on its root");
        }
        Need<MAHuman>(core, "humanPrefab", core.HumanPrefab);
        Need<MAHuman>(core, "humanPrefabLowPoly", core.HumanPrefabLowPoly);
        Need<MAHuman>(core, "bigHumanPrefab", core.BigHumanPrefab);
        Need<HumanRagdoll>(core, "humanRagdollPrefab", core.HumanRagdollPrefab);
        Need<ParticleEmitter>(core, "paintFXPrefab", core.PaintFXPrefab);
        Need<ParticleEmitter>(core, "dieHumanFXPrefab", core.DieHumanFXPrefab);
        Need<ParticleEmitter>(core, "barrelExplosionFXPrefab", core.BarrelExplosionFXPrefab);
        Need<ParticleEmitter>(core, "grenadeFXPrefab", core.GrenadeFXPrefab);
        Need<PaintDecal>(core, "paintDecalPrefab", core.PaintDecalPrefab);
        Need<HintArrows>(core, "hintArrowsPrefab", core.HintArrowsPrefab);
        Need<BlobShadow>(core, "fakePlayerShadowPrefab", core.FakePlayerShadowPrefab);
        foreach (var (field, t) in new[] { ("getWeaponFXPrefab", core.GetWeaponFXPrefab), ("grenadeTargetFXPrefab", core.GrenadeTargetFXPrefab), ("playerWinFXPrefab", core.PlayerWinFXPrefab) })
            if (t == null) problems.Add($"{set.FileOf(core)}: {field}: must name a template");
        for (int i = 0; i < shop.Guns.Count; i++)
        {
            var g = shop.Guns[i];
            Need<Gun>(shop, $"guns[{i}].gunModel", g.GunModel);
            Need<Gun>(shop, $"guns[{i}].gunLeftHandModel", g.GunLeftHandModel, required: g.WeaponPose == WeaponPose.Uzi);
        }
        for (int i = 0; i < shop.Clothes.Count; i++) Need<Player>(shop, $"clothes[{i}].playerPrefab", shop.Clothes[i].PlayerPrefab);
        foreach (var w in set.OfType<WeaponConfig>())
        {
            bool fires = BulletPrefab(w.AssetName[(w.AssetName.IndexOf('/') + 1)..]) != null;
            Need<Bullet>(w, "bulletPrefab", w.BulletPrefab, required: fires);
        }
        return problems;
    }
}
