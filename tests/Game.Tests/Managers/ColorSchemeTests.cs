/*
 * Checks how MGameplay applies a ColorConfig to the shared materials, the fog and the paint
 * particle effects, and what it puts back when it is disabled. Most checks walk the Expected
 * table: Slot finds the material, MaterialValue reads its property, and SchemeValue reads the
 * scheme field that should have arrived there. A test opens a HeadlessHost first, then
 * StartGameplay registers the configuration, adds the MGameplay component and calls
 * InitColorScheme before any scheme is applied. The materials belong to the resolved CConfig, so
 * the tests read the same objects that the component writes.
 */
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using Xunit;

namespace Game.Tests.Managers;

public class ColorSchemeTests
{
    // What a scheme write sets, as the level's look needs it: (material slot, property, scheme field).
    private static readonly (string Slot, string Property, string Field)[] Expected =
    [
        ("waterMaterial", "_TextureSample0", "WaterTexture1"), ("waterMaterial", "_TextureSample2", "WaterTexture2"),
        ("fogMaterial", "_Color", "FogColor"),
        ("groundTopMaterial", "_Color", "GroundTopColor"), ("groundTopMaterial", "_PaintColor", "PaintColor"),
        ("groundSideMaterial", "_Color1", "GroundSideColor1"), ("groundSideMaterial", "_Color3", "GroundSideColor2"),
        ("playerMaterial", "_Color", "PlayerColor"), ("playerMaterial", "_EmissionColor", "PlayerEmissionColor"),
        ("playerWeaponMaterial", "_Color", "PlayerWeaponColor"), ("playerRingMaterial", "_Color", "PlayerRingColor"),
        ("botMaterial", "_Color", "BotColor"), ("botMaterial", "_EmissionColor", "BotEmissionColor"),
        ("bossMaterial", "_Color", "BossColor"), ("bossMaterial", "_EmissionColor", "BossEmissionColor"),
        ("paintedBotMaterial", "_Color", "PaintedBotColor"), ("paintedBotMaterial", "_EmissionColor", "PaintedBotEmissionColor"),
        ("bulletMaterial", "_Color", "BulletColor"), ("bulletMaterial", "_EmissionColor", "BulletEmissionColor"),
        ("weaponMaterial", "_Color", "WeaponColor"), ("weaponMaterial", "_EmissionColor", "WeaponEmissionColor"),
        ("barrelMaterial1", "_Color", "BarrelColor1"), ("barrelMaterial1", "_EmissionColor", "BarrelEmissionColor1"),
        ("barrelMaterial2", "_Color", "BarrelColor2"),
        ("movingWallMaterial", "_Color", "MovingWallColor"), ("movingWallMaterial", "_PaintColor", "PaintColor"),
        ("movingWallBaseMaterial", "_Color", "MovingWallBaseColor"), ("movingWallBaseMaterial", "_PaintColor", "PaintColor"),
        ("arrowMaterial", "_Color", "ArrowColor"), ("planeMaterial", "_InSide", "PlaneColor"),
        ("buildingsMaterial", "_Color", "BuildingsColor"), ("buildingsMaterial", "_EmissionColor", "BuildingsEmissionColor"),
        ("sawMaterial", "_Color", "SawColor"), ("sawMaterial", "_EmissionColor", "SawEmissionColor"),
        ("sawBaseMaterial", "_Color", "SawBaseColor"), ("sawBaseMaterial", "_EmissionColor", "SawBaseEmissionColor"),
        ("laserMaterial", "_TintColor", "LaserColor"),
        ("laserBaseMaterial", "_Color", "LaserBaseColor"), ("laserBaseMaterial", "_EmissionColor", "LaserBaseEmissionColor"),
    ];

    /// <summary>
    /// Searches the fields that ConfigLoader treats as serialised, not just the public ones. Single
    /// throws when the name is missing or matches twice, so a renamed slot breaks the test instead
    /// of dropping out of it.
    /// </summary>
    private static Material Slot(MaterialConfig m, string slot) =>
        (Material)ConfigLoader.SerialisedFields(typeof(MaterialConfig)).Single(f => f.Name == slot).GetValue(m)!;

    /// <summary>
    /// GetField with only a name finds public fields. An unknown name gives null, which the
    /// null-forgiving mark does not check, so a misspelt field in Expected ends in a
    /// NullReferenceException.
    /// </summary>
    private static object? SchemeValue(ColorConfig c, string field) => typeof(ColorConfig).GetField(field)!.GetValue(c);

    /// <summary>
    /// The property's name picks the getter: "_TextureSample0" is read as a texture, while
    /// "_PaintColor" falls through to GetColor. Returning object lets both kinds go through the
    /// same Assert.Equal.
    /// </summary>
    private static object? MaterialValue(Material m, string property) =>
        property.StartsWith("_TextureSample", StringComparison.Ordinal) ? m.GetTexture(property) : m.GetColor(property);

