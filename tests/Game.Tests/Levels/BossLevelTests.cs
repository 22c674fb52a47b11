using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Flow;
using Glimmoth.Content.Levels;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>What a boss level sets up and what only its first boss gets.</summary>
public class BossLevelTests
{
    // Two bosses: a gunner first, a brute behind it; the player's upgrades make the boss reward and the drop's
    // reward differ from the plain ones.
    private const string TwoBosses = """
        {
          "ground": [ { "x": 0, "z": 18, "width": 20, "length": 48 } ],
          "spawnPoints": [ { "x": 5, "z": 10, "bot": "BotIdle", "radius": 1.5 } ],
          "bosses": [ { "x": -3, "z": 24, "config": "BossGunner" }, { "x": 4, "z": 34, "config": "BossBrute" } ]
        }
        """;

    private static FlowWorld World(string level) =>
        new(level: 0, edit: json => FlowWorld.OnlyLevel(json, "Tests/Boss", level), game: g => g.Money.Value = 0f);

    [Fact]
    public void Only_the_first_boss_is_set_up_counted_given_a_bar_and_an_arrow_and_only_a_gun_boss_fires_once_it_is_shown()
    {
        using var w = World(TwoBosses);
        w.Data.Upgrades.MoneyBoost.Value = 3;
        w.WaitForMenu();
        int starts = 0;
        w.Gameplay.PlayerStartMove.Subscribe(_ => starts++);
        w.Play();
        var first = w.Level!.BigHumans[0];
        var second = w.Level.BigHumans[1];
        var counted = w.Manager.Humans.Take(w.Manager.TotalHumanNumber).ToList();
        Assert.Contains(first, counted);
        Assert.DoesNotContain(second, counted);
        Assert.Same(first, w.Gameplay.CurrentBoss.Value);
        Assert.Same(first, w.Manager.Arrow!.Target);
        Assert.NotEmpty(first.SceneObject.GetComponentsInChildren<BossUI>());
        Assert.Empty(second.SceneObject.GetComponentsInChildren<BossUI>());

        // No boss fire before the camera has shown the boss and handed the player back.
        w.RunFor(3f);
        Assert.Empty(w.Manager.EnemyBullets);
        w.Stick(new Vector2(0f, 1f));
        Assert.True(w.RunUntil(() => starts > 0, 15f));
        Assert.Empty(w.Manager.EnemyBullets);
        // Walking on, into its sight: it turns on the player and fires.
        Assert.True(w.RunUntil(() => w.Manager.EnemyBullets.Count > 0, 5f), "the gun boss never fired");
        Assert.True(first.FollowTarget);
        w.ReleaseStick();

        // A drop: a crowd human in front of the boss, counted, paying the plain human reward with no boost.
        MAHuman? dropped = null;
        int before = w.Manager.TotalHumanNumber;
        w.Gameplay.SpawnHuman.Execute(h => dropped = h);
        Assert.NotNull(dropped);
        Assert.Equal(before + 1, w.Manager.TotalHumanNumber);
        Assert.Same(dropped, w.Manager.Humans[before]);
        var shop = App.Common.Resolve<CConfig>()!.Shop;
        Assert.Equal(shop.HumanReward, dropped.PaintReward);
        Assert.Same(first.Transform, dropped.MoveTarget);
        var ahead = first.Transform.Position + first.Transform.Forward;
        Assert.True(Vector2.Distance(new Vector2(dropped.Transform.Position.X, dropped.Transform.Position.Z), new Vector2(ahead.X, ahead.Z)) < 0.3f,
            $"dropped at {dropped.Transform.Position}, the boss at {first.Transform.Position}");
        Assert.True(w.Log.Contains("Human spawned from boss"));
        Assert.Empty(w.Log.Errors);
    }

