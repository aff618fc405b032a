/*
 * Checks NPCWeapon from aim to hit: muzzle pitch, single shots, timed volleys, beams, the checks
 * made when a template is built, and who gets credit for a hit. Shots.Shooter builds a unit whose
 * weapon has a muzzle for each position passed in, and FireWeapon then sends bullets out through
 * Shots.Pool, where Shots.Live finds them. Volleys are spread over time, so those tests run frames
 * and compare clock readings. The last test listens through the static BattleObservers.Current,
 * which is shared by the whole process and has to be cleared afterwards.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Game.Tests.battle;

public class RangedWeaponTests
{
    /// <summary>
    /// For distance 10 and offset 0.3 the lift is 0.3 × 100 / 15 = 2. From a muzzle at height 1.5
    /// that is a rise of 0.5 over 10, about 2.86 degrees up. With offset 0 the muzzle points down
    /// at the target's root, 1.5 below.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.3f)]
    [InlineData(10f, 0f)]
    [InlineData(30f, 0.1f)]
    [InlineData(5f, 1f)]
    public void AimPitchesTheMuzzleAtTheTargetLiftedBySquaredDistance(float distance, float originOffset)
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var target = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, distance));
        var s = Shots.Shooter(NPCTeams.TeamA, target, NPCWeapons.PROJECTILE, Shots.Bullet(), new Vector3(0f, 1.5f, 0f));
        s.Transform.Rotation = Rotations.Euler(0f, 0f, 0f);
        var w = s.NPC_Weapon!;
        w.OriginOffset = originOffset;
        var muzzle = w.ProjectileOrigin[0];
        // Shooter and muzzle both start unrotated, so the angles read afterwards come from
        // TargetOffset alone.
        muzzle.Rotation = Rotations.Euler(0f, 0f, 0f);
        w.TargetOffset(muzzle);

        // Lift = OriginOffset × squared distance ÷ 15, above the target's root; pitch up is a negative X angle.
        var lift = originOffset * (distance * distance / 15f);
        var up = MathF.Atan2(lift - 1.5f, distance) * Rotations.Rad2Deg;
        var e = muzzle.EulerAngles;
        Assert.Equal(Rotations.Wrap(-up), e.X, 2);
        // Half a degree is added before wrapping and taken off after, so a yaw a hair below 360
        // reads as about 0 and not as 360.
        Assert.Equal(0f, Rotations.Wrap(e.Y + 0.5f) - 0.5f, 3); // yaw untouched
    }

    /// <summary>
    /// Here the yaw turns too: a target 10 across and 10 ahead of the muzzle gives 45 degrees. The
    /// aim uses the weapon's Target field, which is why the test sets it first.
    /// </summary>
    [Fact]
    public void AVolleyAimTurnsTheWholeMuzzleTowardTheCapturedTarget()
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var target = Shots.Body(NPCTeams.TeamB, new Vector3(10f, 0f, 10f));
        var s = Shots.Shooter(NPCTeams.TeamA, target, NPCWeapons.SEQUENCIAL, Shots.Bullet(), Vector3.Zero);
        var w = s.NPC_Weapon!;
        w.Target = target.Transform;
        w.SequecnialTargetOffset(w.ProjectileOrigin[0]);
        Assert.Equal(45f, w.ProjectileOrigin[0].EulerAngles.Y, 2);
    }

    /// <summary>
    /// The shooter is on TeamB, so its bullets must carry the TeamA layer in its three forms: the
    /// name, the index 10 and the mask 1024, which is 1 shifted left by 10.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShotSendsOneProjectilePerMuzzleArmedAgainstTheEnemyLayerAndAFlashPerSparkPoint(bool thrown)
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var bullet = Shots.Bullet(gravity: thrown);
        var target = Shots.Body(NPCTeams.TeamA, new Vector3(0f, 0f, 20f));
        var muzzles = new[] { new Vector3(-1f, 1f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f) };
        var s = Shots.Shooter(NPCTeams.TeamB, target, NPCWeapons.PROJECTILE, bullet, muzzles);
        s.Transform.Rotation = Rotations.Euler(0f, 0f, 0f);
        var w = s.NPC_Weapon!;
        w.UseStatic = thrown;
        w.Force = 2f;
        w.spark = Shots.Flash();
        // Two spark points for three muzzles, so that flashes are shown to follow SparkOrigin and
        // not the number of shots.
        w.SparkOrigin = new[] { w.ProjectileOrigin[0], w.ProjectileOrigin[2] };
        w.FireWeapon();

        var shots = Shots.Live();
        Assert.Equal(3, shots.Count);
        Assert.Equal(3, Shots.Pool.CountOf(bullet));
        Assert.Equal(2, Shots.Pool.CountOf(w.spark));
        for (var i = 0; i < 3; i++)
        {
            // Shots are matched to muzzles by their x position, so the order of the list does not
            // matter. Single fails if a muzzle sent none or two.
            var b = shots.Single(x => MathF.Abs(x.Transform.Position.X - muzzles[i].X) < 1e-3f);
            Assert.Equal(("TeamA", 10, 1024, 25f), (b.CollisionMask, b.LayerIndex, b.LayerMaskVal, b.BulletDamage));
            Assert.Same(target.GameObject, b.targetObject);
            Assert.Same(target.GetComponent<CapsuleCollider>(), b.targetCollider);
            // A shot that is not thrown starts one unit above its muzzle, a thrown one right at
            // it.
            Assert.Equal(muzzles[i].Y + (thrown ? 0f : 1f), b.Transform.Position.Y, 3);
            if (thrown)
            {
                // Impulse of Force along the muzzle's forward axis on a body of mass 0.1.
                Assert.Equal(20f, b.RB!.Velocity.Length(), 2);
            }
        }

        Assert.Equal(2, FlashesOut(w));
        host.RunSeconds(0.12f);
        Assert.Equal(0, FlashesOut(w)); // flashes back after delayDeactivetime
    }

    /// <summary>
    /// Four muzzles with a delay of 0.5 fire at 0, 0.5, 1.0 and 1.5 s, the first at the FireWeapon
    /// call itself.
    /// </summary>
    [Fact]
    public void AVolleyFiresItsMuzzlesInOrderADelayApartAndItsFlashesLiveBriefly()
    {
        var host = new HeadlessHost(0.01f);
        host.RunFrames(1);
        // With speed 0 a bullet stays where it was fired, so its x tells which muzzle it came
        // from.
        var bullet = Shots.Bullet(b => b.speed = 0f);
        var target = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, 30f));
        var muzzles = Enumerable.Range(0, 4).Select(i => new Vector3(i, 1f, 0f)).ToArray();
        var s = Shots.Shooter(NPCTeams.TeamA, target, NPCWeapons.SEQUENCIAL, bullet, muzzles);
        var w = s.NPC_Weapon!;
        w.SequencialShootingDelay = 0.5f;
        w.spark = Shots.Flash();
        w.SparkOrigin = w.ProjectileOrigin;
        // Init runs again after the delay and the spark points have been changed, so that the
        // weapon is set up with the new values before it fires.
        w.Init(s);
        var fired = new List<(double At, float X)>();
        var seen = new HashSet<NPCProjectileBullet>();
        w.FireWeapon();
        for (var f = 0; f < 200; f++)
        {
            // Add returns true the first time a bullet is met, so each is recorded once, with the
            // clock of the first look that finds it.
            foreach (var b in Shots.Live().Where(seen.Add))
            {
                fired.Add((host.Runtime.Clock.GameTime, b.Transform.Position.X));
            }

            // Six frames of 0.01 s have run by now, so the first flash is past its 0.05 s, and the
            // next shot is not due until 0.5 s.
            if (f == 6)
            {
                Assert.Equal(0, FlashesOut(w)); // a volley flash lives 0.05 s
            }

            host.RunFrames(1);
        }

        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, fired.Select(x => MathF.Round(x.X)));
        // Times are taken relative to the first shot, because the clock had already moved on
        // before the volley.
        var start = fired[0].At;
        Assert.Equal(new[] { 0.0, 0.5, 1.0, 1.5 }, fired.Select(x => Math.Round(x.At - start, 2)));
    }

    /// <summary>
    /// The first volley fires at 0, 0.5 and 1.0, the second, begun at 0.25, at 0.25, 0.75 and 1.25.
    /// Both read one shared target, so after the first shot the other eight go to the later one.
    /// The third call comes at 2.25, when both volleys have ended, and fires at 2.25, 2.75 and
    /// 3.25.
    /// </summary>
    [Fact]
    public void ASecondVolleyRedirectsTheFirstsRemainingShotsAndEndedVolleysFireAgain()
    {
        var host = new HeadlessHost(0.01f);
        host.RunFrames(1);
        var a = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, 30f));
        var b = Shots.Body(NPCTeams.TeamB, new Vector3(5f, 0f, 30f));
        var s = Shots.Shooter(NPCTeams.TeamA, a, NPCWeapons.SEQUENCIAL, Shots.Bullet(x => x.speed = 0f), Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        var w = s.NPC_Weapon!;
        w.SequencialShootingDelay = 0.5f;
        w.Init(s);
        var fired = new List<(double At, GameObject? Target)>();

        // Records what is out before each frame. A shot fired in the last frame of one call is
        // picked up at the start of the next.
        void Run(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                fired.AddRange(Shots.Live().Select(x => (host.Runtime.Clock.GameTime, x.targetObject)));
                // Clearing the pool after each look keeps a shot from being recorded again in the
                // next frame.
                Shots.Pool.DespawnAll();
                host.RunFrames(1);
            }
        }

        w.FireWeapon();
        Run(25);
        // The new target reaches the weapon at the FireWeapon call that follows, and the first
        // volley's remaining shots take it up from there.
        s.TargetAI_T = b.Transform;
        w.FireWeapon();
        Run(200);

        // Both run to their end, sharing the latest target; then the ended volleys start over.
        w.FireWeapon();
        Run(200);
        var start = fired[0].At;
        Assert.Equal(new[] { 0.0, 0.25, 0.5, 0.75, 1.0, 1.25, 2.25, 2.75, 3.25 }, fired.Select(x => Math.Round(x.At - start, 2)));
        Assert.Equal(new[] { a.GameObject }.Concat(Enumerable.Repeat(b.GameObject, 8)), fired.Select(x => x.Target));
    }

    /// <summary>
    /// Counts pooled objects made from this weapon's spark template, leaving out bullets. A flash
    /// that has gone back to the pool is expected to drop out of the count.
    /// </summary>
    private static int FlashesOut(NPCWeapon w) => GameObject.FindObjectsOfType<BattleSim.Platform.Services.PooledObject>().Count(p => p.Template == w.spark);

    /// <summary>
    /// The first of three shots is already out when the whole target object is destroyed. The count
    /// of 0 covers that shot as well as the two that must not follow.
    /// </summary>
    [Fact]
    public void AVolleyWhoseTargetIsGoneDropsItsRemainingShots()
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var target = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, 30f));
        var s = Shots.Shooter(NPCTeams.TeamA, target, NPCWeapons.SEQUENCIAL, Shots.Bullet(b => b.speed = 0f), Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        s.NPC_Weapon!.FireWeapon();
        GameObject.DestroyImmediate(target.GameObject);
        host.RunSeconds(3f);
        Assert.Equal(0, Shots.Pool.SpawnedCount);
    }

    /// <summary>
    /// Damage is read before any frame runs, so the 40 points are taken inside the FireWeapon call
    /// (100 to 60).
    /// </summary>
    [Fact]
    public void ABeamHurtsTheTargetAtOnceByTheOwnersDamageAndVanishesHalfASecondLater()
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var target = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, 15f));
        var s = Shots.Shooter(NPCTeams.TeamA, target, NPCWeapons.PROJECTILE, Shots.Bullet(ray: true), new Vector3(0f, 1f, 0f));
        s.Damage = 40f;
        s.NPC_Weapon!.FireWeapon();
        Assert.Equal(60f, target.Health);
        var beam = Shots.Live().Single().GetComponent<rayshoot>()!;
        Assert.Equal(target.Transform.Position, beam.AimPoint);
        // Point 1 of the trail is the far end of the beam, drawn to the target's root.
        Assert.Equal(beam.AimPoint, beam.Trail!.GetPosition(1));
        // The two waits end at 0.45 s and 0.55 s, on either side of the half second the beam
        // lasts.
        host.RunSeconds(0.45f);
        Assert.Single(Shots.Live());
        host.RunSeconds(0.1f);
        Assert.Empty(Shots.Live());
        Assert.Equal(60f, target.Health); // the beam's own projectile stays put and hurts nobody
    }

    /// <summary>
    /// The parts are checked while Instantiate builds the object, so a faulty template throws there
    /// and not at its first shot. The message has to name what is missing for the cause to be
    /// found.
    /// </summary>
    [Fact]
    public void AShootingTemplateWithoutItsPartsFailsWhenBuiltNamingTemplateAndPart()
    {
        _ = new HeadlessHost();
        var noBullet = new Template("NoBullet", go => go.AddComponent<NPCWeapon>().Weapon = NPCWeapons.PROJECTILE);
        var e = Assert.Throws<TemplateException>(() => noBullet.Instantiate());
        Assert.Contains("'NoBullet'", e.Message);
        Assert.Contains("BulletPrefab", e.Message);

        // An empty template serves as a bullet that exists but lacks the NPCProjectileBullet
        // component.
        var bare = Templates.Register("BareShot", _ => { });
        var noMuzzle = new Template("NoMuzzle", go =>
        {
            var w = go.AddComponent<NPCWeapon>();
            w.Weapon = NPCWeapons.SEQUENCIAL;
            w.BulletPrefab = bare;
        });
        // The bullet is unsuitable here as well, yet the message must name the missing muzzles.
        Assert.Contains("ProjectileOrigin", Assert.Throws<TemplateException>(() => noMuzzle.Instantiate()).Message);

        var wrongBullet = new Template("WrongBullet", go =>
        {
            var w = go.AddComponent<NPCWeapon>();
            w.Weapon = NPCWeapons.PROJECTILE;
            w.BulletPrefab = bare;
            // With a muzzle in place, the bullet's missing component is the one thing left to
            // complain about; the message names both the component and the bullet template.
            w.ProjectileOrigin = new[] { new GameObject("Muzzle", go.Transform).Transform };
        });
        var m = Assert.Throws<TemplateException>(() => wrongBullet.Instantiate()).Message;
        Assert.Contains("NPCProjectileBullet", m);
        Assert.Contains("BareShot", m);

        // A weapon whose kind is left at the default builds with neither bullet nor muzzle.
        var melee = new Template("PlainSword", go => go.AddComponent<NPCWeapon>());
        Assert.NotNull(melee.Instantiate());
    }

    /// <summary>
    /// Keeps who was hit and by whom, in order of arrival. Amounts, heals and deaths are ignored.
    /// </summary>
    private sealed class Hits : IBattleObserver
    {
        public readonly List<(NPCBehaviour Victim, NPCBehaviour? Attacker)> Seen = new();

        public void Damaged(NPCBehaviour victim, NPCBehaviour? attacker, float amount, float healthLost) => Seen.Add((victim, attacker));

        public void Healed(NPCBehaviour unit, NPCBehaviour? healer, float amount)
        {
        }

        public void Died(NPCBehaviour unit)
        {
        }
    }

    /// <summary>
    /// A beam hurts during FireWeapon and a bullet several frames later, so the shooter has to be
    /// remembered by the bullet for the second case to pass.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HitsOfBeamsAndShotsArePutDownToTheShooter(bool beam)
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var hits = new Hits();
        BattleObservers.Current = hits;
        try
        {
            var target = Shots.Body(NPCTeams.TeamB, new Vector3(0f, 0f, 4f));
            // The straight bullet covers 0.5 per frame and starts 3 units from the target's root,
            // so about six frames are enough, well within the second that is run.
            var bullet = beam ? Shots.Bullet(ray: true) : Shots.Bullet(b => (b.missileType, b.speed, b.type) = (NPCProjectileBullet.MissleType.Straight, 0.5f, NPCProjectileBullet.BulletType.Caster));
            var s = Shots.Shooter(NPCTeams.TeamA, target, NPCWeapons.PROJECTILE, bullet, new Vector3(0f, 0f, 1f));
            s.NPC_Weapon!.FireWeapon();
            host.RunSeconds(1f);
            // Single also rules out a second hit by the same shot.
            var hit = Assert.Single(hits.Seen);
            Assert.Same(target, hit.Victim);
            Assert.Same(s, hit.Attacker);
            // The source of a hit must not stay set once the hit is over, or later damage would be
            // put down to this shooter.
            Assert.Null(BattleObservers.Source);
        }
        finally
        {
            // Runs even when an assertion fails; the static observer would otherwise go on
            // recording hits from other tests.
            BattleObservers.Current = null;
        }
    }
}
