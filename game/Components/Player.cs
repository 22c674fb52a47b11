using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using R3;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Vibrations;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// The player's character, on the root of each clothes item's template. The gameplay manager moves it every
/// frame with the joystick and the chosen target; it turns and moves the body, turns the upper body to the
/// target, holds the selected gun's models, shows the backpack that fits the weapon, reacts to what it
/// touches (deadly contacts fail the level, others knock it down for two seconds) and switches between the
/// animated body and its ragdoll.
/// </summary>
public class Player : Component, IRagdoll, ICollisionHandler
{
    public const string SPEED_PARAM = "Speed";

    private AnimationOverrides[] animators = [];
    private Animator animator = null!;
    private RigidBody Rigidbody = null!;
    private SkinnedMeshRenderer meshRenderer = null!;
    private RigidBody rootRagdollRigidbody = null!;
    private Transform upperBody = null!;
    private List<RigidBody> ragdollRigidbodies = new();
    private Transform bulletSpawnTransform = null!;
    private Transform? leftHandBulletSpawnTransform;
    private Transform rightHand = null!;
    private Transform leftHand = null!;
    private RigidBody rightHandConnectedRigidbody = null!;
    private RigidBody leftHandConnectedRigidbody = null!;
    private Gun? rightHandGun;
    private Gun? leftHandGun;
    private SceneObject defaultBackPack = null!;
    private SceneObject bonusBackPack = null!;
    private SceneObject ringFX = null!;
    private CapsuleCollider capsuleCollider = null!;

    private readonly CompositeDisposable lifetimeDisposables = new();
    // The pending placing of the gun models: a second swap in the same frame replaces it, so only one set is made.
    [NonSerialized] private IDisposable? pendingGuns;

    /// <summary>Set at set-up; nothing reads or lowers it (every deadly contact acts at once).</summary>
    public int Health;
    /// <summary>Ground speed, units per second; 0 standing.</summary>
    public float Speed;
    /// <summary>Unit direction of travel; zero standing.</summary>
    public Vector3 MoveDirection;
    /// <summary>The aim: the player's bullets fly along it, normalised.</summary>
    public Vector3 TargetDirection;
    /// <summary>The weapon in use.</summary>
    public readonly ReactiveProperty<WeaponConfig?> Weapon = new();
    /// <summary>Seconds left of a picked-up weapon.</summary>
    public readonly ReactiveProperty<float> WeaponTimer = new(0f);

    private float maxSpeed;
    private float rotationSpeed;
    private float targetRotationSpeed;
    private bool isMoving;
    private int fullHealth;
    private List<RigidBody> bones = new();
    private CGameplay gameplayManager = null!;
    private CConfig configManager = null!;
    private CVibrationsManager vibrationsManager = null!;
    private CSkins? skinsManager;
    private bool autoAimWhenIdle;
    private IPlayerTarget? playerTarget;
    private bool isBonusLevel;
    private float angleCorrection;
    // The root bone's height above the character's feet while it stands (its local height at set-up).
    private float rootStandingHeight;
    // Game time until which the character is protected, and whether it still blinks for it.
    private float protectedUntil = float.NegativeInfinity;
    private bool blinking;

    /// <summary>The character blinks while it is protected, this many seconds on and off.</summary>
    public const float ProtectionBlink = 0.1f;

    public bool HasTarget { get; set; }
    /// <summary>Contacts and blasts pass the character by (for a short while after a continue).</summary>
    public bool IsProtected => Clock.Time < protectedUntil;
    public bool IsRagdoll { get; set; }
    public bool IsDead { get; set; }
    public bool IsActive { get; set; }

    public Transform BulletSpawnTransform
    {
        get => bulletSpawnTransform;
        set => bulletSpawnTransform = value;
    }