    /// <summary>
    /// The optional edit is passed to AddConfigService and works on the JSON documents by path,
    /// such as "CoreConfig/CoreConfig.json". It is the way for a test to change configuration
    /// before CConfig is resolved.
    /// </summary>
    private static (MGameplay Gameplay, CConfig Config) StartGameplay(Action<Dictionary<string, System.Text.Json.Nodes.JsonObject>>? edit = null)
    {
        // The service has to be registered first, because the next line resolves CConfig from the
        // container.
        GameFixture.AddConfigService(edit);
        var config = App.Common.Resolve<CConfig>()!;
        var gameplay = new SceneObject(nameof(MGameplay)).AddComponent<MGameplay>();
        // Runs while the materials still hold their start-up colours. The disabling test expects
        // exactly those colours back, so no scheme may be written before this call.
        gameplay.InitColorScheme(config);
        return (gameplay, config);
    }

    [Fact]
    public void A_scheme_switch_repaints_every_shared_material_and_the_fog()
    {
        using var host = new HeadlessHost();
        var (gameplay, config) = StartGameplay();
        var lime = Assets.Require<ColorConfig>("Configs/ColorConfig/Lime");
        var grape = Assets.Require<ColorConfig>("Configs/ColorConfig/Grape");

        // Two schemes in a row prove that a later one overwrites the earlier one; a component that
        // wrote its materials only once would pass for Lime and fail for Grape wherever the two
        // differ.
        foreach (var scheme in new[] { lime, grape })
        {
            gameplay.UpdateColorScheme(scheme);
            // PaintColor is checked on three materials: the ground top, the moving wall and its
            // base. Several other slots have two rows because both a colour and an emission colour
            // are written.
            foreach (var (slot, property, field) in Expected)
                Assert.Equal(SchemeValue(scheme, field), MaterialValue(Slot(config.Material, slot), property));
            // The scene's fog takes FogLightningColor, whereas the fog material in the table takes
            // FogColor. The two must not be swapped.
            Assert.Equal(scheme.FogLightningColor, RenderSettings.FogColor);
        }
        // Every one of the 23 materials took part.
        Assert.Equal(23, Expected.Select(e => e.Slot).Distinct().Count());
    }

    [Fact]
    public void Disabling_restores_the_start_up_colours_except_the_paint_which_becomes_transparent_black()
    {
        using var host = new HeadlessHost();
        // Set before StartGameplay so that this colour is in place when InitColorScheme runs. The
        // last assertion expects the same value back.
        RenderSettings.FogColor = Color.FromHex("#123456");
        var (gameplay, config) = StartGameplay();
        // ToDictionary reads the values at once, so they are those from before the Tangerine
        // write. It throws on a repeated key, so a slot and property pair may stand only once in
        // Expected.
        var before = Expected.ToDictionary(e => (e.Slot, e.Property), e => MaterialValue(Slot(config.Material, e.Slot), e.Property));

        gameplay.UpdateColorScheme(Assets.Require<ColorConfig>("Configs/ColorConfig/Tangerine"));
        // Shows that the scheme really changed the fog. Without this, the final fog check would
        // also pass if nothing had been written or restored.
        Assert.NotEqual(Color.FromHex("#123456"), RenderSettings.FogColor);
        // The host is not stepped afterwards, so the restoring has to be finished by the time this
        // assignment returns.
        gameplay.Enabled = false;

        foreach (var (slot, property, field) in Expected)
        {
            // The exception is chosen by the scheme field, not by the property name, and covers
            // the three rows fed by PaintColor. Their expected value is Color.Clear, whatever the
            // materials held at the start.
            var now = MaterialValue(Slot(config.Material, slot), property);
            if (field == nameof(ColorConfig.PaintColor)) Assert.Equal(Color.Clear, now);
            else Assert.Equal(before[(slot, property)], now);
        }
        Assert.Equal(Color.FromHex("#123456"), RenderSettings.FogColor);
    }

