namespace Quorvel.Utils;

/// <summary>The signals that <see cref="BaseBehaviour.Trigger"/> broadcasts to every live behaviour.</summary>
public enum TriggerMark
{
    NoArmor = 0,
    StartRegeneration = 1,
    StopRegeneration = 2,
    FullHp = 3,
    TinPickup = 4,
    HGExplosion = 5,
    DashUse = 6,
    TPSShooting = 7,
    DeathScreenSecondLeft = 8,
    DeathScreenLastSecond = 9,
    PlayerRespawned = 10,
    AbilityRecharge = 11,
    EndBattle = 12,
    EndBattleTick = 13,
}
