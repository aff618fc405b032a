/*
 * Checks rigid bodies against hand-worked mechanics: impulses, torque, frozen rotation, moves by
 * script, transforms written by game code, and constant forces. The tests build a small scene on a
 * headless host, run frames so that the bodies join the simulation, act on them and compare
 * positions or velocities within a tolerance. A frame advances physics by one step here, which
 * lets the tests count frames as steps. The Mover component at the end issues a MovePosition in
 * every physics step, and serves both the kinematic and the dynamic case.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// With mass 4 and impulse (0, -8, 2) the change is (0, -2, 0.5), so a body moving at (1, 0, 0)
    /// ends at (1, -2, 0.5).
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 0f, 0f)]
    [InlineData(4f, 0f, -8f, 2f)]
    [InlineData(0.25f, 1f, 1f, 1f)]
    public void ImpulseChangesVelocityByImpulseOverMass(float mass, float jx, float jy, float jz)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var box = PhysicsScenes.Box(new Vector3(0, 5, 0), new Vector3(1, 2, 1));
        box.UseGravity = false;
        box.Mass = mass;
        box.Velocity = new Vector3(1, 0, 0);
        host.RunFrames(1);

        var j = new Vector3(jx, jy, jz);
        box.AddForce(j, ForceMode.Impulse);
        var expected = new Vector3(1, 0, 0) + (j / mass);
        // Read with no frame in between: an impulse must show in Velocity at once. The three
        // frames that follow prove that it is not applied a second time and that nothing slows the
        // body.
        AssertClose(expected, box.Velocity, 1e-4f);
        host.RunFrames(3);
        AssertClose(expected, box.Velocity, 1e-4f);
        Assert.Equal(Vector3.Zero, box.AngularVelocity);

        // The same impulse in the body's own axes, on a body turned a quarter about Y.
        box.Velocity = Vector3.Zero;
        box.Transform.Rotation = Rotations.Euler(0, 90, 0);
        host.RunFrames(1);
        // An impulse equal to the mass gives 1 m/s whatever the mass is. The quarter turn carries
        // the body's Z axis onto world X, hence the expected direction.
        box.AddRelativeForce(new Vector3(0, 0, mass), ForceMode.Impulse);
        AssertClose(new Vector3(1, 0, 0), box.Velocity, 1e-4f);
    }

    [Fact]
    public void TorqueImpulseSpinsTheBodyAboutItsCentreOfMass()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // The box sits 1 m beside its object's origin: the centre of mass is the box's centre.
        var go = new GameObject("Bar");
        go.Transform.Position = new Vector3(0, 5, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Mass = 3f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 1, 1);
        box.Center = new Vector3(1, 0, 0);
        host.RunFrames(1);
        AssertClose(new Vector3(1, 0, 0), rb.CenterOfMass, 1e-5f);

        // Iyy of a 2 x 1 x 1 box of mass 3 is 3 (4 + 1) / 12 = 1.25.
        rb.AddTorque(new Vector3(0, 2.5f, 0), ForceMode.Impulse);
        // The torque impulse over the inertia is 2.5 / 1.25 = 2 radians per second.
        AssertClose(new Vector3(0, 2, 0), rb.AngularVelocity, 1e-4f);
        // With no outside force the centre of mass must stay put, while the object's origin, 1 m
        // away from it, goes round.
        var com = rb.WorldCenterOfMass;
        var origins = new List<Vector3>();
        for (var i = 0; i < 40; i++)
        {
            host.RunFrames(1);
            origins.Add(go.Transform.Position);
            AssertClose(com, rb.WorldCenterOfMass, 1e-3f);
        }

        AssertClose(new Vector3(0, 2, 0), rb.AngularVelocity, 1e-3f);
        Assert.All(origins, p => Assert.Equal(1f, Vector3.Distance(p, com), 1e-3f));
        // At 0.02 s a step, the 39 steps between the first and last samples turn the body by about
        // 1.56 radians, a chord of roughly 1.4 m on a circle of radius 1.
        Assert.True(Vector3.Distance(origins[0], origins[^1]) > 1f, "the origin circles the centre of mass");

        // A centre of mass set in local space (as the car rig does) becomes the pivot at the next step.
        rb.AngularVelocity = Vector3.Zero;
        rb.CenterOfMass = new Vector3(2, 0, 0);
        host.RunFrames(1);
        // Worked out after the step, once the new centre is in use; this world point must then
        // hold still while the body spins about it.
        var pivot = go.Transform.TransformPoint(new Vector3(2, 0, 0));
        AssertClose(pivot, rb.WorldCenterOfMass, 1e-4f);
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        host.RunFrames(20);
        AssertClose(pivot, rb.WorldCenterOfMass, 1e-3f);
        // Drops the centre set by hand and returns to the one given by the collider, readable
        // without another step.
        rb.ResetCenterOfMass();
        AssertClose(new Vector3(1, 0, 0), rb.CenterOfMass, 1e-4f);
    }

    [Fact]
    public void FrozenRotationCapsuleStaysUprightWhenPushedWhileAFreeOneTopples()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var upright = PhysicsScenes.Unit(new Vector3(0, 0, 0), "Upright");
        var free = PhysicsScenes.Unit(new Vector3(5, 0, 0), "Free");
        // Clearing the constraints is the one difference in setup between the two units, apart
        // from where they stand.
        free.Constraints = RigidbodyConstraints.None;
        host.RunSeconds(0.5f);

        foreach (var u in new[] { upright, free })
        {
            // Pushing 1.7 m above the origin, well off the centre, gives a turning effect as well
            // as a shove. The upright unit must keep the shove and lose the turn.
            u.AddForceAtPosition(new Vector3(3, 0, 0), u.Transform.Position + new Vector3(0, 1.7f, 0), ForceMode.Impulse);
        }

        host.RunSeconds(2f);

        Assert.True(upright.Transform.Position.X > 1f, $"x {upright.Transform.Position.X}");
        Assert.True(Rotations.Angle(upright.Transform.Rotation, Quaternion.Identity) < 0.5f);
        Assert.Equal(0f, upright.Transform.Position.Y, 0.03f);
        Assert.True(Rotations.Angle(free.Transform.Rotation, Quaternion.Identity) > 45f);
    }

    [Fact]
    public void KinematicMovePositionArrivesExactlyAndPushesDynamicBodies()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var pusher = PhysicsScenes.Box(new Vector3(0, 0.5f, 0), Vector3.One, "Pusher");
        pusher.IsKinematic = true;
        var mover = pusher.GameObject.AddComponent<Mover>();
        mover.Step = new Vector3(0.05f, 0, 0);
        var ball = PhysicsScenes.Ball(new Vector3(1.2f, 0.5f, 0));
        // Two frames get the mover going before the start is recorded, so exactly 40 steps lie in
        // the measured stretch.
        host.RunFrames(2);
        var start = pusher.Transform.Position;

        host.RunFrames(40);

        // 40 steps of 0.05 m make 2 m. The velocity checked next stays zero even so, because a
        // kinematic body's moves are not reported as velocity.
        AssertClose(start + (mover.Step * 40), pusher.Transform.Position, 1e-3f);
        Assert.Equal(Vector3.Zero, pusher.Velocity);
        // Touching centres are 1 m apart, half the box plus the ball's radius; 0.9 leaves room for
        // a little overlap. A ball left unpushed would have been overtaken, as it started only 1.2
        // m ahead.
        Assert.True(ball.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"ball x {ball.Transform.Position.X}");
    }

    [Fact]
    public void DynamicMovePositionIsBlockedByWallsWithoutBouncingBack()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(3, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 4);
        var unit = PhysicsScenes.Unit(Vector3.Zero);
        var mover = unit.GameObject.AddComponent<Mover>();
        mover.Step = new Vector3(0.1f, 0, 0);

        host.RunSeconds(0.5f);
        // 0.1 m in a 0.02 s step is 5 m/s, so half a second gives about 2.45 m, still short of the
        // wall.
        Assert.Equal(5f * 0.5f * 0.98f, unit.Transform.Position.X, 0.3f);
        Assert.True(MathF.Abs(unit.Velocity.X) < 0.1f, "the move's velocity is taken off after the step");

        host.RunSeconds(2f);
        // The wall's near face is at 3 - 0.5 = 2.5, and the unit's side reaches 0.4 ahead of its
        // origin, so it must stop at 2.1.
        Assert.Equal(3f - 0.5f - 0.4f, unit.Transform.Position.X, 0.03f);
        Assert.True(unit.Velocity.X > -0.05f, $"velocity {unit.Velocity}");
        Assert.True(MathF.Abs(unit.Velocity.Z) < 0.01f, $"no sliding along the wall: {unit.Velocity}");
        Assert.True(MathF.Abs(unit.Transform.Position.Z) < 0.01f, $"z {unit.Transform.Position.Z}");
        Assert.True(Rotations.Angle(unit.Transform.Rotation, Quaternion.Identity) < 2f, $"turned {Rotations.Angle(unit.Transform.Rotation, Quaternion.Identity)}");
    }

    [Fact]
    public void TransformWrittenByGameCodeTeleportsTheBody()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var ball = PhysicsScenes.Ball(new Vector3(0, 0.5f, 0));
        host.RunSeconds(3f);
        // The body has to be asleep first, otherwise the test would not show that writing the
        // transform wakes it.
        Assert.True(ball.IsSleeping);

        ball.Transform.Position = new Vector3(4, 3, 0);
        host.RunFrames(1);
        Assert.Equal(4f, ball.Transform.Position.X, 1e-4f);
        // One step of falling covers only millimetres, so a height just under 3 shows that the
        // body kept the written position and began to fall from there.
        Assert.True(ball.Transform.Position.Y < 3f && ball.Transform.Position.Y > 2.9f, "it falls from where it was put");
        host.RunSeconds(2f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);

        // Moving a parent moves a resting body below it.
        var holder = new GameObject("Holder");
        // The ball's own transform is not written from here on, so its move to Z = 10 can only
        // come through the parent.
        ball.Transform.SetParent(holder.Transform);
        holder.Transform.Position = new Vector3(0, 0, 10);
        host.RunFrames(1);
        Assert.Equal(10f, ball.Transform.Position.Z, 0.02f);
    }

    [Fact]
    public void SmallMovesByGameCodeStillCollideAndTurnTheInertia()
    {
        using var host = new HeadlessHost();
        host.NewScene();

        // Nudged a few centimetres a frame (inside the broad phase's slack) until it meets a resting box.
        var a = PhysicsScenes.Box(new Vector3(0, 5, 0), Vector3.One, "A");
        var b = PhysicsScenes.Box(new Vector3(1.4f, 5, 0), Vector3.One, "B");
        a.UseGravity = false;
        b.UseGravity = false;
        var hits = a.GameObject.AddComponent<ContactRecorder>();
        host.RunFrames(5);
        // The unit boxes start with a gap of 0.4 m, so at 0.05 m a frame they touch around the
        // eighth nudge; twelve is the limit if no contact is found.
        for (var i = 1; i <= 12 && hits.Collisions.Count == 0; i++)
        {
            a.Transform.Position = new Vector3(0.05f * i, 5, 0);
            host.RunFrames(1);
        }

        Assert.NotEmpty(hits.Collisions);
        Assert.Same(b.GameObject, hits.Collisions[0].GameObject);
        // Three more nudges press A up to 0.15 m further in, which the solver must turn into
        // movement of B.
        for (var i = 0; i < 3; i++)
        {
            a.Transform.Position += new Vector3(0.05f, 0, 0);
            host.RunFrames(1);
        }

        Assert.True(b.Transform.Position.X > 1.41f, $"B pushed on: {b.Transform.Position}");

        // Put from afar straight into another box: they meet in that very frame, not a step late.
        var c = PhysicsScenes.Box(new Vector3(-20, 5, 0), Vector3.One, "C");
        c.UseGravity = false;
        var cHits = c.GameObject.AddComponent<ContactRecorder>();
        host.RunFrames(3);
        // Centres 0.9 m apart make the unit boxes overlap by 0.1 m, so a contact is due in the
        // single frame that follows.
        c.Transform.Position = b.Transform.Position + new Vector3(0.9f, 0, 0);
        host.RunFrames(1);
        Assert.NotEmpty(cHits.Collisions);

        // A bar turned by game code: the solver's world inertia is the turned bar's before the next step.
        var bar = PhysicsScenes.Box(new Vector3(10, 5, 0), new Vector3(2, 1, 1), "Bar");
        bar.UseGravity = false;
        host.RunFrames(2);
        bar.Transform.Rotation = Rotations.Euler(0, 90, 0);
        // Called directly instead of running a frame, so that the inertia is read after the sync
        // but before any step could refresh it.
        bar.GameObject.Scene.GetSystem<PhysicsWorld>().SyncFromScene();
        var body = bar.Body!;
        // A quarter turn about Y swaps the bar's X and Z inertia, so a stale matrix would fail on
        // both axes; Y would not change.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitZ })
        {
            var solver = (Vector3)Jitter2.LinearMath.JVector.Transform(axis, body.Data.InverseInertiaWorld);
            AssertClose(PhysicsWorld.InverseInertiaWorldOf(body, axis), solver, 1e-4f);
        }
    }

    [Fact]
    public void ConstantForceAcceleratesEvenATinyMass()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var a = PhysicsScenes.Box(new Vector3(0, 5, 0), Vector3.One, "A");
        a.UseGravity = false;
        a.Mass = 2f;
        a.GameObject.AddComponent<ConstantForce>().Force = new Vector3(0, 0, 4);

        // A sinking part: collider off, gravity off, mass 1e-8, pushed down by 1e-8 N.
        var b = PhysicsScenes.Box(new Vector3(5, 5, 0), Vector3.One, "B");
        // With its collider off, the body must still take its acceleration from the mass set
        // below.
        b.GameObject.GetComponent<BoxCollider>()!.Enabled = false;
        b.UseGravity = false;
        b.Mass = 1e-8f;
        b.GameObject.AddComponent<ConstantForce>().Force = new Vector3(0, -1e-8f, 0);

        host.RunSeconds(1f);

        // 4 N on 2 kg is 2 m/s², giving 2 m/s and about 1 m after one second. For B, 1e-8 N on
        // 1e-8 kg is 1 m/s², so a tiny mass must not be rounded away or clamped.
        Assert.Equal(2f, a.Velocity.Z, 0.01f);
        Assert.Equal(1f, a.Transform.Position.Z, 0.03f);
        Assert.Equal(-1f, b.Velocity.Y, 0.01f);

        a.GameObject.GetComponent<ConstantForce>()!.Enabled = false;
        host.RunSeconds(1f);
        // Switching the component off ends the push but not the motion: the speed stays at the 2
        // m/s already gained.
        Assert.Equal(2f, a.Velocity.Z, 0.01f);
    }

    /// <summary>
    /// Compares the straight-line distance between the vectors, so the tolerance covers all three
    /// components together.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Moves its body by a fixed step every physics step.</summary>
    public sealed class Mover : Component
    {
        /// <summary>
        /// Looked up once in Awake, so the object must already have its Rigidbody by then;
        /// FixedUpdate relies on it without a null check.
        /// </summary>
        private Rigidbody? rb;

        public Vector3 Step { get; set; }

        protected override void Awake() => rb = GetComponent<Rigidbody>();

        /// <summary>
        /// The goal is one step ahead of the current position, not of the previous goal, so a body
        /// held by a wall does not build up a growing distance to catch up.
        /// </summary>
        protected override void FixedUpdate() => rb!.MovePosition(Transform.Position + Step);
    }
}
