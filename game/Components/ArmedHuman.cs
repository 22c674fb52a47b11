/*
 * Moves an armed human between three states: walking under animation, limp as a ragdoll, and gone.
 * Init must run first; it puts the bones under animation and detaches the navigation agent from
 * the transform, so that Move carries the body after the agent on each call. Collisions and bombs
 * lead to SetPainted and EnableRagdoll, which start a timer that either removes a painted body or
 * lets an unpainted one stand up through TryGetUp and RestoreKinematicMode. The pending timers
 * share lifetimeDisposables, which is cleared when the body falls, is reset or is destroyed.
 */
using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using R3;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// The body shared by the armed humans placed in a level: a skeletal body with a built-in ragdoll that always
/// faces its target, wakes when the player comes near, follows, is painted by pellets, paint-soaked cubes and
/// barrels, goes limp, stands up again or vanishes. What it is armed with is the subclass's.
/// </summary>
public abstract class ArmedHuman : Component, IHuman, IRagdoll, IBombable, IPlayerTarget, ICollisionHandler, ITriggerHandler
{
    public const string SPEED_PARAM = "Speed";
    private static readonly Vector3 idleAngles = Vector3.Zero;

    public Animator animator = null!;
    private SkinnedMeshRenderer meshRenderer = null!;
    private RigidBody Rigidbody = null!;
    private RigidBody rootRagdollRigidbody = null!;
    /// <summary>
    /// The bones that may receive a push, a list given by the template; the bones field holds the
    /// bodies found under the animator, which are switched between animated and limp.
    /// </summary>
    private List<RigidBody> ragdollRigidbodies = new();
    protected WeaponConfig weapon = null!;
    private NavAgent navMeshAgent = null!;
    private BotConfig config = null!;
    private CapsuleCollider capsuleCollider = null!;
    private SphereCollider wakeCollider = null!;

    /// <summary>
    /// Holds the despawn and get-up timers. It is emptied with Clear, not disposed, so that new
    /// timers can still be added afterwards.
    /// </summary>
    protected readonly CompositeDisposable lifetimeDisposables = new();
    public int Health;
    public Vector3 LastPosition;
    public float Speed;

    /// <summary>
    /// Mirrors the animator's IsRunning flag, so Move touches the flag only when walking starts or
    /// ends.
    /// </summary>
    private bool isMoving;
    protected Transform bulletSpawnTransform = null!;
    private List<RigidBody> bones = new();
    protected CGameplay gameplayManager = null!;
    private CoreConfig coreConfig = null!;
    private Quaternion targetRotation = Quaternion.Identity;

    public bool IsRagdoll { get; set; }
    public bool FollowTarget { get; set; }
    public bool IsPainted { get; set; }
    public bool IsFalling { get; set; }
    public bool IsDead { get; set; }
    public bool IsAwake { get; set; }
    public Transform? MoveTarget { get; set; }
    public bool CanGetUp { get; set; }
    public bool IsBigHuman { get; set; }
    public float PaintReward { get; set; }
    /// <summary>Position in the burst cycle of the gameplay manager's fire tick.</summary>
    public int BulletCounter { get; set; }
    public int BulletsQueueLength { get; set; }
    public bool CanBeTarget { get; set; } = true;
    public int TargetPriority { get; set; } = 2;
    /// <summary>Added to the push a pellet gives the limp body (the bullet-power talent).</summary>
    public float BulletHitBoost;

    public Transform BulletSpawnTransform => bulletSpawnTransform;
    public WeaponConfig Weapon => weapon;
    public NavAgent NavMeshAgent => navMeshAgent;
    public Transform RagdollTransform => rootRagdollRigidbody.Transform;
    public BotConfig Config => config;
    public bool IsRunningAway => config?.IsRunningAway ?? false;
    public SkinnedMeshRenderer MeshRenderer => meshRenderer;
    public SphereCollider WakeCollider => wakeCollider;

