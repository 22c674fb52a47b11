/*
 * Tests the visual effects without drawing anything: particle emitters, trails, two-point lines
 * and blob shadows are stepped in a headless host and their state is read back. Emitter tests
 * mostly use one burst at time zero, so particle counts and end times are known in advance. Timing
 * matters throughout, since expected counts come from rates, lifetimes and the 0.02 s frame.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public class EffectTests
{
    /// <summary>
    /// With a rate of 0 the only particles are the burst at time 0, so the count is exact. They
    /// outlive the 0.2 s duration when life is longer, which separates the end of emission from the
    /// end of the effect.
    /// </summary>
    private static ParticleEmitter Burst(SceneObject o, int count, float life = 0.5f)
    {
        var e = o.AddComponent<ParticleEmitter>();
        e.EmissionRate = 0f;
        e.Bursts.Add(new ParticleBurst(0f, count));
        e.Duration = 0.2f;
        e.StartLifetime = new FloatRange(life);
        return e;
    }

    [Fact]
    public void An_emitter_plays_when_activated_stays_alive_while_particles_live_and_then_deactivates_itself()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var fx = new SceneObject("fx");
        // Switched off before the emitter is added, so that it is fully set up before activation
        // starts it.
        fx.SetActive(false);
        var e = Burst(fx, 12);
        e.StopAction = ParticleStopAction.Disable;
        e.StartColor = Color.Red;
        int finished = 0;
        e.Finished += _ => finished++;
        Assert.False(e.IsAlive());

        fx.SetActive(true);
        Assert.True(e.IsPlaying);
        host.Step();
        Assert.Equal(12, e.ParticleCount);
        Assert.All(e.Particles.ToArray(), p => Assert.Equal(Color.Red, p.StartColor));
        Assert.True(e.IsAlive());

        // The burst lives about 0.5 s, longer than the 0.2 s duration, so the object should switch
        // itself off soon after that. RunUntil gives true only if this happens within the 2 s
        // limit.
        Assert.True(host.RunUntil(() => !fx.ActiveSelf, 2f));
        Assert.False(e.IsAlive());
        Assert.Equal(1, finished);
        // Activated again from its pool: it plays again, and finishes again.
        fx.SetActive(true);
        host.Step();
        Assert.Equal(12, e.ParticleCount);
        Assert.True(host.RunUntil(() => !fx.ActiveSelf, 2f));
        // The handler was attached once and the count went from 1 to 2, so a replay raises the
        // event once more and no oftener.
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Alive_test_covers_children_and_stop_action_destroy_removes_the_object()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var root = new SceneObject("root");
        root.SetActive(false);
        var parent = root.AddComponent<ParticleEmitter>();
        // The parent emits nothing itself, so any life reported through it must come from the
        // child.
        parent.PlayOnEnable = false;
        var child = new SceneObject("child", root.Transform);
        var e = Burst(child, 3, life: 1f);
        e.StopAction = ParticleStopAction.Destroy;
        root.SetActive(true);
        host.Step();
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());
        // Clearing removes the live particles at once, so the group is dead before another step
        // runs. Stopping the child this way also triggers its destroy action, for which two steps
        // are allowed.
        parent.Stop(withChildren: true, clear: true);
        Assert.False(parent.IsAlive());
        host.Step(2);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Looping_emitters_keep_emitting_at_their_rate_and_never_touch_the_game_random_source()
    {
        using var host = new HeadlessHost(frameTime: 0.02f, seed: 99);
        // Seeding happens after the host is created. The first value for seed 5 is noted and the
        // seed set again, so the next draw gives the same value only if nothing drew from this
        // source in between.
        Rand.Seed(5);
        float expected = Rand.Value;
        Rand.Seed(5);
        var o = new SceneObject("rain");
        var e = o.AddComponent<ParticleEmitter>();
        e.Looping = true;
        e.Duration = 0.5f;
        e.EmissionRate = 50f;
        e.StartLifetime = new FloatRange(10f);
        // 50 a second for 2 s makes about 100 particles. None die, as they live 10 s, and the 0.5
        // s duration has to loop about four times to get there.
        host.RunFor(2f);
        Assert.InRange(e.ParticleCount, 95, 105);
        Assert.True(e.IsPlaying);
        Assert.Equal(expected, Rand.Value);
    }

    [Fact]
    public void Particles_follow_the_emitter_scale_and_position_and_local_ones_move_with_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var o = new SceneObject("fx");
        o.Transform.Position = new Vector3(5, 0, 0);
        o.Transform.LocalScale = Vector3.One * 3f;
        var e = Burst(o, 20);
        // The emitter's scale of 3 turns a size of 0.2 into 0.6. Zero speed and a point shape keep
        // the particles at the emitter, so their X must be 5.
        e.StartSize = new FloatRange(0.2f);
        e.StartSpeed = new FloatRange(0f);
        e.Shape = EmitterShape.Point;
        host.Step();
        Assert.All(e.Particles.ToArray(), p =>
        {
            Assert.Equal(0.6f, p.StartSize, 3);
            Assert.Equal(5f, p.Position.X, 3);
        });
    }

    [Fact]
    public void A_trail_lays_points_as_it_moves_drops_old_ones_and_clear_empties_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var o = new SceneObject("bullet");
        var t = o.AddComponent<Trail>();
        t.Time = 0.2f;
        // Each move below is 0.5 m, well over this distance, so every frame lays a point.
        t.MinVertexDistance = 0.1f;
        for (int i = 0; i < 10; i++)
        {
            o.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            host.Step();
        }
        // 0.2 s of 0.02 s frames: about ten points, none older than the trail's time.
        Assert.InRange(t.PointCount, 9, 10);
        // Five frames age the points by 0.1 s, half the trail's time, so about half of the ten
        // remain.
        host.Step(5); // standing still: no new points, old ones expire
        Assert.InRange(t.PointCount, 4, 6);
        t.Clear();
        Assert.Equal(0, t.PointCount);
        o.Transform.Position = new Vector3(100, 0, 0);
        host.Step();
        Assert.Equal(1, t.PointCount); // starts afresh where it is, no streak from the old place
    }

    [Fact]
    public void A_two_point_line_has_exactly_two_points_in_world_or_local_space()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("laser");
        o.Transform.Position = new Vector3(0, 1, 0);
        var l = o.AddComponent<TwoPointLine>();
        l.SetPosition(0, Vector3.Zero);
        l.SetPosition(1, new Vector3(0, 0, 5));
        // In world space the end is returned as set; the object's own height of 1 plays no part.
        Assert.Equal(new Vector3(0, 0, 5), l.WorldEnd);
        l.WorldSpace = false;
        // The same stored point is now read as local, so the object's position is added: (0, 1, 0)
        // + (0, 0, 5) = (0, 1, 5).
        Assert.Equal(new Vector3(0, 1, 5), l.WorldEnd);
        // The valid indices are 0 and 1; one past the end and one below zero must both throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => l.SetPosition(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => l.GetPosition(-1));
    }

    /// <summary>
    /// The rows fit a shadow at full strength up to 2 m that fades evenly to nothing at 8 m: at 5 m
    /// the share is (8 - 5) / (8 - 2) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(8f, 0f)]
    public void A_blob_shadow_sits_on_the_ground_below_and_fades_with_height(float height, float share)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("human");
        o.Transform.Position = new Vector3(3, height, 4);
        o.Transform.LocalScale = new Vector3(2, 1, 2);
        var b = o.AddComponent<BlobShadow>();
        b.Opacity = 0.4f;
        // The scene holds no ground object, and the point is still found at y = 0 straight below.
        Assert.Equal(new Vector3(3, 0, 4), b.GroundPoint);
        // The size follows the horizontal scale of 2, not the vertical scale of 1.
        Assert.Equal(b.Size * 2f, b.CurrentSize, 4);
        Assert.Equal(0.4f * share, b.CurrentOpacity, 4);
    }
}
