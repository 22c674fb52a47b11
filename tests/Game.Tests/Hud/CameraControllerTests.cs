using System.Numerics;
using Engine;
using Quorvel.Glimmoth;
using R3;
using Xunit;

namespace Game.Tests.Hud;

public class CameraControllerTests
{
    private const float Near = 1e-3f;

    /// <summary>
    /// Drops the height, because the camera follows the ragdoll's place on the ground and takes its
    /// own height from the offset alone.
    /// </summary>
    private static Vector3 Ground(Vector3 v) => v with { Y = 0f };

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Near) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertEuler(Vector3 expected, Vector3 actual, float tolerance = 0.05f)
    {
        // Compares by the shortest turn on each axis, so 359.99 and 0 count as 0.01 apart and not
        // as almost a full circle.
        for (int i = 0; i < 3; i++)
            Assert.True(MathF.Abs(Maths.DeltaAngle(expected[i], actual[i])) <= tolerance, $"expected angles {expected}, got {actual}");
    }

    /// <summary>The intro runs 1 s of orbit and 0.4 s of closing tweens.</summary>
    private const float IntroSeconds = 1.5f;

    [Fact]
    public void Each_new_player_puts_the_camera_at_the_prepare_position_behind_it_even_a_change_of_clothes_while_idle()
    {
        using var w = new HudWorld();
        var camera = w.AddCamera();
        w.LoadLevel(new Vector3(3f, 0f, 5f));
        var core = w.Core;
        AssertNear(new Vector3(3f, 0f, 5f) + core.CamPreparePos, camera.Transform.Position);
        AssertEuler(new Vector3(core.CamStartAngle, 180f, 0f), camera.Transform.EulerAngles);

        // The camera is moved off; a new character template for the same level brings it back.
        camera.Transform.Position = new Vector3(50f, 50f, 50f);
        w.Run(0.5f);
        var second = HudWorld.MakePlayer(new Vector3(-2f, 0f, 1f));
        w.Gameplay.Player.Value = second;
        AssertNear(new Vector3(-2f, 0f, 1f) + core.CamPreparePos, camera.Transform.Position);

        // The empty value of a load leaves the camera where it is, then and in the frames after.
        w.Gameplay.Player.Value = null;
        AssertNear(new Vector3(-2f, 0f, 1f) + core.CamPreparePos, camera.Transform.Position);
        w.Run(0.5f);
        AssertNear(new Vector3(-2f, 0f, 1f) + core.CamPreparePos, camera.Transform.Position);
    }

    [Fact]
    public void The_intro_swings_behind_the_player_then_the_camera_follows_with_its_offset_and_a_look_ahead()
    {
        using var w = new HudWorld();
        var camera = w.AddCamera();
        var player = w.LoadLevel(new Vector3(2f, 0f, -1f));
        var core = w.Core;
        int hands = 0;
        w.Gameplay.ShowTutorialHand.Subscribe(_ => hands++);

        w.Gameplay.StartGameplay.Execute();
        w.Run(0.5f);
        // Half-way through the orbit the camera is off to the side of the player, neither in front nor behind.
        var side = camera.Transform.Position - player.Transform.Position;
        // The orbit takes 1 s from one side of the player on Z to the other, so at 0.5 s the
        // offset must lie mainly along X.
        Assert.True(MathF.Abs(side.X) > MathF.Abs(side.Z), $"mid-orbit offset {side}");
        Assert.Equal(0, hands);

        // Brings the total to 1.5 s, just past the 1.4 s the intro takes. The tutorial hand, still
        // at 0 during the orbit, must have been shown once by then.
        w.Run(IntroSeconds - 0.5f);
        var rest = Ground(player.RagdollTransform.Position) + core.CameraOffset;
        AssertNear(rest, camera.Transform.Position);
        AssertEuler(new Vector3(core.CamDefaultAngle, 0f, 0f), camera.Transform.EulerAngles);
        Assert.Equal(1, hands);

        // Running forward: the look-ahead grows by one unit a second up to the direction's clamped length.
        var forward = new Vector3(0f, 0f, 1f);
        // Half a second at one unit a second gives a look-ahead of 0.5, whatever the walking speed
        // of 6.
        w.Walk(player, forward, 6f, 0.5f);
        AssertNear(Ground(player.RagdollTransform.Position) + core.CameraOffset + new Vector3(0f, 0f, 0.5f), camera.Transform.Position);
        // Another second would make it 1.5, but it stops at 1, the length of the direction.
        w.Walk(player, forward, 6f, 1f);
        AssertNear(Ground(player.RagdollTransform.Position) + core.CameraOffset + forward, camera.Transform.Position);

        // Standing still: it shrinks back at the same rate; the rotation is never touched while following.
        w.Walk(player, Vector3.Zero, 0f, 0.3f);
        // From 1, 0.3 s of shrinking leaves 0.7.
        AssertNear(Ground(player.RagdollTransform.Position) + core.CameraOffset + new Vector3(0f, 0f, 0.7f), camera.Transform.Position);
        AssertEuler(new Vector3(core.CamDefaultAngle, 0f, 0f), camera.Transform.EulerAngles);
        Assert.Equal(1, hands);
    }

    /// <summary>
    /// The limits hold per axis, not for the length: (0, 5) becomes (0, 3), (2.5, 0) becomes (1, 0)
    /// and (-4, -4) becomes (-1, -3).
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(2.5f, 0f)]
    [InlineData(-4f, -4f)]
    public void The_look_ahead_is_clamped_to_one_unit_sideways_and_three_along(float x, float z)
    {
        using var w = new HudWorld();
        var camera = w.AddCamera();
        var player = w.LoadLevel(Vector3.Zero);
        w.Gameplay.StartGameplay.Execute();
        w.Run(IntroSeconds);

        var direction = new Vector3(x, 0f, z);
        // The speed is 0, so the look-ahead has to come from the direction and not from distance
        // covered. Ten seconds at one unit a second is ample for the longest case, (-1, -3), about
        // 3.2 units.
        w.Walk(player, direction, 0f, 10f);
        var expected = new Vector3(Maths.Clamp(x, -1f, 1f), 0f, Maths.Clamp(z, -3f, 3f));
        AssertNear(Ground(player.RagdollTransform.Position) + w.Core.CameraOffset + expected, camera.Transform.Position);
    }

    [Fact]
    public void A_level_loaded_during_the_intro_ends_it_and_the_new_level_waits_at_its_prepare_position()
    {
        using var w = new HudWorld();
        var camera = w.AddCamera();
        w.LoadLevel(new Vector3(0f, 0f, 0f));
        int hands = 0;
        w.Gameplay.ShowTutorialHand.Subscribe(_ => hands++);
        w.Gameplay.StartGameplay.Execute();
        // Stops inside the 1 s orbit, so the next load interrupts a running intro.
        w.Run(0.6f);

        var next = w.LoadLevel(new Vector3(10f, 0f, 20f));
        var prepare = new Vector3(10f, 0f, 20f) + w.Core.CamPreparePos;
        // Longer than the 0.8 s the old intro had left: a surviving tween would pull the camera
        // off the prepare position, and a late tutorial hand would be counted.
        w.Run(3f);
        AssertNear(prepare, camera.Transform.Position);
        Assert.Equal(0, hands);

        // The new level's own play start runs its own intro.
        w.Gameplay.StartGameplay.Execute();
        w.Run(IntroSeconds);
        AssertNear(Ground(next.RagdollTransform.Position) + w.Core.CameraOffset, camera.Transform.Position);
        // The count runs over both levels, so 1 also proves that the interrupted intro added
        // nothing.
        Assert.Equal(1, hands);
    }

    [Fact]
    public void In_a_bonus_level_the_camera_stays_where_the_intro_put_it_and_barrels_do_not_shake_it()
    {
        using var w = new HudWorld();
        var camera = w.AddCamera();
        var player = w.LoadLevel(new Vector3(1f, 0f, 1f), bonus: true);
        w.Gameplay.StartGameplay.Execute();
        w.Run(IntroSeconds);
        // Bonus levels rest at an offset of their own, CameraBonusLevelOffset, in place of
        // CameraOffset.
        var rest = Ground(player.RagdollTransform.Position) + w.Core.CameraBonusLevelOffset;
        AssertNear(rest, camera.Transform.Position);

        w.Gameplay.BombExploded.Execute(null!);
        w.Walk(player, new Vector3(1f, 0f, 0f), 3f, 0.5f);
        // Half a second into the 1 s shake its value is running, yet the position must equal the
        // resting place: in a bonus level neither the shake nor the player's walk reaches the
        // transform.
        Assert.NotEqual(Vector3.Zero, camera.CameraShake);
        AssertNear(rest, camera.Transform.Position);
    }

    [Fact]
    public void A_barrel_shakes_the_following_camera_for_one_real_second_even_in_slow_motion_and_it_comes_back_to_rest()
    {
        using var w = new HudWorld();
        var camera = w.AddCamera();
        var player = w.LoadLevel(Vector3.Zero);
        w.Gameplay.StartGameplay.Execute();
        w.Run(IntroSeconds);
        var rest = Ground(player.RagdollTransform.Position) + w.Core.CameraOffset;

        Clock.Scale = 0.25f;
        w.Gameplay.BombExploded.Execute(null!);
        float largest = 0f;
        // The largest offset over 20 frames is kept, since any single frame may catch the shake
        // close to zero.
        for (int i = 0; i < 20; i++)
        {
            w.Host.Step();
            largest = MathF.Max(largest, Vector3.Distance(rest, camera.Transform.Position));
        }
        Assert.InRange(largest, 0.2f, 0.71f);

        // A second barrel before the first shake ends: when both are over nothing is left of either.
        w.Gameplay.BombExploded.Execute(null!);
        // Run counts real seconds, so 1.1 s outlasts both shakes. On game time only about 0.28 s
        // would have passed at this scale, and the shake would still be going.
        w.Run(1.1f);
        Assert.Equal(Vector3.Zero, camera.CameraShake);
        AssertNear(rest, camera.Transform.Position);
    }

    [Fact]
    public void In_a_boss_level_the_camera_shows_the_boss_and_lets_the_player_move_only_once_back_behind_it()
    {
        using var w = new HudWorld();
        var camera = w.AddCamera();
        var boss = HudWorld.MakeBoss(new Vector3(0f, 0f, 18f), 10);
        // The boss is published before the level loads, so the camera has it at hand by the time
        // the intro ends.
        w.Gameplay.CurrentBoss.Value = boss;
        var player = w.LoadLevel(Vector3.Zero, boss: true);
        var core = w.Core;
        var rest = Ground(player.RagdollTransform.Position) + core.CameraOffset;
        var atBoss = Ground(boss.Transform.Position) + core.CameraBossOffset;

        // NaN stands for "not started yet". The distance is taken inside the subscription because
        // it must be the one at the very moment the player is released, not a frame later.
        float startedAt = float.NaN;
        float distanceAtStart = float.NaN;
        w.Gameplay.PlayerStartMove.Subscribe(_ =>
        {
            startedAt = Clock.Time;
            distanceAtStart = Vector3.Distance(rest, camera.Transform.Position);
        });
        w.Gameplay.StartGameplay.Execute();
        w.Run(IntroSeconds);
        AssertNear(rest, camera.Transform.Position);

        // It waits for the player's first move, then flies to the boss.
        w.Run(1f);
        AssertNear(rest, camera.Transform.Position);
        w.Gameplay.PlayerMoved.Value = true;
        // The limit is on the squared distance, so the camera counts as arrived within about 0.32
        // units of its place at the boss.
        bool reached = w.Host.RunUntil(() => Vector3.DistanceSquared(atBoss, camera.Transform.Position) <= 0.1f, 5f);
        Assert.True(reached);
        // On arrival the player must still be held and the boss's trigger not yet set; both come
        // later, in that order.
        Assert.True(float.IsNaN(startedAt));
        Assert.False(boss.Animator.IsTriggerSet("CameraShow"));

        // Then back; the player may move only once the camera is within 0.01 of its place.
        Assert.True(w.Host.RunUntil(() => !float.IsNaN(startedAt), 8f));
        Assert.True(distanceAtStart <= 0.01f, $"started {distanceAtStart} away");
        // At the boss it was shown off: its animator got the trigger.
        Assert.True(boss.Animator.IsTriggerSet("CameraShow"));
        // Only a lower bound: the pitch must have risen above the boss angle by the time the
        // player is released, but need not have reached the default angle.
        Assert.True(camera.Transform.EulerAngles.X > core.CamBossAngle);

        // From then on it follows.
        w.Walk(player, new Vector3(0f, 0f, 1f), 6f, 0.5f);
        // The player is released with the camera up to 0.01 off its place, so the tolerance is
        // wider than the usual one.
        AssertNear(Ground(player.RagdollTransform.Position) + core.CameraOffset + new Vector3(0f, 0f, 0.5f), camera.Transform.Position, 0.02f);
    }

    [Fact]
    public void The_win_orbit_circles_the_player_on_real_time_while_the_game_runs_slowed()
    {
        using var w = new HudWorld();
        var camera = w.AddCamera();
        var player = w.LoadLevel(Vector3.Zero);
        var core = w.Core;
        w.Gameplay.StartGameplay.Execute();
        w.Run(IntroSeconds);

        Clock.Scale = core.FinalTimeSpeed;
        w.Gameplay.LevelCompleted.Execute();
        var centre = player.RagdollTransform.Position;
        var before = camera.Transform.Position - centre;
        float startDistance = before.Length();
        w.Run(2f);
        var after = camera.Transform.Position - centre;

        // 1 s easing up to full speed (three quarters of the full-speed angle), then 1 s at full speed.
        float swept = Vec3.SignedAngle(before with { Y = 0f }, after with { Y = 0f }, Vec3.Up);
        float expected = core.CamRotateAroundSpeed * (0.75f + 1f);
        Assert.InRange(MathF.Abs(swept), expected - 1.5f, expected + 1.5f);
        // It also closes in after its pause, but not nearer than the final distance.
        Assert.True(after.Length() < startDistance - 1f, $"distance {startDistance} → {after.Length()}");
        w.Run(20f);
        Assert.InRange((camera.Transform.Position - centre).Length(), core.CameraFinalDistance - 0.2f, core.CameraFinalDistance + 0.2f);

        // The next load ends the orbit.
        var orbitAt = camera.Transform.Position;
        w.LoadLevel(new Vector3(5f, 0f, 5f));
        w.Run(1f);
        AssertNear(new Vector3(5f, 0f, 5f) + core.CamPreparePos, camera.Transform.Position);
        Assert.NotEqual(orbitAt, camera.Transform.Position);
        // It stays there: no orbit goes on turning it.
        w.Run(2f);
        AssertNear(new Vector3(5f, 0f, 5f) + core.CamPreparePos, camera.Transform.Position);
        AssertEuler(new Vector3(core.CamStartAngle, 180f, 0f), camera.Transform.EulerAngles);
    }
}
