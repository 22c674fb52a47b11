using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using R3;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// A crowd human, many per level, taken from the object pool: it sleeps until the player comes near, then
/// follows (or flees); each player pellet costs it one health, and at none it is painted and goes limp on a
/// pooled limp body, vanishing some seconds later. Knocked down unpainted, it stands up again once the player
/// is far enough. A big variant is larger and shrinks with every hit.
/// </summary>
public class MAHuman : Component, IHuman, IRagdoll, IBombable, IPlayerTarget, ICollisionHandler, ITriggerHandler, IPooledComponent
{
    private CrowdPosePlayer vertexAnimator = null!;
    private MeshRenderer meshRenderer = null!;
    private NavAgent navMeshAgent = null!;
    private RigidBody rigidbody = null!;
    private CapsuleCollider capsuleCollider = null!;
    private SphereCollider wakeCollider = null!;

    private readonly CompositeDisposable lifetimeDisposables = new();
    private readonly CompositeDisposable jumpDisposables = new();
    private readonly CompositeDisposable throwDisposables = new();

    public int Health;
    public Vector3 LastPosition;
    /// <summary>Measured walking speed, units per second.</summary>
    public float Speed;
    /// <summary>Added to the push a pellet gives the limp body (the bullet-power talent).</summary>
    public float BulletHitBoost;

    private CGameplay gameplayManager = null!;
    private CConfig configManager = null!;
    private CoreConfig coreConfig = null!;
    private Quaternion targetRotation = Quaternion.Identity;
    [NonSerialized] private HumanRagdoll? ragdoll;
    // The timers of a fall, made once per human: its vanish once painted, its getting up when not.
    [NonSerialized] private RestartableTimer? deathTimer, getUpTimer;
    private Material defaultMaterial = null!;
    private float currentScale = 1f;
    private float bulletHitScaleStep;

    public bool IsRagdoll { get; set; }
    public bool FollowTarget { get; set; }
    public bool IsPainted { get; set; }
    public bool IsFalling { get; set; }
    public bool IsDead { get; set; }
    public bool IsAwake { get; set; }
    public bool CanGetUp { get; set; }
    public bool IsBigHuman { get; set; }
    public Transform? MoveTarget { get; set; }
    /// <summary>Money for painting it.</summary>
    public float PaintReward { get; set; }
    public bool CanBeTarget { get; set; } = true;
    public int TargetPriority { get; set; }
    public BotConfig Config { get; private set; } = null!;

    public bool IsRunningAway => Config?.IsRunningAway ?? false;
    Transform IHuman.Transform => Transform;
    Transform IPlayerTarget.Transform => Transform;
    public NavAgent NavMeshAgent => navMeshAgent;
    public CrowdPosePlayer VertexAnimator => vertexAnimator;
    public MeshRenderer MeshRenderer => meshRenderer;
    /// <summary>The wake sphere: the player entering it wakes the human (a bonus level turns it off).</summary>
    public SphereCollider WakeCollider => wakeCollider;
    public CapsuleCollider CapsuleCollider => capsuleCollider;
    public RigidBody Rigidbody => rigidbody;
    /// <summary>The limp body while the human is limp, else none.</summary>
    public HumanRagdoll? Ragdoll => ragdoll;
    public float CurrentScale => currentScale;

    /// <summary>Sets the designer fields when the template is built.</summary>
    public void Setup(CrowdPosePlayer animator, MeshRenderer renderer, NavAgent agent, RigidBody body, CapsuleCollider capsule, SphereCollider wake)
    {
        vertexAnimator = animator;
        meshRenderer = renderer;
        navMeshAgent = agent;
        rigidbody = body;
        capsuleCollider = capsule;
        wakeCollider = wake;
    }

    protected override void OnWake()
    {
        defaultMaterial = meshRenderer.SharedMaterial!;
        // Made with the human (while the level loads), so no fall in play makes a timer.
        deathTimer = new RestartableTimer(Vanish);
        getUpTimer = new RestartableTimer(ReadyToGetUp);
    }

