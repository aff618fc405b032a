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

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => GameObject.Transform;

    /// <summary>The first contact point, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal, pointing from the other collider toward the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of the other side relative to the receiver at the contact, just before impact.</summary>
    public Vector3 RelativeVelocity { get; }
}
