/*
 * Tests UprightContacts.Find, the special-case contact for upright capsules, at two levels. The
 * two theories put a pair of shapes into a bare Jitter2 World, call Find directly and compare its
 * answer with Jitter2's own narrow phase through AssertAgreesWithJitter. Find answers Touching or
 * Apart for pairs it handles and NotOurs for the rest, which are not compared. The facts then run
 * whole scenes through HeadlessHost to show that such contacts hold up over many frames: crowds
 * stay upright, units do not spin, and crates and planks still turn.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BattleSim.Platform.Tests.Physics;

public class UprightContactTests
{
    /// <summary>A unit's capsule (radius 0.4, height 1.8) placed in its body as our colliders do: the body's origin at its feet.</summary>
    private static RigidBodyShape UnitShape(float radius = 0.4f, float length = 1f)
        => new TransformedShape(new CapsuleShape(radius, length), new JVector(0, radius + (length / 2), 0), JMatrix.Identity);

    /// <summary>
    /// Makes a body holding the one shape. A kind outside the switch, such as "free", leaves the
    /// new body's motion settings untouched, so it can turn about any axis.
    /// </summary>
    private static RigidBody Body(World world, RigidBodyShape shape, Vector3 position, Quaternion rotation, string kind)
    {
        var b = world.CreateRigidBody();
        b.AddShape(shape);
        b.Position = position;
        b.Orientation = rotation;
        switch (kind)
        {
            case "standing":
                // Movement along all axes but turning only about the vertical: an upright body
                // stays upright.
                b.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
                break;
            case "kinematic":
                b.MotionType = MotionType.Kinematic;
                break;
            case "static":
                b.MotionType = MotionType.Static;
                break;
        }

        return b;
    }

    /// <summary>Our contact against Jitter2's general narrow phase on the same shapes.</summary>
    private static void AssertAgreesWithJitter(UprightPair found, UprightContacts.Contact c, RigidBodyShape a, RigidBodyShape b, bool pointHeightFree)
    {
        // The contact is expected with the lower ShapeId as side A, whatever order Find was given.
        // Jitter2 is asked in that same order, since swapping the shapes would flip the normal and
        // exchange the points.
        var (first, second) = a.ShapeId < b.ShapeId ? (a, b) : (b, a);
        var b1 = first.RigidBody;
        var b2 = second.RigidBody;
        var overlap = NarrowPhase.MprEpa(first, second, b1.Orientation, b2.Orientation, b1.Position, b2.Position, out var pa, out var pb, out var n, out var depth);
        if (found == UprightPair.Apart)
        {
            // Apart may still differ from Jitter2 by a hair: an overlap of up to 1e-4 is put down
            // to rounding.
            Assert.False(overlap && depth > 1e-4f, $"Jitter2 finds them overlapping by {depth}");
            return;
        }

        Assert.Equal(UprightPair.Touching, found);
        Assert.True(overlap, "Jitter2 finds no overlap");
        Assert.Same(first, c.ShapeA);
        Assert.Same(second, c.ShapeB);
        // Both are unit directions, so a dot product near 1 means the same direction and sign; a
        // reversed normal would give -1.
        Assert.True(JVector.Dot(n, c.Normal) > 0.9999f, $"normal {c.Normal} against {n}");
        Assert.Equal(depth, c.Penetration, 1e-3f);
        foreach (var (ours, theirs) in new[] { (c.PointA, pa), (c.PointB, pb) })
        {
            Assert.Equal(theirs.X, ours.X, 2e-3f);
            Assert.Equal(theirs.Z, ours.Z, 2e-3f);
            // Two upright capsules side by side touch along a vertical stretch where the depth is
            // equal, so the height is a matter of choice and only X and Z can be compared.
            if (!pointHeightFree)
            {
                Assert.Equal(theirs.Y, ours.Y, 2e-3f);
            }
        }
    }

    /// <summary>
    /// Two radii of 0.4 touch below a flat distance of 0.8, hence Touching at 0.79 and Apart at
    /// 0.9. In the head case the straight parts span 0.4 to 1.4 and 2.3 to 3.3, so they share no
    /// height.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0f, 0.1f, 0.4f, 1f, "standing", "Touching")]
    [InlineData(0.5f, 0.5f, -0.3f, 0.4f, 1f, "standing", "Touching")]
    [InlineData(-0.6f, 0.2f, 0f, 0.3f, 0.4f, "kinematic", "Touching")]
    [InlineData(0.79f, 0f, 0f, 0.4f, 1f, "static", "Touching")]
    [InlineData(0.9f, 0f, 0f, 0.4f, 1f, "standing", "Apart")]
    [InlineData(0.2f, 1.9f, 0f, 0.4f, 1f, "standing", "NotOurs")] // on the other's head: the caps meet
    [InlineData(0.7f, 0f, 0f, 0.4f, 1f, "free", "NotOurs")] // could tip
    [InlineData(0.7f, 0f, 0f, 0.4f, 1f, "tilted", "NotOurs")]
    public void StandingCapsulesSideBySideGetTheTrueContact(float x, float y, float z, float radius, float length, string kind, string expected)
    {
        using var world = new World();
        var a = UnitShape();
        Body(world, a, Vector3.Zero, Quaternion.Identity, "standing");
        var b = UnitShape(radius, length);
        // About 3 degrees. The tilted body is made kinematic, so it is the lean, and not freedom
        // to tip, that rules the pair out.
        var tilt = kind == "tilted" ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.05f) : Quaternion.Identity;
        Body(world, b, new Vector3(x, y, z), tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), kind == "tilted" ? "kinematic" : kind);

        // The shapes go in as b, a, the reverse of their creation, while the result is still
        // checked against ShapeId order.
        var found = UprightContacts.Find(b, a, out var c);

        Assert.Equal(expected, found.ToString());
        if (found != UprightPair.NotOurs)
        {
            AssertAgreesWithJitter(found, c, a, b, pointHeightFree: true);
        }

        if (found == UprightPair.Touching)
        {
            // Level, and halfway up the part where the two capsules stand side by side.
            Assert.Equal(0f, c.Normal.Y);
            // The first capsule's straight part runs from 0.4 to 1.4, the second's from y + radius
            // up by its length. With y = 0.5 and the unit's own size they share 0.9 to 1.4, so the
            // point belongs at 1.15.
            var low = MathF.Max(0.4f, y + radius);
            var high = MathF.Min(1.4f, y + radius + length);
            Assert.Equal((low + high) / 2, c.PointA.Y, 1e-5f);
            Assert.Equal(ContactData.SolveMode.Angular, c.KeepFromTurning);
        }
    }

    /// <summary>
    /// The box's top is at y = 0, so a negative y is the foot's depth in it. A box of size 2 ends
    /// at x = 1 when unturned, but turned by 45 degrees its corner reaches 1.41, so a foot at 1.3
    /// is over the top in one case and past the edge in the other.
    /// </summary>
    [Theory]
    [InlineData(3f, -0.01f, 2f, 400f, 1f, 0f, false, "Touching")]
    [InlineData(0.5f, -0.02f, 0.5f, 2f, 1f, 30f, true, "Touching")]
    [InlineData(1.3f, -0.01f, 0f, 2f, 1f, 45f, false, "Touching")] // over the turned box's corner
    [InlineData(0.5f, 0.05f, 0.5f, 2f, 1f, 30f, false, "Apart")]
    [InlineData(1.3f, -0.01f, 0f, 2f, 1f, 0f, true, "NotOurs")] // foot past the edge
    [InlineData(1.5f, -1f, 0f, 2f, 3f, 0f, false, "NotOurs")] // beside a tall box
    public void StandingCapsuleOnALevelBoxGetsTheTrueContact(float x, float y, float z, float size, float height, float yaw, bool boxFirst, string expected)
    {
        using var world = new World();
        // Dividing by 360 rather than 180 gives half the yaw in radians: for 30 degrees it is 15,
        // applied once by the shape and once by the body. Find must combine both to place the
        // edges.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 360f);

        // Half the turn in the body, half in the shape, and the top face at y = 0.
        var box = new TransformedShape(new BoxShape(size, height, size), JVector.Zero, JMatrix.CreateFromQuaternion(turn));
        var unit = UnitShape();
        if (boxFirst)
        {
            Body(world, box, new Vector3(0, -height / 2, 0), turn, "static");
            Body(world, unit, new Vector3(x, y, z), Quaternion.Identity, "standing");
        }
        else
        {
            Body(world, unit, new Vector3(x, y, z), Quaternion.Identity, "standing");
            Body(world, box, new Vector3(0, -height / 2, 0), turn, "static");
        }

        var found = UprightContacts.Find(unit, box, out var c);

        Assert.Equal(expected, found.ToString());
        if (found != UprightPair.NotOurs)
        {
            AssertAgreesWithJitter(found, c, unit, box, pointHeightFree: false);
        }

        if (found == UprightPair.Touching)
        {
            // Only the unit is kept from turning; the box is solved in full.
            Assert.Equal(c.ShapeA == unit ? ContactData.SolveMode.AngularBody1 : ContactData.SolveMode.AngularBody2, c.KeepFromTurning);
        }
    }

    [Fact]
    public void PressedCrowdStaysOnTheGroundUprightAndApart()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var units = new List<Rigidbody>();
        for (var i = 0; i < 200; i++)
        {
            // i / 15 is a whole-number division that gives the row, 0 to 13. Neighbours start 1.2
            // apart, more than the 0.8 at which they touch, so any overlap comes from the
            // pressing.
            var u = PhysicsScenes.Unit(new Vector3(((i % 15) - 7) * 1.2f, 0, ((i / 15) - 6.5f) * 1.2f), "U" + i);
            u.GameObject.AddComponent<Crowder>();
            units.Add(u);
        }

        var highest = float.MinValue;
        var lowest = float.MaxValue;
        for (var s = 0; s < 500; s++)
        {
            // Heights are sampled after each frame, so a unit that hops up and lands again is
            // caught too.
            host.RunFrames(1);
            foreach (var u in units)
            {
                highest = MathF.Max(highest, u.Transform.Position.Y);
                lowest = MathF.Min(lowest, u.Transform.Position.Y);
            }
        }

        Assert.True(highest < 0.02f, $"a unit rose to {highest}");
        Assert.True(lowest > -0.02f, $"a unit sank to {lowest}");
        Assert.All(units, u => Assert.True(Vector3.Transform(Vector3.UnitY, u.Transform.Rotation).Y > 0.9999f, $"{u.GameObject.Name} leans"));

        var touching = 0;
        var closest = float.MaxValue;
        for (var i = 0; i < units.Count; i++)
        {
            for (var j = i + 1; j < units.Count; j++)
            {
                var d = units[i].Transform.Position - units[j].Transform.Position;
                var flat = new Vector2(d.X, d.Z).Length();
                closest = MathF.Min(closest, flat);
                // Two radii make 0.8; the extra 0.02 counts pairs that rest against each other
                // with a small gap.
                touching += flat < 0.82f ? 1 : 0;
            }
        }

        Assert.True(touching > 300, $"the crowd should be pressed together ({touching} touching pairs)");
        // 0.65 allows an overlap of up to 0.15 under pressure.
        Assert.True(closest > 0.65f, $"two units stand {closest} apart, deep inside each other");
    }

    [Fact]
    public void UnitsBrushingPastEachOtherDoNotSpinWhileACrateTheyShoveTurns()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var walker = PhysicsScenes.Unit(new Vector3(-3, 0, 0), "Walker");
        walker.GameObject.AddComponent<BodyTests.Mover>().Step = new Vector3(0.06f, 0, 0);
        // Half a metre beside the walker's line and so within the 0.8 contact distance: the walker
        // strikes it off centre, where friction could set either of them spinning.
        var stander = PhysicsScenes.Unit(new Vector3(0, 0, 0.5f), "Stander");
        // The shover's line at z = 5.4 meets the crate, which spans 4.5 to 5.5, near one end, so
        // the push has a lever arm to turn it.
        var shover = PhysicsScenes.Unit(new Vector3(-3, 0, 5.4f), "Shover");
        shover.GameObject.AddComponent<BodyTests.Mover>().Step = new Vector3(0.06f, 0, 0);
        var crate = PhysicsScenes.Box(new Vector3(0, 0.5f, 5), Vector3.One, "Crate");

        for (var s = 0; s < 100; s++)
        {
            host.RunFrames(1);
            // Exactly zero and checked on each frame: a spin that later dies away would also fail.
            Assert.Equal(0f, stander.AngularVelocity.Y);
            Assert.Equal(0f, walker.AngularVelocity.Y);
        }

        Assert.True(stander.Transform.Position.Z > 0.7f || stander.Transform.Position.X > 0.3f, $"the stander was not pushed aside ({stander.Transform.Position})");
        Assert.Equal(Quaternion.Identity, stander.Transform.Rotation);
        Assert.True(Rotations.Angle(crate.Transform.Rotation, Quaternion.Identity) > 5f, $"the crate turned only {Rotations.Angle(crate.Transform.Rotation, Quaternion.Identity)}°");
    }

    [Fact]
    public void UnitRestsOnACrateAndTipsAPlankItStandsOnTheEndOf()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var crate = PhysicsScenes.Box(new Vector3(0, 0.25f, 0), new Vector3(1, 0.5f, 1), "Crate");
        var onCrate = PhysicsScenes.Unit(new Vector3(0, 0.5f, 0), "OnCrate");
        // Without a Rigidbody the pivot stays fixed. Its top is at y = 1, where the plank's
        // underside lies.
        var pivot = new GameObject("Pivot");
        pivot.Transform.Position = new Vector3(10, 0.5f, 0);
        pivot.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1, 1);
        var plank = PhysicsScenes.Box(new Vector3(10, 1.05f, 0), new Vector3(4, 0.1f, 1), "Plank");
        // The plank reaches from x = 8 to 12 and the pivot only from 9.9 to 10.1, so the unit's
        // weight acts about 1.4 m beyond the support.
        PhysicsScenes.Unit(new Vector3(11.5f, 1.1f, 0), "OnPlank");

        host.RunSeconds(3f);

        Assert.Equal(0.5f, onCrate.Transform.Position.Y, 0.01f);
        Assert.True(onCrate.Velocity.Length() < 0.05f, $"the unit on the crate moves at {onCrate.Velocity}");
        Assert.True(Rotations.Angle(crate.Transform.Rotation, Quaternion.Identity) < 1f, "the crate tilted");

        // The plank under the unit is solved in full: the unit's weight at its end turns it.
        Assert.True(Rotations.Angle(plank.Transform.Rotation, Quaternion.Identity) > 10f, $"the plank turned only {Rotations.Angle(plank.Transform.Rotation, Quaternion.Identity)}°");
    }

    /// <summary>Walks its unit toward the centre at 3 m/s, stopping within half a metre of it.</summary>
    private sealed class Crowder : Component
    {
        private Rigidbody rb = null!;

        /// <summary>
        /// The Rigidbody has to be on the object before this component; PhysicsScenes.Unit adds it
        /// first.
        /// </summary>
        protected override void Awake() => rb = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            var p = Transform.Position;
            var d = new Vector3(-p.X, 0, -p.Z);
            var len = d.Length();
            // Scaling by 3 / len gives a vector of length 3. The cut-off at 0.5 also keeps len = 0
            // at the centre out of the division.
            var v = len > 0.5f ? d * (3f / len) : Vector3.Zero;
            rb.MovePosition(p + (v * BattleSim.Platform.Timing.Time.FixedDeltaTime));
        }
    }
}
