using Engine;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using Quorvel.Utils;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// A weapon pickup: the player who walks into it gets its weapon for the weapon's work time. A pickup placed by
/// a <see cref="WeaponSpawnZone"/> asks the zone for the next one when it is taken; one placed by hand is not
/// replaced.
/// </summary>
public class Weapon : Component, ITriggerHandler
{
    private WeaponConfig weapon = null!;

    // Taken already: the object lingers until the end of the frame, and a second collider entering then must
    // neither hand the weapon over again nor ask the zone for a second pickup.
    [NonSerialized] private bool taken;

    /// <summary>The weapon it hands over.</summary>
    public WeaponConfig WeaponConfig
    {
        get => weapon;
        set => weapon = value;
    }

    /// <summary>The zone that placed it, or none for a pickup placed by hand.</summary>
    [NonSerialized] public WeaponSpawnZone? SpawnZone;

    public bool IsTaken => taken;

    /// <summary>An asset's own name, without its folder ("PickupTriple").</summary>
    public static string AssetName(WeaponConfig config) => config.AssetName[(config.AssetName.LastIndexOf('/') + 1)..];

    public void OnTriggerEnter(Collider other)
    {
        if (taken || !other.SceneObject.CompareTag(App.Consts.PLAYER_TAG)) return;
        var player = other.SceneObject.GetComponent<Player>() ?? other.GetComponentInParent<Player>();
        if (player == null) return;
        taken = true;
        // The same weapon again still counts as new: the level flow restarts its work time.
        if (player.Weapon.Value == weapon) player.Weapon.ForceNotify();
        else player.Weapon.Value = weapon;
        if (SpawnZone.IsAlive()) SpawnZone.WaitForSpawn();
        App.Common.Resolve<CGameplay>()?.SpawnGetWeaponFX.Execute(Transform.Position);
        SceneObject.Destroy(SceneObject);
        App.Common.Resolve<CSound>()?.PlaySound.Execute(SoundType.GetWeapon);
        QuorvelLog.Log("New weapon: " + AssetName(weapon));
    }
}
