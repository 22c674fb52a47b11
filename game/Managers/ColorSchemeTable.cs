/*
 * Carries the colours and textures of a ColorConfig into the shared materials of a MaterialConfig
 * and back, driven by one static list of entries. Each entry pairs a function that picks the
 * material with a property name and with a getter and setter on the scheme. WriteMaterials pushes
 * values out through the getters; ReadMaterials pulls them in through the setters and passes over
 * the paint entries. The class keeps no state besides the list, so a write changes the material
 * objects themselves, and whatever shares them sees the change.
 */
using Engine;
using Quorvel.Glimmoth.Configs;

namespace Quorvel.Glimmoth.Managers;

/// <summary>
/// Where each colour of a scheme goes: the shared material, its property and the scheme's field, in the order
/// the scheme is written. Writing and reading the materials go through the one table, so the colours read
/// back at start-up are exactly those a scheme write would restore.
/// </summary>
public static class ColorSchemeTable
{
    /// <summary>One place a scheme writes: a colour or a texture property of a shared material.</summary>
    public sealed record Entry(string Slot, string Property, string SchemeField, Func<MaterialConfig, Material> Material,
        Func<ColorConfig, Color>? GetColor, Action<ColorConfig, Color>? SetColor,
        Func<ColorConfig, Texture?>? GetTexture, Action<ColorConfig, Texture?>? SetTexture)
    {
        /// <summary>The paint colour, which is not read back from the materials.</summary>
        public bool IsPaint => SchemeField == nameof(ColorConfig.PaintColor);
    }