    /// <summary>Sets the body's designer fields when the template is built.</summary>
    protected void SetupBody(Animator animator, SkinnedMeshRenderer renderer, RigidBody body, RigidBody rootBone, IEnumerable<RigidBody> pushBones,
        WeaponConfig weapon, NavAgent agent, BotConfig config, CapsuleCollider capsule, SphereCollider wake)
    {
        this.animator = animator;
        meshRenderer = renderer;
        Rigidbody = body;
        rootRagdollRigidbody = rootBone;
        ragdollRigidbodies = pushBones.ToList();
        this.weapon = weapon;
        navMeshAgent = agent;
        this.config = config;
        capsuleCollider = capsule;
        wakeCollider = wake;
    }

    /// <summary>Set-up at the start of play.</summary>
    public void Init(CoreConfig coreConfig, CGameplay gameplayManager, float paintReward, bool isBigHuman, bool setNavMeshPosition)
    {
        animator.ApplyRootMotion = false;
        ArmedRig.ResetAnimatorTransform(animator);
        bones = animator.GetComponentsInChildren<RigidBody>(includeInactive: true).ToList();
        ArmedRig.BonesAnimated(bones, Layers.Require("Enemies"));
        // The agent only plans the path; Move copies its NextPosition to the transform, which lets
        // a limp body stay where it is.
        navMeshAgent.UpdatePosition = false;
        navMeshAgent.UpdateRotation = true;
        this.coreConfig = coreConfig;
        Health = config.Health;
        navMeshAgent.Speed = config.MovementSpeed;
        FollowTarget = false;
        PaintReward = paintReward;
        IsBigHuman = isBigHuman;
        BulletCounter = 0;
        // One burst cycle is the firing steps plus the pause steps: 3 and 5 give a cycle of 8.
        BulletsQueueLength = weapon.BulletsFireNumber + weapon.BulletsPauseNumber;
        this.gameplayManager = gameplayManager;
        if (setNavMeshPosition)
        {
            // Snaps the body to the agent's own place, so the first Move does not start with a gap
            // to close, and gives it a random heading.
            Transform.Position = navMeshAgent.NextPosition;
            Transform.Rotation = Rotations.Euler(0f, Rand.Range(0f, 360f), 0f);
        }
        OnInit();
    }

    /// <summary>The subclass's part of the set-up at the start of play, after the body's.</summary>
    protected virtual void OnInit() { }

    // ---------------- per frame ----------------

