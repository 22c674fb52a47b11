/*
 * Gathers references to the materials the levels draw with and returns them through getter-only
 * properties. No getter makes a copy, so code that writes a colour through one property changes
 * the same object that other holders of the material use. The references can't be replaced through
 * the properties, but the materials behind them can still be altered.
 */
using Engine;

namespace Quorvel.Glimmoth.Configs;

/// <summary>
/// The shared materials of every level: characters, ground, water, traps, bullets and buildings all draw with
/// these, so writing a colour scheme into them repaints the whole world at once.
/// </summary>
public class MaterialConfig : ConfigAsset
{
    /// <summary>
    /// `null!` here and below only satisfies the nullable check; a material that was not assigned
    /// is still null at run time and fails at its first use, not when the asset is read.
    /// </summary>
    private Material waterMaterial = null!;
    private Material fogMaterial = null!;
    private Material groundTopMaterial = null!;
    private Material groundSideMaterial = null!;
    private Material playerMaterial = null!;
    private Material playerWeaponMaterial = null!;
    private Material playerRingMaterial = null!;
    private Material botMaterial = null!;
    private Material bossMaterial = null!;
    /// <summary>
    /// Stored apart from `CoreConfig.PaintedHumanMaterial`: a colour written here reaches that one
    /// only if both fields refer to the same material.
    /// </summary>
    private Material paintedBotMaterial = null!;
    private Material bulletMaterial = null!;
    private Material weaponMaterial = null!;
    private Material barrelMaterial1 = null!;
    private Material barrelMaterial2 = null!;
    private Material movingWallMaterial = null!;
    private Material movingWallBaseMaterial = null!;
    private Material arrowMaterial = null!;
    private Material planeMaterial = null!;
    private Material buildingsMaterial = null!;
    private Material sawMaterial = null!;
    private Material sawBaseMaterial = null!;
    private Material laserMaterial = null!;
    private Material laserBaseMaterial = null!;

    /// <summary>
    /// To tint a single object, give it its own copy of the material first, as a write through the
    /// returned reference is shared.
    /// </summary>
    public Material WaterMaterial => waterMaterial;
    public Material FogMaterial => fogMaterial;
    public Material GroundTopMaterial => groundTopMaterial;
    public Material GroundSideMaterial => groundSideMaterial;
    public Material PlayerMaterial => playerMaterial;
    public Material PlayerWeaponMaterial => playerWeaponMaterial;
    public Material PlayerRingMaterial => playerRingMaterial;
    public Material BotMaterial => botMaterial;
    public Material BossMaterial => bossMaterial;
    public Material PaintedBotMaterial => paintedBotMaterial;
    public Material BulletMaterial => bulletMaterial;
    public Material WeaponMaterial => weaponMaterial;
    public Material BarrelMaterial1 => barrelMaterial1;
    public Material BarrelMaterial2 => barrelMaterial2;
    public Material MovingWallMaterial => movingWallMaterial;
    public Material MovingWallBaseMaterial => movingWallBaseMaterial;
    public Material ArrowMaterial => arrowMaterial;
    public Material PlaneMaterial => planeMaterial;
    public Material BuildingsMaterial => buildingsMaterial;
    public Material SawMaterial => sawMaterial;
    public Material SawBaseMaterial => sawBaseMaterial;
    public Material LaserMaterial => laserMaterial;
    public Material LaserBaseMaterial => laserBaseMaterial;
}
