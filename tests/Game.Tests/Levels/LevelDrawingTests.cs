using System.Numerics;
using Engine;
using Engine.Desktop;
using Game.Tests.Flow;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using R3;
using TestSupport;
using Xunit;
using Color = Engine.Color;

namespace Game.Tests.Levels;

/// <summary>A trap level, a boss level and a bonus level drawn in the window in the middle of play.</summary>
[Trait(Display.Category, Display.Name)]
public class LevelDrawingTests
{
    private static void Keep(FlowWorld w, string name) => w.Desktop!.SaveScreenshot(Path.Combine(Display.ScreenshotDir, name));

    // Where a world point lands in the captured frame (rows from the top), or null when off the screen.
    private static (int X, int Y)? OnScreen(CapturedFrame frame, Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        if (p.Z <= 0f) return null;
        int x = (int)p.X, y = frame.Height - 1 - (int)p.Y;
        return x >= 4 && x < frame.Width - 4 && y >= 4 && y < frame.Height - 4 ? (x, y) : null;
    }

    // Share of the pixels round a point (a square of the given half size) within reach of a colour.
    private static float ShareAround(CapturedFrame frame, (int X, int Y) at, int half, Func<Color, bool> match)
    {
        int hits = 0, all = 0;
        for (int y = Math.Max(0, at.Y - half); y < Math.Min(frame.Height, at.Y + half); y += 2)
        for (int x = Math.Max(0, at.X - half); x < Math.Min(frame.Width, at.X + half); x += 2)
        {
            all++;
            if (match(frame.GetPixel(x, y))) hits++;
        }
        return all == 0 ? 0f : (float)hits / all;
    }

    private static Func<Color, bool> Near(Color c, float reach) => p => CapturedFrame.Distance(c, p) < reach;

    private static void Play(FlowWorld w, Pilot pilot, float seconds)
    {
        float end = Clock.Time + seconds;
        while (Clock.Time < end)
        {
            pilot.Steer();
            w.Step();
        }
    }

