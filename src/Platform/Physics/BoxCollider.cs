/*
 * Describes a box by its local size and tells the physics world through ShapeChanged when that
 * size really changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BattleSim.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Each side is kept to at least 1e-4, so a flat size still gives a solid: (2, 0, 1) at
        // scale 1 becomes (2, 0.0001, 1).
        var s = Vector3.Max(Vector3.Abs(size) * scale, new Vector3(1e-4f));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override Bounds ComputeBounds() => OrientedBounds(Vector3.Abs(size) * ShapeScale() * 0.5f, Quaternion.Identity);
}