    // A brute on a 12-wide strip, and a few idle humans.
    private const string BossAtTheEdge = """
        {
          "ground": [ { "x": 0, "z": 12, "width": 12, "length": 36 } ],
          "spawnPoints": [ { "x": -3, "z": 8, "bot": "BotIdle", "radius": 1 } ],
          "bosses": [ { "x": 4, "z": 20, "config": "BossBrute" } ]
        }
        """;

    [Fact]
    public void A_human_the_boss_drops_that_misses_the_ground_counts_as_gone_once_it_has_fallen_so_the_level_can_still_be_won()
    {
        using var w = World(BossAtTheEdge);
        w.WaitForMenu();
        w.Play();
        var boss = w.Level!.BigHumans[0];
        Assert.True(w.RunUntil(() => w.Manager.TotalHumanNumber >= 6, 3f));
        w.Step(30);
        // A drop comes down as a free body until it lands: one pushed past the edge on its way down (here, put
        // there) misses the ground.
        MAHuman? dropped = null;
        w.Gameplay.SpawnHuman.Execute(h => dropped = h);
        Assert.NotNull(dropped);
        Assert.False(dropped.Rigidbody.IsKinematic);
        dropped.Transform.Position = new Vector3(7f, 1.5f, 20f);
        int painted = w.Gameplay.PaintedHumanNumber.Value;
        float reward = w.Gameplay.LevelReward.Value;
        var core = App.Common.Resolve<CConfig>()!.Core;
        Assert.True(w.RunUntil(() => dropped.IsDead, 2f + core.RagdollMaxDespawnTime), $"the dropped human is at {dropped.Transform.Position}");
        Assert.False(dropped.SceneObject.ActiveSelf);
        Assert.Equal(painted + 1, w.Gameplay.PaintedHumanNumber.Value);
        Assert.Equal(reward + dropped.PaintReward, w.Gameplay.LevelReward.Value, 3);

        // The crowd and then the boss painted: every human is counted, and the level is won.
        foreach (var h in w.Manager.Humans.Take(w.Manager.TotalHumanNumber).OfType<MAHuman>().Where(h => !h.IsPainted && !h.IsDead)) h.ApplyBombPaint();
        w.Step(2);
        boss.Health = 1;
        var pellet = new SceneObject("Pellet") { Tag = App.Consts.BULLET_TAG };
        var capsule = boss.GetComponent<CapsuleCollider>()!;
        boss.OnCollisionEnter(new Collision(capsule, pellet.AddComponent<SphereCollider>(), capsule.WorldCenter, Vec3.Back, Vec3.Forward));
        Assert.True(boss.IsPainted);
        Assert.True(w.RunUntil(() => w.OpenCount<CUIWin>() == 1, 15f), $"{w.Gameplay.PaintedHumanNumber.Value}/{w.Manager.TotalHumanNumber} counted");
    }

    [Fact]
    public void Painting_the_crowd_raises_a_boss_level_s_progress_but_never_completes_it_while_the_boss_has_health()
    {
        using var w = World(TwoBosses);
        w.WaitForMenu();
        w.Play();
        var boss = w.Level!.BigHumans[0];
        Assert.True(w.RunUntil(() => w.Manager.TotalHumanNumber >= 6, 3f));
        // Every human but the boss is painted (as a barrel would).
        var crowd = w.Manager.Humans.Take(w.Manager.TotalHumanNumber).OfType<MAHuman>().ToList();
        foreach (var h in crowd) h.ApplyBombPaint();
        w.Step(5);
        Assert.Equal(crowd.Count, w.Gameplay.PaintedHumanNumber.Value);
        Assert.Equal((float)crowd.Count / w.Manager.TotalHumanNumber, w.Gameplay.LevelProgress.Value, 0.001f);
        Assert.True(w.Gameplay.LevelProgress.Value < 1f);
        w.RunFor(2f);
        Assert.False(w.Manager.LevelCompletedFlag);
        Assert.True(boss.ReactiveHealth.Value > 0);
        Assert.Equal(0, w.OpenCount<CUIWin>());
    }
}
