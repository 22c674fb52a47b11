using Engine;
using Quorvel.Glimmoth.Configs;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// An armed human placed in a level: a skeletal body with a built-in ragdoll, a gun in its right hand and a
/// laser sight. It always faces its target, follows once woken, and the gameplay manager fires its gun.
/// </summary>
public class GunHuman : ArmedHuman
{
    private Gun rightHandGun = null!;

    /// <summary>Executed each time the human goes limp.</summary>
    public readonly Command RagdollEnabled = new();

    public Gun RightHandGun => rightHandGun;

    /// <summary>Sets the designer fields when the template is built.</summary>
    public void Setup(Animator animator, SkinnedMeshRenderer renderer, RigidBody body, RigidBody rootBone, IEnumerable<RigidBody> pushBones,
        Gun gun, WeaponConfig weapon, NavAgent agent, BotConfig config, CapsuleCollider capsule, SphereCollider wake)
    {
        SetupBody(animator, renderer, body, rootBone, pushBones, weapon, agent, config, capsule, wake);
        rightHandGun = gun;
    }

    // Its pellets leave from the gun's muzzle.
    protected override void OnInit() => bulletSpawnTransform = rightHandGun.BulletSpawnPoint;

    public override void EnableRagdoll(bool usePaintedMaterial, bool byGrenade)
    {
        base.EnableRagdoll(usePaintedMaterial, byGrenade);
        RagdollEnabled.Execute();
    }
}
