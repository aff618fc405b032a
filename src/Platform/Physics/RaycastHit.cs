using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; private set; }

    public Vector3 Point { get; private set; }

    /// <summary>Surface normal at the hit, pointing back toward the ray's side.</summary>
    public Vector3 Normal { get; private set; }

    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float Distance { get; private set; }

    /// <summary>The body the collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The object of the collider's rigid body, else the collider's own object.</summary>
    public readonly Transform Transform => (Rigidbody?.Transform ?? Collider?.Transform)!;

    public readonly GameObject GameObject => Transform.GameObject;
}
