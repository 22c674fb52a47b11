/*
 * Exercises spawning, reuse and despawning of pooled objects, and above all that work started by
 * one spawn cannot reach the next. Two small components start a one-second timer: Fuse ties it to
 * the pool hooks, Careless to the pool member's spawn lifetime. The tests spawn from a template,
 * advance the headless host past or short of that second, and read the counters. Since copies are
 * reused, the counters carry over from one spawn to the next.
 */
using System.Numerics;
using Engine;
using R3;
using Xunit;

namespace Engine.Tests.Pooling;

public class PoolTests
{
    /// <summary>A pooled effect that starts a timer when spawned and drops it when despawned.</summary>
    public sealed class Fuse : Component, IPooledComponent
    {
        public int Fired;
        public int Spawns;
        public int Despawns;
        [NonSerialized] private CompositeDisposable _timers = new();

        public void OnSpawned()
        {
            Spawns++;
            // The handle goes into the container, so clearing it before the second is up stops the
            // increment.
            Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => Fired++).AddTo(_timers);
        }

        public void OnDespawned()
        {
            Despawns++;
            // Clear disposes the timers but leaves the container usable. Disposing the container
            // itself would make it dispose the next spawn's timer as soon as it was added.
            _timers.Clear();
        }
    }

    /// <summary>A pooled object that forgot the hook: only the pool's spawn lifetime can stop its timer.</summary>
    public sealed class Careless : Component
    {
        public int Fired;

        /// <summary>
        /// Needs a PoolMember on the object before this component is enabled, since its lifetime is
        /// read at once. The timer then ends with the spawn and not with the component.
        /// </summary>
        protected override void OnEnable() =>
            Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => Fired++).AddTo(GetComponent<PoolMember>()!.SpawnLifetime);
    }

    /// <summary>
    /// Each call makes a new template, so a test does not share its pool key with another.
    /// </summary>
    private static Template FuseTemplate() => new("Effects/Fuse", root => root.AddComponent<Fuse>());

    [Fact]
    public void A_despawned_objects_timers_do_not_fire_after_despawn()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var template = FuseTemplate();
        var a = Pools.Spawn<Fuse>(template);
        // The control case: with no despawn, the timer fires once after 1 s.
        host.RunFor(1.2f);
        Assert.Equal(1, a.Fired);

        // The first copy is still out, so this is a fresh one whose counters start at zero.
        var b = Pools.Spawn<Fuse>(template);
        host.RunFor(0.5f);
        Pools.Despawn(b.SceneObject);
        // 0.5 s before the despawn plus 1.5 s after it goes well past the moment the timer would
        // have fired.
        host.RunFor(1.5f);
        Assert.Equal(0, b.Fired);
        Assert.Equal(1, b.Despawns);

        // The order matters: PoolMember goes on first because Careless looks it up when it is
        // enabled.
        var careless = new Template("Effects/Careless", root => root.AddComponent<PoolMember>().SceneObject.AddComponent<Careless>());
        var c = Pools.Spawn<Careless>(careless);
        host.RunFor(0.5f);
        Pools.Despawn(c);
        host.RunFor(1.5f);
        Assert.Equal(0, c.Fired);
    }

    [Fact]
    public void Spawning_reuses_despawned_copies_at_the_given_place_and_despawning_twice_is_harmless()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var template = FuseTemplate();
        var level = new SceneObject("level");
        var first = Pools.Spawn(template, new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0), level.Transform);
        Assert.Same(level.Transform, first.Transform.Parent);
        Assert.True(Vector3.Distance(first.Transform.Position, new Vector3(1, 2, 3)) < 1e-5f);
        Assert.True(first.ActiveInHierarchy);

        Pools.Despawn(first);
        // The second call must change nothing: the copy is listed once among the despawned and its
        // hook has run once.
        Pools.Despawn(first);
        Assert.False(first.ActiveSelf);
        var pool = Pools.Current.Of(template);
        Assert.Empty(pool.Spawned);
        Assert.Single(pool.Despawned);
        Assert.Equal(1, first.GetComponent<Fuse>()!.Despawns);

        // No parent is given this time, so the reused copy must also leave the level it was
        // attached to before.
        var again = Pools.Spawn(template, new Vector3(-5, 0, 0));
        Assert.Same(first, again);
        Assert.Null(again.Transform.Parent);
        Assert.True(Vector3.Distance(again.Transform.Position, new Vector3(-5, 0, 0)) < 1e-5f);
        // Two spawns on the same component show that the copy was reused and that its fields were
        // not reset.
        Assert.Equal(2, again.GetComponent<Fuse>()!.Spawns);
        Assert.True(Pools.IsSpawned(again));
    }

    [Fact]
    public void Preloaded_copies_serve_later_spawns_and_one_call_despawns_every_pool()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var fuse = FuseTemplate();
        var crate = new Template("Props/Crate", root => root.AddComponent<BoxCollider>());
        Pools.Preload(fuse, 5);
        var pool = Pools.Current.Of(fuse);
        Assert.Equal(5, pool.Despawned.Count);
        // Preloading creates copies without running the spawn hook, so no timers start while they
        // wait.
        Assert.All(pool.Despawned, o => Assert.Equal(0, o.GetComponent<Fuse>()!.Spawns));

        // ToList runs the query once, here. Left lazy, it would spawn again each time it was
        // enumerated. Four of the five preloaded copies go out, leaving one.
        var spawned = Enumerable.Range(0, 4).Select(_ => Pools.Spawn(fuse)).ToList();
        Assert.Single(pool.Despawned);
        Assert.All(spawned, o => Assert.Contains(o, pool.Spawned));
        var crates = Enumerable.Range(0, 3).Select(i => Pools.Spawn(crate, new Vector3(i, 0, 0))).ToList();

        Pools.DespawnAll();
        Assert.Empty(pool.Spawned);
        Assert.Empty(Pools.Current.Of(crate).Spawned);
        // The one copy that stayed behind and the four that came back make five again.
        Assert.Equal(5, pool.Despawned.Count);
        Assert.All(crates, c => Assert.False(c.ActiveInHierarchy));
        // A despawned collider is out of the physics world.
        Assert.Empty(Physics.OverlapSphere(new Vector3(1, 0, 0), 2f));

        // Effects can end themselves; a despawn in between cancels the pending one.
        var splash = Pools.Spawn(fuse);
        Pools.DespawnAfter(splash, 0.5f);
        host.RunFor(0.6f);
        Assert.False(Pools.IsSpawned(splash));
        var again = Pools.Spawn(fuse);
        // Several copies were waiting, so getting this one back shows that the last despawned is
        // the first reused.
        Assert.Same(splash, again);
        // No delayed despawn was asked for on this spawn, so it must still be out a second later.
        host.RunFor(1f);
        Assert.True(Pools.IsSpawned(again), "the earlier spawn's timer reached the new spawn");

        // Despawning something that never came from a pool destroys it.
        var loose = new SceneObject("loose");
        Pools.Despawn(loose);
        // Destruction is checked after a step has passed.
        host.Step();
        Assert.False(loose.IsAlive());
    }
}
