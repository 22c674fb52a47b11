using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using R3;

namespace Quorvel.Glimmoth;

/// <summary>
/// The gameplay camera. For each new player it waits behind the idle character; when play starts it swings half
/// a circle round to its place behind the player, then follows with a small look-ahead (in a boss level it first
/// flies to the boss and back and only then lets the player move; in a bonus level it stays put), shakes when a
/// barrel explodes, and circles the dancing winner in real time. Whatever ran for one player ends with the next.
/// </summary>
public class CameraController : Component
{
    private CConfig configManager = null!;
    private CGameplay gameplayManager = null!;
    private readonly CompositeDisposable lifetimeDisposables = new();
    private readonly CompositeDisposable levelDisposables = new();
    private Player? player;
    private BigHuman? boss;
    private Vector3 cameraShake = Vector3.Zero;

    // The current level's offset from the player (ordinary or bonus) and the place the intro ends at.
    [NonSerialized] private Vector3 offset;
    [NonSerialized] private Vector3 restPosition;
    [NonSerialized] private Tween? shakeTween;

    // Ends a start-up still waiting for its contracts when the camera is disabled.
    [NonSerialized] private CancellationTokenSource? _startup;

    /// <summary>The current shake offset, added to the position only while the camera follows the player.</summary>
    public Vector3 CameraShake => cameraShake;

    protected override void OnEnable()
    {
        _startup = new CancellationTokenSource();
        StartUp(_startup.Token).Forget();
    }

    private async Task StartUp(CancellationToken cancellation)
    {
        configManager = await App.Common.WhenRegistered<CConfig>(cancellation);
        gameplayManager = await App.Common.WhenRegistered<CGameplay>(cancellation);
        lifetimeDisposables.Add(gameplayManager.Player.Subscribe(this, static (p, c) => c.OnNewPlayer(p)));
        // One subscription for the camera's whole life: every completed level ends what ran and starts the orbit.
        lifetimeDisposables.Add(gameplayManager.LevelCompleted.Subscribe(this, static (_, c) =>
        {
            c.levelDisposables.Clear();
            c.StartRotateAroundPlayer();
        }));
    }

    protected override void OnDisable()
    {
        _startup?.Cancel();
        _startup = null;
        // A camera enabled again subscribes afresh, so nothing may stay behind from this enabling.
        levelDisposables.Clear();
        lifetimeDisposables.Clear();
    }

    private CoreConfig Core => configManager.Core;

    /// <summary>The player's ground point: its ragdoll root at height 0.</summary>
    private static Vector3 GroundPoint(Player p) => p.RagdollTransform.Position with { Y = 0f };

    private void OnNewPlayer(Player? value)
    {
        Tweens.Kill(SceneObject);
        shakeTween = null;
        levelDisposables.Clear();
        cameraShake = Vector3.Zero;

        var core = Core;
        offset = gameplayManager.IsBonusLevel.Value ? core.CameraBonusLevelOffset : core.CameraOffset;
        if (value.IsAlive())
        {
            player = value;
            var ground = GroundPoint(value);
            restPosition = ground + offset;
            Transform.Position = ground + core.CamPreparePos;
            Transform.EulerAngles = new Vector3(core.CamStartAngle, 180f, 0f);
            levelDisposables.Add(gameplayManager.StartGameplay.Take(1).Subscribe(this, static (_, c) => c.StartIntro()));
        }
        else
        {
            player = null;
        }
        levelDisposables.Add(gameplayManager.BombExploded.Subscribe(this, static (_, c) => c.Shake()));
    }

    // ---------------- intro ----------------

    // In the level group, so a level loaded before the intro has ended stops it there.
    private void StartIntro()
    {
        if (!player.IsAlive()) return;
        RunRoutine(Intro(player));
    }

    private IEnumerator Intro(Player p)
    {
        yield return PrepareCameraForGame(p.RagdollTransform.Position, -180f);
        var t = Transform;
        Track(t.TweenRotation(new Vector3(Core.CamDefaultAngle, 0f, 0f), 0.4f));
        Track(t.TweenPosition(restPosition, 0.4f).OnComplete(OnCameraSettled));
    }

    /// <summary>Swings the camera half a circle about the player while it pitches to the play angle and moves out.</summary>
    private IEnumerator PrepareCameraForGame(Vector3 playerPos, float deltaAngle)
    {
        var t = Transform;
        float duration = Core.CamTweenDuration;
        float end = Clock.Time + duration;
        float pitchChange = Core.CamDefaultAngle - t.EulerAngles.X;
        Vector3 d = t.Position - playerPos + offset;
        while (Clock.Time < end)
        {
            float f = Clock.Delta / duration;
            t.RotateAround(playerPos, Vec3.Up, deltaAngle * f);
            var euler = t.EulerAngles;
            t.EulerAngles = euler with { X = euler.X + pitchChange * f };
            var u = (playerPos - t.Position).Normalized() with { Y = 0f };
            t.Position += u * f * d.Z;
            t.Position += Vec3.Up * f * d.Y;
            yield return null;
        }
    }