    [Fact]
    public void The_paint_colour_reaches_every_particle_effect_of_the_given_objects_and_their_children()
    {
        using var host = new HeadlessHost();
        var (gameplay, _) = StartGameplay();
        var effect = new SceneObject("Splash");
        var own = effect.AddComponent<ParticleEmitter>();
        var child = new SceneObject("Drops", effect.Transform);
        var inner = child.AddComponent<ParticleEmitter>();
        child.SetActive(false); // a pooled effect waits inactive
        // Stands outside the hierarchy of the effect passed in and must keep its white start
        // colour, which shows that the update is limited to the given objects.
        var other = new SceneObject("Elsewhere").AddComponent<ParticleEmitter>();

        var lime = Assets.Require<ColorConfig>("Configs/ColorConfig/Lime");
        gameplay.UpdateColorScheme(lime);
        // No colour is passed: the method uses the paint colour of the scheme applied on the line
        // before, so the order of the two calls matters. Only the root is given, and the inactive
        // child has to be found from it.
        gameplay.UpdateParticleSystemColor([effect]);

        Assert.Equal(lime.PaintColor, own.StartColor);
        Assert.Equal(lime.PaintColor, inner.StartColor);
        Assert.Equal(Color.White, other.StartColor);
    }

    [Fact]
    public void The_paint_effect_templates_and_their_pooled_copies_take_the_paint_colour_spawned_or_resting()
    {
        using var host = new HeadlessHost();
        // The templates are registered before StartGameplay because the edited configuration
        // refers to them by path. Each has one emitter on its root and one on a child, so both
        // depths are covered.
        foreach (var name in new[] { "Splash", "Vanish", "Blast" })
            Assets.RegisterTemplate("Tests/" + name, root =>
            {
                root.AddComponent<ParticleEmitter>();
                new SceneObject("Sparks", root.Transform).AddComponent<ParticleEmitter>();
            });
        var (gameplay, config) = StartGameplay(json =>
        {
            var core = json["CoreConfig/CoreConfig.json"];
            core["paintFXPrefab"] = "Tests/Splash";
            core["dieHumanFXPrefab"] = "Tests/Vanish";
            core["barrelExplosionFXPrefab"] = "Tests/Blast";
        });
        var core = config.Core;
        var out1 = Pools.Spawn(core.PaintFXPrefab!);
        var resting = Pools.Spawn(core.DieHumanFXPrefab!);
        // Puts this copy back in the pool before the colour changes, while the other two stay
        // spawned. Together they cover both states named in the test.
        Pools.Despawn(resting);
        var blast = Pools.Spawn(core.BarrelExplosionFXPrefab!);

        var grape = Assets.Require<ColorConfig>("Configs/ColorConfig/Grape");
        // The test makes no UpdateParticleSystemColor call here, so the scheme update itself must
        // reach the templates and their copies.
        gameplay.UpdateColorScheme(grape);

        // Inactive emitters are included on purpose: Assert.All passes on an empty sequence, so a
        // resting copy searched without them could go unchecked.
        foreach (var obj in new[] { out1, resting, blast, core.PaintFXPrefab!.Prototype, core.DieHumanFXPrefab!.Prototype })
            Assert.All(obj.GetComponentsInChildren<ParticleEmitter>(includeInactive: true), e => Assert.Equal(grape.PaintColor, e.StartColor));
        // The blast template itself is not recoloured; only its copies in the pool are.
        Assert.Equal(Color.White, core.BarrelExplosionFXPrefab!.Prototype.GetComponent<ParticleEmitter>()!.StartColor);
        // A copy made after the change starts with the new colour.
        var fresh = Pools.Spawn(core.PaintFXPrefab!);
        // The first copy was never despawned, so the pool must hand out a different object. This
        // keeps the next check from merely reading the already recoloured one.
        Assert.NotSame(out1, fresh);
        Assert.Equal(grape.PaintColor, fresh.GetComponent<ParticleEmitter>()!.StartColor);
    }

    [Fact]
    public void The_start_up_snapshot_reads_back_what_a_scheme_wrote_apart_from_the_paint()
    {
        using var host = new HeadlessHost();
        var (gameplay, config) = StartGameplay();
        var candy = Assets.Require<ColorConfig>("Configs/ColorConfig/Candy");
        // Writes through the table directly instead of UpdateColorScheme, so the test depends only
        // on the write and on GetDefaultMaterials reading it back.
        ColorSchemeTable.WriteMaterials(config.Material, candy);
        // WriteMaterials receives only the materials and the scheme. The scene's fog colour lives
        // in RenderSettings and must be set here for FogLightningColor to read back equal.
        RenderSettings.FogColor = candy.FogLightningColor;

        var read = gameplay.GetDefaultMaterials();
        // Walks the public fields by reflection, so a field added to ColorConfig is compared
        // without a change here.
        foreach (var f in typeof(ColorConfig).GetFields())
        {
            // The ProgressBar fields have no row among the expected material writes, so there is
            // nothing to read them back from. The paint colour is checked on its own after the
            // loop.
            if (f.Name == nameof(ColorConfig.PaintColor) || f.Name.StartsWith("ProgressBar", StringComparison.Ordinal)) continue;
            Assert.Equal(f.GetValue(candy), f.GetValue(read));
        }
        Assert.Equal(Color.Clear, read.PaintColor);
    }
}
