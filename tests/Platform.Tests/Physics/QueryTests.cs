/*
 * Checks the ray and sphere queries of Physics against scenes whose answers can be worked out by
 * hand. Each test opens a HeadlessHost and a new scene, places colliders and queries at once,
 * without running a frame, so the queries have to see the current transforms and enabled states.
 * The ray tests share the boxes from Row, and the second one asks through Hit, which turns a miss
 * into null.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Platform.Tests.Physics;

using Physics = BattleSim.Platform.Physics.Physics;

public class QueryTests
{
    /// <summary>Static boxes on the X axis at x = 5 (TeamA), 10 (TeamB) and 15 (Ground), each 1 m wide.</summary>
    private static (BoxCollider A, BoxCollider B, BoxCollider G) Row()
    {
        BoxCollider Make(string name, float x, int layer)
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.Position = new Vector3(x, 0, 0);
            return go.AddComponent<BoxCollider>();
        }

        return (Make("A", 5, Layers.TeamA), Make("B", 10, Layers.TeamB), Make("G", 15, Layers.Ground));
    }

    /// <summary>
    /// With 1 m boxes the near faces lie half a metre before the centres, at 4.5, 9.5 and 14.5. The
    /// limits 4.4 and 4.6 bracket A's face, and a limit of 9 stops short of B's. A mask of -1 has
    /// all bits set and so lets every layer through.
    /// </summary>
    [Theory]
    [InlineData(-1, float.PositiveInfinity, "A", 4.5f)]
    [InlineData(1 << Layers.TeamB, float.PositiveInfinity, "B", 9.5f)]
    [InlineData((1 << Layers.TeamB) | (1 << Layers.Ground), float.PositiveInfinity, "B", 9.5f)]
    [InlineData(1 << Layers.Ground, float.PositiveInfinity, "G", 14.5f)]
    [InlineData(-1, 4.4f, null, 0f)]
    [InlineData(-1, 4.6f, "A", 4.5f)]
    [InlineData(1 << Layers.TeamB, 9f, null, 0f)]
    [InlineData(1 << Layers.UI, float.PositiveInfinity, null, 0f)]
    public void RayCastHonoursMaskAndMaximumDistance(int mask, float maxDistance, string? expected, float distance)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        Row();

        // The direction has length 2 on purpose: distances must still come out in metres, 4.5 for
        // A and not 2.25.
        var found = Physics.Raycast(new Ray(Vector3.Zero, new Vector3(2, 0, 0)), out var hit, maxDistance, mask);

        Assert.Equal(expected != null, found);
        if (expected != null)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 1e-3f);
            Assert.Equal(new Vector3(distance, 0, 0), hit.Point);
            Assert.Equal(-1f, hit.Normal.X, 1e-4f);
            Assert.Same(hit.Collider.GameObject, hit.GameObject);
        }
    }

    /// <summary>
    /// Steps build on one another: each change to A, and later the car and bumper, stays in place
    /// for the queries that follow, so their order matters.
    /// </summary>
    [Fact]
    public void RayCastSeesObjectsMovedPlacedOrHiddenSinceTheLastStepAndReportsTheirBody()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var (a, _, _) = Row();
        var origin = Vector3.Zero;
        var dir = Vector3.UnitX;

        // 30 m off the ray's line, A no longer blocks it and B is the nearest hit.
        a.Transform.Position = new Vector3(0, 0, 30);
        Assert.Equal("B", Hit(origin, dir)!.Value.Collider.Name);

        a.GameObject.SetActive(false);
        // A is moved back while inactive, so the next query proves that being hidden alone keeps
        // it out, and the one after that the new position counts once it is active again.
        a.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal("B", Hit(origin, dir)!.Value.Collider.Name);
        a.GameObject.SetActive(true);
        Assert.Equal("A", Hit(origin, dir)!.Value.Collider.Name);
        a.Enabled = false;
        Assert.Equal("B", Hit(origin, dir)!.Value.Collider.Name);

        // A collider under a body: the hit names the collider and the body's object.
        var car = PhysicsScenes.Box(new Vector3(2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), "Car");
        car.UseGravity = false;
        var bumper = new GameObject("Bumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(-1, 0, 0);
        // The bumper's centre is at x = 2 - 1 = 1, so its near side is at 0.75, ahead of the car's
        // own box, which starts at 1.75.
        bumper.AddComponent<SphereCollider>().Radius = 0.25f;
        var h = Hit(origin, dir)!.Value;
        Assert.Equal("Bumper", h.Collider.Name);
        Assert.Same(car, h.Rigidbody);
        Assert.Same(car.GameObject, h.GameObject);
        Assert.Equal(0.75f, h.Distance, 1e-3f);

        // Rays that start inside a collider do not report it; triggers follow the setting.
        Assert.Equal("Car", Hit(new Vector3(1, 0, 0), dir)!.Value.Collider.Name);
        bumper.GetComponent<SphereCollider>()!.IsTrigger = true;
        Assert.Equal("Bumper", Hit(origin, dir)!.Value.Collider.Name);
        // Within 1 m the trigger bumper is the only collider on the ray, so ignoring triggers must
        // leave no hit at all.
        Assert.False(Physics.Raycast(origin, dir, 1f, -1, QueryTriggerInteraction.Ignore));
        Physics.QueriesHitTriggers = false;
        Assert.Equal("Car", Hit(origin, dir)!.Value.Collider.Name);
    }

    [Fact]
    public void SphereOverlapReturnsExactlyTheCollidersInsideInCreationOrder()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // A ring of small spheres (radius 0.25), alternately 2.95 and 3.55 from the centre at their
        // nearest, and boxes whose bounding boxes reach into the query sphere while only one of them does.
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            // Less the radius 0.25, even spheres come as near as 2.95 and odd ones 3.55, on either
            // side of the query radius 3.5.
            var d = i % 2 == 0 ? 3.2f : 3.8f;
            var go = new GameObject("S" + i) { Layer = i < 6 ? Layers.TeamA : Layers.TeamB };
            go.Transform.Position = new Vector3(MathF.Cos(angle) * d, 0, MathF.Sin(angle) * d);
            go.AddComponent<SphereCollider>().Radius = 0.25f;
        }

        // The centre is 3.39 away, and the 45 degree turn points a flat face at the origin, so the
        // nearest point is 3.39 - 0.5 = 2.89 away: inside.
        Box("BoxIn", new Vector3(2.4f, 2.4f, 0), 45f, 1f);
        // The nearest corner is (2.5, -2.5), 3.54 away: just outside the sphere, though within the
        // cube around it.
        Box("BoxOut", new Vector3(2.6f, -2.6f, 0), 0f, 0.2f);
        // The nearest face is 4.24 - 0.5 = 3.74 away, but the axis-aligned bounds reach in to
        // (2.29, 2.29), 3.24 away. A test on bounds alone would wrongly report this box.
        Box("TurnedBoxOut", new Vector3(3f, 3f, 0), 45f, 1f);

        var all = Physics.OverlapSphere(Vector3.Zero, 3.5f);
        Assert.Equal(new[] { "S0", "S2", "S4", "S6", "BoxIn" }, all.Select(c => c.Name));

        var found = new List<Collider>();
        // S6 is on TeamB, so the mask drops it from the five found above.
        Assert.Equal(4, Physics.OverlapSphere(Vector3.Zero, 3.5f, found, 1 << Layers.TeamA));
        Assert.Equal(new[] { "S0", "S2", "S4", "BoxIn" }, found.Select(c => c.Name));
        // At 4.2 the eight spheres and three boxes are all within reach, the farthest of them
        // starting at 3.74.
        Assert.Equal(11, Physics.OverlapSphere(Vector3.Zero, 4.2f, found, (1 << Layers.TeamA) | (1 << Layers.TeamB)));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 10, 0), 1f));

        static void Box(string name, Vector3 at, float turn, float size)
        {
            var go = new GameObject(name) { Layer = Layers.TeamA };
            go.Transform.Position = at;
            go.Transform.Rotation = Rotations.Euler(0, 0, turn);
            go.AddComponent<BoxCollider>().Size = new Vector3(size);
        }
    }

    /// <summary>
    /// Uses the default mask and distance. Callers unwrap the result with !.Value, so an unexpected
    /// miss fails the test with an exception.
    /// </summary>
    private static RaycastHit? Hit(Vector3 origin, Vector3 direction)
        => Physics.Raycast(origin, direction, out var hit) ? hit : null;
}
