using Engine;
using Quorvel.Glimmoth.Configs;
using R3;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// An armed human placed in a level that throws grenades: a skeletal body with a built-in ragdoll, always
/// facing its target; once woken it follows and throws on its own timer through the gameplay manager.
/// </summary>
public class GrenadeHuman : ArmedHuman, IGrenadeThrower
{
    private Template grenadePrefab = null!;
    private readonly CompositeDisposable grenadeDisposables = new();
    /// <summary>The player has woken it, so it throws.</summary>
    public bool HasGrenadeTarget;
    /// <summary>Set-up is done.</summary>
    public bool IsInitialized;

    public Template GrenadePrefab => grenadePrefab;

    /// <summary>Sets the designer fields when the template is built; its grenades appear at its throwing hand.</summary>
    public void Setup(Animator animator, SkinnedMeshRenderer renderer, RigidBody body, RigidBody rootBone, IEnumerable<RigidBody> pushBones,
        Transform throwHand, Template grenade, WeaponConfig weapon, NavAgent agent, BotConfig config, CapsuleCollider capsule, SphereCollider wake)
    {
        SetupBody(animator, renderer, body, rootBone, pushBones, weapon, agent, config, capsule, wake);
        bulletSpawnTransform = throwHand;
        grenadePrefab = grenade;
    }

    protected override void OnInit() => IsInitialized = true;

    // Woken once: it follows and starts throwing; a second wake changes nothing.
    protected override void OnWoken()
    {
        if (HasGrenadeTarget) return;
        HasGrenadeTarget = true;
        FollowTarget = true;
        StartThrowing();
    }

    // A throw every so many whole seconds, the first one period from now.
    private void StartThrowing()
    {
        grenadeDisposables.Clear();
        ComponentTimers.Every(weapon.BulletsPauseNumber, ThrowGrenade).In(grenadeDisposables);
    }

    /// <summary>The throw: the animation, and the grenade half a second later from the hand.</summary>
    public void ThrowGrenade()
    {
        if (!IsInitialized || IsRagdoll || IsDead) return;
        animator.SetTrigger("Throw");
        ComponentTimers.After(0.5f, () => gameplayManager.SpawnGrenade.Execute(this)).In(lifetimeDisposables);
    }

    public override void SetPainted()
    {
        base.SetPainted();
        // No further throws.
        grenadeDisposables.Clear();
        lifetimeDisposables.Clear();
    }

    public override void EnableRagdoll(bool usePaintedMaterial, bool byGrenade)
    {
        // A throw under way ends with the standing body.
        lifetimeDisposables.Clear();
        grenadeDisposables.Clear();
        base.EnableRagdoll(usePaintedMaterial, byGrenade);
    }

    public override void RestoreKinematicMode()
    {
        base.RestoreKinematicMode();
        // A fresh interval: its next throw comes a whole period after it stood up.
        if (HasGrenadeTarget) StartThrowing();
    }

    public override void Reset()
    {
        base.Reset();
        grenadeDisposables.Clear();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        grenadeDisposables.Clear();
    }
}
