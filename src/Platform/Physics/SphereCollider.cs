/*
 * Turns one radius and the object's scale into both a Jitter2 sphere and a bounding box, sharing
 * ScaledRadius for the size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BattleSim.Platform.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // Assigning the current value again skips ShapeChanged.
            if (radius != value)
            {
                radius = value;
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override Bounds ComputeBounds()
    {
        var r = ScaledRadius(ShapeScale());
        return new Bounds(Transform.TransformPoint(Center), new Vector3(2f * r));
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 1.5; a zero radius or scale gives 1e-4, so the result
    /// stays positive.
    /// </summary>
    private float ScaledRadius(Vector3 scale) => MathF.Max(MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f);
}