    public Transform? LeftHandBulletSpawnTransform => leftHandBulletSpawnTransform;
    public SkinnedMeshRenderer MeshRenderer => meshRenderer;
    public Gun? RightHandGun => rightHandGun;
    public Gun? LeftHandGun => leftHandGun;
    public SceneObject RingFX => ringFX;
    /// <summary>The ragdoll's root bone: the camera follows it and the fall check reads its height.</summary>
    public Transform RagdollTransform => rootRagdollRigidbody.Transform;
    public Animator Animator => animator;
    public RigidBody Body => Rigidbody;
    public SceneObject DefaultBackPack => defaultBackPack;
    public SceneObject BonusBackPack => bonusBackPack;
    public Transform UpperBody => upperBody;
    public float MaxSpeed => maxSpeed;
    public int FullHealth => fullHealth;
    public IReadOnlyList<AnimationOverrides> DanceVariants => animators;

    /// <summary>The parts a character template is built of.</summary>
    public sealed class Parts
    {
        public required AnimationOverrides[] Dances;
        public required Animator Animator;
        public required RigidBody Body;
        public required CapsuleCollider Capsule;
        public required SkinnedMeshRenderer Renderer;
        public required RigidBody RootBone;
        public required Transform UpperBody;
        public required List<RigidBody> PushBones;
        public required Transform RightHand;
        public required Transform LeftHand;
        public required RigidBody RightHandBody;
        public required RigidBody LeftHandBody;
        public required Transform Muzzle;
        public required SceneObject DefaultBackPack;
        public required SceneObject BonusBackPack;
        public required SceneObject Ring;
    }

    /// <summary>Sets the designer fields when a character template is built.</summary>
    public void Setup(Parts parts)
    {
        animators = parts.Dances;
        animator = parts.Animator;
        Rigidbody = parts.Body;
        capsuleCollider = parts.Capsule;
        meshRenderer = parts.Renderer;
        rootRagdollRigidbody = parts.RootBone;
        upperBody = parts.UpperBody;
        ragdollRigidbodies = parts.PushBones;
        rightHand = parts.RightHand;
        leftHand = parts.LeftHand;
        rightHandConnectedRigidbody = parts.RightHandBody;
        leftHandConnectedRigidbody = parts.LeftHandBody;
        bulletSpawnTransform = parts.Muzzle;
        defaultBackPack = parts.DefaultBackPack;
        bonusBackPack = parts.BonusBackPack;
        ringFX = parts.Ring;
    }

    // ---------------- set-up ----------------

    /// <summary>Set-up, once, right after the gameplay manager has placed the character.</summary>
    public void Init(CGameplay gameplayManager, CData dataManager, CConfig configManager, CSkins skinsManager, CVibrationsManager vibrationsManager)
    {
        this.gameplayManager = gameplayManager;
        this.configManager = configManager;
        this.vibrationsManager = vibrationsManager;
        this.skinsManager = skinsManager;
        var core = configManager.Core;
        var upgrades = configManager.Upgrades;
        var levels = dataManager.Upgrades;
        maxSpeed = core.PlayerMovementSpeed + upgrades.MoveSpeedCoef * levels.MoveSpeed.Value;
        rotationSpeed = core.PlayerRotationSpeed;
        targetRotationSpeed = core.PlayerTargetRotationSpeed;
        fullHealth = Health = core.PlayerHealth + (int)MathF.Floor(upgrades.HealthBoostCoef * levels.HealthBoost.Value);
        autoAimWhenIdle = core.AutoAimWhenIdle;
        isBonusLevel = gameplayManager.IsBonusLevel.Value;
        if (!isBonusLevel) TargetDirection = -upperBody.Forward;
        animator.ApplyRootMotion = false;
        ResetAnimatorTransform();
        bones = animator.GetComponentsInChildren<RigidBody>(includeInactive: true).ToList();
        rootStandingHeight = rootRagdollRigidbody.Transform.LocalPosition.Y;
        SetBonesAnimated();
        Weapon.Where(static w => w != null).Subscribe(this, static (w, p) => p.ShowBackpack(w!)).AddTo(lifetimeDisposables);
        skinsManager.CurrentGun.Where(static g => g != null).Subscribe(this, static (g, p) => p.SwapGun(g)).AddTo(lifetimeDisposables);
        UpdateDanceAnimation();
    }

    /// <summary>Picks one of the dance variants at random.</summary>
    public void UpdateDanceAnimation()
    {
        // Every character template carries at least one dance variant.
        if (animators.Length == 0) return;
        animator.Overrides = animators[Rand.Range(0, animators.Length)];
    }

