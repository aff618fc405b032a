/*
 * Checks that pooled objects are reused, told about spawn and return, and handed back on time.
 * Tests open a scene, take a pool by name from PoolManager.Pools, and spawn from a Template whose
 * delegate builds the object. Small components record the callbacks: Probe keeps their order,
 * Counter only counts, and SelfReturn sends its own object back. Delayed returns run on game time,
 * so those tests step a 0.02 s host, while the allocation test drives ProcessDue by hand.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Tests.Services;

public class PoolTests
{
    /// <summary>
    /// Logs the callbacks in the order they arrive. The log lives on the instance and is not
    /// cleared on reuse, so it spans several spawns.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public int Spawned;
        public int Despawned;

        protected override void OnEnable() => Calls.Add("enable");

        protected override void OnDisable() => Calls.Add("disable");

        protected override void OnSpawned()
        {
            Spawned++;
            Calls.Add("spawned");
        }

        protected override void OnDespawned()
        {
            Despawned++;
            Calls.Add("despawned");
        }
    }

    /// <summary>
    /// Used by the allocation test: its callbacks only change integers, where Probe's growing list
    /// would itself allocate.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Enables;
        public int Spawned;

        protected override void OnEnable() => Enables++;

        protected override void OnSpawned() => Spawned++;

        protected override void OnDespawned() => Spawned--;

        protected override void Update()
        {
        }
    }

    /// <summary>An effect that sends itself back after a while, as finished effects do.</summary>
    private sealed class SelfReturn : Component
    {
        public float Life = 0.1f;
        private float age;

        /// <summary>
        /// A reused instance keeps its fields, so the age must restart here. Otherwise the second
        /// spawn would begin at or above Life and go back on its first update.
        /// </summary>
        protected override void OnSpawned() => age = 0f;

        protected override void Update()
        {
            age += Time.DeltaTime;
            if (age >= Life)
            {
                // Relies on a PooledObject on the same object, so this component only works on
                // instances that came from a pool.
                GetComponent<PooledObject>()!.ReturnToPool();
            }
        }
    }

    /// <summary>
    /// Puts a Probe on the root and another on a child, so tests can see whether callbacks reach
    /// the whole hierarchy. Tests hold on to one template and pass it to each Spawn and CountOf.
    /// </summary>
    private static Template Bullet() => new("Bullet", go =>
    {
        go.AddComponent<Probe>();
        var tip = new GameObject("Tip", go.Transform);
        tip.AddComponent<Probe>();
    });

    [Fact]
    public void Spawn_reuses_returned_instances_and_tells_every_component()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var pool = PoolManager.Pools["Projectiles"];
        var bullet = Bullet();

        var a = pool.Spawn(bullet, new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0));
        var probe = a.GameObject.GetComponent<Probe>()!;
        var tip = a.Find("Tip")!.GameObject.GetComponent<Probe>()!;
        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        // Enabling comes before the spawn callback, so OnSpawned runs on an active object.
        Assert.Equal(new[] { "enable", "spawned" }, probe.Calls);
        Assert.Equal(1, tip.Spawned);
        Assert.True(pool.IsSpawned(a));
        Assert.Same(pool.Group, a.Parent);

        pool.Despawn(a);
        Assert.False(a.GameObject.ActiveSelf);
        // The return mirrors this: components hear of it before they are disabled.
        Assert.Equal(new[] { "enable", "spawned", "despawned", "disable" }, probe.Calls);
        Assert.Equal(1, tip.Despawned);
        Assert.Equal(0, pool.SpawnedCount);
        Assert.Equal(1, pool.DespawnedCount);

        var parent = new GameObject("Launcher");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The position is in world space: 11 under a parent at 10 leaves a local x of 1.
        var b = pool.Spawn(bullet, new Vector3(11, 0, 0), Quaternion.Identity, parent.Transform);
        Assert.Same(a, b);
        Assert.Same(parent.Transform, b.Parent);
        Assert.Equal(new Vector3(1, 0, 0), b.LocalPosition);
        Assert.True(b.GameObject.ActiveInHierarchy);
        Assert.Equal(2, probe.Spawned);
        // Still one instance, since the second spawn took the returned one.
        Assert.Equal(1, pool.CountOf(bullet));

        // A second spawn while the first is out makes a new one; returning parks it under the pool again.
        var c = pool.Spawn(bullet, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(b, c);
        Assert.Equal(2, pool.SpawnedCount);
        pool.Despawn(b);
        Assert.Same(pool.Group, b.Parent);
        pool.Despawn(b); // a second return of the same spawn changes nothing
        Assert.Equal(2, probe.Despawned);
        Assert.Equal(1, pool.SpawnedCount);
    }

    [Fact]
    public void Delayed_return_counts_game_time_and_lapses_for_a_later_spawn()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var pool = PoolManager.Pools["Projectiles"];
        var bullet = Bullet();
        var a = pool.Spawn(bullet, Vector3.Zero, Quaternion.Identity);

        pool.Despawn(a, 0.5f);
        // 24 frames make 0.48 s, just short of the 0.5 s delay.
        host.RunFrames(24);
        Assert.True(pool.IsSpawned(a));
        Time.TimeScale = 0f;
        // A full second of frames at scale zero adds nothing to the delay.
        host.RunFrames(50);
        Assert.True(pool.IsSpawned(a));
        Time.TimeScale = 1f;
        // The 25th counted frame brings game time to 0.5 s and the return falls due.
        host.RunFrames(1);
        Assert.False(pool.IsSpawned(a));

        // Asked back in 0.5 s, returned early and spawned again: the old request must not take the new spawn.
        var b = pool.Spawn(bullet, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, b);
        pool.Despawn(b, 0.5f);
        pool.Despawn(b);
        var c = pool.Spawn(bullet, Vector3.Zero, Quaternion.Identity);
        Assert.Same(b, c);
        // 0.8 s is well past the old 0.5 s request, which would have fired by now had it still
        // applied.
        host.RunFrames(40);
        Assert.True(pool.IsSpawned(c));
    }

    [Fact]
    public void An_effect_can_return_itself_when_done()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var spark = new Template("Spark", go => go.AddComponent<SelfReturn>());
        var pool = PoolManager.Pools["Projectiles"];
        var s = pool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        // Age is 0.06 s here, under the 0.1 s life; four more frames take it to 0.14 s and the
        // effect has gone back.
        host.RunFrames(3);
        Assert.True(pool.IsSpawned(s));
        host.RunFrames(4);
        Assert.False(pool.IsSpawned(s));
        Assert.Same(s, pool.Spawn(spark, Vector3.One, Quaternion.Identity));
        // 0.06 s into the second life. This fails if the age carried over from the first.
        host.RunFrames(3);
        Assert.True(pool.IsSpawned(s));
    }

    [Fact]
    public void A_destroyed_instance_leaves_the_pool_and_a_scene_change_empties_it()
    {
        using var host = new HeadlessHost();
        host.NewScene("One");
        var bullet = Bullet();
        var pool = PoolManager.Pools["Projectiles"];
        var a = pool.Spawn(bullet, Vector3.Zero, Quaternion.Identity);
        var b = pool.Spawn(bullet, Vector3.Zero, Quaternion.Identity);
        // One instance is out and one is parked, so the destruction below covers both of the
        // pool's sets.
        pool.Despawn(b);
        GameObject.DestroyImmediate(a.GameObject);
        GameObject.DestroyImmediate(b.GameObject);
        // The counts drop without a frame having run, so the pool learns of the destruction
        // straight away.
        Assert.Equal(0, pool.SpawnedCount);
        Assert.Equal(0, pool.DespawnedCount);
        Assert.Equal(0, pool.CountOf(bullet));

        var c = pool.Spawn(bullet, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);

        host.NewScene("Two");
        Assert.True(c.GameObject.IsDestroyed);
        // Pools is read again after the scene change, and the old pool name is not in it.
        var fresh = PoolManager.Pools;
        Assert.False(fresh.Contains("Projectiles"));
        // Indexing an absent name creates the pool. The template itself survives the scene change
        // and can be used again.
        var d = fresh["Projectiles"].Spawn(bullet, Vector3.Zero, Quaternion.Identity);
        Assert.Same(host.ActiveScene, d.GameObject.Scene);
        Assert.Equal(1, fresh["Projectiles"].CountOf(bullet));
    }

    [Fact]
    public void Returning_something_that_is_not_pooled_is_reported_and_ignored()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var stray = new GameObject("Stray");
        using var log = Log.Capture();
        // The two ways back report differently: a pool names itself in the warning, while
        // PoolManager.Return finds no owner at all.
        PoolManager.Pools["Projectiles"].Despawn(stray);
        PoolManager.Return(stray);
        Assert.True(stray.ActiveSelf);
        Assert.True(log.Contains(LogLevel.Warning, "'Stray' does not belong to the pool 'Projectiles'."));
        Assert.True(log.Contains(LogLevel.Warning, "'Stray' does not belong to any pool."));
    }

    [Fact]
    public void Warm_spawn_and_return_allocate_nothing()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var pool = PoolManager.Pools["Projectiles"];
        var bullet = new Template("Shell", go =>
        {
            go.AddComponent<Counter>();
            new GameObject("Tip", go.Transform).AddComponent<Counter>();
        });
        var parent = new GameObject("Launcher").Transform;
        var live = new Transform[8];

        // Warm up: enough instances, every list at its working size, every component started.
        pool.Preload(bullet, live.Length);
        for (var i = 0; i < live.Length; i++)
        {
            // Alternating between a parent and none warms up both paths that the measured loop
            // takes.
            live[i] = pool.Spawn(bullet, Vector3.One, Quaternion.Identity, i % 2 == 0 ? parent : null);
        }

        host.RunFrames(2);
        for (var i = 0; i < live.Length; i++)
        {
            // Returning with a delay also brings the storage for pending returns to its working
            // size.
            pool.Despawn(live[i], 1f);
        }

        // A time beyond any deadline completes all the pending returns without running frames.
        pool.ProcessDue(double.MaxValue);
        // No frame runs from here on, so game time stands still and this value stays valid for all
        // the rounds.
        var now = host.Runtime.Clock.GameTime;

        // Counts this thread only, so work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 200; round++)
        {
            for (var i = 0; i < live.Length; i++)
            {
                live[i] = pool.Spawn(bullet, new Vector3(i, 0, round), Quaternion.Identity, i % 2 == 0 ? parent : null);
            }

            for (var i = 0; i < live.Length; i++)
            {
                if (i % 2 == 0)
                {
                    pool.Despawn(live[i]);
                }
                else
                {
                    pool.Despawn(live[i], 0.5f);
                }
            }

            // The odd instances were asked back at now + 0.5, so now + 1.0 collects them and the
            // next round finds all eight parked.
            pool.ProcessDue(now + 1.0);
        }

        // Read before the assertions, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Still eight instances after 1600 spawns, so the loop ran on reuse alone.
        Assert.Equal(live.Length, pool.CountOf(bullet));
        Assert.Equal(live.Length, pool.DespawnedCount);
    }
}
