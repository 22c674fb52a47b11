/*
 * Holds nine talent levels, each starting at 0; MData loads or creates the record, puts these same
 * property objects into CData.UpgradesList in an order of its own, and saves the record later.
 */
using R3;

namespace Quorvel.Glimmoth.Data;

/// <summary>The talent record: the level bought of each of the nine talents.</summary>
[Serializable]
public class UpgradesData
{
    public ReactiveProperty<int> MoveSpeed = new(0);
    public ReactiveProperty<int> FireSpeed = new(0);
    public ReactiveProperty<int> WeaponBoostTime = new(0);
    public ReactiveProperty<int> BarrelExplosionPower = new(0);
    public ReactiveProperty<int> MoneyBoost = new(0);
    public ReactiveProperty<int> BulletPower = new(0);
    public ReactiveProperty<int> HealthBoost = new(0);
    public ReactiveProperty<int> BossDamageBoost = new(0);
    public ReactiveProperty<int> BossMoneyBoost = new(0);
}