    // Clothes that hide backpacks show neither; otherwise the bonus one while a picked-up weapon works.
    private void ShowBackpack(WeaponConfig weapon)
    {
        if (skinsManager?.CurrentClothes.Value is { HideBackpack: true })
        {
            defaultBackPack.SetActive(false);
            bonusBackPack.SetActive(false);
            return;
        }
        bonusBackPack.SetActive(weapon.WorkTime > 0f);
        defaultBackPack.SetActive(!(weapon.WorkTime > 0f));
    }

    private void SwapGun(GunConfig gun)
    {
        if (rightHandGun.IsAlive()) SceneObject.Destroy(rightHandGun.SceneObject);
        if (leftHandGun.IsAlive()) SceneObject.Destroy(leftHandGun.SceneObject);
        rightHandGun = null;
        leftHandGun = null;
        animator.SetInteger("WeaponType", (int)gun.WeaponPose);
        animator.SetTrigger("UpdateWeaponPose");
        Weapon.Value = gun.WeaponConfig;
        angleCorrection = gun.GunModel?.Get<Gun>()?.AngleCorrection ?? 0f;
        // The models come a frame later, once the old ones are gone.
        pendingGuns?.Dispose();
        pendingGuns = ComponentTimers.NextFrame(() =>
        {
            if (gun.GunModel is { } right)
            {
                rightHandGun = Hold(right, rightHand, rightHandConnectedRigidbody);
                if (rightHandGun != null) bulletSpawnTransform = rightHandGun.BulletSpawnPoint;
            }
            if (gun.WeaponPose == WeaponPose.Uzi && gun.GunLeftHandModel is { } left)
            {
                leftHandGun = Hold(left, leftHand, leftHandConnectedRigidbody);
                if (leftHandGun != null) leftHandBulletSpawnTransform = leftHandGun.BulletSpawnPoint;
            }
        }).In(lifetimeDisposables);
    }

    private static Gun? Hold(Template model, Transform hand, RigidBody handBody)
    {
        var copy = SceneObject.Instantiate(model, hand);
        var proto = model.Prototype.Transform;
        copy.Transform.SetLocalPositionAndRotation(proto.LocalPosition, proto.LocalRotation);
        var gun = copy.GetComponent<Gun>();
        if (gun?.CharacterJoint != null) gun.CharacterJoint.ConnectedBody = handBody;
        return gun;
    }

    // ---------------- movement and aim ----------------

    /// <summary>One frame of movement; <paramref name="moveDirection"/> is the joystick in the ground plane, its length the share of top speed.</summary>
    public void Move(Vector3 moveDirection, IPlayerTarget? playerTarget)
    {
        this.playerTarget = playerTarget;
        float dt = Clock.Delta;
        if (moveDirection.Length() > 0.01f)
        {
            MoveDirection = TurnOnGround(MoveDirection, moveDirection, dt * rotationSpeed);
            Speed = MathF.Min(moveDirection.Length() * maxSpeed, maxSpeed);
            Transform.Position += MoveDirection * Speed * dt;
            Transform.Rotation = Rotations.LookRotation(MoveDirection, Vec3.Up);
            if (MoveDirection.Z >= 0f) animator.SetFloat(SPEED_PARAM, MathF.Max(Speed * 0.5f, 0.3f));
            else
            {
                // Running toward the camera: the character faces away and runs backwards.
                Transform.Rotation = Rotations.AngleAxis(180f, Vec3.Up) * Transform.Rotation;
                animator.SetFloat(SPEED_PARAM, MathF.Min(Speed * -0.5f, -0.3f));
            }
            if (!isMoving)
            {
                isMoving = true;
                animator.SetBool("IsRunning", true);
            }
        }
        else
        {
            MoveDirection = Vector3.Zero;
            Speed = 0f;
            if (isMoving)
            {
                isMoving = false;
                animator.SetBool("IsRunning", false);
            }
        }
    }