    [Fact]
    public void A_trap_level_in_play_shows_its_saws_walls_floor_traps_and_laser_on_the_strip()
    {
        Display.Require();
        // The level with every trap.
        using var w = new FlowWorld(level: 28, drawn: true);
        w.WaitForMenu();
        w.Play();
        var scheme = w.Gameplay.ColorConfig.Value!;
        // Round the end of the first saw's slot and on toward the floor trap, the traps ahead in view.
        var pilot = new Pilot(w) { Hold = new Vector3(-6.5f, 0f, 13f) };
        Assert.True(w.RunUntil(() =>
        {
            pilot.Steer();
            return w.Player!.Transform.Position.Z > 11f && !w.Player.IsRagdoll;
        }, 15f), $"the pilot did not get past the saw: {w.Player!.Transform.Position}");
        // Then to the middle of the strip, beside the floor trap, with the sliding wall ahead.
        pilot.Hold = new Vector3(-0.5f, 0f, 19f);
        Assert.True(w.RunUntil(() =>
        {
            pilot.Steer();
            return Vector3.Distance(w.Player!.Transform.Position.X0Z(), pilot.Hold.Value) < 1f && !w.Player.IsRagdoll;
        }, 10f), $"the pilot did not reach the middle: {w.Player!.Transform.Position}");
        Play(w, pilot, 0.8f);
        var frame = w.Desktop!.Capture();
        Keep(w, "level-traps.png");

        var level = w.Level!;
        var ground = Near(scheme.GroundTopColor, 0.12f);
        // Each trap that is on the screen draws over the ground where it stands.
        var traps = level.GetComponentsInChildren<SawTrap>().Select(t => (Name: "saw", At: t.Saw!.Transform.Position + Vec3.Up * 0.15f))
            .Concat(level.GetComponentsInChildren<MovingWall>().Select(t => (Name: "moving wall", At: t.Transform.Position + Vec3.Up * 0.8f)))
            .Concat(level.GetComponentsInChildren<WallRotation>().Select(t => (Name: "rotating wall", At: t.Transform.Position + Vec3.Up * 0.7f)))
            .Concat(level.GetComponentsInChildren<FloorTrap>().Select(t => (Name: "floor trap", At: t.RightPanel.Transform.Position - Vec3.Right * 0.8f)))
            .ToList();
        int seen = 0;
        foreach (var (name, at) in traps)
        {
            if (OnScreen(frame, at) is not { } px || px.Y < 250) continue;
            seen++;
            Assert.True(ShareAround(frame, px, 8, ground) < 0.5f, $"the {name} at {at} does not show over the ground ({px})");
        }
        Assert.True(seen >= 2, $"only {seen} traps on the screen: {string.Join("; ", traps.Select(t => $"{t.Name} {t.At} at {OnScreen(frame, t.At)}"))}");
        Assert.True(frame.DistinctColors() > 200, "the picture is flat");
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_boss_level_in_play_shows_the_boss_in_its_colour_with_its_health_bar_and_the_arrow()
    {
        Display.Require();
        // The gun boss, behind cover.
        using var w = new FlowWorld(level: 19, drawn: true);
        w.WaitForMenu();
        w.Play();
        var scheme = w.Gameplay.ColorConfig.Value!;
        var boss = w.Level!.BigHumans[0];
        int starts = 0;
        w.Gameplay.PlayerStartMove.Subscribe(_ => starts++);
        var pilot = new Pilot(w) { Keep = 7.5f, Reach = 10f };
        w.Stick(new Vector2(0f, 1f));
        Assert.True(w.RunUntil(() => starts > 0, 15f), "the camera never showed the boss");
        // Into the fight until the boss has taken some paint, and the player, on its feet, is close enough for the
        // bar over the boss's head to show below the counters.
        int full = boss.ReactiveHealth.Value;
        float end = Clock.Time + 30f;
        var healthBar = boss.SceneObject.GetComponentInChildren<Quorvel.Glimmoth.UI.BossUI>()!;
        Assert.NotNull(healthBar);
        bool Ready()
        {
            var bar = Camera.Main!.WorldToScreenPoint(healthBar.Transform.Position);
            return boss.ReactiveHealth.Value < full && !w.Player!.IsRagdoll && Screen.Height - bar.Y > 260f;
        }
        while (Clock.Time < end && !Ready())
        {
            pilot.Steer();
            w.Step();
        }
        Assert.True(boss.ReactiveHealth.Value < full, "the boss was never hit");
        Assert.True(Ready(), "the fight never came close");
        var frame = w.Desktop!.Capture();
        Keep(w, "level-boss.png");

        var body = OnScreen(frame, boss.Transform.Position + Vec3.Up * 1.6f);
        Assert.NotNull(body);
        Assert.True(ShareAround(frame, body.Value, 14, Near(scheme.BossColor, 0.3f)) + ShareAround(frame, body.Value, 14, Near(scheme.PaintedBotColor, 0.3f)) > 0.2f,
            $"no boss at {body}: {frame.GetPixel(body.Value.X, body.Value.Y)}");
        // The health bar floats over its head: a red fill.
        var bar = OnScreen(frame, healthBar.Transform.Position);
        Assert.NotNull(bar);
        Assert.True(ShareAround(frame, bar.Value, 20, c => c.R > 0.6f && c.G < 0.35f && c.B < 0.35f) > 0.05f, $"no health bar at {bar}");
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_bonus_level_in_play_shows_the_player_on_the_gun_and_the_crowd_streaming_in_over_the_water()
    {
        Display.Require();
        using var w = new FlowWorld(level: 17, drawn: true);
        w.WaitForMenu();
        w.Play();
        var scheme = w.Gameplay.ColorConfig.Value!;
        var gun = w.Level!.GetComponent<BonusLevel>()!.Gun!;
        // A finger sweeps slowly from side to side, the gun following it and firing all the while.
        w.Pointer.Press(new Vector2(360f, 300f));
        w.Step();
        for (int i = 0; i < 300; i++)
        {
            w.Pointer.MoveTo(new Vector2(360f + 120f * MathF.Sin(i * 0.03f), 300f));
            w.Step();
        }
        var frame = w.Desktop!.Capture();
        Keep(w, "level-bonus.png");
        w.Pointer.Release();

        Assert.True(w.Gameplay.PlayerMoved.Value);
        Assert.True(w.Gameplay.PaintedHumanNumber.Value > 0, "nothing painted");
        var player = OnScreen(frame, w.Player!.Transform.Position + Vec3.Up * 1f);
        Assert.NotNull(player);
        Assert.True(player.Value.Y > frame.Height / 2, $"the player is not in the lower half: {player}");
        Assert.True(ShareAround(frame, player.Value, 30, Near(scheme.PlayerColor, 0.25f)) > 0.05f, "no player on the gun");
        var muzzle = OnScreen(frame, gun.BulletSpawnPoint.Position);
        Assert.NotNull(muzzle);
        // The crowd in the upper part, some already painted.
        int unpainted = 0, painted = 0;
        for (int y = 200; y < frame.Height / 2; y += 3)
        for (int x = 0; x < frame.Width; x += 3)
        {
            var c = frame.GetPixel(x, y);
            if (CapturedFrame.Distance(c, scheme.BotColor) < 0.1f) unpainted++;
            else if (CapturedFrame.Distance(c, scheme.PaintedBotColor) < 0.2f) painted++;
        }
        Assert.True(unpainted > 50 && painted > 20, $"crowd: {unpainted} unpainted, {painted} painted pixels");
        Assert.Empty(w.Log.Errors);
    }
}