    /// <summary>Set-up after the spawner has taken the human from the pool and warped its agent.</summary>
    public void Init(BotConfig config, CGameplay gameplayManager, CConfig configManager, float paintReward, bool isBigHuman, bool setNavMeshPosition)
    {
        // The component moves the human itself; the agent only simulates the way.
        navMeshAgent.UpdatePosition = false;
        navMeshAgent.UpdateRotation = false;
        coreConfig = configManager.Core;
        Config = config;
        Health = config.Health;
        navMeshAgent.Speed = config.MovementSpeed;
        PaintReward = paintReward;
        this.gameplayManager = gameplayManager;
        this.configManager = configManager;
        Reset();
        FollowTarget = false;
        IsBigHuman = isBigHuman;
        float s = isBigHuman ? coreConfig.BigHumanDefaultScale : 1f;
        currentScale = s;
        bulletHitScaleStep = (s - 1f) / Health;
        meshRenderer.Transform.LocalScale = new Vector3(s);
        if (setNavMeshPosition)
        {
            Transform.Position = navMeshAgent.NextPosition;
            Transform.Rotation = Rotations.Euler(0f, Rand.Range(0f, 360f), 0f);
        }
    }

    /// <summary>Back to a fresh, sleeping, standing human (pooled humans are reused).</summary>
    public void Reset()
    {
        SceneObject.Layer = Layers.Require("Humans");
        wakeCollider.Enabled = true;
        capsuleCollider.IsTrigger = false;
        CanGetUp = IsBigHuman = IsDead = IsRagdoll = FollowTarget = IsPainted = IsFalling = IsAwake = false;
        meshRenderer.Enabled = true;
        meshRenderer.SharedMaterial = defaultMaterial;
        deathTimer?.Cancel();
        RestoreKinematicMode();
        lifetimeDisposables.Clear();
        throwDisposables.Clear();
    }

    // ---------------- per frame ----------------

