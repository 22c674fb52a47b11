using Engine;
using Quorvel.Glimmoth.Configs;

namespace Quorvel.Glimmoth.Components;

/// <summary>On a level template's root, makes the level a timed bonus level played from a fixed gun.</summary>
public class BonusLevel : Component
{
    private int playTime;
    private float humanSpawnTime;
    private Gun? gun;
    private WeaponConfig? weaponConfig;

    /// <summary>Seconds of timed play.</summary>
    public int PlayTime => playTime;
    /// <summary>Seconds between crowd spawns during the play.</summary>
    public float HumanSpawnTime => humanSpawnTime;
    /// <summary>The fixed gun the player mans.</summary>
    public Gun? Gun => gun;
    public WeaponConfig? WeaponConfig => weaponConfig;

    /// <summary>Sets the designer fields when a level template is built.</summary>
    public void Setup(int playTime, float humanSpawnTime, Gun gun, WeaponConfig weaponConfig)
    {
        this.playTime = playTime;
        this.humanSpawnTime = humanSpawnTime;
        this.gun = gun;
        this.weaponConfig = weaponConfig;
    }
}
