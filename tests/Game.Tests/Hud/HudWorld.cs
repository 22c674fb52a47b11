using System.Numerics;
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using TestSupport;

namespace Game.Tests.Hud;

/// <summary>
/// A headless run with the configuration service, a stand-in gameplay contract the test drives as the gameplay
/// manager would, and the gameplay camera. Frames of 0.02 s add up exactly.
/// </summary>
public sealed class HudWorld : IDisposable
{
    public const float FrameTime = 0.02f;

    public HeadlessHost Host { get; } = new(frameTime: FrameTime);
    public LogCapture Log { get; } = new();
    public CConfig Config { get; }
    public CoreConfig Core => Config.Core;
    public CGameplay Gameplay { get; }

    public HudWorld()
    {
        GameFixture.AddConfigService();
        Config = App.Common.Resolve<CConfig>()!;
        Gameplay = GameFixture.RegisterGameplay();
    }

    /// <summary>The gameplay camera on the main camera's object.</summary>
    public CameraController AddCamera()
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        obj.AddComponent<Camera>();
        return obj.AddComponent<CameraController>();
    }

    // Parts of a character that only need to exist, kept out of the world so nothing of them runs.
    private static T Dormant<T>(string name) where T : Component, new() => SceneObject.CreateDormant(name).AddComponent<T>();

    /// <summary>
    /// A player standing at <paramref name="at"/>: the real component with its designer parts, set up but not
    /// started, so it stays idle. Its ragdoll root (what the camera follows) hangs a little above its feet.
    /// </summary>
    public static Player MakePlayer(Vector3 at)
    {
        var obj = new SceneObject("Player");
        obj.Transform.Position = at;
        var hips = new SceneObject("Hips", obj.Transform);
        hips.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var root = hips.AddComponent<RigidBody>();
        root.IsKinematic = true;
        root.UseGravity = false;
        var player = obj.AddComponent<Player>();
        player.Setup(new Player.Parts
        {
            Dances = [],
            Animator = Dormant<Animator>("Animator"),
            Body = Dormant<RigidBody>("Body"),
            Capsule = Dormant<CapsuleCollider>("Capsule"),
            Renderer = Dormant<SkinnedMeshRenderer>("Body mesh"),
            RootBone = root,
            UpperBody = SceneObject.CreateDormant("Spine").Transform,
            PushBones = [],
            RightHand = SceneObject.CreateDormant("Hand.R").Transform,
            LeftHand = SceneObject.CreateDormant("Hand.L").Transform,
            RightHandBody = Dormant<RigidBody>("Hand.R body"),
            LeftHandBody = Dormant<RigidBody>("Hand.L body"),
            Muzzle = SceneObject.CreateDormant("Muzzle").Transform,
            DefaultBackPack = SceneObject.CreateDormant("Backpack"),
            BonusBackPack = SceneObject.CreateDormant("Bonus backpack"),
            Ring = SceneObject.CreateDormant("Ring"),
        });
        return player;
    }

    /// <summary>
    /// A boss standing at <paramref name="at"/> with <paramref name="health"/>: the real component with its
    /// designer parts, its health set as its level set-up sets it, and an animator that keeps the triggers it is given.
    /// </summary>
    public static BigHuman MakeBoss(Vector3 at, int health)
    {
        var obj = new SceneObject("Boss");
        obj.Transform.Position = at;
        var animator = Dormant<Animator>("Animator");
        animator.Graph = new AnimationGraph("Boss").Parameter("CameraShow", ParameterKind.Trigger);
        var boss = obj.AddComponent<BigHuman>();
        boss.Setup(new BigHuman.Parts
        {
            Animator = animator,
            Renderer = Dormant<SkinnedMeshRenderer>("Body mesh"),
            Agent = Dormant<NavAgent>("Agent"),
            Body = Dormant<RigidBody>("Body"),
            RootBone = Dormant<RigidBody>("Hips"),
            PushBones = [],
            Awake = Dormant<SphereCollider>("Wake sphere"),
            Detect = Dormant<SphereCollider>("Detect sphere"),
            Kick = SceneObject.CreateDormant("Kick"),
            Punch = SceneObject.CreateDormant("Punch"),
            ThrowHolder = SceneObject.CreateDormant("Throw holder").Transform,
            DisableAfterDeath = [],
            Muzzle = SceneObject.CreateDormant("Muzzle").Transform,
            Gun = Dormant<Gun>("Gun"),
            Capsule = Dormant<CapsuleCollider>("Capsule"),
        }, Assets.Require<BossConfig>("Configs/BossConfig/BossBrute"), Assets.Require<WeaponConfig>("Configs/WeaponConfig/BossNone"), null, null);
        boss.Health = health;
        boss.ReactiveHealth = new R3.ReactiveProperty<int>(health);
        return boss;
    }

    /// <summary>A level load as the gameplay manager makes it: no player, then the new one.</summary>
    public Player LoadLevel(Vector3 playerAt, bool bonus = false, bool boss = false)
    {
        Gameplay.Player.Value = null;
        Gameplay.IsBonusLevel.Value = bonus;
        Gameplay.IsBossLevel.Value = boss;
        Gameplay.PlayerMoved.Value = false;
        var player = MakePlayer(playerAt);
        Gameplay.Player.Value = player;
        return player;
    }

    /// <summary>Walks the player for a while: each frame it moves along the direction, as the gameplay manager moves it.</summary>
    public void Walk(Player player, Vector3 direction, float speed, float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            player.MoveDirection = direction;
            player.Transform.Position += direction * speed * FrameTime * Clock.Scale;
            Host.Step();
        }
    }

    public void Run(float seconds) => Host.RunFor(seconds);

    public void Dispose()
    {
        Clock.Scale = 1f;
        Host.Dispose();
        Log.Dispose();
    }
}