    // The direction of travel turned toward the stick by at most maxRadians about the vertical, so it stays in
    // the ground plane: a stick pulled straight back turns the body round instead of tipping it over through
    // the vertical, as a turn between opposite directions about an arbitrary axis would.
    private static Vector3 TurnOnGround(Vector3 current, Vector3 stick, float maxRadians)
    {
        var want = Vector3.Normalize(stick with { Y = 0f });
        var from = current with { Y = 0f };
        if (from.LengthSquared() < 1e-12f) return want;
        from = Vector3.Normalize(from);
        // The signed angle about the vertical that takes `from` onto `want` (positive turns +z toward +x).
        float angle = MathF.Atan2(from.Z * want.X - from.X * want.Z, Vector3.Dot(from, want));
        if (MathF.Abs(angle) <= maxRadians) return want;
        // Exactly opposite, either way round will do.
        float step = angle < 0f ? -maxRadians : maxRadians;
        return Vector3.Normalize(Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vec3.Up, step)));
    }

    // After the animation has posed the body: the upper body turns toward the aim.
    protected override void OnLateUpdate()
    {
        if (!IsActive || IsRagdoll || upperBody == null) return;
        if (isBonusLevel)
        {
            TargetDirection = Transform.Forward;
            return;
        }
        Vector3? wanted = null;
        if (!HasTarget) wanted = Transform.Forward;
        else if ((autoAimWhenIdle || isMoving) && playerTarget is { CanBeTarget: true } target && target.Transform.IsAlive())
            wanted = target.Transform.Position - Transform.Position;
        if (wanted is { } w)
            TargetDirection = Vec3.RotateTowards(TargetDirection, w, Clock.Delta * targetRotationSpeed, 1f);
        var euler = upperBody.EulerAngles;
        float yaw = TargetDirection.LengthSquared() > 1e-12f ? Rotations.ToEuler(Rotations.LookRotation(-TargetDirection, Vec3.Up)).Y : euler.Y;
        upperBody.EulerAngles = new Vector3(euler.X, yaw + angleCorrection, euler.Z);
    }

    /// <summary>Nothing calls it: faces its own position plus (x, 0, y) unless it is a ragdoll.</summary>
    public void LookAt(Vector2 point)
    {
        if (IsRagdoll) return;
        Transform.LookAt(Transform.Position + new Vector3(point.X, 0f, point.Y));
    }

    // ---------------- contacts ----------------

    /// <summary>
    /// For <paramref name="seconds"/> of game time contacts and blasts pass the character by, and it blinks: a
    /// continue puts it back where enemies may stand, and it gets the moment to get away.
    /// </summary>
    public void Protect(float seconds)
    {
        protectedUntil = Clock.Time + seconds;
        blinking = true;
    }

    protected override void OnUpdate()
    {
        if (!blinking || meshRenderer == null) return;
        float left = protectedUntil - Clock.Time;
        if (left <= 0f || IsDead) EndBlink();
        else meshRenderer.Enabled = ((int)(left / ProtectionBlink) & 1) == 0;
    }

    private void EndBlink()
    {
        blinking = false;
        if (meshRenderer != null) meshRenderer.Enabled = true;
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (IsRagdoll || IsProtected) return;
        var other = collision.SceneObject;
        if (other.CompareTag(App.Consts.HUMAN_TAG)) Die(collision.Normal, 2f);
        else if (other.CompareTag("BigHumanFoot")) Die(Vector3.Normalize(collision.Normal + Vec3.Up), 5f);
        else if (other.CompareTag("RagdollHuman"))
        {
            KnockDown(collision.Normal, 5f);
            other.GetComponentInParent<HumanRagdoll>(includeInactive: true)?.ChangeRagdollLayer("HumanRagdoll");
        }
        else if (other.CompareTag(App.Consts.ENEMY_BULLET_TAG)) KnockDown(collision.Normal, 5f);
        else if (other.CompareTag("SawTrap")) Trap(collision.Normal, configManager.Core.SawCollisionForce, SoundType.SawHit);
        else if (other.CompareTag("LaserTrap")) Trap(collision.Normal, configManager.Core.LaserCollisionForce, SoundType.LaserHit);
    }

    private void Die(Vector3 push, float strength)
    {
        IsRagdoll = IsDead = true;
        Rigidbody.IsKinematic = true;
        meshRenderer.SharedMaterial = configManager.Material.BotMaterial;
        GoLimp();
        GetRandomRagdollRigidbody()?.ApplyImpulse(push * strength);
        vibrationsManager.PlayVibration.Execute(4);
        gameplayManager.LevelFail.Execute();
    }

    private void KnockDown(Vector3 push, float strength)
    {
        IsRagdoll = true;
        Rigidbody.IsKinematic = true;
        GoLimp();
        GetRandomRagdollRigidbody()?.ApplyImpulse(push * strength);
        vibrationsManager.PlayVibration.Execute(3);
        ComponentTimers.After(2f, DisableRagdoll).In(lifetimeDisposables);
    }

    private void Trap(Vector3 push, float strength, SoundType sound)
    {
        EnableRagdoll(false, false);
        GetRandomRagdollRigidbody()?.ApplyImpulse(push * strength);
        vibrationsManager.PlayVibration.Execute(3);
        App.Common.Resolve<CSound>()?.PlaySound.Execute(sound);
    }

    // The animation lets go where it is and the bones fall; the body's capsule no longer stops anything.
    private void GoLimp()
    {
        ResetAnimatorTransform();
        animator.Enabled = false;
        foreach (var b in bones)
        {
            if (!b.IsAlive()) continue;
            b.DetectCollisions = true;
            b.IsKinematic = false;
        }
        ringFX.SetActive(false);
        capsuleCollider.IsTrigger = true;
    }

    /// <summary>Knocked down for two seconds by a blast or a trap, unless protected (both arguments are the crowd's and ignored here).</summary>
    public void EnableRagdoll(bool usePaintedMaterial, bool byGrenade)
    {
        if (IsProtected) return;
        IsRagdoll = true;
        Rigidbody.IsKinematic = true;
        GoLimp();
        ComponentTimers.After(2f, DisableRagdoll).In(lifetimeDisposables);
    }

    /// <summary>Stands up upright where the ragdoll lies, at ground height 0.</summary>
    public void DisableRagdoll()
    {
        SetBonesAnimated();
        var root = rootRagdollRigidbody.Transform;
        var lying = root.Position;
        // Upright, keeping only the heading: a body tilted by anything before it fell must not stand up tilted.
        Transform.Rotation = Rotations.Euler(0f, Rotations.ToEuler(Transform.Rotation).Y, 0f);
        Transform.Position = new Vector3(lying.X, 0f, lying.Z);
        // The root bone goes back to its standing height above the feet. The height it has relative to the body
        // now is where the ragdoll happens to lie, which may be anywhere (even under the ground) until the
        // animation poses the bones again later in the frame, after this frame's fall check.
        root.LocalPosition = new Vector3(0f, rootStandingHeight, 0f);
        animator.Enabled = true;
        capsuleCollider.IsTrigger = false;
        animator.ApplyRootMotion = false;
        Rigidbody.IsKinematic = false;
        IsRagdoll = false;
        ringFX.SetActive(true);
    }

    public RigidBody? GetRandomRagdollRigidbody() => ragdollRigidbodies.RandomElement();

    // Bones follow the animation and touch nothing while it drives them (pellets meet the capsule).
    private void SetBonesAnimated()
    {
        foreach (var b in bones)
        {
            if (!b.IsAlive()) continue;
            b.IsKinematic = true;
            b.DetectCollisions = false;
        }
    }

    private void ResetAnimatorTransform() => animator.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

    // ---------------- the end of a level ----------------

    /// <summary>At a win: the body stops and the run ends.</summary>
    public void Stop()
    {
        Rigidbody.IsKinematic = true;
        animator.SetFloat(SPEED_PARAM, 0f);
    }

    /// <summary>At a win: the ring goes, the dance starts and the guns are put away.</summary>
    public void StartDance()
    {
        ringFX.SetActive(false);
        animator.SetTrigger("Dance");
        if (rightHandGun.IsAlive()) rightHandGun.SceneObject.SetActive(false);
        if (leftHandGun.IsAlive()) leftHandGun.SceneObject.SetActive(false);
    }

    /// <summary>At a fail: every subscription and pending timer ends (a pending stand-up and the gun subscriptions too).</summary>
    public void Reset()
    {
        lifetimeDisposables.Clear();
        protectedUntil = float.NegativeInfinity;
        EndBlink();
    }

    protected override void OnDestroy() => lifetimeDisposables.Clear();
}
