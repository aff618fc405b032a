/*
 * Checks that the physics world keeps up as objects are hidden, pooled, destroyed, detached, given
 * a body or moved to another parent. The tests change the object tree through SetActive, Destroy,
 * SetParent or AddComponent and then look at body and collider counts, AttachedRigidbody, contacts
 * and motion. Several changes are followed by a frame before the check, since the world is
 * examined after it has stepped; where a check comes with no frame between, the immediate effect
 * is what is being tested.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Platform.Tests.Physics;

using Physics = BattleSim.Platform.Physics.Physics;

public class LifecycleTests
{
    [Fact]
    public void HiddenBodyLeavesTheWorldAndComesBackWhereItWasWithItsVelocity()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var box = PhysicsScenes.Box(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), "Crate");
        var boxLog = box.GameObject.AddComponent<ContactRecorder>();
        host.RunSeconds(1f);
        Assert.Single(boxLog.Collisions);

        box.GameObject.SetActive(false);
        // The mask lets through layer 0 alone, which leaves out the ground, so the ray finds
        // nothing while the crate is hidden.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, 1 << 0));
        var ball = PhysicsScenes.Ball(new Vector3(0, 3, 0));
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();
        host.RunSeconds(2f);
        Assert.Equal("Ground", Assert.Single(ballLog.Collisions).GameObject.Name);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);

        // Shown again: back in place, it meets the ground (and the ball inside it) anew.
        ball.Transform.Position = new Vector3(5, 0.5f, 0);
        host.RunFrames(1);
        box.GameObject.SetActive(true);
        host.RunSeconds(1f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);
        // One collision from the first landing and one from the return. The ball now stands at x =
        // 5, outside the crate's -1 to 1, so it adds none.
        Assert.Equal(2, boxLog.Collisions.Count);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10f, 1 << 0));
        Assert.Same(box.GameObject, hit.GameObject);

        // A moving body keeps its velocity across hide and show.
        var flyer = PhysicsScenes.Ball(new Vector3(-5, 5, 0), name: "Flyer");
        flyer.UseGravity = false;
        flyer.Velocity = new Vector3(0, 0, 3);
        host.RunFrames(1);
        flyer.GameObject.SetActive(false);
        host.RunFrames(10);
        Assert.Equal(new Vector3(0, 0, 3), flyer.Velocity);
        flyer.GameObject.SetActive(true);
        var z = flyer.Transform.Position.Z;
        host.RunFrames(10);
        // Ten frames of 0.02 s at 3 m/s are 0.6 m. Position is read after the object is shown, so
        // the hidden frames must not have moved it on.
        Assert.Equal(z + 0.6f, flyer.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void PooledObjectParksOnReturnAndStartsAtRestWhereItIsSpawned()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var shot = PhysicsScenes.Ball(new Vector3(0, 10, 0), 0.2f, "Shot");
        var log = shot.GameObject.AddComponent<ContactRecorder>();
        host.RunSeconds(0.5f);
        Assert.True(shot.Velocity.Y < -3f);

        // What the pool does on return and on spawn.
        Despawn(shot.GameObject);
        host.RunSeconds(2f);
        // A fall from 10 m takes under 1.5 s, so a ball still simulated would have hit the ground
        // by now.
        Assert.Empty(log.Collisions);
        Spawn(shot.GameObject, new Vector3(3, 1, 0));
        Assert.Equal(Vector3.Zero, shot.Velocity);
        host.RunFrames(1);
        Assert.Equal(3f, shot.Transform.Position.X, 1e-4f);
        // One step of gravity from rest lowers the ball by about 0.004 m; had it kept its earlier
        // speed of over 3 m/s, it would be at least 0.06 m lower.
        Assert.True(shot.Transform.Position.Y > 0.99f, "starts at rest");
        host.RunSeconds(1f);
        Assert.Single(log.Collisions);

        // Returned and spawned within one frame, before any step.
        shot.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        // The velocity change just given must not survive: 5 m/s along z would carry the ball 2.5
        // m in the half second before z is checked.
        Despawn(shot.GameObject);
        Spawn(shot.GameObject, new Vector3(-3, 0.2f, 0));
        host.RunSeconds(0.5f);
        Assert.Equal(-3f, shot.Transform.Position.X, 1e-3f);
        Assert.Equal(0f, shot.Transform.Position.Z, 1e-3f);

        // The components are told while the object is still active, and only then is it hidden.
        static void Despawn(GameObject go)
        {
            foreach (var c in go.GetComponents<Component>())
            {
                c.RaiseDespawned();
            }

            go.SetActive(false);
        }

        // The place is set before the object is shown, so the body enters the world there and not
        // where it was parked. Components hear of the spawn last, when the object is active again.
        static void Spawn(GameObject go, Vector3 at)
        {
            go.Transform.Position = at;
            go.SetActive(true);
            foreach (var c in go.GetComponents<Component>())
            {
                c.RaiseSpawned();
            }
        }
    }

    [Fact]
    public void DestroyingTheObjectRemovesTheBodyAndRemovingTheBodyLeavesStaticColliders()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var world = host.ActiveScene.FindSystem<PhysicsWorld>()!;
        var a = PhysicsScenes.Box(new Vector3(0, 3, 0), Vector3.One, "A");
        var b = PhysicsScenes.Box(new Vector3(4, 3, 0), Vector3.One, "B");
        host.RunFrames(1);
        Assert.Equal(2, world.BodyCount);
        // The ground adds a collider but no body to these counts.
        Assert.Equal(3, world.ColliderCount);
        var bodiesInJitter = world.Jitter.RigidBodies.Count;

        GameObject.Destroy(a.GameObject);
        host.RunFrames(1);
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(2, world.ColliderCount);
        // Compared with the earlier number and not with a fixed one, because the engine's own list
        // need not match BodyCount.
        Assert.Equal(bodiesInJitter - 1, world.Jitter.RigidBodies.Count);

        // Without its body the box stays where it is, as a static obstacle.
        GameObject.Destroy(b);
        // Only the Rigidbody component was destroyed, not its object. Height is read after this
        // frame because the box had been falling until then.
        host.RunFrames(1);
        var y = b.Transform.Position.Y;
        host.RunSeconds(1f);
        Assert.Equal(y, b.Transform.Position.Y);
        Assert.Null(b.GameObject.GetComponent<BoxCollider>()!.AttachedRigidbody);
        var ball = PhysicsScenes.Ball(new Vector3(4, 5, 0));
        host.RunSeconds(2f);
        // Half the box and the ball's radius, 0.5 each, put the resting ball 1 m above the box's
        // centre.
        Assert.Equal(y + 1f, ball.Transform.Position.Y, 0.03f);

        // A new scene takes its world with it.
        host.NewScene("Next");
        // A scene has no physics world until something physical is added to it, as the ground is
        // next.
        Assert.Null(host.ActiveScene.FindSystem<PhysicsWorld>());
        PhysicsScenes.Ground();
        host.RunFrames(2);
    }

    [Fact]
    public void StaticColliderGivenABodyMeetsTheStaticGroundItOverlaps()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();

        // Two static colliders overlapping are no pair; once one has a body they are.
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.45f, 0);
        crate.AddComponent<BoxCollider>();
        // The crate's underside is 0.05 below the ground's top. These frames pass with both
        // colliders static, so the overlap exists well before there is a body.
        host.RunFrames(5);
        var rb = crate.AddComponent<Rigidbody>();
        // Attached before the next step, so that the first contact of the new body is caught.
        var hits = crate.AddComponent<ContactRecorder>();
        host.RunSeconds(1.5f);
        Assert.NotEmpty(hits.Collisions);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void DetachedPartLeavesTheCompoundAndFlungWithItsOwnBodySpinsByItsOwnShape()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var unit = PhysicsScenes.Unit(new Vector3(0, 0, 0));
        unit.Mass = 10f;
        var turret = new GameObject("Turret", unit.Transform);
        turret.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        turret.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.4f, 0.8f);
        host.RunSeconds(0.5f);
        Assert.Same(unit, turret.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(2, unit.Colliders.Count);
        Assert.Equal(0f, unit.Transform.Position.Y, 0.03f);

        // Fling it as a death does: detach, own body and collider, impulse and torque impulse in one go.
        turret.Transform.SetParent(null);
        // The turret has to be detached by now. Its box then belongs to this new body at once, and
        // the impulses below act on that body's own mass and inertia with no step between.
        var rb = turret.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // With drag and gravity off, the speeds follow from the impulses alone and can be checked
        // as exact figures.
        rb.AngularDrag = 0f;
        rb.AddTorque(new Vector3(0, 1, 0) * 0.5f, ForceMode.Impulse);
        rb.AddForce(new Vector3(0, 1, -1) * 5, ForceMode.Impulse);
        Assert.Same(rb, turret.GetComponent<BoxCollider>()!.AttachedRigidbody);

        // Iyy of a 1.2 x 0.4 x 0.8 box of mass 1 is (1.44 + 0.64) / 12.
        Assert.Equal(0.5f / ((1.44f + 0.64f) / 12f), rb.AngularVelocity.Y, 1e-3f);
        // An impulse of 5 gives 5 m/s, so the new body has mass 1 and nothing of the unit's 10.
        // The spin above comes to 0.5 / 0.1733, about 2.88 rad/s.
        Assert.Equal(new Vector3(0, 5, -5), rb.Velocity);
        Assert.Single(unit.Colliders);
        host.RunFrames(10);
        // Ten frames at 5 m/s upward add 1 m to the height of 2.2.
        Assert.Equal(2.2f + 1f, turret.Transform.Position.Y, 0.01f);

        // Collider objects put under a body join it.
        var shield = new GameObject("Shield");
        shield.AddComponent<SphereCollider>();
        shield.Transform.SetParent(unit.Transform, false);
        shield.Transform.LocalPosition = new Vector3(0, 1, 1);
        host.RunFrames(1);
        Assert.Same(unit, shield.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void KinematicPartsRideAlongTheirMovingParentUntilReleased()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var unit = PhysicsScenes.Unit(Vector3.Zero);
        unit.GameObject.AddComponent<BodyTests.Mover>().Step = new Vector3(0.02f, 0, 0);
        var limb = new GameObject("Limb", unit.Transform);
        limb.Transform.LocalPosition = new Vector3(0, 1.2f, 0.6f);
        var limbBody = limb.AddComponent<Rigidbody>();
        limbBody.IsKinematic = true;
        var limbBox = limb.AddComponent<BoxCollider>();
        limbBox.Size = new Vector3(0.2f, 0.6f, 0.2f);
        limbBox.Enabled = false;

        host.RunSeconds(1f);
        // The limb has a body of its own, yet while kinematic it must keep its local offset, so it
        // is compared with the same offset taken through the unit's transform.
        BodyTests.AssertClose(unit.Transform.TransformPoint(new Vector3(0, 1.2f, 0.6f)), limb.Transform.Position, 1e-3f);
        // Fifty steps of 0.02 m are 1 m; this makes sure the parent really moved.
        Assert.True(unit.Transform.Position.X > 0.9f);

        limbBody.IsKinematic = false;
        limbBox.Enabled = true;
        host.RunSeconds(1.5f);
        // 0.3 is half the height of the box, so the limb has dropped from 1.2 to the ground and no
        // longer hangs on the unit.
        Assert.True(limb.Transform.Position.Y < 0.3f, $"limb y {limb.Transform.Position.Y}");
    }
}