    /// <summary>
    /// An entry fills one getter and setter pair, colour or texture, and leaves the other pair
    /// null; both loops choose their branch by that null. Only the two water entries are textures.
    /// The number in a property name need not match the scheme field: GroundSideColor2 goes to
    /// _Color3. PaintColor appears three times, for the ground top, the moving wall and its base.
    /// Keep that SchemeField text equal to the field's name, because IsPaint compares the two and a
    /// mismatch would let ReadMaterials overwrite the scheme's paint colour.
    /// </summary>
    public static readonly IReadOnlyList<Entry> Entries =
    [
        new("waterMaterial", "_TextureSample0", "WaterTexture1", static m => m.WaterMaterial, null, null, static c => c.WaterTexture1, static (c, v) => c.WaterTexture1 = v),
        new("waterMaterial", "_TextureSample2", "WaterTexture2", static m => m.WaterMaterial, null, null, static c => c.WaterTexture2, static (c, v) => c.WaterTexture2 = v),
        new("fogMaterial", "_Color", "FogColor", static m => m.FogMaterial, static c => c.FogColor, static (c, v) => c.FogColor = v, null, null),
        new("groundTopMaterial", "_Color", "GroundTopColor", static m => m.GroundTopMaterial, static c => c.GroundTopColor, static (c, v) => c.GroundTopColor = v, null, null),
        new("groundTopMaterial", "_PaintColor", "PaintColor", static m => m.GroundTopMaterial, static c => c.PaintColor, static (c, v) => c.PaintColor = v, null, null),
        new("groundSideMaterial", "_Color1", "GroundSideColor1", static m => m.GroundSideMaterial, static c => c.GroundSideColor1, static (c, v) => c.GroundSideColor1 = v, null, null),
        new("groundSideMaterial", "_Color3", "GroundSideColor2", static m => m.GroundSideMaterial, static c => c.GroundSideColor2, static (c, v) => c.GroundSideColor2 = v, null, null),
        new("playerMaterial", "_Color", "PlayerColor", static m => m.PlayerMaterial, static c => c.PlayerColor, static (c, v) => c.PlayerColor = v, null, null),
        new("playerMaterial", "_EmissionColor", "PlayerEmissionColor", static m => m.PlayerMaterial, static c => c.PlayerEmissionColor, static (c, v) => c.PlayerEmissionColor = v, null, null),
        new("botMaterial", "_Color", "BotColor", static m => m.BotMaterial, static c => c.BotColor, static (c, v) => c.BotColor = v, null, null),
        new("botMaterial", "_EmissionColor", "BotEmissionColor", static m => m.BotMaterial, static c => c.BotEmissionColor, static (c, v) => c.BotEmissionColor = v, null, null),
        new("bossMaterial", "_Color", "BossColor", static m => m.BossMaterial, static c => c.BossColor, static (c, v) => c.BossColor = v, null, null),
        new("bossMaterial", "_EmissionColor", "BossEmissionColor", static m => m.BossMaterial, static c => c.BossEmissionColor, static (c, v) => c.BossEmissionColor = v, null, null),
        new("paintedBotMaterial", "_Color", "PaintedBotColor", static m => m.PaintedBotMaterial, static c => c.PaintedBotColor, static (c, v) => c.PaintedBotColor = v, null, null),
        new("paintedBotMaterial", "_EmissionColor", "PaintedBotEmissionColor", static m => m.PaintedBotMaterial, static c => c.PaintedBotEmissionColor, static (c, v) => c.PaintedBotEmissionColor = v, null, null),
        new("bulletMaterial", "_Color", "BulletColor", static m => m.BulletMaterial, static c => c.BulletColor, static (c, v) => c.BulletColor = v, null, null),
        new("bulletMaterial", "_EmissionColor", "BulletEmissionColor", static m => m.BulletMaterial, static c => c.BulletEmissionColor, static (c, v) => c.BulletEmissionColor = v, null, null),
        new("weaponMaterial", "_Color", "WeaponColor", static m => m.WeaponMaterial, static c => c.WeaponColor, static (c, v) => c.WeaponColor = v, null, null),
        new("weaponMaterial", "_EmissionColor", "WeaponEmissionColor", static m => m.WeaponMaterial, static c => c.WeaponEmissionColor, static (c, v) => c.WeaponEmissionColor = v, null, null),
        new("barrelMaterial1", "_Color", "BarrelColor1", static m => m.BarrelMaterial1, static c => c.BarrelColor1, static (c, v) => c.BarrelColor1 = v, null, null),
        new("barrelMaterial1", "_EmissionColor", "BarrelEmissionColor1", static m => m.BarrelMaterial1, static c => c.BarrelEmissionColor1, static (c, v) => c.BarrelEmissionColor1 = v, null, null),
        new("barrelMaterial2", "_Color", "BarrelColor2", static m => m.BarrelMaterial2, static c => c.BarrelColor2, static (c, v) => c.BarrelColor2 = v, null, null),
        new("movingWallMaterial", "_Color", "MovingWallColor", static m => m.MovingWallMaterial, static c => c.MovingWallColor, static (c, v) => c.MovingWallColor = v, null, null),
        new("movingWallMaterial", "_PaintColor", "PaintColor", static m => m.MovingWallMaterial, static c => c.PaintColor, static (c, v) => c.PaintColor = v, null, null),
        new("movingWallBaseMaterial", "_Color", "MovingWallBaseColor", static m => m.MovingWallBaseMaterial, static c => c.MovingWallBaseColor, static (c, v) => c.MovingWallBaseColor = v, null, null),
        new("movingWallBaseMaterial", "_PaintColor", "PaintColor", static m => m.MovingWallBaseMaterial, static c => c.PaintColor, static (c, v) => c.PaintColor = v, null, null),
        new("arrowMaterial", "_Color", "ArrowColor", static m => m.ArrowMaterial, static c => c.ArrowColor, static (c, v) => c.ArrowColor = v, null, null),
        new("planeMaterial", "_InSide", "PlaneColor", static m => m.PlaneMaterial, static c => c.PlaneColor, static (c, v) => c.PlaneColor = v, null, null),
        new("buildingsMaterial", "_Color", "BuildingsColor", static m => m.BuildingsMaterial, static c => c.BuildingsColor, static (c, v) => c.BuildingsColor = v, null, null),
        new("buildingsMaterial", "_EmissionColor", "BuildingsEmissionColor", static m => m.BuildingsMaterial, static c => c.BuildingsEmissionColor, static (c, v) => c.BuildingsEmissionColor = v, null, null),
        new("playerRingMaterial", "_Color", "PlayerRingColor", static m => m.PlayerRingMaterial, static c => c.PlayerRingColor, static (c, v) => c.PlayerRingColor = v, null, null),
        new("playerWeaponMaterial", "_Color", "PlayerWeaponColor", static m => m.PlayerWeaponMaterial, static c => c.PlayerWeaponColor, static (c, v) => c.PlayerWeaponColor = v, null, null),
        new("sawMaterial", "_Color", "SawColor", static m => m.SawMaterial, static c => c.SawColor, static (c, v) => c.SawColor = v, null, null),
        new("sawMaterial", "_EmissionColor", "SawEmissionColor", static m => m.SawMaterial, static c => c.SawEmissionColor, static (c, v) => c.SawEmissionColor = v, null, null),
        new("sawBaseMaterial", "_Color", "SawBaseColor", static m => m.SawBaseMaterial, static c => c.SawBaseColor, static (c, v) => c.SawBaseColor = v, null, null),
        new("sawBaseMaterial", "_EmissionColor", "SawBaseEmissionColor", static m => m.SawBaseMaterial, static c => c.SawBaseEmissionColor, static (c, v) => c.SawBaseEmissionColor = v, null, null),
        new("laserMaterial", "_TintColor", "LaserColor", static m => m.LaserMaterial, static c => c.LaserColor, static (c, v) => c.LaserColor = v, null, null),
        new("laserBaseMaterial", "_Color", "LaserBaseColor", static m => m.LaserBaseMaterial, static c => c.LaserBaseColor, static (c, v) => c.LaserBaseColor = v, null, null),
        new("laserBaseMaterial", "_EmissionColor", "LaserBaseEmissionColor", static m => m.LaserBaseMaterial, static c => c.LaserBaseEmissionColor, static (c, v) => c.LaserBaseEmissionColor = v, null, null),
    ];

