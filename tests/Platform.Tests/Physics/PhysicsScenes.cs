/*
 * Builds scene objects for the physics tests purely from components. Ground gets a collider and no
 * Rigidbody, which leaves it static; Ball, Box and Unit add both and return the Rigidbody, so a
 * test can push the body or reach its object through it.
 */
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Platform.Tests.Physics;

/// <summary>Small scenes built in code: ground, balls, boxes, capsules.</summary>
internal static class PhysicsScenes
{
    /// <summary>A static box whose top face is the plane y = 0, on the ground layer.</summary>
    public static GameObject Ground(float size = 200f)
    {
        var g = new GameObject("Ground") { Layer = Layers.Ground };
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        // The box is 1 thick, so a centre at -0.5 makes it span y from -1 to 0. If the thickness
        // changes, this offset must become minus half of it.
        box.Center = new Vector3(0f, -0.5f, 0f);
        return g;
    }

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, string name = "Ball", int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    public static Rigidbody Box(Vector3 position, Vector3 size, string name = "Box", int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    /// <summary>An upright unit: capsule of radius 0.4 and height 1.8 standing on its origin.</summary>
    public static Rigidbody Unit(Vector3 position, string name = "Unit", int layer = Layers.TeamA)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        // Yaw stays free, so contacts may still turn a unit but cannot tip it over.
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f;
        cap.Height = 1.8f;
        // Half of the height 1.8, so the capsule spans y from 0 to 1.8 and a unit placed at a
        // surface's height stands on it.
        cap.Center = new Vector3(0f, 0.9f, 0f);
        return rb;
    }
}