    public void Move()
    {
        if (!IsFalling && FallenOff()) StartFalling();
        if (IsRagdoll || IsFalling || navMeshAgent.IsStopped) return;

        float dt = Clock.Delta;
        Vector3 position = Transform.Position;
        Vector3 next = navMeshAgent.NextPosition;
        Vector3 step = next - position;
        float length = step.Length();
        Speed = dt > 0f ? length / dt : 0f;
        if (length > 0.001f && FollowTarget)
        {
            vertexAnimator.Play(1, MathF.Max(Speed, 0.3f));
            LastPosition = position;
            Transform.Position = next;
            targetRotation = Rotations.LookRotation(next - LastPosition, Vec3.Up);
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, targetRotation, 360f * dt);
        }
        else vertexAnimator.Play(0, 1f);
    }

    // Below the ground plane: a limp body by its root; a human the boss dropped, while it is still a free body
    // coming down, by its own position (one that misses the ground would otherwise fall for ever uncounted).
    private bool FallenOff()
    {
        if (IsRagdoll) return ragdoll != null && ragdoll.RootRigidbody.Transform.Position.Y < -0.1f;
        return !rigidbody.IsKinematic && Transform.Position.Y < -0.1f;
    }

    // Off the edge: it goes after a while, counted as painted if it was not, and as gone for everyone else.
    private void StartFalling()
    {
        IsFalling = true;
        navMeshAgent.IsStopped = true;
        lifetimeDisposables.Clear();
        deathTimer?.Cancel();
        ComponentTimers.After(Rand.Range(coreConfig.RagdollMinDespawnTime, coreConfig.RagdollMaxDespawnTime), () =>
        {
            SceneObject.SetActive(false);
            DespawnRagdoll();
            // Gone before it is counted, so the arrow and the targeting never pick it, and no vanish effect shows.
            IsDead = true;
            if (!IsPainted) gameplayManager.HumanPainted.Execute(PaintReward);
        }).In(lifetimeDisposables);
    }

    public void TryGetUp(Vector3 playerPosition)
    {
        if (ragdoll == null) return;
        if (Vector3.Distance(ragdoll.RootRigidbody.Position, playerPosition) > coreConfig.HumanGetUpDistance) RestoreKinematicMode();
    }

    // ---------------- contacts ----------------

    public void OnTriggerEnter(Collider other)
    {
        if (IsPainted || !other.SceneObject.CompareTag(App.Consts.PLAYER_TAG) || Config == null) return;
        wakeCollider.Enabled = false;
        IsAwake = true;
        FollowTarget = Config.MovementSpeed > 0f;
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (IsRagdoll || Config == null) return;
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
                Health -= 1;
                if (IsBigHuman)
                {
                    currentScale = bulletHitScaleStep * Health + 1f;
                    meshRenderer.Transform.LocalScale = new Vector3(currentScale);
                }
                if (Health <= 0)
                {
                    SetPainted();
                    LimpWithPush(bullet);
                }
            }
            return;
        }
        if (collision.CompareTag(App.Consts.DYNAMIC_CUBE_TAG) && collision.SceneObject.GetComponent<DynamicCube>() is { IsPainted: true } cube
            && HitHard(cube, collision))
        {
            Health = 0;
            if (!IsPainted) SetPainted();
            EnableRagdoll(true, false);
            GetRandomRagdollRigidbody()?.ApplyImpulse(collision.Normal * 2f);
        }
    }

    // The cube's speed as it came in: after the step that reported the contact it has already bounced off.
    private bool HitHard(DynamicCube cube, in Collision collision) =>
        MathF.Max(cube.Rigidbody.Velocity.LengthSquared(), collision.RelativeVelocity.LengthSquared()) > coreConfig.HumanCubeHitTolerance;

    private void LimpWithPush(Bullet? bullet)
    {
        EnableRagdoll(true, false);
        if (bullet == null || GetRandomRagdollRigidbody() is not { } body) return;
        float force = Rand.Range(coreConfig.MinBulletRagdollForce, coreConfig.MaxBulletRagdollForce) + BulletHitBoost;
        body.ApplyImpulse(bullet.Direction.Normalized() * force);
    }

    // ---------------- painting and going limp ----------------

    /// <summary>Painted: the painted look, the painted layer, and its money to the gameplay manager.</summary>
    public void SetPainted()
    {
        IsPainted = true;
        meshRenderer.SharedMaterial = coreConfig.PaintedHumanMaterial;
        SceneObject.Layer = Layers.Require("PaintedHumans");
        gameplayManager.HumanPainted.Execute(PaintReward);
        if (ragdoll.IsAlive() && ragdoll.SceneObject.ActiveInHierarchy) ragdoll.MeshRenderer.SharedMaterial = configManager.Material.PaintedBotMaterial;
    }

    public void EnableRagdoll(bool usePaintedMaterial, bool byGrenade)
    {
        if (deathTimer is { Pending: true }) return;
        if (!IsRagdoll)
        {
            CanGetUp = false;
            IsRagdoll = true;
            FollowTarget = false;
            SpawnRagdoll(usePaintedMaterial, byGrenade);
            capsuleCollider.IsTrigger = true;
            navMeshAgent.IsStopped = true;
        }
        getUpTimer?.Cancel();
        if (!IsPainted) (getUpTimer ??= new RestartableTimer(ReadyToGetUp)).Start(2f);
        else (deathTimer ??= new RestartableTimer(Vanish)).Start(Rand.Range(coreConfig.RagdollMinDespawnTime, coreConfig.RagdollMaxDespawnTime));
    }

    private void ReadyToGetUp()
    {
        SceneObject.Layer = Layers.Require("Humans");
        ragdoll?.ChangeRagdollLayer("HumanRagdoll");
        CanGetUp = true;
    }

    private void Vanish()
    {
        if (IsDead) return;
        IsDead = true;
        SceneObject.SetActive(false);
        DespawnRagdoll();
    }

    /// <summary>Hides the human and lays a pooled limp body where it stands, in the pose of the body's template.</summary>
    public void SpawnRagdoll(bool usePaintedMaterial, bool byGrenade)
    {
        if (coreConfig.HumanRagdollPrefab is not { } template) return;
        meshRenderer.Enabled = false;
        var body = Pools.Spawn<HumanRagdoll>(template, parent: Transform.Parent);
        ragdoll = body;
        var materials = configManager.Material;
        body.MeshRenderer.SharedMaterial = IsPainted ? materials.PaintedBotMaterial
            : byGrenade ? materials.BotMaterial
            : usePaintedMaterial ? materials.PaintedBotMaterial : materials.BotMaterial;
        body.Transform.LocalScale = new Vector3(IsBigHuman ? currentScale : 1f);
        // Facing the way the human faced, so it falls from where it stood.
        body.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        body.RootRigidbody.Transform.LocalPosition = Vector3.Zero;
        var rest = template.Get<HumanRagdoll>()!.Bones;
        int layer = Layers.Require("HumanRagdoll");
        for (int i = 0; i < body.Bones.Count && i < rest.Count; i++)
        {
            var bone = body.Bones[i];
            var from = rest[i].Transform;
            bone.Transform.SetLocalPositionAndRotation(from.LocalPosition, from.LocalRotation);
            bone.Velocity = Vector3.Zero;
            bone.AngularVelocity = Vector3.Zero;
            bone.IsKinematic = false;
            bone.DetectCollisions = true;
            bone.SceneObject.Layer = layer;
        }
    }

    /// <summary>Takes the limp body away: the human stands where it lay; a dead one leaves the vanish effect behind.</summary>
    public void DespawnRagdoll()
    {
        if (ragdoll != null)
        {
            var root = ragdoll.RootRigidbody.Position;
            Transform.Position = new Vector3(root.X, 0f, root.Z);
            StandUpright();
            foreach (var b in ragdoll.Bones)
            {
                if (!b.IsAlive()) continue;
                b.IsKinematic = true;
                b.DetectCollisions = false;
            }
            if (IsDead)
            {
                if (ragdoll.Bones.Count > 0) gameplayManager.OnHumanRagdollDespawn.Execute(ragdoll.Bones[0].Transform.Position + Vec3.Up * 0.5f);
                Pools.Despawn(ragdoll);
            }
            else
            {
                Pools.Despawn(ragdoll);
                meshRenderer.Enabled = true;
            }
            ragdoll = null;
        }
        throwDisposables.Clear();
        getUpTimer?.Cancel();
    }

    // Keeps the heading and drops any tilt: a human the boss held lies on its side in its hands, and one that
    // never walks would otherwise stand up like that.
    private void StandUpright()
    {
        var t = Transform;
        var heading = t.Forward with { Y = 0f };
        if (heading.LengthSquared() < 1e-4f) heading = t.Up with { Y = 0f };
        t.Rotation = heading.LengthSquared() < 1e-4f ? Quaternion.Identity : Rotations.LookRotation(Vector3.Normalize(heading), Vec3.Up);
    }

    /// <summary>Stands up and walks again.</summary>
    public void RestoreKinematicMode()
    {
        DespawnRagdoll();
        CanGetUp = false;
        if (Config != null) navMeshAgent.Speed = Config.MovementSpeed;
        navMeshAgent.NextPosition = Transform.Position;
        capsuleCollider.IsTrigger = false;
        navMeshAgent.IsStopped = false;
        FollowTarget = true;
        IsRagdoll = false;
    }

    /// <summary>Puts the bones of its limp body, when it has one, on the named layer.</summary>
    public void ChangeRagdollLayer(string layerName) => ragdoll?.ChangeRagdollLayer(layerName);

    public RigidBody? GetRandomRagdollRigidbody() => ragdoll?.HitRigidbodies.RandomElement();

    // ---------------- barrels ----------------

    public void ApplyBombPaint()
    {
        if (!IsPainted) SetPainted();
        EnableRagdoll(true, false);
        Health = 0;
    }

    public void ApplyBombExplosion(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier) =>
        GetRandomRagdollRigidbody()?.ApplyExplosion(explosionForce, explosionPosition, explosionRadius, upwardsModifier);

    // ---------------- the boss ----------------

    /// <summary>The boss has chosen it: it stands still in the boss's way.</summary>
    public void StopMoving()
    {
        navMeshAgent.IsStopped = true;
        navMeshAgent.Speed = 0f;
        vertexAnimator.Play(0, 1f);
    }

    /// <summary>The boss has picked it up.</summary>
    public void EnableThrowRagdoll()
    {
        FollowTarget = false;
        capsuleCollider.IsTrigger = true;
        navMeshAgent.IsStopped = true;
    }

    /// <summary>Thrown by the boss: limp, flying toward the point, harmful to the player until it lands.</summary>
    public void ThrowAt(Vector3 targetPosition)
    {
        CanGetUp = false;
        // A human that somehow went limp in the boss's hands keeps the body it has (a second one would be left behind).
        if (ragdoll == null) SpawnRagdoll(IsPainted, false);
        IsRagdoll = true;
        if (ragdoll == null) return;
        var body = ragdoll;
        body.ChangeRagdollLayer("ThrowHuman");
        int ground = Layers.Require(App.Consts.GROUND_TAG);
        body.RootRigidbody.CollisionEntered.Subscribe(c =>
        {
            if (c.SceneObject.Layer != ground || !IsRagdoll) return;
            SceneObject.Layer = Layers.Require("Humans");
            ComponentTimers.After(0.3f, () =>
            {
                throwDisposables.Clear();
                body.ChangeRagdollLayer("HumanRagdoll");
            }).In(throwDisposables);
        }).In(throwDisposables);
        GetRandomRagdollRigidbody()?.ApplyImpulse((targetPosition - Transform.Position).Normalized() * 10f);
        ComponentTimers.After(3f, () =>
        {
            SceneObject.Layer = Layers.Require("Humans");
            ragdoll?.ChangeRagdollLayer("HumanRagdoll");
            CanGetUp = true;
            throwDisposables.Clear();
        }).In(lifetimeDisposables);
    }

    /// <summary>Dropped in front of the boss: it falls until it lands on the ground, then stands still.</summary>
    public void JumpDown()
    {
        FollowTarget = false;
        navMeshAgent.IsStopped = true;
        navMeshAgent.Speed = 0f;
        rigidbody.IsKinematic = false;
        rigidbody.UseGravity = true;
        rigidbody.Locks = AxisLocks.RotationX | AxisLocks.RotationZ;
        vertexAnimator.Play(3);
        int ground = Layers.Require(App.Consts.GROUND_TAG);
        rigidbody.CollisionEntered.Subscribe(c =>
        {
            if (c.SceneObject.Layer != ground) return;
            jumpDisposables.Clear();
            rigidbody.IsKinematic = true;
            rigidbody.UseGravity = false;
            rigidbody.Locks = AxisLocks.PositionY | AxisLocks.RotationX | AxisLocks.RotationZ;
        }).In(jumpDisposables);
    }

    // ---------------- lifetime ----------------

    // The level load puts every pooled object back at once: drop every pending step and forget the limp body,
    // which the pool takes back by itself, so nothing of this spawn reaches the next one.
    void IPooledComponent.OnDespawned()
    {
        lifetimeDisposables.Clear();
        jumpDisposables.Clear();
        throwDisposables.Clear();
        getUpTimer?.Cancel();
        deathTimer?.Cancel();
        ragdoll = null;
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
        rigidbody.Locks = AxisLocks.None;
    }

    protected override void OnDestroy()
    {
        lifetimeDisposables.Clear();
        jumpDisposables.Clear();
        throwDisposables.Clear();
        getUpTimer?.Dispose();
        deathTimer?.Dispose();
    }
}
