/*
 * Runs deaths and clean-up timers in a stepped headless simulation. Each test creates the host
 * before its game objects, builds a small scene, triggers a death or lets a component start, then
 * advances frames or seconds and checks what remains. Run times add up within a test and often
 * bracket a deadline, so changing one run shifts the later checks. Ground supplies the floor and
 * RagdollUnit a unit wired to die by ragdoll.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using PhysicsConstantForce = BattleSim.Platform.Physics.ConstantForce;

namespace BattleSim.Game.Tests.battle;

/// <summary>What dead units leave behind and the small components that clean up after them.</summary>
public class WreckTests
{
    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top face lies at y = 0; the height checks in
    /// the tests are measured from there. The layer is a parameter because sinking depends on it.
    /// </summary>
    private static GameObject Ground(int layer = Layers.Ground)
    {
        var g = new GameObject("Ground") { Layer = layer };
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        return g;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAircraftReplacedAtDeathLeavesAFallingWreckAndHidesItself(bool torque)
    {
        using var save = new TempSaveFolder();
        var host = new HeadlessHost();
        var m = Units.Manager();
        var plane = Units.Register(m, NPCTeams.TeamB, new Vector3(0, 20, 0), NPCTypes.AirWithStaticFire, NPCWeapons.PROJECTILE);
        // Without gravity the living plane stays at height 20, so the later fall belongs to the
        // wreck alone.
        plane.GameObject.AddComponent<Rigidbody>().UseGravity = false;
        plane.GameObject.AddComponent<CapsuleCollider>();
        var type = plane.NPC_BehaviourType!;
        type.DeadEffect = DeadType.ByReplacingObject;
        type.ApplyTorqueOnDead = torque;
        GameObject? wreck = null;
        // The template builds just a root and a Hull with a renderer. The Rigidbody and
        // BoxCollider found on the wreck later must therefore have been added by the death code.
        type.DeadReplacement = new Template("Wreck" + torque, root =>
        {
            wreck = root;
            new GameObject("Hull", root.Transform).AddComponent<MeshRenderer>();
        });
        _ = Units.Register(m, NPCTeams.TeamA, Vector3.Zero);
        host.RunFrames(1);
        var go = plane.GameObject;
        plane.DeadAir();
        host.RunFrames(1);
        Assert.NotNull(wreck);
        var rb = wreck!.GetComponent<Rigidbody>()!;
        Assert.NotNull(wreck.GetComponent<BoxCollider>());
        // One check covers both cases: with torque the spin must exceed 1, without it the spin
        // must stay at or below 1, which leaves room for a slight turn.
        Assert.Equal(torque, rb.AngularVelocity.Length() > 1f);
        Assert.False(go.ActiveSelf);
        Assert.EndsWith("(DEAD)", go.Name);
        Assert.Null(go.GetComponent<Rigidbody>());
        Assert.Null(go.GetComponent<CapsuleCollider>());
        Assert.Equal(0, m.TeamBCount);
        // Taken after the first frame of the wreck's life. Ending more than 1 unit below this
        // height proves a real fall, not just the way down from the top of the toss.
        var y = wreck.Transform.Position.Y;
        host.RunSeconds(1.5f); // tossed up first, then down
        Assert.True(wreck.Transform.Position.Y < y - 1f);
    }

    /// <summary>A unit with a ragdoll of loose parts: hips, chest, head.</summary>
    private static (NPCBehaviour Unit, DestroyRagdoll Ragdoll, List<Rigidbody> Parts) RagdollUnit(NPCManager m)
    {
        var u = Units.Register(m, NPCTeams.TeamA, new Vector3(0, 0, 0));
        var doll = new GameObject("Ragdoll", u.Transform);
        var parts = new List<Rigidbody>();
        // Each tuple holds a name, a local height and a forward offset. The offset grows from 0 at
        // the hips to 0.25 at the head, so the upper parts lean out over the lower ones. No joints
        // are added, so once released each part falls by itself.
        foreach (var (name, y, z) in new[] { ("Hips", 0.9f, 0f), ("Chest", 1.3f, 0.12f), ("Head", 1.75f, 0.25f) })
        {
            var p = new GameObject(name, doll.Transform);
            p.Transform.LocalPosition = new Vector3(0, y, z);
            p.Transform.LocalRotation = Rotations.Euler(25f, 0f, 0f); // a stoop, so the body folds
            p.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.35f, 0.3f);
            parts.Add(p.AddComponent<Rigidbody>());
            // All three parts carry this component, yet the tests expect one grave per body, so
            // the parts must not each make their own.
            p.AddComponent<QabarGeneration>();
        }

        var script = doll.AddComponent<DestroyRagdoll>();
        // The point is where the grave will stand; a test that needs another place overwrites it
        // before the death.
        script.point = new Vector3(0, 0, 0);
        // The script and the ragdoll death mode both have to be set before Dead() is called, since
        // the tests expect that call to release the parts.
        u.NPC_BehaviourType!.RagDollScript = script;
        u.NPC_BehaviourType.DeadEffect = DeadType.ByRagdoll;
        return (u, script, parts);
    }

    [Fact]
    public void ARagdollRidesInertThenCollapsesOnTheGroundSinksLeavesAGraveAndIsHidden()
    {
        using var save = new TempSaveFolder();
        var host = new HeadlessHost();
        Ground();
        var m = Units.Manager();
        var graves = 0;
        m.Qabar = new Template("Grave", _ => graves++);
        var (u, doll, parts) = RagdollUnit(m);
        doll.DestroyTime = 2.5f; // long enough for the parts to come to rest first
        _ = Units.Register(m, NPCTeams.TeamB, new Vector3(0, 0, 50));
        host.RunFrames(2);
        // The builder leaves the bodies and colliders at their defaults, so being kinematic with
        // colliders off is the work of the game code during the first two frames. It keeps the
        // parts from falling or colliding while the unit lives.
        Assert.All(parts, p => Assert.True(p.IsKinematic));
        Assert.All(parts, p => Assert.False(p.GetComponent<Collider>()!.Enabled));

        using var log = Log.Capture();
        u.Dead();
        // This ragdoll was given no force. The death then logs a warning and carries on, and the
        // parts are still released.
        Assert.True(log.Contains(LogLevel.Warning, "Ragdoll's force is null."));
        Assert.All(parts, p => Assert.False(p.IsKinematic));
        // Times count from the death: 2.3 s is before the DestroyTime of 2.5 s, 2.6 s just after
        // it, 3.4 s finds the parts sinking with the unit still active, and 3.9 s finds the unit
        // hidden.
        host.RunSeconds(2.3f);
        Assert.All(parts, p =>
        {
            // The parts start at heights 0.9, 1.3 and 1.75, so the upper bound of 0.8 means that
            // even the hips have dropped. The lower bound allows a slight dip into the ground but
            // no fall through it.
            Assert.InRange(p.Transform.Position.Y, -0.05f, 0.8f); // collapsed onto the ground
            Assert.True(p.Velocity.Length() < 0.5f, $"{p.Name} still moves at {p.Velocity}");
        });
        Assert.True(log.Contains(LogLevel.Info, "Hips OnCollisionEnter"));
        Assert.Equal(0, graves);
        host.RunSeconds(0.3f);
        Assert.Equal(1, graves);
        host.RunSeconds(0.8f);
        Assert.All(parts, p => Assert.True(p.Transform.Position.Y < -0.2f)); // sinking through the ground
        Assert.True(u.GameObject.ActiveSelf);
        host.RunSeconds(0.5f); // 3.5 s after death
        Assert.False(u.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithDefaultsTheRagdollPushEndsAtHalfASecondAndTheGraveComesAtOne()
    {
        using var save = new TempSaveFolder();
        var host = new HeadlessHost();
        Ground();
        var m = Units.Manager();
        var graves = new List<GameObject>();
        m.Qabar = new Template("Grave2", r => graves.Add(r));
        var (u, doll, _) = RagdollUnit(m);
        var push = doll.GameObject.AddComponent<Rigidbody>();
        // A kinematic body ignores gravity and forces, so the root can carry the constant force
        // without being moved while the unit lives.
        push.IsKinematic = true;
        doll.force = doll.GameObject.AddComponent<PhysicsConstantForce>();
        doll.point = new Vector3(1, 0, 2);
        _ = Units.Register(m, NPCTeams.TeamB, new Vector3(0, 0, 50));
        host.RunFrames(2);
        // Two frames after the start the force is off; the death switches it on.
        Assert.False(doll.force.Enabled);
        u.Dead();
        Assert.True(doll.force.Enabled);
        // DestroyTime is left at its default here. The checks fall at 0.45 s and 0.55 s around the
        // end of the push, then at 0.95 s and 1.05 s around the grave.
        host.RunSeconds(0.45f);
        Assert.False(doll.force.IsDestroyed);
        host.RunSeconds(0.1f);
        Assert.True(doll.force.IsDestroyed);
        host.RunSeconds(0.4f);
        Assert.Empty(graves);
        host.RunSeconds(0.1f);
        // The unit stands at the origin, so a grave at (1, 0, 2) shows that its place comes from
        // the script's point and not from the body.
        Assert.Equal(new Vector3(1, 0, 2), Assert.Single(graves).Transform.Position);
    }

    [Theory]
    [InlineData(Layers.Sink, true)]
    [InlineData(Layers.Ground, false)]
    public void AFlungTurretSinksOnlyOnTheSinkingLayer(int groundLayer, bool sinks)
    {
        var host = new HeadlessHost();
        Ground(groundLayer);
        var turret = new GameObject("Turret");
        turret.Transform.Position = new Vector3(0, 2, 0);
        var rb = turret.AddComponent<Rigidbody>();
        var col = turret.AddComponent<BoxCollider>();
        turret.AddComponent<TurretBurry>();
        host.RunSeconds(1.5f);
        // Sinking changes three things together: the collider goes off so the ground no longer
        // holds the turret, gravity goes off, and a constant force takes over the movement. On
        // ordinary ground none of the three may happen.
        Assert.Equal(sinks, !col.Enabled);
        Assert.Equal(sinks, !rb.UseGravity);
        Assert.Equal(sinks, turret.GetComponent<PhysicsConstantForce>() != null);
        if (!sinks)
        {
            // The turret's box keeps its default size. Resting on a floor at y = 0, its centre
            // settles near 0.5, half the height of a unit cube.
            Assert.InRange(turret.Transform.Position.Y, 0.4f, 0.6f);
        }
    }

    /// <summary>
    /// Only opposite teams count: A touching B and B touching A kill, while a part of the same team
    /// or an object on the ground layer leaves the state at Idle.
    /// </summary>
    [Theory]
    [InlineData(Layers.TeamA, Layers.TeamB, true)]
    [InlineData(Layers.TeamB, Layers.TeamA, true)]
    [InlineData(Layers.TeamA, Layers.TeamA, false)]
    [InlineData(Layers.TeamA, Layers.Ground, false)]
    public void APartThatDestroysPlanesKillsOnlyEnemiesItTouches(int mine, int theirs, bool kills)
    {
        var host = new HeadlessHost();
        var part = new GameObject("Nose") { Layer = mine };
        part.AddComponent<Rigidbody>().UseGravity = false;
        part.AddComponent<BoxCollider>();
        part.AddComponent<DestroyPlane>();
        var other = new GameObject("Other") { Layer = theirs };
        // Half a unit apart, the two default boxes overlap from the start, and with gravity off on
        // both they stay there. Contact is thus certain within the three frames.
        other.Transform.Position = new Vector3(0, 0, 0.5f);
        other.AddComponent<Rigidbody>().UseGravity = false;
        other.AddComponent<BoxCollider>();
        var sm = other.AddComponent<NPCStateManager>();
        sm.DontIntitiateBehaviour = true;
        host.RunFrames(3);
        Assert.Equal(kills ? NPCStates.Dead : NPCStates.Idle, sm.State);
    }

    [Fact]
    public void TimedRemovalHidesAWreckOrReturnsAPooledEffect()
    {
        var host = new HeadlessHost();
        var wreck = new GameObject("Wreck");
        var d = wreck.AddComponent<destroyMe>();
        d.deathtimer = 5f;
        // With wheels set, the object itself is removed when the timer ends: hidden if SetActive
        // is true, as here, or destroyed if not, as with Doomed below. The pooled Puff sets
        // neither and goes back to its pool.
        d.wheels = true;
        d.SetActive = true;
        var doomed = new GameObject("Doomed");
        var d2 = doomed.AddComponent<destroyMe>();
        d2.deathtimer = 1f;
        d2.wheels = true;
        var fx = new Template("Puff", r => r.AddComponent<destroyMe>().deathtimer = 1f);
        var pool = PoolManager.Pools[NPCManager.ProjectilesPool];
        var puff = pool.Spawn(fx, Vector3.Zero, Quaternion.Identity);
        // 1.05 s is past the 1 s timers of Doomed and Puff but well short of the wreck's 5 s,
        // which the next run passes at 5.05 s.
        host.RunSeconds(1.05f);
        Assert.True(doomed.IsDestroyed);
        Assert.False(pool.IsSpawned(puff));
        Assert.True(wreck.ActiveSelf);
        host.RunSeconds(4f);
        Assert.False(wreck.ActiveSelf);
        // The hidden wreck is kept, but its timer component is gone.
        Assert.True(d.IsDestroyed);

        // A reused effect counts from its new spawn.
        var again = pool.Spawn(fx, Vector3.Zero, Quaternion.Identity);
        // A count carried over from the first use would already be past 1 s and would end this
        // spawn before the check at 0.9 s.
        host.RunSeconds(0.9f);
        Assert.True(pool.IsSpawned(again));
        host.RunSeconds(0.2f);
        Assert.False(pool.IsSpawned(again));
    }

    [Fact]
    public void APooledEffectWithDespawnItselfReturnsTwoAndAHalfSecondsAfterEverySpawn()
    {
        var host = new HeadlessHost();
        var fx = new Template("Spark", r => r.AddComponent<DespawnItself>());
        var pool = PoolManager.Pools[NPCManager.ProjectilesPool];
        // The second round spawns after the first effect has gone back to the pool, so it covers
        // reuse. In both rounds the checks at 2.4 s and 2.6 s bracket the 2.5 s limit.
        for (var round = 0; round < 2; round++)
        {
            var t = pool.Spawn(fx, Vector3.Zero, Quaternion.Identity);
            host.RunSeconds(2.4f);
            Assert.True(pool.IsSpawned(t));
            host.RunSeconds(0.2f);
            Assert.False(pool.IsSpawned(t));
        }
    }

    [Fact]
    public void BurstsRepeatWhileActiveAndAPinnedPartHoldsAfterSettling()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Flames");
        var flame = new GameObject("Flame", go.Transform).AddComponent<ParticleSystem>();
        // With this off, the flame can start only through the burst component, whose first burst
        // falls between 0.25 s and 0.35 s.
        flame.PlayOnAwake = false;
        var bursts = go.AddComponent<DoOnAnimationState>();
        bursts.Flame = flame;
        host.RunSeconds(0.25f);
        Assert.False(flame.IsPlaying);
        host.RunSeconds(0.1f);
        Assert.True(flame.IsPlaying);

        var pinned = new GameObject("Pinned");
        pinned.AddComponent<SetPos>();
        host.RunSeconds(1f);
        // Moved 1 s after the component was added and held from 1.3 s at the latest. The later
        // move to (9, 9, 9) is undone within two frames, so code that wants to move a pinned
        // object has to do so before it settles.
        pinned.Transform.LocalPosition = new Vector3(1, 2, 3);
        host.RunSeconds(0.3f);
        pinned.Transform.LocalPosition = new Vector3(9, 9, 9);
        host.RunFrames(2);
        Assert.Equal(new Vector3(1, 2, 3), pinned.Transform.LocalPosition);
    }
}