    public void Move()
    {
        // A limp body whose root bone sinks below -0.1 has left the floor. IsFalling keeps this
        // from starting a second time.
        if (IsRagdoll && !IsFalling && rootRagdollRigidbody.Transform.Position.Y < -0.1f) StartFalling();
        if (IsRagdoll || IsFalling || navMeshAgent.IsStopped) return;

        float dt = Clock.Delta;
        Vector3 position = Transform.Position;
        // It faces its target on every frame, awake or not.
        if (MoveTarget.IsAlive())
        {
            var look = (MoveTarget.Position - position) with { Y = 0f };
            // With the target straight above or below, the flat direction is almost zero and
            // defines no heading, so the old rotation stays.
            if (look.LengthSquared() > 1e-8f)
            {
                targetRotation = Rotations.LookRotation(look, Vec3.Up);
                // Turns at most 360 degrees a second: a frame of 0.02 seconds allows 7.2 degrees.
                Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, targetRotation, 360f * dt);
            }
        }
        Vector3 next = navMeshAgent.NextPosition;
        float length = (next - position).Length();
        // Speed is the gap to the agent divided by the frame time; a frame of zero length gives 0
        // instead of a division by zero.
        Speed = dt > 0f ? length / dt : 0f;
        if (length > 0.001f && FollowTarget)
        {
            if (!isMoving)
            {
                isMoving = true;
                animator.SetBool("IsRunning", true);
            }
            // Half the speed with a floor of 0.3, so the run animation never stalls while the body
            // moves: speed 4 gives 2, speed 0.4 gives 0.3.
            animator.SetFloat(SPEED_PARAM, MathF.Max(Speed * 0.5f, 0.3f));
            LastPosition = position;
            Transform.Position = next;
        }
        else
        {
            Speed = 0f;
            if (isMoving)
            {
                isMoving = false;
                animator.Transform.LocalEulerAngles = idleAngles;
                animator.SetBool("IsRunning", false);
            }
        }
    }

    private void StartFalling()
    {
        IsFalling = true;
        navMeshAgent.IsStopped = true;
        // Cancels the timer EnableRagdoll started, so neither an earlier despawn nor a get-up can
        // interfere with the fall's own removal.
        lifetimeDisposables.Clear();
        ComponentTimers.After(Rand.Range(coreConfig.RagdollMinDespawnTime, coreConfig.RagdollMaxDespawnTime), () =>
        {
            SceneObject.SetActive(false);
            DisableRagdoll();
            // Gone for good: its fire stops and nothing targets it again; set after the body is gone, so no vanish effect shows.
            IsDead = true;
            // A human that fell unpainted still pays its reward; a painted one was already paid in
            // SetPainted.
            if (!IsPainted) gameplayManager.HumanPainted.Execute(PaintReward);
        }).In(lifetimeDisposables);
    }

    public void TryGetUp(Vector3 playerPosition)
    {
        // The human stands up only while the player is farther away than the set distance,
        // measured from the root bone, since the body's own transform stays behind while limp.
        // CanGetUp is not checked here.
        if (Vector3.Distance(rootRagdollRigidbody.Position, playerPosition) > coreConfig.HumanGetUpDistance) RestoreKinematicMode();
    }

    // ---------------- contacts ----------------

    public void OnTriggerEnter(Collider other)
    {
        if (IsPainted || !other.SceneObject.CompareTag(App.Consts.PLAYER_TAG)) return;
        // The wake sphere has done its work after one contact; switched off, it cannot wake the
        // human again.
        wakeCollider.Enabled = false;
        IsAwake = true;
        OnWoken();
    }

    /// <summary>The player has just woken it: it follows.</summary>
    protected virtual void OnWoken() => FollowTarget = true;

    public void OnCollisionEnter(in Collision collision)
    {
        // A limp body ignores contacts, and before Init there is no configuration to judge them
        // by.
        if (IsRagdoll || coreConfig == null) return;
        if (collision.CompareTag(App.Consts.BULLET_TAG))
        {
            var bullet = collision.SceneObject.GetComponent<Bullet>();
            if (Health <= 0)
            {
                if (!IsPainted) SetPainted();
                LimpWithPush(bullet);
            }
            else if (!IsPainted)
            {
                // Each bullet takes one point, and the one that reaches zero paints and fells:
                // with Health 2 the first hit only counts and the second brings the body down.
                Health -= 1;
                if (Health <= 0)
                {
                    // Painting comes before going limp because EnableRagdoll reads IsPainted to
                    // choose between the despawn timer and the get-up timer.
                    SetPainted();
                    LimpWithPush(bullet);
                }
            }
            return;
        }
        // Only a painted cube counts. The larger of its own and the relative speed is compared,
        // both squared, so 3 units a second counts as 9 against the tolerance.
        if (collision.CompareTag(App.Consts.DYNAMIC_CUBE_TAG) && collision.SceneObject.GetComponent<DynamicCube>() is { IsPainted: true } cube
            && MathF.Max(cube.Rigidbody.Velocity.LengthSquared(), collision.RelativeVelocity.LengthSquared()) > coreConfig.HumanCubeHitTolerance)
        {
            Health = 0;
            if (!IsPainted) SetPainted();
            EnableRagdoll(false, false);
            GetRandomRagdollRigidbody()?.ApplyImpulse(collision.Normal * 2f);
        }
    }

    private void LimpWithPush(Bullet? bullet)
    {
        // The bones must be simulated before the push, since a kinematic body does not react to an
        // impulse. Without a bullet component the body just drops.
        EnableRagdoll(false, false);
        if (bullet == null || GetRandomRagdollRigidbody() is not { } body) return;
        float force = Rand.Range(coreConfig.MinBulletRagdollForce, coreConfig.MaxBulletRagdollForce) + BulletHitBoost;
        body.ApplyImpulse(bullet.Direction.Normalized() * force);
    }

    // ---------------- painting and going limp ----------------

    public virtual void SetPainted()
    {
        IsPainted = true;
        meshRenderer.SharedMaterial = coreConfig.PaintedHumanMaterial;
        SceneObject.Layer = Layers.Require("PaintedHumans");
        // Pays the reward on each call, so callers check IsPainted first.
        gameplayManager.HumanPainted.Execute(PaintReward);
    }

    /// <summary>The built-in ragdoll takes over; both arguments are for the crowd and are ignored here.</summary>
    public virtual void EnableRagdoll(bool usePaintedMaterial, bool byGrenade)
    {
        CanGetUp = false;
        FollowTarget = false;
        IsRagdoll = true;
        Rigidbody.IsKinematic = true;
        ArmedRig.ResetAnimatorTransform(animator);
        // A running animator would keep overwriting the pose that physics gives the bones.
        animator.Enabled = false;
        ArmedRig.BonesLimp(bones, Layers.Require("HumanRagdoll"));
        // As a trigger the capsule no longer blocks anything, leaving the contacts to the bones.
        capsuleCollider.IsTrigger = true;
        navMeshAgent.IsStopped = true;
        // A painted body disappears after a random time within the configured range; an unpainted
        // one may stand up after two seconds.
        if (IsPainted)
        {
            ComponentTimers.After(Rand.Range(coreConfig.RagdollMinDespawnTime, coreConfig.RagdollMaxDespawnTime), () =>
            {
                // Must be set before DisableRagdoll, which reports the vanish effect only for a
                // dead body.
                IsDead = true;
                SceneObject.SetActive(false);
                DisableRagdoll();
            }).In(lifetimeDisposables);
        }
        else ComponentTimers.After(2f, () => CanGetUp = true).In(lifetimeDisposables);
    }

    /// <summary>The animation takes the body back where the ragdoll lies; a dead one leaves the vanish effect behind.</summary>
    public void DisableRagdoll()
    {
        ArmedRig.BonesAnimated(bones, Layers.Require("Enemies"));
        var root = rootRagdollRigidbody.Transform;
        // Read before the body moves, because the skeleton hangs below it and shifts along. The
        // body then takes the bone's X and Z at height 0, and the bone's own sideways offset is
        // cleared.
        var lying = root.Position;
        Transform.Position = new Vector3(lying.X, 0f, lying.Z);
        root.LocalPosition = new Vector3(0f, root.LocalPosition.Y, 0f);
        if (IsDead) gameplayManager.OnHumanRagdollDespawn.Execute(root.Position + Vec3.Up * 0.5f);
        animator.Enabled = true;
        capsuleCollider.IsTrigger = false;
        animator.ApplyRootMotion = false;
        Rigidbody.IsKinematic = false;
        IsRagdoll = false;
    }

    /// <summary>Stands up and walks again.</summary>
    public virtual void RestoreKinematicMode()
    {
        DisableRagdoll();
        CanGetUp = false;
        navMeshAgent.Speed = config.MovementSpeed;
        // Brings the agent to where the body got up; otherwise the next Move would pull the body
        // back to the agent's old place.
        navMeshAgent.NextPosition = Transform.Position;
        capsuleCollider.IsTrigger = false;
        navMeshAgent.IsStopped = false;
        FollowTarget = true;
        IsRagdoll = false;
    }

    public RigidBody? GetRandomRagdollRigidbody() => ragdollRigidbodies.RandomElement();

    public void ApplyBombPaint()
    {
        if (!IsPainted) SetPainted();
        // A body that is already limp keeps its ragdoll and is not put through the switch again.
        if (!IsRagdoll) EnableRagdoll(false, false);
        Health = 0;
    }

    public void ApplyBombExplosion(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier) =>
        GetRandomRagdollRigidbody()?.ApplyExplosion(explosionForce, explosionPosition, explosionRadius, upwardsModifier);

    // ---------------- unused by the game ----------------

    /// <summary>Turns toward its own position plus (x, 0, y) unless limp.</summary>
    public void LookAt(Vector2 point)
    {
        if (IsRagdoll) return;
        Transform.LookAt(Transform.Position + new Vector3(point.X, 0f, point.Y));
    }

    public void Stop()
    {
        Rigidbody.IsKinematic = true;
        animator.SetFloat(SPEED_PARAM, 0f);
    }

    /// <summary>
    /// Drops the pending despawn and get-up timers; the state flags stay as they are.
    /// </summary>
    public virtual void Reset() => lifetimeDisposables.Clear();

    /// <summary>
    /// The timer callbacks hold on to this component, so they must not outlive it.
    /// </summary>
    protected override void OnDestroy() => lifetimeDisposables.Clear();
}