    /// <summary>Writes a scheme into the shared materials.</summary>
    public static void WriteMaterials(MaterialConfig materials, ColorConfig scheme)
    {
        // Paint entries are written like the others, so one PaintColor reaches three materials in
        // a single pass. Properties that have no entry in the table keep the value they had.
        foreach (var e in Entries)
        {
            // The material is looked up in the config passed in, so the table holds no material
            // reference itself and one material may serve several entries, as botMaterial does for
            // its colour and its emission colour.
            var material = e.Material(materials);
            // The test is on the delegate, not on the texture it returns: a scheme whose
            // WaterTexture1 is null still takes this branch and hands null to SetTexture. An entry
            // without GetTexture must have GetColor, since the null-forgiving mark checks nothing
            // at run time.
            if (e.GetTexture != null) material.SetTexture(e.Property, e.GetTexture(scheme));
            else material.SetColor(e.Property, e.GetColor!(scheme));
        }
    }

    /// <summary>Reads the materials' current values into a scheme; the paint colour is left as it is.</summary>
    public static void ReadMaterials(MaterialConfig materials, ColorConfig into)
    {
        // Fills the given scheme in place and creates none, so its earlier values are lost, except
        // the paint colour. The scheme then holds what the materials contain at this moment,
        // including changes made by an earlier WriteMaterials call.
        foreach (var e in Entries)
        {
            // Three materials feed the single PaintColor field; without this skip each would
            // overwrite the one before, and the moving wall base, last in the table, would decide
            // the result. A caller that needs a particular paint colour has to set it on the
            // scheme itself.
            if (e.IsPaint) continue;
            // Uses the same lookup as the write, so a value comes back from the very material and
            // property it would be written to.
            var material = e.Material(materials);
            // Here the setter decides the kind, where the write asks the getter, so both delegates
            // of a pair must be present together. For the fog entry SetTexture is null, so the
            // material's _Color is read and stored in FogColor; for the first water entry the
            // texture under _TextureSample0 goes into WaterTexture1.
            if (e.SetTexture != null) e.SetTexture(into, material.GetTexture(e.Property));
            else e.SetColor!(into, material.GetColor(e.Property));
        }
    }
}
