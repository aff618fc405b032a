using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Physics;

/// <summary>What a collision-began report carries: the other side, the first contact point and the relative velocity.</summary>
public sealed class Collision
{
    public Collision(GameObject gameObject, Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        GameObject = gameObject;
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object (the one that owns the other collider's rigid body, else the collider's object).</summary>
    public GameObject GameObject { get; }

    public Collider Collider { get; }

    public Transform Transform => GameObject.Transform;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}