    private void OnCameraSettled()
    {
        gameplayManager.ShowTutorialHand.Execute();
        if (gameplayManager.IsBossLevel.Value)
        {
            levelDisposables.Add(gameplayManager.PlayerMoved.Where(static moved => moved).Take(1)
                .Subscribe(this, static (_, c) => c.RunRoutine(c.ShowBoss())));
        }
        else if (!gameplayManager.IsBonusLevel.Value)
        {
            StartCameraFollow();
        }
    }

    // ---------------- following ----------------

    private void StartCameraFollow()
    {
        var lookAhead = Vector3.Zero;
        var baseOffset = gameplayManager.IsBonusLevel.Value ? Core.CameraBonusLevelOffset : Core.CameraOffset;
        // Late in the frame, after the player has moved.
        levelDisposables.Add(Observable.EveryUpdate(Runtime.Current.LateFrames).Subscribe(_ =>
        {
            if (!player.IsAlive()) return;
            var move = player.MoveDirection;
            var wanted = new Vector3(Maths.Clamp(move.X, -1f, 1f), 0f, Maths.Clamp(move.Z, -3f, 3f));
            lookAhead = Vec3.MoveTowards(lookAhead, wanted, Clock.Delta);
            Transform.Position = GroundPoint(player) + baseOffset + lookAhead + cameraShake;
        }));
    }

    // ---------------- boss ----------------

    private IEnumerator ShowBoss()
    {
        yield return null;
        boss = gameplayManager.CurrentBoss.Value;
        if (!boss.IsAlive() || !player.IsAlive()) yield break;

        var t = Transform;
        var p = t.Position;
        var target = Vector3.Zero;
        var angles = new Vector3(Core.CamBossAngle, 0f, 0f);
        while (Vector3.DistanceSquared(target, t.Position) > 0.1f)
        {
            if (!boss.IsAlive()) yield break;
            target = (boss.Transform.Position with { Y = 0f }) + Core.CameraBossOffset;
            Fly(ref p, target, angles);
            yield return null;
        }

        boss.Animator.SetTrigger("CameraShow");
        yield return new WaitSeconds(1f);

        angles = new Vector3(Core.CamDefaultAngle, 0f, 0f);
        target = GroundPoint(player) + Core.CameraOffset;
        while (Vector3.DistanceSquared(target, t.Position) > 0.0001f)
        {
            if (!player.IsAlive()) yield break;
            target = GroundPoint(player) + Core.CameraOffset;
            Fly(ref p, target, angles);
            yield return null;
        }

        gameplayManager.PlayerStartMove.Execute();
        StartCameraFollow();
    }

    // One frame of the flight: the point moves at 10 units a second, the Euler angles, taken as a vector, at 15.
    private void Fly(ref Vector3 p, Vector3 target, Vector3 angles)
    {
        float dt = Clock.Delta;
        p = Vec3.MoveTowards(p, target, 10f * dt);
        Transform.Position = p;
        Transform.EulerAngles = Vec3.MoveTowards(Transform.EulerAngles, angles, 15f * dt);
    }

    // ---------------- shake ----------------

    private void Shake()
    {
        // A new shake takes over from the running one at rest: a shake started mid-way would end at that
        // offset and leave the camera displaced.
        shakeTween?.Kill();
        cameraShake = Vector3.Zero;
        shakeTween = Tweens.Shake(() => cameraShake, v => cameraShake = v, 1f, 0.7f, 15, 45f, fadeOut: true, target: this)
            .WithUnscaledTime();
        Track(shakeTween);
    }

    // ---------------- win orbit ----------------

    private void StartRotateAroundPlayer()
    {
        var winner = gameplayManager.Player.Value;
        if (!winner.IsAlive()) return;
        var core = Core;
        float rotationSpeed = 0f, approachSpeed = 0f;
        var centre = winner.RagdollTransform.Position;
        Track(Tweens.Value(0f, core.CamRotateAroundSpeed, 1f, v => rotationSpeed = v, this).WithEase(Ease.OutCubic).WithUnscaledTime());
        Track(Tweens.Value(0f, core.CameraFinalMoveSpeed, 1f, v => approachSpeed = v, this).WithEase(Ease.OutCubic)
            .WithDelay(core.CameraMovePauseTime).WithUnscaledTime());
        // Real time: the orbit goes on at full speed while the win sequence slows the game.
        levelDisposables.Add(Observable.EveryUpdate(Runtime.Current.LateFrames).Subscribe(_ =>
        {
            float dt = Clock.UnscaledDelta;
            var t = Transform;
            var v = centre - t.Position;
            if (v.Length() > core.CameraFinalDistance) t.Position += v.Normalized() * approachSpeed * dt;
            t.RotateAround(centre, Vec3.Up, rotationSpeed * dt);
        }));
    }

    // ---------------- level group helpers ----------------

    private void RunRoutine(IEnumerator steps)
    {
        var routine = StartRoutine(steps);
        if (routine != null) levelDisposables.Add(Disposable.Create(routine, static r => r.Stop()));
    }

    // Tweens of the camera end with its level group as well as with the next new player's kill.
    private void Track(Tween tween) => levelDisposables.Add(Disposable.Create(tween, static tw => tw.Kill()));
}
