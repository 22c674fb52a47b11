/*
 * Drives the whole game through its level flow and checks what a player would get: wins, fails,
 * continues, level loads, colour schemes, graphics quality and boss introductions. Apart from the
 * arithmetic check of TemplateIndex, each test builds its own FlowWorld and calls WaitForMenu
 * before anything else, because level, player and window counts are only usable once the load has
 * finished. From there a test starts play, steers with the stick or a Pilot, or executes the
 * gameplay commands that a window would. Time moves only when the world is stepped, so two asserts
 * with no step between them see the same frame. Window openings and progression events accumulate
 * over a world's life, so they are compared with expected totals or with a count taken earlier.
 */
using System.Numerics;
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Xunit;

namespace Game.Tests.Flow;

/// <summary>
/// These tests use the real levels by number and lean on their layout: level 0 is an open strip
/// whose humans the pilot can finish, level 1 is expected to use BotWalker, and level 5 must hold
/// gun humans. Changing those levels can break a test here without any change to the flow.
/// </summary>
public class LevelFlowTests
{
    [Fact]
    public void Four_levels_are_started_from_the_menu_played_by_a_scripted_player_and_won_each_within_ninety_seconds()
    {
        // The one world is kept for all four levels, so what a win leaves behind (time scale,
        // progress, reward, counters) is carried into the next level and would show up there.
        using var w = new FlowWorld(level: 0);
        w.WaitForMenu();
        var pilot = new Pilot(w);
        var progress = new List<float>();
        w.Gameplay.LevelProgress.Subscribe(progress.Add);
        float humanReward = App.Common.Resolve<CConfig>()!.Shop.HumanReward;

        // Progress and reward must already be zero under the menu, before play starts, which shows
        // that the load resets them rather than the start of play.
        for (int n = 0; n < 4; n++)
        {
            Assert.Equal(n, w.Data.Game.Level.Value);
            Assert.Equal(0f, w.Gameplay.LevelProgress.Value);
            Assert.Equal(0f, w.Gameplay.LevelReward.Value);
            w.Play();
            Assert.True(w.Manager.TotalHumanNumber > 0);
            // Drops what was reported up to the start of play, so the list holds only this level's
            // climb and the order check below is not upset by the reset from the last level's 1 to
            // 0.
            progress.Clear();
            float start = Clock.Time;
            float? wonAfter = null;
            bool arrow = false;
            // The limit is 120 s, not 90, because PlayToWin returns only when the win window
            // opens, which comes after the level is completed. The callback notes the completion
            // time itself, and that is what is held to 90 s.
            bool won = w.PlayToWin(pilot, 120f, () =>
            {
                if (wonAfter == null && w.Manager.LevelCompletedFlag) wonAfter = Clock.Time - start;
                // The arrow points at the last few humans, in every level.
                if (w.Manager.Arrow.IsAlive() && w.Manager.Arrow.Target is { IsPainted: false }) arrow = true;
            });
            Assert.True(won, $"level {n}: not won; {w.Gameplay.PaintedHumanNumber.Value}/{w.Manager.TotalHumanNumber} painted, fails {w.OpenCount<CUIFail>()}");
            // A null wonAfter compares as false, so this also fails when the completed flag was
            // never seen.
            Assert.True(wonAfter < 90f, $"level {n}: won after {wonAfter} s of game time");
            Assert.True(arrow, $"level {n}: no arrow pointed at the last humans");

            // Progress climbed painted human by painted human to 1, and the reward is the humans' money.
            int painted = w.Gameplay.PaintedHumanNumber.Value;
            Assert.Equal(w.Manager.TotalHumanNumber, painted);
            Assert.Equal(1f, w.Gameplay.LevelProgress.Value);
            // At least one report for each painted human; a jump straight to 1 would pass the
            // final value check but not this one.
            Assert.True(progress.Count >= painted, $"level {n}: {progress.Count} progress reports for {painted} humans");
            // Equal to its own sorted copy means that progress never went down; repeated values
            // are allowed.
            Assert.Equal(progress.OrderBy(v => v), progress);
            Assert.Equal(painted * humanReward, w.Gameplay.LevelReward.Value, 3);
            // The slow motion of the win is over once the window is open.
            Assert.Equal(1f, Clock.Scale);
            Assert.Equal(Clock.DefaultFixedDelta, Clock.FixedDelta);

            var name = MGameplay.ProgressionName(n);
            Assert.Contains(("Start", name), w.Progressions());
            Assert.Contains(("Complete", name), w.Progressions());
            Assert.Contains($"player_level={n + 1}", w.Events());
            // The count runs over the whole world, so after level index 2 it must be 3: one window
            // a win, none opened twice.
            Assert.Equal(n + 1, w.OpenCount<CUIWin>());
            // The fourth win stays at its window, so that the step to level 4 can be made below
            // with the finger lifted and the saved record checked after it.
            if (n < 3) w.Next();
        }
        Assert.DoesNotContain(w.Progressions(), p => p.Status == "Fail");
        Assert.Equal(0, w.OpenCount<CUIFail>());

        // The level reached is in the saved record: going to the background writes it.
        w.ReleaseStick();
        w.Next();
        w.Headless!.SetBackground(true);
        // Reads the record back from the store instead of the live data, so it is the write that
        // is tested. Four wins from level 0 give level 4, with 3 as the previous one.
        Assert.Equal(4, MSave.LoadGameData()!.Level.Value);
        Assert.Equal(3, MSave.LoadGameData()!.PreviousLevel.Value);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void Walking_off_the_edge_fails_the_level_and_a_continue_puts_the_player_back_at_rest_so_it_does_not_fall_again()
    {
        using var w = new FlowWorld(level: 0);
        w.WaitForMenu();
        w.Play();
        // Straight to the side: the strip is 12 wide, open over the water.
        w.Stick(new Vector2(1f, 0f));
        Assert.True(w.RunUntil(() => w.OpenCount<CUIFail>() == 1, 8f), "the fall did not fail the level");
        Assert.Contains(("Fail", MGameplay.ProgressionName(0)), w.Progressions());
        var player = w.Player!;
        // Makes sure there is a falling speed to clear; without it the zero velocity asserted
        // after the continue would prove nothing.
        Assert.True(player.Body.Velocity.Y < -1f, $"the body should still be falling, at {player.Body.Velocity}");

        // Centres the stick but leaves the finger down, so the sideways push cannot walk the
        // player off the edge again after the continue.
        w.Stick(Vector2.Zero);
        w.Gameplay.ContinueLevelAfterFail.Execute();
        // No frame passes between the continue and this check: the command itself must clear both
        // velocities, before physics can carry the old fall on.
        Assert.Equal(Vector3.Zero, player.Body.Velocity);
        Assert.Equal(Vector3.Zero, player.Body.AngularVelocity);
        w.Step(10);
        Assert.True(player.Body.Velocity.Length() < 0.5f, $"the body keeps moving at {player.Body.Velocity}");
        // Only the player's position is flattened to height 0, so the check also needs a spawn
        // point lying close to that height.
        Assert.True(Vector3.Distance(w.Level!.PlayerSpawnPoint.Position, player.Transform.Position.X0Z()) < 0.3f, player.Transform.Position.ToString());
        // Long enough for a second fall to show: it would raise the fail count to 2 or leave the
        // player below the ground range checked next.
        w.RunFor(3f);
        Assert.Equal(1, w.OpenCount<CUIFail>());
        Assert.InRange(player.Transform.Position.Y, -0.05f, 0.3f);
        Assert.Contains("ad_revive", w.Events());
        Assert.False(player.IsDead);
        // Play goes on: the player moves again.
        w.Stick(new Vector2(0f, 1f));
        w.RunFor(1f);
        Assert.True(player.Transform.Position.Z > 1f, player.Transform.Position.ToString());
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// Tilts both ways, since forward and backward lean must both be undone on standing up. The
    /// upright check allows 1 - cos(angle) up to 0.0001, about 0.8 degrees, while a tilt of 34
    /// degrees left in place would give about 0.17.
    /// </summary>
    [Theory]
    [InlineData(34f)]
    [InlineData(-34f)]
    public void A_player_knocked_down_while_tilted_stands_up_upright_on_the_ground_and_the_level_goes_on(float tilt)
    {
        using var w = new FlowWorld(level: 0);
        w.WaitForMenu();
        w.Play();
        w.Stick(new Vector2(0f, 1f));
        w.RunFor(0.3f);
        w.Stick(Vector2.Zero);
        w.Step();
        var player = w.Player!;
        var root = player.RagdollTransform;
        // Measured while the player still stands upright, as the reference for the root bone's
        // height after the ragdoll.
        float standing = root.Position.Y - player.Transform.Position.Y;

        // The body tilted (as a turn through the vertical once left it), then knocked down and thrown ahead,
        // so the ragdoll comes to lie metres from where the tilted body stood.
        player.Transform.Rotation = Rotations.Euler(tilt, 0f, 0f);
        player.EnableRagdoll(false, false);
        root.SceneObject.GetComponent<RigidBody>()!.ApplyImpulse(new Vector3(0f, 15f, 45f));
        float thrown = 0f;
        // The distance is overwritten on each ragdoll frame, so it ends as the last one before the
        // player stood up. It has to be taken here, because standing up moves the body to the
        // ragdoll and the gap is gone.
        Assert.True(w.RunUntil(() =>
        {
            if (player.IsRagdoll) thrown = Vector3.Distance(root.Position.X0Z(), player.Transform.Position.X0Z());
            return !player.IsRagdoll;
        }, 2.5f), "the player did not stand up");
        Assert.True(thrown > 1.5f, $"the ragdoll lay only {thrown} m from the body");

        // Up again at once: upright, feet at height 0 where the ragdoll lay, the root bone at its standing height.
        Assert.True(1f - Vector3.Dot(player.Transform.Up, Vec3.Up) < 1e-4f, $"stood up tilted: {player.Transform.Rotation}");
        Assert.Equal(0f, player.Transform.Position.Y, 1e-4f);
        Assert.Equal(standing, root.Position.Y - player.Transform.Position.Y, 0.05f);
        w.RunFor(2f);
        Assert.Equal(0, w.OpenCount<CUIFail>());
        Assert.DoesNotContain(w.Progressions(), p => p.Status == "Fail");
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void Only_a_root_below_the_ground_with_no_ground_under_it_counts_as_a_fall()
    {
        using var w = new FlowWorld(level: 0);
        w.WaitForMenu();
        var spawn = w.Level!.PlayerSpawnPoint.Position;
        // The first level's strip is 12 wide: 20 to the side is open water.
        Assert.False(MGameplay.HasFallen(spawn + new Vector3(0f, 0.9f, 3f)));
        // Over the strip, depth alone is not a fall: even 1.6 below the spawn height there is
        // ground to count on.
        Assert.False(MGameplay.HasFallen(spawn + new Vector3(0f, -0.09f, 3f)));
        Assert.False(MGameplay.HasFallen(spawn + new Vector3(0f, -1.6f, 3f)));
        // The other half of the rule: with no ground below, a point still above ground height is
        // not yet a fall. Only the last two points meet both conditions.
        Assert.False(MGameplay.HasFallen(spawn + new Vector3(20f, 0.5f, 3f)));
        Assert.True(MGameplay.HasFallen(spawn + new Vector3(20f, -0.11f, 3f)));
        Assert.True(MGameplay.HasFallen(spawn + new Vector3(-20f, -3f, 3f)));
    }

    [Fact]
    public void A_finger_on_the_joystick_during_the_start_of_play_moves_the_player_only_once_the_armed_humans_are_set_up()
    {
        using var w = new FlowWorld(level: 5);
        w.WaitForMenu();
        var level = w.Level!;
        Assert.NotEmpty(level.GunHumans);
        // Stays -1 if the player never moves, which no count of gun humans can equal, so a missing
        // move fails the test.
        int humansAtFirstMove = -1;
        bool startedAtFirstMove = false;
        // The state is captured inside the notification, at the very moment of the first move;
        // read after the run, it would look right even if the move had come too early. Take(1)
        // keeps later moves from overwriting it.
        w.Gameplay.PlayerMoved.Where(m => m).Take(1).Subscribe(_ =>
        {
            humansAtFirstMove = w.Manager.Humans.Take(w.Manager.TotalHumanNumber).Count(h => h is GunHuman);
            startedAtFirstMove = w.Manager.PlayStarted;
        });

        // PressPlay and not Play, which would run on until play has started and leave no start
        // phase to push the stick in.
        w.PressPlay();
        w.Step(5);
        Assert.False(w.Manager.PlayStarted);
        // Pushed while the screen is still covered, and held through the whole start of play.
        w.Stick(new Vector2(0f, 1f));
        w.Step();
        // Proves that the push does reach the input while play has not started, so the late move
        // comes from the flow holding it back and not from a lost press.
        Assert.True(w.Input.CurrentDynamicJoystickInput.Value.Length() > 0.9f);
        Assert.True(w.RunUntil(() => w.Manager.PlayStarted, 5f));
        w.Step(2);

        Assert.True(w.Gameplay.PlayerMoved.Value);
        Assert.True(startedAtFirstMove);
        Assert.Equal(level.GunHumans.Count, humansAtFirstMove);
        Assert.True(w.Player!.IsActive);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_load_during_the_crowd_s_spawning_ends_it_so_no_old_human_joins_the_new_level()
    {
        // Crowds of 30 a spawn point: each takes 3 s to spawn, 0.1 s a human (and the widest swarm of walkers
        // stays within the flow's limit of humans a level).
        using var w = new FlowWorld(level: 1, edit: json =>
        {
            // The maximum is exclusive, so 30 and 31 give exactly 30 humans a spawn point.
            json["BotConfig/BotWalker.json"]["minSpawnNumber"] = 30;
            json["BotConfig/BotWalker.json"]["maxSpawnNumber"] = 31;
        });
        w.WaitForMenu();
        w.Gameplay.StartGameplay.Execute();
        // The fade takes 1 s; a little later the spawning is well under way, and the load's own fade (1 s) ends
        // before it would.
        Assert.True(w.RunUntil(() => w.Manager.TotalHumanNumber >= 12, 3f));
        // Even if one point made all twelve humans so far, it has 18 left at 0.1 s each, 1.8 s of
        // spawning, which outlasts the load's 1 s fade. The reset therefore falls in the middle of
        // the spawning.
        w.Gameplay.ChangeLevel.Execute(0);
        Assert.True(w.RunUntil(() => w.Manager.TotalHumanNumber == 0, 3f), "the load did not reset the level");
        // Long past any spawn the old level still had to make, the new level waits for its play with no crowd.
        w.RunFor(4f);
        Assert.Equal(0, w.Manager.TotalHumanNumber);
        // Looks for active humans in the new level itself, since one that joined without being
        // counted would not show in TotalHumanNumber.
        Assert.DoesNotContain(w.Level!.GetComponentsInChildren<MAHuman>(), h => h.SceneObject.ActiveInHierarchy);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_fail_during_the_win_s_slow_motion_ends_the_win_and_gives_back_normal_time()
    {
        using var w = new FlowWorld(level: 0);
        w.WaitForMenu();
        w.Play();
        var pilot = new Pilot(w);
        float start = Clock.Time;
        // Steers by hand because PlayToWin returns only at the win window, when the slow motion is
        // already over. Running out of the 90 s also ends the loop, and the assert after it tells
        // the two apart.
        while (!w.Manager.LevelCompletedFlag && Clock.Time - start < 90f)
        {
            pilot.Steer();
            w.Step();
        }
        Assert.True(w.Manager.LevelCompletedFlag);
        Assert.True(w.RunUntil(() => Clock.Scale < 0.8f, 2f), "no slow motion");

        w.Gameplay.LevelFail.Execute();
        // Normal time must be back at once, with no frame stepped. The same checks after 4 s show
        // that nothing left of the win slows time again or opens its window.
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal(Clock.DefaultFixedDelta, Clock.FixedDelta);
        w.RunFor(4f);
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal(Clock.DefaultFixedDelta, Clock.FixedDelta);
        Assert.Equal(1, w.OpenCount<CUIFail>());
        Assert.Equal(0, w.OpenCount<CUIWin>());
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// The expected values follow cycling + (number - count) % (count - cycling) once the number
    /// reaches the count. With 30 levels cycling from 10, 49 gives 10 + 19 % 20 = 29 and 50 gives
    /// 10 + 20 % 20 = 10. Smaller numbers are their own index, a negative one gives 0, and the last
    /// row is a cycle of a single level.
    /// </summary>
    [Theory]
    [InlineData(29, 30, 10, 29)]
    [InlineData(30, 30, 10, 10)]
    [InlineData(49, 30, 10, 29)]
    [InlineData(50, 30, 10, 10)]
    [InlineData(-1, 30, 10, 0)]
    [InlineData(9, 10, 5, 9)]
    [InlineData(12, 10, 5, 7)]
    [InlineData(80, 80, 79, 79)]
    public void Level_numbers_past_the_last_template_cycle_from_the_cycling_level(int number, int count, int cycling, int template) =>
        Assert.Equal(template, MGameplay.TemplateIndex(number, count, cycling));

    /// <summary>
    /// A number past the list stays in the record and in the progression name; only the template is
    /// cycled. With 30 levels cycling from 10, 45 gives 10 + 15 % 20 = 25.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "Levels/Level00")]
    [InlineData(45, 45, "Levels/Level25")]
    public void A_saved_level_number_outside_the_list_loads_the_template_it_cycles_to_and_is_kept_once_in_range(int saved, int kept, string template)
    {
        // A negative number is no level a player can reach: the data service brings it to the first.
        using var w = new FlowWorld(level: saved);
        w.WaitForMenu();
        Assert.Equal(kept, w.Data.Game.Level.Value);
        // Only the start of the name is compared, which leaves room for a suffix on the instance.
        Assert.StartsWith(Assets.RequireTemplate(template).Name, w.Level!.Name, StringComparison.Ordinal);
        Assert.Contains(("Start", MGameplay.ProgressionName(kept)), w.Progressions());
    }

    [Fact]
    public void Every_load_draws_a_colour_scheme_other_than_the_last_and_paints_the_shared_materials_with_it()
    {
        using var w = new FlowWorld(level: 0);
        w.WaitForMenu();
        var config = App.Common.Resolve<CConfig>()!;
        var seen = new List<ColorConfig>();
        for (int i = 0; i < 8; i++)
        {
            var scheme = w.Gameplay.ColorConfig.Value!;
            seen.Add(scheme);
            Assert.Equal(scheme.GroundTopColor, config.Material.GroundTopMaterial.GetColor("_Color"));
            Assert.Equal(scheme.FogLightningColor, RenderSettings.FogColor);
            w.Gameplay.ChangeLevel.Execute(0);
            Assert.True(w.RunUntil(() => w.Gameplay.ColorConfig.Value != scheme, 3f), "the load drew the same scheme");
        }
        // Two schemes taking turns would always differ from the last one, so the loop alone would
        // accept them; a third shows real variation.
        Assert.True(seen.Distinct().Count() >= 3, "the draws should vary");
    }

    /// <summary>
    /// The rate-us rule looks at the level reached, one above the second argument: 5 and 15 open it
    /// beside the menu, 6 does not. Three chest keys open the lootboxes in place of the menu, two
    /// do not.
    /// </summary>
    [Theory]
    [InlineData(3, 1, nameof(CUILootboxes))]
    [InlineData(2, 1, nameof(CUIMain))]
    [InlineData(0, 4, nameof(CUIMain) + "+" + nameof(CUIRateUs))]
    [InlineData(0, 14, nameof(CUIMain) + "+" + nameof(CUIRateUs))]
    [InlineData(0, 5, nameof(CUIMain))]
    public void After_the_next_level_loads_the_chest_keys_and_the_rate_us_levels_decide_what_opens(int keys, int from, string opens)
    {
        using var w = new FlowWorld(level: from, game: g => g.Lootboxes.Value = keys);
        w.WaitForMenu();
        // A copy, because WaitForMenu has already counted the first menu and Opened goes on
        // changing.
        var before = new Dictionary<string, int>(w.Opened);
        // Executes the command directly: FlowWorld.Next waits for the menu to open, which would
        // time out in the row where the lootboxes come instead.
        w.Gameplay.NextLevel.Execute();
        Assert.True(w.RunUntil(() => w.Data.Game.Level.Value == from + 1 && w.Player.IsAlive(), 5f));
        w.RunFor(1.5f);
        var opened = w.Opened.Where(p => p.Value > before.GetValueOrDefault(p.Key)).Select(p => p.Key)
            .Where(k => k is nameof(CUIMain) or nameof(CUIRateUs) or nameof(CUILootboxes)).OrderBy(k => k, StringComparer.Ordinal);
        Assert.Equal(opens.Split('+').OrderBy(k => k, StringComparer.Ordinal), opened);
    }
}

public class QualityFlowTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_graphics_quality_picks_the_crowd_template_and_whether_paint_decals_are_drawn(int quality, bool decals)
    {
        using var w = new FlowWorld(level: 0, quality: quality);
        w.WaitForMenu();
        var core = App.Common.Resolve<CConfig>()!.Core;
        Assert.Equal(decals, w.Manager.UsePaintDecals);
        // Inactive objects must be included, as the camera is switched off at the two lower
        // qualities; Single also fails the test if there is not exactly one.
        var depth = w.Manager.SceneObject.Scene!.Roots.SelectMany(r => r.GetComponentsInChildren<Zanthope.Common.Modules.Quality.DepthCamera>(includeInactive: true)).Single();
        Assert.Equal(decals, depth.SceneObject.ActiveSelf);

        w.Play();
        var pilot = new Pilot(w);
        int decalsSeen = 0;
        Assert.True(w.RunUntil(() =>
        {
            pilot.Steer();
            // Keeps the highest count seen on any frame, so a decal that has gone again by the end
            // still counts.
            decalsSeen = Math.Max(decalsSeen, w.Manager.ActivePaintDecals.Count);
            return w.Gameplay.PaintedHumanNumber.Value >= 5;
        }, 40f));
        var low = Pools.Current.Of(core.HumanPrefabLowPoly!).Spawned.Count;
        var full = Pools.Current.Of(core.HumanPrefab!).Spawned.Count;
        // All counted humans must come from the one crowd template, which holds only because this
        // level has no armed humans or bosses; the other template's pool must be empty.
        Assert.Equal(w.Manager.TotalHumanNumber, decals ? full : low);
        Assert.Equal(0, decals ? low : full);
        if (decals) Assert.True(decalsSeen > 0, "no decal was laid");
        else Assert.Equal(0, decalsSeen);
    }
}

public class BossLevelFlowTests
{
    /// <summary>
    /// The ground is centred on its z, so 44 long at 16 runs from -6 to 38 and holds both the
    /// player's start and the boss at 22.
    /// </summary>
    private const string BossLevel = """
        {
          "ground": [ { "x": 0, "z": 16, "width": 20, "length": 44 } ],
          "spawnPoints": [ { "x": 4, "z": 12, "bot": "BotIdle", "radius": 2 } ],
          "bosses": [ { "x": 0, "z": 22, "config": "BossBrute" } ]
        }
        """;

    [Fact]
    public void A_boss_level_sets_up_its_boss_and_the_player_moves_and_fires_only_once_the_camera_has_shown_it()
    {
        using var w = new FlowWorld(level: 0, edit: json => FlowWorld.OnlyLevel(json, "Tests/BossLevel", BossLevel));
        w.WaitForMenu();
        int startMoves = 0;
        // Subscribed before play starts so that an early signal is counted too; the count must be
        // exactly 1 when the camera releases the player.
        w.Gameplay.PlayerStartMove.Subscribe(_ => startMoves++);
        w.Play();

        var boss = w.Level!.BigHumans[0];
        Assert.True(w.Gameplay.IsBossLevel.Value);
        Assert.Same(boss, w.Gameplay.CurrentBoss.Value);
        Assert.Contains(boss, w.Manager.Humans.Take(w.Manager.TotalHumanNumber));
        Assert.Same(boss, w.Manager.Arrow!.Target);
        int health = boss.ReactiveHealth.Value;
        Assert.True(health > 0);

        // The first push: the camera flies to the boss and back, and the player waits for it.
        w.Stick(new Vector2(0f, 1f));
        // PlayerMoved reports the push and PlayerStartMove the release after the camera's flight.
        // The player's position is checked on the frame of the release, so walking during the
        // flight would show.
        Assert.True(w.RunUntil(() => w.Gameplay.PlayerMoved.Value, 2f));
        Assert.True(w.RunUntil(() => startMoves > 0, 15f), "the camera never let the player go");
        Assert.True(w.Player!.Transform.Position.Z < 0.3f, $"the player moved before the boss was shown: {w.Player.Transform.Position}");
        Assert.Equal(1, startMoves);

        // Then it runs at the boss and its gun takes health off it.
        Assert.True(w.RunUntil(() => boss.ReactiveHealth.Value < health, 10f), "the boss was never hit");
        Assert.True(w.Player.Transform.Position.Z > 1f);
        Assert.Empty(w.Log.Errors);
    }
}

/// <summary>
/// Each test puts an enemy almost on the spawn point while the level is failed and then continues
/// through ContinueNextTo, once with a crowd human and once with a boss.
/// </summary>
public class ContinueFlowTests
{
    private const string BossLevel = """
        {
          "ground": [ { "x": 0, "z": 16, "width": 20, "length": 44 } ],
          "spawnPoints": [ { "x": 6, "z": 14, "bot": "BotIdle", "radius": 1 } ],
          "bosses": [ { "x": 0, "z": 16, "config": "BossBrute" } ]
        }
        """;

    /// <summary>Fails the level where the player stands and waits for the level-failed window.</summary>
    private static void Fail(FlowWorld w)
    {
        // The count is taken first, so the wait is for a new window and not one opened by an
        // earlier fail.
        int fails = w.OpenCount<CUIFail>();
        w.Gameplay.LevelFail.Execute();
        Assert.True(w.RunUntil(() => w.OpenCount<CUIFail>() > fails, 2f));
    }

    private static void PutAt(IHuman human, Vector3 at)
    {
        // The transform and the navigation agent are moved together so that both hold the same
        // place when the next frame runs.
        human.Transform.Position = at;
        human.NavMeshAgent.Warp(at);
    }

    /// <summary>
    /// Continues with the stick at rest: the enemy is pushed out of the cleared ring within half a second, and
    /// nothing fails the level again within the protected second and a half.
    /// </summary>
    private static void ContinueNextTo(FlowWorld w, IHuman enemy)
    {
        int fails = w.Progressions().Count(p => p.Status == "Fail");
        var spawn = w.Level!.PlayerSpawnPoint.Position.X0Z();
        w.Gameplay.ContinueLevelAfterFail.Execute();
        // Half a second is inside the protection, so the enemy's distance and the player's
        // protected state can be checked at the same moment.
        w.RunFor(0.5f);
        float away = Vector3.Distance(enemy.Transform.Position.X0Z(), spawn);
        Assert.True(away > MGameplay.ContinueClearRadius - 0.3f, $"pushed only {away} m from the spawn point");
        Assert.True(w.Player!.IsProtected);
        // Runs the rest of the protected time: 0.5 s is already spent, so 1.5 s leaves 1 s, or 60
        // frames.
        w.RunFor(MGameplay.ContinueProtection - 0.5f);
        var player = w.Player!;
        Assert.False(player.IsDead || player.IsRagdoll, "the continue ended at once");
        Assert.Equal(fails, w.Progressions().Count(p => p.Status == "Fail"));
        // Two spare frames let the protection run out, since its end may fall just on the last
        // frame stepped. The renderer must then be left on, whatever phase the blinking stopped
        // in.
        w.Step(2);
        Assert.False(player.IsProtected);
        Assert.True(player.MeshRenderer.Enabled, "still blinking");
    }

    [Fact]
    public void A_continue_pushes_an_awake_human_off_the_spawn_point_so_it_cannot_kill_the_player_at_once()
    {
        using var w = new FlowWorld(level: 0);
        w.WaitForMenu();
        w.Play();
        w.Stick(new Vector2(0f, 1f));
        w.RunFor(0.2f);
        // Lifted before the fail so that the continue finds the stick at rest and the player stays
        // at the spawn point.
        w.ReleaseStick();
        Fail(w);

        // An unpainted human awake and 0.2 m from the spawn point when the continue comes.
        var spawn = w.Level!.PlayerSpawnPoint.Position;
        var human = w.Manager.Humans.Take(w.Manager.TotalHumanNumber).OfType<MAHuman>().First(h => !h.IsPainted);
        PutAt(human, spawn + new Vector3(0.2f, 0f, 0f));
        // Woken by hand, because a sleeping human beside the player would be no test of the push.
        human.IsAwake = true;

        ContinueNextTo(w, human);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_continue_pushes_the_boss_off_the_spawn_point_so_it_cannot_kill_the_player_at_once()
    {
        using var w = new FlowWorld(level: 0, edit: json => FlowWorld.OnlyLevel(json, "Tests/BossNearSpawn", BossLevel));
        w.WaitForMenu();
        w.Play();
        var boss = w.Level!.BigHumans[0];
        // The first push: the camera shows the boss, then the player walks up until the boss wakes.
        w.Stick(new Vector2(0f, 1f));
        // The long limit covers the camera's flight to the boss and back as well as the walk
        // towards it.
        Assert.True(w.RunUntil(() => boss.IsAwake, 20f), "the boss never woke");
        w.ReleaseStick();
        Fail(w);

        var spawn = w.Level.PlayerSpawnPoint.Position;
        PutAt(boss, spawn + new Vector3(0f, 0f, 1.1f));
        w.Step();

        ContinueNextTo(w, boss);
        Assert.Empty(w.Log.Errors);
    }
}
