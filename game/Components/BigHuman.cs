/*
 * Runs a boss from waking to its final collapse. Setup and Init come first; the player entering
 * the awake sphere then picks the target and starts the repeating timers that the behaviour needs.
 * Move follows the navigation agent, while contacts with the detect sphere, the target review and
 * the grenade interval start attacks, each of which suspends following and restores it through a
 * timer or tween. Bullets lower Health, and the hit that brings it to zero releases a held human,
 * makes the boss limp and cancels what is still pending.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using R3;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// The boss of a boss level: one large human with health that bullets wear down, a behaviour chosen by its
/// configuration, and attacks of its own — kicks and punches, crowd humans lifted and thrown at the player,
/// humans dropped in front of it, leaps and stamps that end in a shock wave, grenades, or a gun the gameplay
/// manager fires. It goes limp only when its health is gone.
/// </summary>
public class BigHuman : Component, IHuman, IGrenadeThrower, IPlayerTarget, ICollisionHandler, ITriggerHandler
{
    public const string SPEED_PARAM = "Speed";
    public const string MOVING_PARAM = "IsMoving";

    private static readonly int HumansMask = Layers.GetMask("Humans");
    /// <summary>
    /// The layers a shock wave reaches; the narrower mask above serves the search for humans to
    /// throw.
    /// </summary>
    private static readonly int ShockMask = Layers.GetMask("Humans", "PaintedHumans", "Player", "DynamicObstacles");

    private Animator animator = null!;
    private SkinnedMeshRenderer skinMeshRenderer = null!;
    private NavAgent navMeshAgent = null!;
    private RigidBody rigidbody = null!;
    private RigidBody rootRagdollRigidbody = null!;
    /// <summary>
    /// Bones that may take the final push; the bones field below holds the whole set that changes
    /// between animated and limp.
    /// </summary>
    private List<RigidBody> ragdollRigidbodies = new();
    private SphereCollider awakeCollider = null!;
    private SphereCollider playerDetectCollider = null!;
    private SceneObject kickSceneObject = null!;
    private SceneObject punchSceneObject = null!;
    private Transform throwHolder = null!;
    private List<SceneObject> disableAfterDeathList = new();
    private Sprite? bossIcon;
    private BossConfig bossConfig = null!;
    private WeaponConfig weapon = null!;
    private Transform bulletSpawnTransform = null!;
    private Template grenadePrefab = null!;
    private Gun rightHandGun = null!;

    /// <summary>
    /// Holds the target review and the delayed steps of attacks. Clearing it at the boss's end is
    /// what stops a half-finished kick, throw or stamp from completing.
    /// </summary>
    private readonly CompositeDisposable lifetimeDisposables = new();
    public int Health;
    public bool IsRagdoll;
    public Vector3 LastPosition;
    /// <summary>Measured walking speed.</summary>
    public float Speed;
    /// <summary>Follows every change of health: the boss bar and the gameplay manager watch it.</summary>
    public ReactiveProperty<int> ReactiveHealth = new();
    /// <summary>Extra health lost per bullet (the boss-damage talent).</summary>
    public int HealthDamageBoost;

    /// <summary>
    /// False from the start of a kick or punch until its 2.5 second timer ends, so contact on every
    /// physics step starts only one.
    /// </summary>
    private bool canKick = true;
    private bool canThrow = true;
    private bool isBusy;
    private FollowMode followMode;
    private CGameplay gameplayManager = null!;
    private CoreConfig coreConfig = null!;
    private Quaternion targetRotation = Quaternion.Identity;
    private List<RigidBody> bones = new();
    private Player player = null!;
    private MAHuman? targetHuman;
    private CapsuleCollider capsuleCollider = null!;
    /// <summary>
    /// Shared by SelectTarget and OnFixedUpdate, with room for 20 hits. Slots are set to null after
    /// reading so the array keeps no collider alive.
    /// </summary>
    private readonly Collider[] humanColliders = new Collider[20];
    /// <summary>
    /// Kept apart from the other timers so that the grenade interval can be restarted or stopped
    /// without touching them.
    /// </summary>
    private readonly CompositeDisposable grenadeDisposables = new();
    public bool HasGrenadeTarget;
    public bool IsInitialized;
    private int maxHealth;
    /// <summary>
    /// Set from the pick-up until Release, so a boss beaten in between knows whom to let go.
    /// </summary>
    [NonSerialized] private MAHuman? heldHuman;
    [NonSerialized] private readonly List<Collider> stayBuffer = new();

    public bool FollowTarget { get; set; }
    public bool IsPainted { get; set; }
    public bool IsThrowing { get; set; }
    public bool IsAwake { get; set; }
    public bool IsFalling => false;
    public bool IsRunningAway => false;
    /// <summary>
    /// The beaten boss stays in the level as a limp body, so it never reports itself dead or able
    /// to get up.
    /// </summary>
    public bool IsDead => false;
    public bool CanGetUp => false;
    public Transform? MoveTarget { get; set; }
    public float PaintReward { get; set; }
    public bool CanBeTarget { get; set; } = true;
    public int TargetPriority { get; set; }
    public int BulletCounter { get; set; }
    public int BulletsQueueLength { get; set; }

    public WeaponConfig Weapon => weapon;
    public Transform BulletSpawnTransform => bulletSpawnTransform;
    public Template GrenadePrefab => grenadePrefab;
    public Gun RightHandGun => rightHandGun;
    public Animator Animator => animator;
    public NavAgent NavMeshAgent => navMeshAgent;
    public BossConfig BossConfig => bossConfig;
    /// <summary>The boss level's icon in the level strip.</summary>
    public Sprite? BossIcon => bossIcon;
    /// <summary>Full health; the boss bar reads it.</summary>
    public int MaxHealth => maxHealth;
    public FollowMode FollowMode => followMode;
    public MAHuman? TargetHuman => targetHuman;
    /// <summary>A leap or stamp is under way.</summary>
    public bool IsBusy => isBusy;
    public SkinnedMeshRenderer SkinMeshRenderer => skinMeshRenderer;
    public SphereCollider AwakeCollider => awakeCollider;
    public SphereCollider PlayerDetectCollider => playerDetectCollider;
    public Transform ThrowHolder => throwHolder;
    public IReadOnlyList<SceneObject> DisableAfterDeathList => disableAfterDeathList;

    /// <summary>The parts a boss template is built of.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// Each part is required, so code that builds a template without one of them does not
        /// compile.
        /// </summary>
        public required Animator Animator;
        public required SkinnedMeshRenderer Renderer;
        public required NavAgent Agent;
        public required RigidBody Body;
        public required RigidBody RootBone;
        public required List<RigidBody> PushBones;
        public required SphereCollider Awake;
        public required SphereCollider Detect;
        public required SceneObject Kick;
        public required SceneObject Punch;
        public required Transform ThrowHolder;
        public required List<SceneObject> DisableAfterDeath;
        public required Transform Muzzle;
        public required Gun Gun;
        public required CapsuleCollider Capsule;
    }

    /// <summary>Sets the designer fields when a boss template is built.</summary>
    public void Setup(Parts parts, BossConfig config, WeaponConfig weapon, Template? grenade, Sprite? icon)
    {
        animator = parts.Animator;
        skinMeshRenderer = parts.Renderer;
        navMeshAgent = parts.Agent;
        rigidbody = parts.Body;
        rootRagdollRigidbody = parts.RootBone;
        ragdollRigidbodies = parts.PushBones;
        awakeCollider = parts.Awake;
        playerDetectCollider = parts.Detect;
        kickSceneObject = parts.Kick;
        punchSceneObject = parts.Punch;
        throwHolder = parts.ThrowHolder;
        disableAfterDeathList = parts.DisableAfterDeath;
        bulletSpawnTransform = parts.Muzzle;
        rightHandGun = parts.Gun;
        capsuleCollider = parts.Capsule;
        bossConfig = config;
        this.weapon = weapon;
        // Null is accepted for a boss that throws no grenades.
        grenadePrefab = grenade!;
        bossIcon = icon;
    }

    /// <summary>Another configuration for this boss (a level may place one boss template with its own data).</summary>
    public void Configure(BossConfig config, WeaponConfig weapon)
    {
        // Takes effect through Init, which copies health, speed and wake radius and switches the
        // weapon parts by behaviour, so call this before it.
        bossConfig = config;
        this.weapon = weapon;
    }

    // ---------------- set-up ----------------

    /// <summary>Set-up when a boss level starts.</summary>
    public void Init(CoreConfig coreConfig, CGameplay gameplayManager, Player player, float paintReward)
    {
        // The agent only plans the path: Move places and turns the boss itself, which leaves leaps
        // and attack animations free to move it.
        navMeshAgent.UpdatePosition = false;
        navMeshAgent.UpdateRotation = false;
        // The two spheres take turns: the awake sphere waits for the player, then hands over to
        // the detect sphere that triggers attacks.
        awakeCollider.Enabled = true;
        playerDetectCollider.Enabled = false;
        this.coreConfig = coreConfig;
        maxHealth = Health = bossConfig.Health;
        // Each Init makes a new property, so observers must subscribe after it; those of the
        // previous one hear nothing more.
        ReactiveHealth = new ReactiveProperty<int>(Health);
        navMeshAgent.Speed = bossConfig.MovementSpeed;
        this.player = player;
        PaintReward = paintReward;
        this.gameplayManager = gameplayManager;
        FollowTarget = false;
        awakeCollider.Radius = bossConfig.PlayerDetectRadius;
        // The bone bodies; the foot and fist ride the bones on bodies of their own and keep touching the player.
        bones = animator.GetComponentsInChildren<RigidBody>(includeInactive: true).Where(static b => !b.CompareTag("BigHumanFoot")).ToList();
        ArmedRig.BonesAnimated(bones, Layers.Require("Enemies"));
        // Starts on the agent's own spot, so the first Move has no gap to jump.
        Transform.Position = navMeshAgent.NextPosition;
        Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        var type = bossConfig.BehaviourType;
        // Only the part that matches the behaviour is active; a jumping, stamping or grenade boss
        // has none of the three.
        kickSceneObject.SetActive(type == BossBehaviourType.Default);
        punchSceneObject.SetActive(type == BossBehaviourType.Punch);
        rightHandGun.SceneObject.SetActive(type == BossBehaviourType.Gun);
        animator.SetBool("HasGun", type == BossBehaviourType.Gun);
        if (type == BossBehaviourType.Gun)
        {
            BulletCounter = 0;
            // Length of one burst cycle, firing steps plus pause steps: 4 and 6 give 10.
            BulletsQueueLength = weapon.BulletsFireNumber + weapon.BulletsPauseNumber;
        }
        // Contacts, physics steps and grenade throws are ignored until this is set, as they rely
        // on the player and configuration stored above.
        IsInitialized = true;
    }

    // ---------------- waking, target choice ----------------

    public void OnTriggerEnter(Collider other)
    {
        if (!IsInitialized || IsPainted || !awakeCollider.Enabled || !other.SceneObject.CompareTag(App.Consts.PLAYER_TAG)) return;
        // Switching the awake sphere off makes waking happen once, since the check above requires
        // it to be enabled.
        awakeCollider.Enabled = false;
        playerDetectCollider.Enabled = true;
        IsAwake = true;
        ArmedRig.ResetAnimatorTransform(animator);
        // A boss configured with speed 0 wakes but is not told to follow here.
        if (bossConfig.MovementSpeed > 0f)
        {
            animator.ApplyRootMotion = false;
            FollowTarget = true;
        }
        // A gun boss has no case, so its MoveTarget is not chosen here.
        switch (bossConfig.BehaviourType)
        {
            case BossBehaviourType.Default:
            case BossBehaviourType.Punch:
                SelectTarget();
                break;
            case BossBehaviourType.Jumping:
            case BossBehaviourType.HitFloor:
                followMode = FollowMode.Player;
                MoveTarget = player.Transform;
                break;
            case BossBehaviourType.Grenade:
                followMode = FollowMode.Player;
                MoveTarget = player.Transform;
                if (!IsPainted && !HasGrenadeTarget)
                {
                    HasGrenadeTarget = true;
                    grenadeDisposables.Clear();
                    // For a grenade boss the weapon's pause number is the interval in seconds: 3
                    // means a throw every three seconds. HasGrenadeTarget keeps a second interval
                    // from starting.
                    ComponentTimers.Every(weapon.BulletsPauseNumber, ThrowGrenade).In(grenadeDisposables);
                }
                break;
        }
        if (bossConfig.BehaviourType is BossBehaviourType.Default or BossBehaviourType.Jumping or BossBehaviourType.HitFloor or BossBehaviourType.Punch)
            ComponentTimers.Every(bossConfig.ChangeTargetTime, ReviewTarget).In(lifetimeDisposables);
    }

    // Each tick of the target review: drop a human when the player keeps away, or leap or stamp when it is near.
    private void ReviewTarget()
    {
        // A human already being pursued is not reconsidered here; the throw itself ends with a new
        // choice.
        if (followMode == FollowMode.Human) return;
        // The distance stays squared and is compared with KickZoneRadius as it is, so a value of 9
        // is reached at three units.
        float d2 = Vector3.DistanceSquared(Transform.Position, player.Transform.Position);
        switch (bossConfig.BehaviourType)
        {
            case BossBehaviourType.Default:
            case BossBehaviourType.Punch:
                // SelectTarget runs first and may switch to a human already nearby; only when it
                // settles on a player outside the kick zone is a new human requested.
                if (SelectTarget() == FollowMode.Player && d2 > bossConfig.KickZoneRadius)
                    gameplayManager.SpawnHuman.Execute(human =>
                    {
                        // Runs when the gameplay manager hands over the human. targetHuman is not
                        // set here, so on contact Attack normally goes through SelectTarget before
                        // anyone is lifted.
                        followMode = FollowMode.Human;
                        MoveTarget = human.Transform;
                    });
                break;
            case BossBehaviourType.Jumping:
                if (d2 < bossConfig.KickZoneRadius) JumpToTarget();
                break;
            case BossBehaviourType.HitFloor:
                if (d2 < bossConfig.KickZoneRadius) HitFloor();
                break;
        }
    }

    /// <summary>Chooses between the player and the nearest standing crowd human a little ahead of it.</summary>
    public FollowMode SelectTarget()
    {
        Vector3 position = Transform.Position;
        float d2 = Vector3.DistanceSquared(position, player.Transform.Position);
        // A player within the kick zone wins without any search for humans.
        if (d2 < bossConfig.KickZoneRadius) return ChoosePlayer();
        targetHuman = null;
        Vector3 toPlayer = (player.Transform.Position - position).Normalized();
        // The centre lies 2 units towards the player with radius 5, so the search reaches 7 units
        // ahead but only 3 behind.
        int n = PhysicsWorld.Current.OverlapSphere(position + 2f * toPlayer, 5f, humanColliders, HumansMask, hitTriggers: false);
        // A squared distance well above what the sphere can return (7 units give 49), so the first
        // suitable human always replaces it.
        float best = 1000f;
        for (int i = 0; i < n; i++)
        {
            var c = humanColliders[i];
            humanColliders[i] = null!;
            if (!c.IsAlive() || !c.SceneObject.CompareTag(App.Consts.HUMAN_TAG)) continue;
            // Limp humans are passed over, since only a standing one can be lifted.
            if (c.SceneObject.GetComponent<MAHuman>() is not { IsRagdoll: false } human) continue;
            float h2 = Vector3.DistanceSquared(position, human.Transform.Position);
            if (h2 < best)
            {
                best = h2;
                targetHuman = human;
            }
        }
        // The human must be nearer than the player: one at 4 units (16) beats a player at 5 (25),
        // but not a player at 3.5 (12.25).
        if (targetHuman != null && best < d2)
        {
            followMode = FollowMode.Human;
            MoveTarget = targetHuman.Transform;
            targetHuman.StopMoving();
            return FollowMode.Human;
        }
        return ChoosePlayer();
    }

    private FollowMode ChoosePlayer()
    {
        followMode = FollowMode.Player;
        MoveTarget = player.Transform;
        return FollowMode.Player;
    }

    // ---------------- attacks ----------------

    public void OnTriggerStay(Collider other) => Attack(other);

    // A trigger reports bodies the simulation moves; crowd humans are moved by code, so the detect sphere looks
    // for them itself on each physics step while the boss is after one.
    protected override void OnFixedUpdate()
    {
        if (!IsInitialized || IsPainted || followMode != FollowMode.Human || !playerDetectCollider.IsActiveAndEnabled) return;
        int n = PhysicsWorld.Current.OverlapSphere(playerDetectCollider.WorldCenter, playerDetectCollider.Radius, humanColliders, HumansMask,
            hitTriggers: false);
        // The hits are copied out before any is handled, because Attack may call SelectTarget,
        // which refills the shared array.
        stayBuffer.Clear();
        for (int i = 0; i < n; i++)
        {
            stayBuffer.Add(humanColliders[i]);
            humanColliders[i] = null!;
        }
        foreach (var c in stayBuffer)
            if (c.IsAlive()) Attack(c);
        stayBuffer.Clear();
    }

    private void Attack(Collider other)
    {
        if (!IsInitialized || IsPainted || !other.IsAlive()) return;
        if (followMode == FollowMode.Player)
        {
            var type = bossConfig.BehaviourType;
            if (type is not (BossBehaviourType.Default or BossBehaviourType.Punch) || !playerDetectCollider.Enabled || !canKick) return;
            if (!other.SceneObject.CompareTag(App.Consts.PLAYER_TAG) || player.IsRagdoll) return;
            // Closes the gate first, then lets the animation move the body in place of the agent.
            // The timer undoes all of this after 2.5 seconds.
            canKick = false;
            animator.ApplyRootMotion = true;
            FollowTarget = false;
            animator.SetTrigger(type == BossBehaviourType.Punch ? "Punch" : "Kick");
            ComponentTimers.After(2.5f, () =>
            {
                animator.ApplyRootMotion = false;
                ArmedRig.ResetAnimatorTransform(animator);
                FollowTarget = true;
                canKick = true;
            }).In(lifetimeDisposables);
            return;
        }
        // No throws at a fifth of full health or less: with 50 points, 11 left still allows one
        // and 10 does not.
        if (!playerDetectCollider.Enabled || !canThrow || IsThrowing || (float)Health / maxHealth <= 0.2f) return;
        if (!other.SceneObject.CompareTag(App.Consts.HUMAN_TAG)) return;
        // The component may sit above the object that was touched, so the parents are searched
        // too.
        var human = other.SceneObject.GetComponentInParent<MAHuman>();
        if (human == null) return;
        // Contact with someone other than the chosen human only renews the choice; the lift waits
        // for a later physics step on which the two match.
        if (human != targetHuman)
        {
            SelectTarget();
            return;
        }
        Lift(human);
    }

    // Picks the human up, turns to the player and throws it; a human that went limp meanwhile is left.
    private void Lift(MAHuman human)
    {
        // Timeline from here: the human is picked up after 1 second and released after 2, and the
        // boss returns to normal after 3. The last timer runs even when the pick-up is given up.
        IsThrowing = true;
        canThrow = false;
        animator.ApplyRootMotion = true;
        FollowTarget = false;
        navMeshAgent.IsStopped = true;
        Face(human.Transform.Position);
        animator.SetTrigger("Throw");
        ComponentTimers.After(1f, () =>
        {
            if (human.IsRagdoll || !human.IsAlive())
            {
                // IsThrowing stays set until the three-second timer, so Attack still starts no new
                // lift in the meantime.
                canThrow = true;
                animator.ApplyRootMotion = false;
                FollowTarget = true;
                navMeshAgent.IsStopped = false;
                animator.SetTrigger("Reset");
                return;
            }
            // Dropping the world position makes the human jump to the holder, where the small
            // offset below places it.
            human.Transform.SetParent(throwHolder, worldPositionStays: false);
            human.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
            human.EnableThrowRagdoll();
            human.SceneObject.Layer = Layers.Require("ThrowHuman");
            // From now on a fatal hit releases this human too, without waiting for the timer.
            heldHuman = human;
            // Flattened so the boss turns only about the vertical. The turn lasts one second, as
            // long as the human is held, so it ends as the throw begins.
            var toPlayer = (player.Transform.Position - Transform.Position) with { Y = 0f };
            if (toPlayer.LengthSquared() > 1e-8f)
                Transform.TweenYaw(Rotations.ToEuler(Rotations.LookRotation(toPlayer, Vec3.Up)).Y, 1f);
            ComponentTimers.After(1f, () =>
            {
                Release();
                navMeshAgent.IsStopped = false;
            }).In(lifetimeDisposables);
        }).In(lifetimeDisposables);
        ComponentTimers.After(3f, () =>
        {
            animator.ApplyRootMotion = false;
            ArmedRig.ResetAnimatorTransform(animator);
            IsThrowing = false;
            SelectTarget();
            FollowTarget = true;
            canThrow = true;
        }).In(lifetimeDisposables);
    }

    // The held human leaves the boss's hands: into the level, thrown at the player.
    private void Release()
    {
        var human = heldHuman;
        // Cleared before anything else, so a human is released only once, whether by the timer or
        // by a fatal hit.
        heldHuman = null;
        if (!human.IsAlive()) return;
        // Joins the player's parent without moving in the world, or the scene's top level when the
        // player is gone; the throw then aims five units ahead.
        human.Transform.SetParent(player.IsAlive() ? player.Transform.Parent : null, worldPositionStays: true);
        human.ThrowAt(player.IsAlive() ? player.Transform.Position : Transform.Position + Transform.Forward * 5f);
    }

    /// <summary>A leap onto the target, ending in a shock wave; ignored while one is under way.</summary>
    public void JumpToTarget()
    {
        if (isBusy || !MoveTarget.IsAlive()) return;
        animator.SetTrigger("Jump");
        BeginMove();
        var t = Transform;
        // Read once at take-off: the boss lands where the target stood, even if it has moved away.
        var target = MoveTarget.Position;
        // Two loops of half a second take the boss up 2 units and back down, matching the
        // one-second travel in X and Z, so it is on the ground when Land runs.
        t.TweenPositionY(t.Position.Y + 2f, 0.5f).WithEase(Ease.OutCubic).WithLoops(2, LoopMode.Yoyo);
        t.TweenPositionX(target.X, 1f).WithEase(Ease.OutCubic);
        t.TweenPositionZ(target.Z, 1f).WithEase(Ease.OutCubic).OnComplete(Land);
    }

    /// <summary>A stamp where it stands, ending in a shock wave; ignored while one is under way.</summary>
    public void HitFloor()
    {
        if (isBusy) return;
        animator.SetTrigger("HitFloor");
        BeginMove();
        // The delay gives the stamp animation time before the shock wave; a fatal hit cancels it
        // along with the other timers.
        ComponentTimers.After(0.3f, Land).In(lifetimeDisposables);
    }

    private void BeginMove()
    {
        FollowTarget = false;
        // With the agent stopped, Move returns early and does not fight the tweens over the
        // position.
        navMeshAgent.IsStopped = true;
        isBusy = true;
        if (MoveTarget.IsAlive()) Face(MoveTarget.Position);
        // As a trigger the capsule passes through bodies instead of pushing them; Land makes it
        // solid again.
        capsuleCollider.IsTrigger = true;
    }

    // Turns about the vertical to look at a point (nothing when standing on it).
    private void Face(Vector3 point)
    {
        var d = (point - Transform.Position) with { Y = 0f };
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = Rotations.LookRotation(d, Vec3.Up);
    }

    private void Land()
    {
        // Not awaited, but the part up to the first wait runs at once, so those hit go limp before
        // the boss resumes.
        HitExplode(bossConfig.ExplosionPower, bossConfig.ExplosionRadius).Forget();
        capsuleCollider.IsTrigger = false;
        // Moves the agent to the landing point before it starts again; otherwise Move would drag
        // the boss back to where it leapt from.
        navMeshAgent.NextPosition = Transform.Position;
        navMeshAgent.IsStopped = false;
        isBusy = false;
        FollowTarget = true;
    }

    /// <summary>The shock wave: everything with a ragdoll around goes down and is pushed a frame later; cubes fly.</summary>
    public async Task HitExplode(float explosionPower, float explosionRadius)
    {
        Vector3 p = Transform.Position.GetX0Z();
        var ragdolls = new List<IRagdoll>();
        var cubes = new List<RigidBody>();
        foreach (var c in Physics.OverlapSphere(p, explosionRadius, ShockMask))
        {
            if (!c.IsAlive() || !c.SceneObject.ActiveInHierarchy || c.IsTrigger) continue;
            var obj = c.SceneObject;
            if (obj.CompareTag(App.Consts.DYNAMIC_CUBE_TAG))
            {
                // An object can be found through several colliders; the Contains check gives it
                // one push, not one per collider.
                if (obj.GetComponent<RigidBody>() is { } body && !cubes.Contains(body)) cubes.Add(body);
            }
            else if (obj.GetComponent<IRagdoll>() is { IsRagdoll: false } ragdoll && !ragdolls.Contains(ragdoll))
            {
                ragdoll.EnableRagdoll(false, true);
                ragdolls.Add(ragdoll);
            }
        }
        // The bones have only just become simulated, so the push waits a frame to act on them. The
        // token ends the wait if the boss is destroyed.
        await Wait.NextFrame(SceneObject.DestroyToken);
        // Objects may have been destroyed during that frame, so components are checked again
        // before being touched.
        foreach (var r in ragdolls)
            if (r is not Component rc || rc.IsAlive())
                r.GetRandomRagdollRigidbody()?.ApplyExplosion(explosionPower, p, explosionRadius, 10f);
        // Cubes get half the power and a smaller upward share: with power 10 they receive 5.
        foreach (var body in cubes)
            if (body.IsAlive()) body.ApplyExplosion(0.5f * explosionPower, p, explosionRadius, 5f);
    }

    /// <summary>The grenade throw of a grenade boss: the animation, then the grenade half a second later.</summary>
    public void ThrowGrenade()
    {
        if (!IsInitialized || IsRagdoll || IsDead) return;
        animator.SetTrigger("ThrowGrenade");
        // Kept with the lifetime timers, so a boss beaten within this half second releases no
        // grenade.
        ComponentTimers.After(0.5f, () => gameplayManager.SpawnGrenade.Execute(this)).In(lifetimeDisposables);
    }

    // ---------------- per frame ----------------

    public void Move()
    {
        // A stopped agent also skips the standing branch below, so a lift or leap keeps the root
        // motion setting it chose.
        if (IsRagdoll || IsFalling || navMeshAgent.IsStopped) return;
        float dt = Clock.Delta;
        Vector3 position = Transform.Position;
        Vector3 next = navMeshAgent.NextPosition;
        float length = (next - position).Length();
        Speed = dt > 0f ? length / dt : 0f;
        if (length > 0.01f && FollowTarget)
        {
            if (animator.ApplyRootMotion)
            {
                // Whatever the attack animation moved is carried into the boss itself.
                animator.ApplyRootMotion = false;
                animator.Transform.LocalRotation = Quaternion.Identity;
                Transform.Position += animator.Transform.LocalPosition;
                animator.Transform.LocalPosition = Vector3.Zero;
            }
            animator.SetBool(MOVING_PARAM, true);
            animator.SetFloat(SPEED_PARAM, MathF.Max(Speed, 0.3f));
            // Taken after any animation offset was added, so the step below is the distance from
            // where the boss really stands.
            LastPosition = Transform.Position;
            Transform.Position = next;
            var step = next - LastPosition;
            // A step that is almost purely vertical gives no heading, so the boss keeps its
            // rotation.
            if ((step with { Y = 0f }).LengthSquared() > 1e-10f)
            {
                targetRotation = Rotations.LookRotation(step with { Y = 0f }, Vec3.Up);
                // Turns at most 360 degrees a second, which is 18 degrees in a frame of 0.05
                // seconds.
                Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, targetRotation, 360f * dt);
            }
        }
        else
        {
            // Standing, the attack animations may move the body.
            animator.ApplyRootMotion = true;
            animator.SetBool(MOVING_PARAM, false);
            animator.SetFloat(SPEED_PARAM, 0f);
        }
    }

    /// <summary>
    /// Empty because a limp boss never stands up, as CanGetUp states.
    /// </summary>
    public void TryGetUp(Vector3 playerPosition) { }

    // ---------------- damage ----------------

    public void OnCollisionEnter(in Collision collision)
    {
        if (!IsInitialized || IsPainted || !collision.CompareTag(App.Consts.BULLET_TAG)) return;
        if (Health > 0)
        {
            // A bullet costs one point plus the boost and stops at zero: with Health 3 and boost 4
            // the result is 0, not -2. The check for exactly 0 below relies on that.
            Health = Math.Max(0, Health - 1 - HealthDamageBoost);
            gameplayManager.BigHumanHit.Execute();
        }
        ReactiveHealth.Value = Health;
        if (Health != 0) return;
        // Painted with a human in its hands: the human is thrown at once, so it can still be painted.
        if (heldHuman != null) Release();
        // Going limp first makes the bones simulated, so the impulse below can move one; painting
        // then makes later bullets return at the top.
        EnableRagdoll();
        SetPainted();
        if (collision.SceneObject.GetComponent<Bullet>() is { } bullet)
            ragdollRigidbodies.RandomElement()?.ApplyImpulse(bullet.Direction.Normalized() * 5f);
        followMode = FollowMode.Player;
        MoveTarget = player.Transform;
        gameplayManager.BigHumanPainted.Execute();
        // Pending attacks, reviews and timers end here.
        lifetimeDisposables.Clear();
    }

    /// <summary>Limp for the rest of the level, and harmless: the foot, fist and gun go.</summary>
    public void EnableRagdoll()
    {
        FollowTarget = false;
        IsRagdoll = true;
        kickSceneObject.SetActive(false);
        // A leap in the air ends here, with no shock wave.
        Transform.KillTweens();
        // Killing the tweens also means Land will not run, so the flag it would have reset is
        // reset here.
        isBusy = false;
        ArmedRig.ResetAnimatorTransform(animator);
        // An enabled animator would overwrite the pose that physics gives the bones.
        animator.Enabled = false;
        grenadeDisposables.Clear();
        ArmedRig.BonesLimp(bones, Layers.Require("Enemies"));
        canKick = false;
        // Without the detect sphere no contact can begin an attack; the stopped agent below
        // likewise ends Move.
        playerDetectCollider.Enabled = false;
        capsuleCollider.IsTrigger = true;
        navMeshAgent.IsStopped = true;
        foreach (var o in disableAfterDeathList)
            if (o.IsAlive()) o.SetActive(false);
    }

    public void SetPainted()
    {
        IsPainted = true;
        grenadeDisposables.Clear();
        skinMeshRenderer.SharedMaterial = coreConfig.PaintedHumanMaterial;
        SceneObject.Layer = Layers.Require("PaintedHumans");
        // Sent on each call; the only caller here is guarded by IsPainted, so the reward is paid
        // once.
        gameplayManager.HumanPainted.Execute(PaintReward);
    }

    public RigidBody? GetRandomRagdollRigidbody() => ragdollRigidbodies.RandomElement();

    protected override void OnDestroy()
    {
        // The callbacks use this boss and its parts, so they must not fire after it is destroyed.
        lifetimeDisposables.Clear();
        // Its grenade interval ends with it too, whether or not it was painted.
        grenadeDisposables.Clear();
    }
}
