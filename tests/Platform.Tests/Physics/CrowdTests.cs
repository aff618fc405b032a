/*
 * Checks the handling of upright units as a crowd: how they meet, press, land, slide, join and
 * leave, and whether the outcome is the same on any tested number of threads.
 * Physics.CrowdPassFromBodies sets how many bodies it takes; tests with few units set it to 0 so
 * that the crowd pass handles them anyway, and the capsule shape's Crowd flag shows who is a
 * member. Movement comes from BodyTests.Mover, with a fixed step, or from TowardTheMiddle. The
 * thread tests run one scene under several settings and compare the BitState lists.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Platform.Tests.Physics;

using Physics = BattleSim.Platform.Physics.Physics;

public class CrowdTests
{
    /// <summary>Two units walking at each other along x from 3 m apart, on the given layers.</summary>
    private static (Rigidbody A, Rigidbody B, ContactRecorder Log) HeadOn(HeadlessHost host, int layerA, int layerB, float massB = 1f)
    {
        host.NewScene();
        // With 0 even two units count as a crowd, so the callers test the crowd pass and not the
        // ordinary contacts.
        Physics.CrowdPassFromBodies = 0;
        PhysicsScenes.Ground();
        var a = PhysicsScenes.Unit(new Vector3(-1.5f, 0, 0), "A", layerA);
        // A step of 0.04 m at 50 steps a second is 2 m/s. The 3 m gap closes by 0.08 m a step and
        // reaches 0.8 m after about 28 steps; the callers run 150.
        a.GameObject.AddComponent<BodyTests.Mover>().Step = new Vector3(0.04f, 0, 0);
        var b = PhysicsScenes.Unit(new Vector3(1.5f, 0, 0), "B", layerB);
        b.Mass = massB;
        b.GameObject.AddComponent<BodyTests.Mover>().Step = new Vector3(-0.04f, 0, 0);
        return (a, b, a.GameObject.AddComponent<ContactRecorder>());
    }

    /// <summary>
    /// Units report the ground they stand on as well, so that contact is taken out by name before
    /// counting.
    /// </summary>
    private static List<Collision> WithUnits(ContactRecorder log) => log.Collisions.Where(c => c.GameObject.Name != "Ground").ToList();

    [Fact]
    public void UnitsMeetingHeadOnStopAtArmsLengthAndReportOneContact()
    {
        using var host = new HeadlessHost();
        var (a, b, log) = HeadOn(host, Layers.TeamA, Layers.TeamB);
        host.RunFrames(150);

        var gap = b.Transform.Position.X - a.Transform.Position.X;
        // Contact distance is about 0.8 m, two capsule radii; the lower bound allows a slight
        // squeeze, as both keep walking into each other.
        Assert.InRange(gap, 0.78f, 0.81f);
        Assert.Equal(0f, a.Transform.Position.Y, 0.01f);
        // The sum lets the two slip sideways, but only by equal and opposite amounts, as befits
        // equal masses.
        Assert.Equal(0f, a.Transform.Position.Z + b.Transform.Position.Z, 1e-4f);
        var hit = Assert.Single(WithUnits(log));
        Assert.Same(b.GameObject, hit.GameObject);
        Assert.True(hit.Normal.X < -0.99f, $"the normal on A should point from B to A, not {hit.Normal}");
    }

    [Fact]
    public void AHeavyUnitShovesALightOneAndLayersThatIgnoreEachOtherPassThrough()
    {
        using (var host = new HeadlessHost())
        {
            var (a, b, _) = HeadOn(host, Layers.TeamA, Layers.TeamB, massB: 10f);
            host.RunFrames(150);

            // Both walk at the same pace; the one ten times heavier takes the ground between them.
            Assert.True(a.Transform.Position.X < -0.9f, $"the light unit held its ground at {a.Transform.Position.X}");
        }

        using (var host = new HeadlessHost())
        {
            // Set before HeadOn opens its scene, so the test relies on the layer matrix outliving
            // NewScene.
            Physics.IgnoreLayerCollision(Layers.TeamA, Layers.TeamB);
            var (a, b, log) = HeadOn(host, Layers.TeamA, Layers.TeamB);
            host.RunFrames(150);
            // Unhindered, 150 steps of 0.04 m are 6 m, which takes A from -1.5 to about 4.5 and B
            // the other way.
            Assert.True(a.Transform.Position.X > 1.5f && b.Transform.Position.X < -1.5f, "units on layers that ignore each other should walk through");
            Assert.Empty(WithUnits(log));
        }
    }

    [Fact]
    public void UnitsLeavingTheCrowdAreHandedBackAndTheRestStayIn()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        Physics.CrowdPassFromBodies = 0;
        PhysicsScenes.Ground(size: 20f);
        // The units stand 2 m apart, from x = -4 to 4, and do not touch: membership here comes
        // from the limit of 0 and not from contact.
        var units = Enumerable.Range(0, 5).Select(i => PhysicsScenes.Unit(new Vector3((i * 2f) - 4f, 0, 0), $"U{i}")).ToList();
        host.RunFrames(3);
        Assert.All(units, u => Assert.True(u.GetComponent<CapsuleCollider>()!.Shape!.Crowd));

        // One gone and one free to tip: the members after them move up the list, and the one that can tip is a member no more.
        GameObject.Destroy(units[0].GameObject);
        // Units have their X and Z rotations frozen; without that a body can tip and no longer
        // qualifies for the crowd.
        units[2].Constraints = RigidbodyConstraints.None;
        // Destruction and the changed constraints show in the Crowd flags only after the world has
        // stepped.
        host.RunFrames(2);
        Assert.False(units[2].GetComponent<CapsuleCollider>()!.Shape!.Crowd);
        foreach (var i in new[] { 1, 3, 4 })
        {
            Assert.True(units[i].GetComponent<CapsuleCollider>()!.Shape!.Crowd, $"U{i}");
        }

        // Back among them: a member again, in its place.
        units[2].Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        host.RunFrames(2);
        Assert.All(units.Skip(1), u => Assert.True(u.GetComponent<CapsuleCollider>()!.Shape!.Crowd));
    }

    [Fact]
    public void CrowdUnitsLandOnceSlideToAStopAndFallOffTheEdge()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        Physics.CrowdPassFromBodies = 0;
        PhysicsScenes.Ground(size: 20f);
        var dropped = PhysicsScenes.Unit(new Vector3(0, 1.5f, 0), "Dropped");
        // The recorder is on before the fall of 1.5 m, so a bounce would show as a second
        // collision.
        var log = dropped.GameObject.AddComponent<ContactRecorder>();
        var shoved = PhysicsScenes.Unit(new Vector3(-5, 0, 0), "Shoved");
        // At 0.05 m a step the walker needs 40 steps for the 2 m to the edge, which leaves 160 of
        // the 200 frames, over 3 s, for the fall. At z = 5 it keeps clear of the other two.
        var walker = PhysicsScenes.Unit(new Vector3(8, 0, 5), "Walker");
        walker.GameObject.AddComponent<BodyTests.Mover>().Step = new Vector3(0.05f, 0, 0);
        host.RunFrames(5);
        // The speed is given once and nothing renews it, so friction alone decides where the unit
        // stops. The five frames before it let the unit settle on the ground.
        shoved.Velocity = new Vector3(0, 0, 3f);
        host.RunFrames(195);

        // Lands and stands on the top, without bouncing into a second contact.
        Assert.Equal(0f, dropped.Transform.Position.Y, 0.01f);
        Assert.Equal(0f, dropped.Velocity.Y, 0.01f);
        var landed = Assert.Single(log.Collisions);
        Assert.Equal("Ground", landed.GameObject.Name);
        Assert.True(landed.Normal.Y > 0.99f, $"the ground pushes up, not along {landed.Normal}");

        // The ground's friction (0.2) stops a slide of 3 m/s in about 2.3 m.
        Assert.Equal(0f, shoved.Velocity.Length(), 0.01f);
        Assert.InRange(shoved.Transform.Position.Z, 1.8f, 2.8f);
        Assert.Equal(0f, shoved.Transform.Position.Y, 0.01f);

        // Walked past the edge at x = 10 and fell.
        Assert.True(walker.Transform.Position.X > 10.5f && walker.Transform.Position.Y < -1f, $"the walker is at {walker.Transform.Position}");
    }

    [Fact]
    public void APressedCrowdStaysOnTheGroundAndApart()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        Physics.CrowdPassFromBodies = 0;
        PhysicsScenes.Ground();
        var units = new List<Rigidbody>();
        for (var i = 0; i < 200; i++)
        {
            // Rows of 15, 1.2 m apart: unit 0 starts at (-8.4, -7.8) and unit 199, in column 4 of
            // row 13, at (-3.6, 7.8). The spacing exceeds the contact distance of 0.8, so none
            // overlap at the start.
            var u = PhysicsScenes.Unit(new Vector3(((i % 15) - 7) * 1.2f, 0, ((i / 15) - 6.5f) * 1.2f), "U" + i, i % 2 == 0 ? Layers.TeamA : Layers.TeamB);
            u.GameObject.AddComponent<TowardTheMiddle>();
            units.Add(u);
        }

        // 400 frames are 8 s, or 24 m at 3 m/s, while the farthest unit starts about 11.5 m out.
        // Most of the run is therefore spent pressing.
        host.RunFrames(400);

        Assert.All(units, u => Assert.InRange(u.Transform.Position.Y, -0.02f, 0.02f));
        var touching = 0;
        var closest = float.MaxValue;
        for (var i = 0; i < units.Count; i++)
        {
            for (var j = i + 1; j < units.Count; j++)
            {
                var d = units[i].Transform.Position - units[j].Transform.Position;
                // Height is left out, so a unit lifted onto another would count as very close and
                // fail the check on the smallest distance.
                var flat = new Vector2(d.X, d.Z).Length();
                closest = MathF.Min(closest, flat);
                touching += flat < 0.82f ? 1 : 0;
            }
        }

        // Discs packed as tightly as they go would give about 550 touching pairs for 200 units, so
        // 300 needs a dense crowd, not just a few clumps.
        Assert.True(touching > 300, $"the crowd should be pressed together ({touching} touching pairs)");
        // Contact is at about 0.8 m; up to 0.1 m of squeeze is accepted under this pressure.
        Assert.True(closest > 0.7f, $"two units stand {closest} apart, inside each other");
    }

    [Fact]
    public void ABattleWornBelowTheCrowdSizeStaysACrowdWhilePressedAndASkirmishNeverIsOne()
    {
        static List<Rigidbody> Huddle(HeadlessHost host, int count)
        {
            host.NewScene();
            // Here the size limit matters, so it is 10 and not 0: the callers' 12 units are above
            // it and their 6 below.
            Physics.CrowdPassFromBodies = 10;
            PhysicsScenes.Ground();
            var units = new List<Rigidbody>();
            for (var i = 0; i < count; i++)
            {
                // Rows of four, 0.9 m apart, stand just clear of contact, and walking to the
                // middle then presses them together.
                var u = PhysicsScenes.Unit(new Vector3(((i % 4) - 1.5f) * 0.9f, 0, ((i / 4) - 1f) * 0.9f), "U" + i);
                u.GameObject.AddComponent<TowardTheMiddle>();
                units.Add(u);
            }

            return units;
        }

        static bool Crowd(Rigidbody u) => u.GetComponent<CapsuleCollider>()!.Shape!.Crowd;

        using (var host = new HeadlessHost())
        {
            var units = Huddle(host, 12);
            host.RunFrames(20);
            Assert.All(units, u => Assert.True(Crowd(u)));

            // Six fall while the rest press on: still a crowd.
            foreach (var u in units.Take(6))
            {
                GameObject.Destroy(u.GameObject);
            }

            var rest = units.Skip(6).ToList();
            host.RunFrames(20);
            // Six are fewer than the ten it takes to become a crowd, yet they remain one while
            // they press. Membership thus depends on what went before and not on the count alone.
            Assert.All(rest, u => Assert.True(Crowd(u)));

            // Once none touches another, a skirmish again.
            for (var i = 0; i < rest.Count; i++)
            {
                // The walkers have to be switched off, or the units would head back to the middle
                // and touch again. The new places are 3 m apart, from x = -8 to 7.
                rest[i].GameObject.GetComponent<TowardTheMiddle>()!.Enabled = false;
                rest[i].Transform.Position = new Vector3((i * 3f) - 8f, 0, 20f);
            }

            host.RunFrames(3);
            Assert.All(rest, u => Assert.False(Crowd(u)));
        }

        using (var host = new HeadlessHost())
        {
            var units = Huddle(host, 6);
            host.RunFrames(20);
            // The same number as the survivors above, also pressed, but never above the limit, so
            // they do not become a crowd.
            Assert.All(units, u => Assert.False(Crowd(u)));
        }
    }

    [Fact]
    public void TwoThousandPressedUnitsEndTheSameOnOneThreadAndOnMany()
    {
        static List<int> Run(bool multiThreaded)
        {
            using var host = new HeadlessHost();
            host.NewScene();
            Physics.MultiThreaded = multiThreaded;
            PhysicsScenes.Ground(300f);
            var units = new List<Rigidbody>();
            for (var i = 0; i < 2000; i++)
            {
                // Packed a little tighter than they fit, every one walking toward the middle.
                var p = new Vector3(((i % 45) - 22) * 0.78f, 0, ((i / 45) - 22) * 0.78f);
                var u = PhysicsScenes.Unit(p, "U" + i, i % 2 == 0 ? Layers.TeamA : Layers.TeamB);
                u.Mass = 1f + (i % 3);
                // The small offset keeps the vector from being zero: unit 1012, in column 22 of
                // row 22, stands exactly at the middle, and normalizing zero would give NaN.
                u.GameObject.AddComponent<BodyTests.Mover>().Step = -Vector3.Normalize(p + new Vector3(0.1f, 0, 0.2f)) * 0.03f;
                units.Add(u);
            }

            host.RunFrames(40);
            return BitState(units);
        }

        Assert.Equal(Run(multiThreaded: false), Run(multiThreaded: true));
    }

    [Fact]
    public void PressedHuddlesEndTheSameOnOneTwoAndManyThreads()
    {
        // Three hundred huddles of seven, each squeezed tighter than its units fit and pressing inward:
        // the crowd pass's sweeps are shared out huddle by huddle, and must push exactly as on one thread.
        static (List<int> State, int Shared) Run(bool multiThreaded, int threads)
        {
            // The worker count is shared by the whole process, so it is put back in the finally
            // block even if the run throws; otherwise later tests would inherit it.
            var before = Physics.WorkerThreads;
            try
            {
                Physics.WorkerThreads = threads;
                using var host = new HeadlessHost();
                host.NewScene();
                Physics.MultiThreaded = multiThreaded;
                PhysicsScenes.Ground(300f);
                var units = new List<Rigidbody>();
                for (var h = 0; h < 300; h++)
                {
                    // Centres are 4 m apart and a huddle reaches little more than 1.1 m from its
                    // own, so neighbouring huddles never start in contact and can be solved apart.
                    var centre = new Vector3(((h % 20) - 10) * 4f, 0, ((h / 20) - 7) * 4f);
                    for (var k = 0; k < 7; k++)
                    {
                        var angle = k * MathF.Tau / 6f;
                        // Units 0 to 5 form a ring at 60 degree intervals, where neighbours are as
                        // far apart as the radius: 0.70 to 0.74 m, less than the 0.8 they need.
                        // Unit 6 goes near the centre, off it by at least 0.05 so that its
                        // direction below can be normalized.
                        var offset = k == 6 ? new Vector3(0.05f, 0, 0.02f * (h % 3)) : new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (0.7f + (0.01f * (h % 5)));
                        var u = PhysicsScenes.Unit(centre + offset, "U" + h + "-" + k, (h + k) % 2 == 0 ? Layers.TeamA : Layers.TeamB);
                        u.Mass = 1f + ((h + k) % 3);
                        u.GameObject.AddComponent<BodyTests.Mover>().Step = -Vector3.Normalize(offset) * 0.02f;
                        units.Add(u);
                    }
                }

                host.RunFrames(30);
                // Both values are read before the host is disposed at the end of the scope.
                return (BitState(units), host.ActiveScene.FindSystem<PhysicsWorld>()!.CrowdSharedSweeps);
            }
            finally
            {
                Physics.WorkerThreads = before;
            }
        }

        var one = Run(multiThreaded: false, threads: 4);
        var two = Run(multiThreaded: true, threads: 2);
        var many = Run(multiThreaded: true, threads: 6);
        // Four workers are set for this run too, so it shows that their number alone does not
        // start any sharing.
        Assert.Equal(0, one.Shared);
        // Without this check the equal states would prove nothing, as the runs might all have
        // swept on one thread.
        Assert.True(two.Shared > 20 && many.Shared > 20, $"the sweeps were shared in {two.Shared} and {many.Shared} steps of 30");
        Assert.Equal(one.State, two.State);
        Assert.Equal(one.State, many.State);
    }

    /// <summary>Every unit's position and velocity as raw bits, to compare two runs exactly.</summary>
    private static List<int> BitState(List<Rigidbody> units)
    {
        // Six integers per unit, in list order. Raw bits also tell 0 from -0, which a comparison
        // of floats would call equal.
        var state = new List<int>();
        foreach (var u in units)
        {
            var q = u.Transform.Position;
            var v = u.Velocity;
            foreach (var f in new[] { q.X, q.Y, q.Z, v.X, v.Y, v.Z })
            {
                state.Add(BitConverter.SingleToInt32Bits(f));
            }
        }

        return state;
    }

    /// <summary>Walks its unit toward the middle at 3 m/s, stopping within half a metre of it.</summary>
    private sealed class TowardTheMiddle : Component
    {
        private Rigidbody rb = null!;

        /// <summary>
        /// The body must be on the object before this component is added, as it is after
        /// PhysicsScenes.Unit.
        /// </summary>
        protected override void Awake() => rb = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            var p = Transform.Position;
            var d = new Vector3(-p.X, 0, -p.Z);
            var len = d.Length();
            // Scaling by 3 / len gives 0.06 m per 0.02 s step at any distance. The division runs
            // only beyond 0.5 m, so len = 0 is harmless; nearer in, the unit is told to move to
            // where it already is.
            rb.MovePosition(p + (len > 0.5f ? d * (3f / len) * BattleSim.Platform.Timing.Time.FixedDeltaTime : Vector3.Zero));
        }
    }
}
