/*
 * Checks how NPCProjectileBullet flies, what its contacts hurt and when it goes back to the pool.
 * Launch takes a bullet from Shots.Pool and sets its layer, damage and target by hand, so no
 * weapon is involved. The tests that launch a shot create a HeadlessHost and run one frame
 * beforehand, then advance time and read the target's Health, the bullet's position or
 * Shots.Pool.IsSpawned. The PingPong test is plain arithmetic and needs no host.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using static BattleSim.Game.battle.NPCProjectileBullet;

namespace BattleSim.Game.Tests.battle;

public class ProjectileTests
{
    /// <summary>Spawns <paramref name="bullet"/> at <paramref name="at"/> facing +z and arms it against team B's <paramref name="target"/>.</summary>
    private static NPCProjectileBullet Launch(Template bullet, Vector3 at, NPCBehaviour? target, float damage = 10f)
    {
        var t = Shots.Pool.Spawn(bullet, at, Quaternion.Identity);
        var b = t.GameObject.GetComponent<NPCProjectileBullet>()!;
        (b.CollisionMask, b.LayerIndex, b.LayerMaskVal, b.BulletDamage) = ("TeamB", Layers.TeamB, 2048, damage);
        // Without a target both fields stay null, which the contact and out-of-field tests use to
        // get a shot that aims at nobody.
        b.targetObject = target?.GameObject;
        b.targetCollider = target?.GetComponent<Collider>();
        return b;
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top face lies at y = 0 and it reaches 100
    /// units from the origin along x and z.
    /// </summary>
    private static GameObject Ground()
    {
        var g = new GameObject("Ground") { Layer = Layers.Ground };
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        return g;
    }

    /// <summary>
    /// After one frame of 1/60 s from rest, the shot has a sixtieth of its speed of 12, which is
    /// 0.2.
    /// </summary>
    [Fact]
    public void AGuidedShotAcceleratesFromRestAndConvergesOnAMovingTarget()
    {
        var host = new HeadlessHost(1f / 60f);
        host.RunFrames(1);
        var target = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, 20f));
        var b = Launch(Shots.Bullet(x => (x.missileType, x.speed, x.acceleration, x.seekPrecision, x.type) = (MissleType.Guided, 12f, 1f, 3f, BulletType.Caster)), new Vector3(0f, 1f, 0f), target);
        host.RunFrames(1);
        Assert.Equal(12f / 60f, b.currentSpeed, 4);

        // The target walks sideways; the shot bends after it and reaches it.
        var closest = float.MaxValue;
        // Ends at the hit or when the shot is switched off; 600 frames, ten seconds, is the limit
        // for a shot that keeps missing.
        for (var f = 0; f < 600 && b.GameObject.ActiveInHierarchy && target.Health == 100f; f++)
        {
            target.Transform.Position += new Vector3(2f / 60f, 0f, 0f);
            host.RunFrames(1);
            // Measured to the centre of the collider's bounds and not to the root, which stands at
            // the feet.
            closest = MathF.Min(closest, Vector3.Distance(b.Transform.Position, target.GetComponent<Collider>()!.Bounds.Center));
        }

        Assert.True(closest < 1f, $"closest approach {closest}");
        // One hit at Launch's default damage of 10.
        Assert.Equal(90f, target.Health);
    }

    /// <summary>
    /// With noise 4 at time 1, PingPong is at its peak of 1, giving (1 - 0.5) × 4 = 2, the full
    /// swing to one side. At times 0.5 and 1.5 it passes through the middle and the offset is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0.5f)]
    [InlineData(2f, 1.5f)]
    [InlineData(4f, 1f)]
    public void TheGuidedAimPointSwingsHalfTheNoiseToEitherSide(float noise, float time)
    {
        // PingPong(t, 1) − 0.5 runs −0.5 .. 0.5 .. −0.5 over two seconds.
        var expected = (1f - MathF.Abs((time % 2f) - 1f) - 0.5f) * noise;
        Assert.Equal(expected, (PingPong(time, 1f) - 0.5f) * noise, 5);
    }

    /// <summary>
    /// The step is the smaller of speed and distance left: speed 10 with the target 4 away moves 4,
    /// with the target 30 away it moves 10.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 10f)]
    [InlineData(10f, 4f, 4f)]
    [InlineData(0.5f, 30f, 0.5f)]
    public void AStraightShotStepsItsSpeedPerFrameWhateverTheFrameTimeAndNeverPastTheTarget(float speed, float distance, float step)
    {
        // Frame times five-fold apart must give the same step, since the speed is not multiplied
        // by the frame time.
        foreach (var frame in new[] { 0.01f, 0.05f })
        {
            var host = new HeadlessHost(frame);
            host.RunFrames(1);
            var target = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, distance));
            var b = Launch(Shots.Bullet(x => (x.missileType, x.speed) = (MissleType.Straight, speed)), Vector3.Zero, target);
            // Called directly, with no frame run after the launch, so exactly one step is
            // measured.
            b.Move();
            Assert.Equal(step, b.Transform.Position.Z, 4);
            Assert.Equal(Quaternion.Identity, b.Transform.Rotation);
        }
    }

    [Theory]
    [InlineData(MissleType.Guided)]
    [InlineData(MissleType.Straight)]
    public void AShotWhoseTargetLostItsColliderGoesBackAtOnce(MissleType kind)
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var target = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, 20f));
        var b = Launch(Shots.Bullet(x => (x.missileType, x.type) = (kind, BulletType.Caster)), Vector3.Zero, target);
        // The collider goes at once while the unit itself lives on, so the frame that follows
        // already finds the shot's targetCollider destroyed.
        GameObject.DestroyImmediate(target.GetComponent<CapsuleCollider>());
        host.RunFrames(1);
        Assert.False(Shots.Pool.IsSpawned(b.Transform));
        Assert.Equal(100f, target.Health);
    }

    // Layer of what the shot touches, its type, explosive: damage to the struck unit, still out after DestroyTime + a bit.
    [Theory]
    [InlineData(Layers.TeamB, BulletType.Caster, false, 10f, false)]
    [InlineData(Layers.TeamB, BulletType.Arrow_Rock, true, 20f, false)] // blast on the struck root, then the direct hit
    [InlineData(Layers.TeamA, BulletType.Arrow_Rock, true, 0f, true)] // an ally: nothing
    [InlineData(0, BulletType.Arrow_Rock, false, 0f, true)] // scenery: nothing
    public void ContactsHurtOnlyTheEnemyLayer(int layer, BulletType type, bool explosive, float damage, bool stillOut)
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var struck = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, 0f));
        // Replaces the layer given by the team. The unit stays a TeamB unit in each case, so the
        // outcome depends on the layer alone.
        struck.GameObject.Layer = layer;
        // With speed 0 the shot stays where it is spawned, at the struck body, so the contact does
        // not depend on flight or aim.
        var b = Launch(Shots.Bullet(x => (x.type, x.isExplosive, x.ExplosionRadius, x.speed) = (type, explosive, 3f, 0f)), new Vector3(0f, 0.9f, 0.2f), null);
        host.RunFrames(2);
        Assert.Equal(100f - damage, struck.Health);
        // Long enough for a shot that hit an enemy to be taken back, while one that touched an
        // ally or scenery must still be out.
        host.RunSeconds(2.1f);
        Assert.Equal(stillOut, Shots.Pool.IsSpawned(b.Transform));
    }

    [Theory]
    [InlineData(BulletType.Caster, 2.1f, false)] // gone after DestroyTime
    [InlineData(BulletType.None, 2.1f, false)]
    [InlineData(BulletType.Arrow_Rock, 2.1f, true)] // a spent arrow lies where it fell…
    [InlineData(BulletType.Arrow_Rock, LieTime + 0.2f, false)] // …for a while
    public void TheGroundTakesBackCasterShotsAndLetsArrowsLie(BulletType type, float after, bool stillOut)
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        Ground();
        // Fifty units away, the target is there to aim at but cannot be what the shot touches.
        var target = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, 50f));
        // Speed 0 leaves gravity as the thing that moves it: it drops from 0.12 onto the ground.
        var b = Launch(Shots.Bullet(x => (x.type, x.speed) = (type, 0f), gravity: true), new Vector3(0f, 0.12f, 0f), target);
        host.RunSeconds(after);
        Assert.Equal(stillOut, Shots.Pool.IsSpawned(b.Transform));
    }

    /// <summary>
    /// The blast is centred near z = -0.2, so the edge unit is about 3.4 away, inside the radius of
    /// 4, and loses the same 30 as the near one. The far unit is the bomb's own target yet keeps
    /// its health, and the ally is spared although it stands one unit away.
    /// </summary>
    [Fact]
    public void ABombOnTheGroundHurtsEveryEnemyInItsRadiusByTheFullDamage()
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        Ground();
        var near = Shots.Body(NPCTeams.TeamB, new Vector3(1f, 0f, 0f));
        var edge = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, 3.2f));
        var far = Shots.Body(NPCTeams.TeamB, new Vector3(6f, 0f, 0f));
        var ally = Shots.Body(NPCTeams.TeamA, new Vector3(-1f, 0f, 0f));
        // An empty template is enough for the effect, as the test does no more than count how many
        // of it are out.
        var blast = Templates.Register("TestBlast", _ => { });
        var b = Launch(Shots.Bullet(x => (x.type, x.isExplosive, x.ExplosionRadius, x.speed, x.ExplosionEffect) = (BulletType.Bomb, true, 4f, 0f, blast), gravity: true), new Vector3(0f, 0.5f, -0.2f), far, damage: 30f);
        host.RunSeconds(0.5f);
        Assert.Equal((70f, 70f, 100f, 100f), (near.Health, edge.Health, far.Health, ally.Health));
        Assert.Equal(1, Shots.Pool.CountOf(blast));
        // The bomb outlives its blast for a while; it must be back in the pool 2.5 s after launch.
        host.RunSeconds(2f);
        Assert.False(Shots.Pool.IsSpawned(b.Transform));
    }

    /// <summary>
    /// There is no ground and no target here, so falling out of the field is what ends the flight.
    /// </summary>
    [Fact]
    public void AShotThatLeavesTheFieldGoesBackToThePool()
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var b = Launch(Shots.Bullet(x => x.type = BulletType.Arrow_Rock, gravity: true), new Vector3(0f, 5f, 0f), null);
        host.RunSeconds(3f);
        Assert.False(Shots.Pool.IsSpawned(b.Transform));
        Assert.False(b.IsDestroyed); // pooled, never destroyed
    }

    [Fact]
    public void AShotThatNeverReachesItsTargetGoesBackAfterTheLongestFlight()
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var target = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, 6f));

        // A guided shot with no speed stands for one that circles its target for ever.
        var b = Launch(Shots.Bullet(x => (x.missileType, x.type, x.speed) = (MissleType.Guided, BulletType.Caster, 0f)), new Vector3(0f, 1f, 0f), target);
        // The two checks sit half a second before and half a second after MaxFlightTime. The
        // target keeps its collider, so the return cannot come from having lost it.
        host.RunSeconds(MaxFlightTime - 0.5f);
        Assert.True(Shots.Pool.IsSpawned(b.Transform));
        host.RunSeconds(1f);
        Assert.False(Shots.Pool.IsSpawned(b.Transform));
    }
}
