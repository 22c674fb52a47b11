
/*
 * Carries one boss's tuning values in private fields, which other classes read through get-only
 * properties that return each value as stored, with no range check or conversion.
 */
namespace Quorvel.Glimmoth.Configs;

/// <summary>A boss: health, movement, wake and attack radii, explosion, the humans it drops and its attack pattern.</summary>
public class BossConfig : ConfigAsset
{
    private int health;
    private float movementSpeed;
    private float playerDetectRadius;
    private float kickZoneRadius;
    private float changeTargetTime;
    private float explosionRadius;
    private float explosionPower;
    /// <summary>
    /// Null until assigned, despite the non-nullable type: null! only quiets the compiler.
    /// </summary>
    private BotConfig humanSpawnConfig = null!;
    /// <summary>
    /// Left unassigned, this is 0, which reads as BossBehaviourType.Default.
    /// </summary>
    private BossBehaviourType behaviourType;

    public int Health => health;
    public float MovementSpeed => movementSpeed;
    public float PlayerDetectRadius => playerDetectRadius;
    public float KickZoneRadius => kickZoneRadius;
    public float ChangeTargetTime => changeTargetTime;
    public float ExplosionRadius => explosionRadius;
    public float ExplosionPower => explosionPower;
    public BotConfig HumanSpawnConfig => humanSpawnConfig;
    public BossBehaviourType BehaviourType => behaviourType;
}
