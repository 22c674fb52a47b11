
/*
 * Stores the talents' level cap, their per-level coefficients and their shop entries, and returns
 * them unchanged; applying a coefficient to a level is left to the readers.
 */
namespace Quorvel.Glimmoth.Configs;

/// <summary>The talents: the highest level, the gain per level of each talent, and their shop presentation.</summary>
public class UpgradesConfig : ConfigAsset
{
    /// <summary>
    /// Starts at 0 while the coefficients below start at 1, so an unfilled asset allows no level
    /// above 0.
    /// </summary>
    private int maxUpgradeValue;
    private float moveSpeedCoef = 1f;
    private float fireSpeedCoef = 1f;
    private float weaponBoostTimeCoef = 1f;
    private float barrelExplosionPowerCoef = 1f;
    private float moneyBoostCoef = 1f;
    private float bulletPowerCoef = 1f;
    private float healthBoostCoef = 1f;
    private float bossDamageBoostCoef = 1f;
    private float bossMoneyBoostCoef = 1f;
    private List<float> fakeMultipliers = new();
    /// <summary>
    /// An entry carries no talent identifier, so only its position in the list tells which talent
    /// it presents; reordering would attach texts and icons to other talents.
    /// </summary>
    [Heading("UI Items")]
    private List<UpgradeItemConfig> upgradeItems = new();

    public int MaxUpgradeValue => maxUpgradeValue;
    public float MoveSpeedCoef => moveSpeedCoef;
    public float FireSpeedCoef => fireSpeedCoef;
    public float WeaponBoostTimeCoef => weaponBoostTimeCoef;
    public float BarrelExplosionPowerCoef => barrelExplosionPowerCoef;
    public float MoneyBoostCoef => moneyBoostCoef;
    public float BulletPowerCoef => bulletPowerCoef;
    public float HealthBoostCoef => healthBoostCoef;
    public float BossDamageBoostCoef => bossDamageBoostCoef;
    public float BossMoneyBoostCoef => bossMoneyBoostCoef;
    public List<float> FakeMultipliers => fakeMultipliers;
    public List<UpgradeItemConfig> UpgradeItems => upgradeItems;
}
