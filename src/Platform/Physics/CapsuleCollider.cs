/*
 * Describes a capsule by radius, total height and axis, and reports real changes through
 * ShapeChanged. The physics shape and the world bounds both take their dimensions from Scaled, so
 * they follow the same scaling rules. The shape is built along Y, and AxisRotation supplies the
 * turn to the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BattleSim.Platform.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) along a local axis (<see cref="Direction"/>: 0 X,
/// 1 Y, 2 Z). A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius != value)
            {
                radius = value;
                ShapeChanged();
            }
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (height != value)
            {
                height = value;
                ShapeChanged();
            }
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // Checked before storing, so the switches on direction can treat their default case as
            // Y.
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            }

            if (direction != value)
            {
                direction = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>
    /// Turns Y onto the chosen axis: -90 degrees about Z takes +Y to +X, and +90 degrees about X
    /// takes +Y to +Z.
    /// </summary>
    internal override Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        // The shape takes the length between the cap centres, not the total height: radius 0.5 and
        // height 2 give 1. Height 0.8 would give -0.2, so it stops at 0, a sphere.
        return new CapsuleShape(r, MathF.Max(0f, h - (2f * r)));
    }

    internal override Bounds ComputeBounds()
    {
        var (r, h) = Scaled(ShapeScale());
        var axis = Transform.TransformDirection(Vector3.Transform(Vector3.UnitY, AxisRotation));
        // Distance from the middle to each cap centre; the box around those two points is then
        // padded by the radius.
        var half = MathF.Max(0f, (h * 0.5f) - r);
        var c = Transform.TransformPoint(Center);
        var a = c + (axis * half);
        var b = c - (axis * half);
        return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }

    /// <summary>
    /// Height follows the scale along the axis, radius the larger of the other two, so the section
    /// stays round. Along Y at scale (2, 3, 1), radius 0.5 and height 2 become 1 and 6.
    /// </summary>
    private (float Radius, float Height) Scaled(Vector3 scale)
    {
        float along, across;
        switch (direction)
        {
            case 0:
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }

        var r = MathF.Max(MathF.Abs(radius) * across, 1e-4f);
        var h = MathF.Abs(height) * along;
        return (r, h);
    }
}
