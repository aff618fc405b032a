using System.Numerics;

namespace BattleSim.Platform.Physics;

/// <summary>What a grounded wheel stands on.</summary>
public readonly struct WheelHit
{
    internal WheelHit(Collider collider, Vector3 point, Vector3 normal, float force)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Force = force;
    }

    public Collider Collider { get; }

    /// <summary>Contact point of the tyre with the ground.</summary>
    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>Suspension force of the last step in newtons.</summary>
    public float Force { get; }
}
