using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>The authored bonus and boss levels played end to end with the scripted pilot.</summary>
public class BonusAndBossLevelPlayTests
{
    // The first bonus level of the list: 25 s of play, a wave every 2.5 s from four points.
    private const int BonusLevel = 7;
    // The first boss level: a Default boss that kicks, lifts and drops humans.
    private const int BossLevel = 4;

    /// <summary>
    /// Aims the bonus gun as a player would with a finger on the screen: drags sideways toward the nearest
    /// human until the muzzle points at it, and lets go in between.
    /// </summary>
    private static void Aim(FlowWorld w, Pilot pilot, ref float fingerX)
    {
        var gun = w.Level!.GetComponent<BonusLevel>()!.Gun!;
        var muzzle = gun.BulletSpawnPoint.Position;
        var target = pilot.Remaining().Select(h => h.Transform.Position).OrderBy(p => Vector3.Distance(p, muzzle)).Cast<Vector3?>().FirstOrDefault();
        if (target is not { } t) return;
        var aim = gun.Transform.Forward;
        var want = t - muzzle;
        float side = aim.X * want.Z - aim.Z * want.X; // > 0: the target is to the left of the aim
        if (MathF.Abs(side) / want.Length() < 0.08f) return;
        fingerX = Math.Clamp(fingerX + (side > 0 ? -6f : 6f), 60f, 660f);
        w.Pointer.MoveTo(new Vector2(fingerX, 300f));
    }

