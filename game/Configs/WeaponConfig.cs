/*
 * Stores one gun's firing data and returns it unchanged; timing, aiming and spawning are done by
 * the readers.
 */
using Engine;

namespace Quorvel.Glimmoth.Configs;

/// <summary>The firing data of a gun: projectile, barrels, work time, rate, sway, speed, range and bursts.</summary>
public class WeaponConfig : ConfigAsset
{
    private Template? bulletPrefab;
    /// <summary>
    /// A shot fires one bullet per barrel, so an empty list fires none; three barrels give 3
    /// bullets, or 6 with the `Uzi` pose, which repeats them from the left hand.
    /// </summary>
    private List<WeaponBarrel> barrels = new();
    private float workTime;
    private float fireSpeed;
    private float fireAngle;
    private float fireAngleSpeed;
    private float bulletSpeed;
    private float bulletDistance;
    private int bulletsFireNumber;
    private int bulletsPauseNumber;

    public Template? BulletPrefab => bulletPrefab;
    public List<WeaponBarrel> Barrels => barrels;
    public float WorkTime => workTime;
    public float FireSpeed => fireSpeed;
    public float FireAngle => fireAngle;
    public float FireAngleSpeed => fireAngleSpeed;
    public float BulletSpeed => bulletSpeed;
    public float BulletDistance => bulletDistance;
    public int BulletsFireNumber => bulletsFireNumber;
    public int BulletsPauseNumber => bulletsPauseNumber;
}
