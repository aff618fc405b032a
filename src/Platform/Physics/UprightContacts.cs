using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BattleSim.Platform.Physics;

/// <summary>
/// Exact contacts for the commonest pairs of a battle: two standing capsules side by side, and a standing
/// capsule on the top of a level box (the ground). Standing means upright on a body that cannot tip
/// (rotation about X and Z frozen, or not dynamic). Jitter2's general narrow phase finds these contacts
/// slowly and with slightly tilted normals that, with friction, lift units onto each other in a pressed
/// crowd; here the normal is the true one (level between capsules, vertical on the ground). The contacts
/// are solved without turning the standing bodies: a crowd does not spin its units, and heading stays
/// with game code. Every other pair, and these when the shapes are placed otherwise, goes to Jitter2.
/// Runs in the broad phase, on worker threads: reads bodies and shapes only, and registers contacts the
/// way Jitter2's own narrow phase does.
/// </summary>
internal static class UprightContacts
{
    /// <summary>An axis counts as vertical within about 0.08°, a tilt that moves a capsule end by under a millimetre.</summary>
    private const float VerticalCos = 1f - 1e-6f;

    private static readonly JVector Up = JVector.UnitY;

    /// <summary>
    /// Settles the pair when it is one of ours: registers its contact if the shapes overlap and returns
    /// true; returns false to leave the pair to Jitter2's narrow phase. Shapes are plain primitives or
    /// transformed primitives whose transformation is a rotation (as our colliders build them).
    /// </summary>
    public static bool TryCollide(World world, RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        // Jitter2 orders a pair by shape id; the arbiter and its normal follow that order.
        if (shapeB.ShapeId < shapeA.ShapeId)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
        }

        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA == null || bodyB == null || bodyA == bodyB)
        {
            return false;
        }

        if (Idle(ref bodyA.Data, ref bodyB.Data))
        {
            // Jitter2 would not test the pair either.
            return true;
        }

        var innerA = Inner(shapeA);
        var innerB = Inner(shapeB);
        if (innerA is CapsuleShape capA)
        {
            if (innerB is CapsuleShape capB)
            {
                return CapsulePair(world, shapeA, capA, bodyA, shapeB, capB, bodyB);
            }

            if (innerB is BoxShape boxB)
            {
                return CapsuleOnBox(world, shapeA, capA, bodyA, shapeB, boxB, bodyB, capsuleFirst: true);
            }
        }
        else if (innerA is BoxShape boxA && innerB is CapsuleShape capB)
        {
            return CapsuleOnBox(world, shapeB, capB, bodyB, shapeA, boxA, bodyA, capsuleFirst: false);
        }

        return false;
    }

    private static bool CapsulePair(World world, RigidBodyShape shapeA, CapsuleShape capA, RigidBody bodyA, RigidBodyShape shapeB, CapsuleShape capB, RigidBody bodyB)
    {
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        if (!CannotTip(ref da) || !CannotTip(ref db)
            || !StandingCapsule(shapeA, ref da, out var ca) || !StandingCapsule(shapeB, ref db, out var cb))
        {
            return false;
        }

        var halfA = capA.Length * 0.5f;
        var halfB = capB.Length * 0.5f;
        var low = MathF.Max(ca.Y - halfA, cb.Y - halfB);
        var high = MathF.Min(ca.Y + halfA, cb.Y + halfB);
        if (low > high)
        {
            // One above the other: the caps meet, Jitter2 handles that.
            return false;
        }

        var dx = cb.X - ca.X;
        var dz = cb.Z - ca.Z;
        var d2 = (dx * dx) + (dz * dz);
        var reach = capA.Radius + capB.Radius;
        if (d2 >= reach * reach)
        {
            return true;
        }

        if (d2 < 1e-12f)
        {
            return false;
        }

        // Parallel segments overlapping in height: the normal is level, from A's axis to B's, and the
        // contact sits halfway up the overlap so that it stays put from step to step.
        var d = MathF.Sqrt(d2);
        var n = new JVector(dx / d, 0f, dz / d);
        var y = 0.5f * (low + high);
        var pointA = new JVector(ca.X, y, ca.Z) + (n * capA.Radius);
        var pointB = new JVector(cb.X, y, cb.Z) - (n * capB.Radius);
        world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, bodyA, bodyB, pointA, pointB, n, ContactData.SolveMode.Angular);
        return true;
    }

    private static bool CapsuleOnBox(World world, RigidBodyShape capShape, CapsuleShape cap, RigidBody capBody, RigidBodyShape boxShape, BoxShape box, RigidBody boxBody, bool capsuleFirst)
    {
        ref var dc = ref capBody.Data;
        ref var dbox = ref boxBody.Data;
        if (!CannotTip(ref dc) || !StandingCapsule(capShape, ref dc, out var centre))
        {
            return false;
        }

        // World up in the box's own frame: the box is level when that is one of its axes (its Y).
        var boxCentre = ShapeCentre(boxShape, ref dbox);
        var upLocal = ToShapeLocal(boxShape, ref dbox, Up);
        if (MathF.Abs(upLocal.Y) < VerticalCos)
        {
            return false;
        }

        // The lowest point of a standing capsule is the bottom of its lower cap; when that cap's centre is
        // above the top face and over it, the face is the nearest part of the box.
        var foot = centre - (Up * (cap.Length * 0.5f));
        var local = ToShapeLocal(boxShape, ref dbox, foot - boxCentre);
        var half = box.Size * 0.5f;
        var height = upLocal.Y > 0f ? local.Y : -local.Y;
        if (height < half.Y || MathF.Abs(local.X) > half.X || MathF.Abs(local.Z) > half.Z)
        {
            return false;
        }

        var gap = height - half.Y;
        if (gap >= cap.Radius)
        {
            return true;
        }

        var onCapsule = foot - (Up * cap.Radius);
        var onBox = foot - (Up * gap);

        // Normal from the pair's first body toward its second; only the capsule's body is kept from turning.
        if (capsuleFirst)
        {
            world.RegisterContact(capShape.ShapeId, boxShape.ShapeId, capBody, boxBody, onCapsule, onBox, -Up, ContactData.SolveMode.AngularBody1);
        }
        else
        {
            world.RegisterContact(boxShape.ShapeId, capShape.ShapeId, boxBody, capBody, onBox, onCapsule, Up, ContactData.SolveMode.AngularBody2);
        }

        return true;
    }

    /// <summary>A pair Jitter2 would not test: both asleep, or neither dynamic.</summary>
    private static bool Idle(ref RigidBodyData a, ref RigidBodyData b)
        => (!a.IsActive && !b.IsActive) || (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic);

    private static bool CannotTip(ref RigidBodyData d)
        => d.MotionType != MotionType.Dynamic || (d.AllowedMotion & (MotionAxes.AngularX | MotionAxes.AngularZ)) == 0;

    private static bool StandingCapsule(RigidBodyShape shape, ref RigidBodyData body, out JVector centre)
    {
        var axis = shape is TransformedShape t ? JVector.Transform(Up, t.Transformation) : Up;
        axis = JVector.Transform(axis, body.Orientation);
        centre = ShapeCentre(shape, ref body);
        return MathF.Abs(axis.Y) >= VerticalCos;
    }

    private static RigidBodyShape Inner(RigidBodyShape shape) => shape is TransformedShape t ? t.OriginalShape : shape;

    private static JVector ShapeCentre(RigidBodyShape shape, ref RigidBodyData body)
        => shape is TransformedShape t ? JVector.Transform(t.Translation, body.Orientation) + body.Position : body.Position;

    /// <summary>A world direction (or offset from the shape's centre) in the shape's own frame.</summary>
    private static JVector ToShapeLocal(RigidBodyShape shape, ref RigidBodyData body, JVector v)
    {
        var inBody = JVector.ConjugatedTransform(v, body.Orientation);
        return shape is TransformedShape t ? JVector.TransposedTransform(inBody, t.Transformation) : inBody;
    }
}