    [Fact]
    public void A_bonus_level_is_won_when_its_time_is_up_with_the_gun_firing_at_the_crowd_that_never_reaches_it()
    {
        using var w = new FlowWorld(level: BonusLevel);
        w.WaitForMenu();
        var bonus = w.Level!.GetComponent<BonusLevel>()!;
        Assert.True(w.Gameplay.IsBonusLevel.Value);
        var mount = bonus.Gun!.Transform.Parent!.SceneObject;
        Assert.False(mount.ActiveSelf, "the gun shows only during play");
        w.Play();
        Assert.True(mount.ActiveSelf);
        Assert.Same(bonus.Gun.Transform, w.Player!.Transform.Parent);
        Assert.Same(bonus.Gun.BulletSpawnPoint, w.Player.BulletSpawnTransform);
        var countdown = new List<int>();
        w.Gameplay.CountdownTimer.Skip(1).Subscribe(countdown.Add);

        // The first touch starts the clock.
        float fingerX = 360f;
        w.Pointer.Press(new Vector2(fingerX, 300f));
        w.Step();
        w.Pointer.MoveTo(new Vector2(fingerX + 40f, 300f));
        Assert.True(w.RunUntil(() => w.Gameplay.PlayerMoved.Value, 1f));
        float started = Clock.Time;
        var pilot = new Pilot(w);
        var crowdClosest = float.MaxValue;
        var gunAt = bonus.Gun.Transform.Position;
        while (w.OpenCount<CUIWin>() == 0 && w.OpenCount<CUIFail>() == 0 && Clock.Time - started < bonus.PlayTime + 8f)
        {
            Aim(w, pilot, ref fingerX);
            w.Step();
            if (!w.Manager.LevelCompletedFlag)
                Assert.True(w.Gameplay.LevelProgress.Value == 0f, $"progress {w.Gameplay.LevelProgress.Value} before the time was up");
            foreach (var h in pilot.Remaining()) crowdClosest = MathF.Min(crowdClosest, Vector3.Distance(h.Transform.Position.X0Z(), gunAt.X0Z()));
        }
        w.Pointer.Release();
        Assert.Equal(0, w.OpenCount<CUIFail>());
        Assert.Equal(1, w.OpenCount<CUIWin>());
        Assert.Equal(1f, w.Gameplay.LevelProgress.Value);
        Assert.True(w.Manager.LevelCompletedFlag);
        // The win comes with the clock, not with the painting: its slow motion starts at the play time.
        Assert.InRange(Clock.Time - started, bonus.PlayTime - 0.1f, bonus.PlayTime + 6f);
        Assert.Equal([3, 2, 1, 0], countdown.Take(4).ToList());
        // Waves came every few seconds and the gun painted many of them.
        Assert.True(w.Manager.TotalHumanNumber > 40, $"{w.Manager.TotalHumanNumber} humans");
        Assert.True(w.Gameplay.PaintedHumanNumber.Value > 15, $"{w.Gameplay.PaintedHumanNumber.Value} painted");
        Assert.True(crowdClosest > 2.5f, $"a human came within {crowdClosest} of the gun");
        Assert.False(w.Player!.IsDead);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void The_bonus_gun_turns_with_a_sideways_drag_up_to_its_limit_either_way_and_stays_when_the_drag_ends()
    {
        using var w = new FlowWorld(level: BonusLevel);
        w.WaitForMenu();
        w.Play();
        var gun = w.Level!.GetComponent<BonusLevel>()!.Gun!;
        float limit = App.Common.Resolve<CConfig>()!.Core.BonusLevelMaxGunAngle;
        float Heading() => MathF.Atan2(gun.BulletSpawnPoint.Position.X - gun.Transform.Position.X, gun.BulletSpawnPoint.Position.Z - gun.Transform.Position.Z) * 180f / MathF.PI;
        Assert.InRange(Heading(), -1f, 1f);

        // Two long strokes to the right swing the muzzle right, as far as the limit and no further.
        void Stroke(float from, float step)
        {
            w.Pointer.Press(new Vector2(from, 300f));
            w.Step();
            for (int i = 1; i <= 60; i++)
            {
                w.Pointer.MoveTo(new Vector2(from + i * step, 300f));
                w.Step();
            }
            w.Pointer.Release();
            w.Step();
        }
        Stroke(60f, 10f);
        Assert.InRange(Heading(), 20f, limit + 1f);
        Stroke(60f, 10f);
        Assert.InRange(Heading(), limit - 1f, limit + 1f);
        w.Step(30);
        Assert.InRange(Heading(), limit - 1f, limit + 1f);

        // A short stroke back turns it part of the way, and it stays there when the finger is lifted.
        w.Pointer.Press(new Vector2(600f, 300f));
        w.Step();
        for (int i = 1; i <= 15; i++)
        {
            w.Pointer.MoveTo(new Vector2(600f - i * 10f, 300f));
            w.Step();
        }
        w.Pointer.Release();
        w.Step(20);
        float partway = Heading();
        Assert.InRange(partway, 0f, limit - 5f);
        w.Step(30);
        Assert.Equal(partway, Heading(), 0.01f);

        // And as far as the limit to the left.
        for (int i = 0; i < 3; i++) Stroke(660f, -10f);
        Assert.InRange(Heading(), -limit - 1f, -limit + 1f);
        Assert.Empty(w.Log.Errors);
    }

    [Theory]
    [InlineData(12345)]
    [InlineData(99)]
    public void A_boss_level_is_won_only_once_the_boss_and_every_human_are_painted(int seed)
    {
        using var w = new FlowWorld(level: BossLevel, seed: seed);
        w.WaitForMenu();
        // A player who has bought a few upgrades of boss damage and fire speed by then.
        w.Data.Upgrades.BossDamageBoost.Value = 4;
        w.Data.Upgrades.FireSpeed.Value = 3;
        w.Play();
        Assert.True(w.Gameplay.IsBossLevel.Value);
        Assert.Equal(2, w.Level!.BigHumans[0].HealthDamageBoost);
        var boss = w.Level!.BigHumans[0];
        // Out of the boss's kick: it kicks what comes within its kick zone.
        var pilot = new Pilot(w) { Keep = 7.5f, Reach = 10f };
        bool completeWhileBossStood = false;
        string last = "";
        var trail = new Queue<string>();
        bool won = w.PlayToWin(pilot, 150f, () =>
        {
            if (boss.ReactiveHealth.Value > 0 && (w.Manager.LevelCompletedFlag || w.Gameplay.LevelProgress.Value >= 1f)) completeWhileBossStood = true;
            // With the boss down, the rest is an ordinary crowd: the pilot goes back to its usual distances.
            if (boss.ReactiveHealth.Value <= 0) (pilot.Keep, pilot.Reach) = (4.2f, 7f);
            if (w.Player.IsAlive() && !w.Player.IsRagdoll && w.Player.Transform.Position.Y > -0.05f)
            {
                var p = w.Player.Transform.Position;
                var near = pilot.Remaining().Where(h => h != boss).Select(h => Vector3.Distance(h.Transform.Position, p)).DefaultIfEmpty(99f).Min();
                last = $"t {Clock.Time:0.0}: player {p}, boss {Vector3.Distance(boss.Transform.Position, p):0.0} away, nearest human {near:0.0}";
                trail.Enqueue($"{Clock.Time:0.00} {p.X:0.0},{p.Y:0.0},{p.Z:0.0} stick {w.Input.CurrentDynamicJoystickInput.Value} boss {boss.Transform.Position.X:0.0},{boss.Transform.Position.Z:0.0} mode {boss.FollowTarget}");
                if (trail.Count > 40) trail.Dequeue();
            }
        });
        Assert.True(won, $"not won: boss health {boss.ReactiveHealth.Value}, {w.Gameplay.PaintedHumanNumber.Value} of {w.Manager.TotalHumanNumber} painted, fails {w.OpenCount<CUIFail>()}; left: {string.Join("; ", pilot.Remaining().Select(h => $"{h.GetType().Name} at {h.Transform.Position} follow {h.FollowTarget} active {(h as Component)?.SceneObject.ActiveInHierarchy}"))}; last on its feet: {last}\n{string.Join("\n", trail)}");
        Assert.False(completeWhileBossStood);
        Assert.True(boss.ReactiveHealth.Value <= 0);
        Assert.Equal(w.Manager.TotalHumanNumber, w.Gameplay.PaintedHumanNumber.Value);
        Assert.Empty(w.Log.Errors);
    }
}
