using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Configs;
using R3;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// Places weapon pickups inside a circle: the first a little after the zone is enabled, and each next one a
/// while after the last was taken.
/// </summary>
public class WeaponSpawnZone : Component
{
    /// <summary>Height above the ground at which zones place their pickups.</summary>
    public const float PickupHeight = 0.25f;

    private WeaponConfig weaponConfig = null!;
    private float spawnRadius;
    private float spawnDelay;
    private float respawnDelay;
    private Template weaponPrefab = null!;

    [NonSerialized] private readonly CompositeDisposable lifetimeDisposables = new();

    public WeaponConfig WeaponConfig => weaponConfig;
    public float SpawnRadius => spawnRadius;
    public float SpawnDelay => spawnDelay;
    public float RespawnDelay => respawnDelay;
    public Template WeaponPrefab => weaponPrefab;

    /// <summary>Sets the designer fields when a level template is built.</summary>
    public void Setup(WeaponConfig weapon, Template prefab, float radius, float delay, float respawn)
    {
        weaponConfig = weapon;
        weaponPrefab = prefab;
        spawnRadius = radius;
        spawnDelay = delay;
        respawnDelay = respawn;
    }

    protected override void OnEnable() => lifetimeDisposables.Add(ComponentTimers.After(spawnDelay, SpawnWeapon));

    protected override void OnDisable() => lifetimeDisposables.Clear();

    /// <summary>Places the next pickup once the respawn delay has passed (asked by a pickup that was taken).</summary>
    public void WaitForSpawn() => lifetimeDisposables.Add(ComponentTimers.After(respawnDelay, SpawnWeapon));

    private void SpawnWeapon()
    {
        var weapon = SceneObject.Instantiate<Weapon>(weaponPrefab, PlacePoint(Transform, spawnRadius), weaponPrefab.Prototype.Transform.Rotation,
            Transform.Parent);
        weapon.WeaponConfig = weaponConfig;
        weapon.SpawnZone = this;
    }

    /// <summary>A random point in a zone's circle, at pickup height.</summary>
    public static Vector3 PlacePoint(Transform zone, float radius)
    {
        var u = Rand.InsideUnitCircle;
        var p = zone.Position + new Vector3(u.X * radius, 0f, u.Y * radius);
        return p with { Y = PickupHeight };
    }
}
