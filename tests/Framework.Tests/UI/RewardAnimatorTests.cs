/*
 * Drives the reward animator, which pops icons in, flies them to a target and takes them back into
 * a pool, on a headless host. The nested Scene builds the canvas, coin prefab, counter and
 * animator, and counts hits, completions and move starts through the animator's events. A test
 * spawns rewards, runs the host for a set time and compares those counts with the state of the
 * pool. Spawns overlap freely, so the counts cover the whole scene and not a single spawn.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using R3;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Framework.Tests.UI;

public class RewardAnimatorTests
{
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly RewardAnimator Animator;
        public readonly UiRect Target;
        public int Hits;
        /// <summary>
        /// One entry for each completion, holding the total hits at that moment. It shows how many
        /// spawns completed and also whether their icons had arrived by then.
        /// </summary>
        public readonly List<int> HitsAtComplete = new();
        public int MoveStarted;

        public Scene(float frameTime = 1f / 60f, Action<RewardAnimator>? configure = null)
        {
            Host = new HeadlessHost(frameTime);
            var canvas = SceneObject.Create("Canvas", null, o => new UiRect(o));
            canvas.AddComponent<Canvas>();
            var coin = SceneObject.Create("Coin", null, o => new UiRect(o), dormantRoot: true);
            ((UiRect)coin.Transform).SizeDelta = new Vector2(40, 40);
            coin.AddComponent<UiImage>().Color = Color.Yellow;
            var counter = SceneObject.Create("Counter", canvas.Transform, o => new UiRect(o));
            Target = (UiRect)counter.Transform;
            Target.AnchoredPosition = new Vector2(200, 500);

            var holder = SceneObject.Create("Rewards", canvas.Transform, o => new UiRect(o));
            holder.SetActive(false);
            Animator = holder.AddComponent<RewardAnimator>();
            Animator.rewardPrefab = (UiRect)coin.Transform;
            Animator.rewardParent = (UiRect)canvas.Transform;
            Animator.target = Target;
            Animator.rewardNumber = 5;
            // Runs after the defaults, so a test can override them, and before activation, so the
            // animator wakes with the final values.
            configure?.Invoke(Animator);
            holder.SetActive(true);
            Animator.OnTargetHit += () => Hits++;
            Animator.OnComplete.Subscribe(_ => HitsAtComplete.Add(Hits));
            Animator.OnMoveAnimationStarted.Subscribe(_ => MoveStarted++);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The count of 10 passed to SpawnReward takes precedence over rewardNumber, which is 5. A
    /// single entry of 10 in HitsAtComplete means one completion, with no icon still in flight.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f)]
    // No spread and long frames: the clock's completion and the last arrivals fall due in one frame.
    [InlineData(0f, 0.25f)]
    [InlineData(0f, 0.1f)]
    public void Every_icon_pays_once_and_the_spawn_completes_only_after_the_last_arrival(float spawnTime, float frameTime)
    {
        using var s = new Scene(frameTime, a => a.spawnTime = spawnTime);
        s.Animator.SpawnReward(10, new Vector3(360, 300, 0), s.Target);
        s.Host.RunFor(8f);
        Assert.Equal(10, s.Hits);
        Assert.Equal([10], s.HitsAtComplete);
        Assert.Equal(1, s.MoveStarted);
        Assert.All(s.Animator.Pool, fx => Assert.False(fx.isActive));
        Assert.All(s.Animator.Pool, fx => Assert.Equal(0f, fx.canvasGroup!.Alpha));
    }

    /// <summary>
    /// All five icons have landed by 2.3 s, yet completion comes only between 2.3 and 2.45 s, so
    /// the clock decides it and not the last hit.
    /// </summary>
    [Fact]
    public void With_the_defaults_the_spawn_completes_by_the_clock_after_its_last_icon()
    {
        using var s = new Scene();
        s.Animator.SpawnReward();
        s.Host.RunFor(2.3f);
        Assert.Equal(5, s.Hits);
        Assert.Empty(s.HitsAtComplete);
        s.Host.RunFor(0.15f);
        Assert.Equal([5], s.HitsAtComplete);
    }

    [Fact]
    public void Icons_pop_in_smaller_one_by_one_and_end_at_the_target()
    {
        using var s = new Scene(frameTime: 0.05f);
        s.Animator.SpawnReward(10, new Vector3(360, 300, 0), s.Target);
        // The pool is filled within SpawnReward, before any frame, and its order is the order in
        // which the icons appear.
        var icons = s.Animator.Pool.ToList();
        s.Host.RunFor(0.45f);
        Assert.Equal(1.8f, icons[0].Transform.LocalScale.X, 3);
        // Written as a difference to keep the times absolute: the first icon is measured at 0.45 s
        // with scale 1.8, the tenth at 1.35 s with half of that.
        s.Host.RunFor(1.35f - 0.45f);
        Assert.Equal(0.9f, icons[9].Transform.LocalScale.X, 3);
        // Mid-flight the first icons are on their way up to the counter.
        Assert.True(icons[0].Transform.Position.Y > 320f);
        s.Host.RunFor(2f);
        Assert.All(icons, fx => Assert.Equal(s.Target.Position.X, fx.Transform.Position.X, 2));
    }

    /// <summary>
    /// Four icons are idle again after 3 s, so a spawn of 10 adds only six. Half a second later all
    /// ten are busy, and a spawn of 3 has to add three more, giving 13. Hits total 4 + 10 + 3 = 17.
    /// </summary>
    [Fact]
    public void Overlapping_spawns_share_the_pool_without_sharing_icons()
    {
        using var s = new Scene();
        s.Animator.SpawnReward(4, Vector2.Zero);
        s.Host.RunFor(3f);
        Assert.Equal(4, s.Animator.Pool.Count);
        s.Animator.SpawnReward(10, Vector2.Zero);
        Assert.Equal(10, s.Animator.Pool.Count);
        s.Host.RunFor(0.5f);
        s.Animator.SpawnReward(3, Vector2.Zero);
        Assert.Equal(13, s.Animator.Pool.Count);
        s.Host.RunFor(4f);
        Assert.Equal(17, s.Hits);
        // The second spawn completes by its clock, when two of the third spawn's icons have also arrived.
        Assert.Equal([4, 16, 17], s.HitsAtComplete);
    }

    /// <summary>
    /// The destination is missing in two ways: a transform passed to the spawn and destroyed before
    /// take-off, or an animator whose target is null.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Icons_with_no_destination_left_go_back_to_the_pool_and_the_spawn_still_completes_by_the_clock(bool worldForm)
    {
        using var s = new Scene();
        var counter = SceneObject.Create("Gone", s.Target.Parent, o => new UiRect(o));
        if (worldForm) s.Animator.SpawnReward(5, new Vector3(360, 300, 0), counter.Transform);
        else
        {
            s.Animator.target = null;
            s.Animator.SpawnReward();
        }
        // The destination goes before the icons take off (a window closing under them).
        s.Host.RunFor(0.5f);
        SceneObject.Destroy(counter);
        // Ends 2.45 s after the spawn, just past the completion time of a default spawn. The entry
        // of 0 shows that it completed without a hit.
        s.Host.RunFor(2.4f - 0.5f + 0.05f);
        Assert.Equal([0], s.HitsAtComplete);
        Assert.All(s.Animator.Pool, fx => Assert.False(fx.isActive));
        Assert.All(s.Animator.Pool, fx => Assert.Equal(0f, fx.canvasGroup!.Alpha));

        // The next spawn, with somewhere to go, takes the same icons and pays.
        s.Animator.target = s.Target;
        s.Animator.SpawnReward();
        // Still five, so the icons that had nowhere to go were returned and reused.
        Assert.Equal(5, s.Animator.Pool.Count);
        s.Host.RunFor(2.5f);
        Assert.Equal(5, s.Hits);
        Assert.Equal([0, 5], s.HitsAtComplete);
    }

    [Fact]
    public void Unscaled_animators_run_at_full_speed_while_the_game_is_stopped()
    {
        using var s = new Scene(configure: a => a.ignoreTimeScale = true);
        // Clock.Scale is static, so it is restored even when an assertion fails; otherwise later
        // tests would run with time stopped.
        try
        {
            Clock.Scale = 0f;
            s.Animator.SpawnReward();
            s.Host.RunFor(2.5f);
            Assert.Equal(5, s.Hits);
            Assert.Equal([5], s.HitsAtComplete);
        }
        finally
        {
            Clock.Scale = 1f;
        }
    }

    [Fact]
    public void Disabling_the_animator_drops_its_pending_completion_while_icons_fly_on()
    {
        using var s = new Scene();
        s.Animator.SpawnReward();
        s.Host.RunFor(1f);
        // At 1 s both the move-started notice and the completion are still due, and disabling
        // drops both. The icons' own flights are not tied to the animator being enabled, so all
        // five still hit.
        s.Animator.Enabled = false;
        s.Host.RunFor(3f);
        Assert.Equal(5, s.Hits);
        Assert.Empty(s.HitsAtComplete);
        Assert.Equal(0, s.MoveStarted);
    }
}
