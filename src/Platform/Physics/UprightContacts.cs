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

        var found = Find(shapeA, shapeB, out var c);
        if (found == UprightPair.Touching)
        {
            world.RegisterContact(c.ShapeA.ShapeId, c.ShapeB.ShapeId, c.ShapeA.RigidBody, c.ShapeB.RigidBody, c.PointA, c.PointB, c.Normal, c.KeepFromTurning);
        }

        return found != UprightPair.NotOurs;
    }

    /// <summary>
    /// The pair's contact when it is one of ours, in Jitter2's terms: shapes in id order, the normal from
    /// the first toward the second, each point the deepest of its shape inside the other.
    /// </summary>
    public static UprightPair Find(RigidBodyShape shapeA, RigidBodyShape shapeB, out Contact contact)
    {
        contact = default;

        // Jitter2 orders a pair by shape id; the arbiter and its normal follow that order.
        if (shapeB.ShapeId < shapeA.ShapeId)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
        }

        var innerA = Inner(shapeA);
        var innerB = Inner(shapeB);
        if (innerA is CapsuleShape capA)
        {
            if (innerB is CapsuleShape capB)
            {
                return CapsulePair(shapeA, capA, shapeB, capB, out contact);
            }

            if (innerB is BoxShape boxB)
            {
                return CapsuleOnBox(shapeA, capA, shapeB, boxB, capsuleFirst: true, out contact);
            }
        }
        else if (innerA is BoxShape boxA && innerB is CapsuleShape capB)
        {
            return CapsuleOnBox(shapeB, capB, shapeA, boxA, capsuleFirst: false, out contact);
        }

        return UprightPair.NotOurs;
    }

    private static UprightPair CapsulePair(RigidBodyShape shapeA, CapsuleShape capA, RigidBodyShape shapeB, CapsuleShape capB, out Contact contact)
    {
        contact = default;
        ref var da = ref shapeA.RigidBody.Data;
        ref var db = ref shapeB.RigidBody.Data;
        if (!CannotTip(ref da) || !CannotTip(ref db)
            || !StandingCapsule(shapeA, ref da, out var ca) || !StandingCapsule(shapeB, ref db, out var cb))
        {
            return UprightPair.NotOurs;
        }

        var halfA = capA.Length * 0.5f;
        var halfB = capB.Length * 0.5f;
        var low = MathF.Max(ca.Y - halfA, cb.Y - halfB);
        var high = MathF.Min(ca.Y + halfA, cb.Y + halfB);
        if (low > high)
        {
            // One above the other: the caps meet, Jitter2 handles that.
            return UprightPair.NotOurs;
        }

        var dx = cb.X - ca.X;
        var dz = cb.Z - ca.Z;
        var d2 = (dx * dx) + (dz * dz);
        var reach = capA.Radius + capB.Radius;
        if (d2 >= reach * reach)
        {
            return UprightPair.Apart;
        }

        if (d2 < 1e-12f)
        {
            return UprightPair.NotOurs;
        }

        // Parallel segments overlapping in height: the normal is level, from A's axis to B's, and the
        // contact sits halfway up the overlap so that it stays put from step to step.
        var d = MathF.Sqrt(d2);
        var n = new JVector(dx / d, 0f, dz / d);
        var y = 0.5f * (low + high);
        var pointA = new JVector(ca.X, y, ca.Z) + (n * capA.Radius);
        var pointB = new JVector(cb.X, y, cb.Z) - (n * capB.Radius);
        contact = new Contact(shapeA, shapeB, pointA, pointB, n, reach - d, ContactData.SolveMode.Angular);
        return UprightPair.Touching;
    }

    private static UprightPair CapsuleOnBox(RigidBodyShape capShape, CapsuleShape cap, RigidBodyShape boxShape, BoxShape box, bool capsuleFirst, out Contact contact)
    {
        contact = default;
        ref var dc = ref capShape.RigidBody.Data;
        ref var dbox = ref boxShape.RigidBody.Data;
        if (!CannotTip(ref dc) || !StandingCapsule(capShape, ref dc, out var centre))
        {
            return UprightPair.NotOurs;
        }

        if (OverTop(cap, boxShape, box, ref dbox, centre, out var foot, out var gap) != UprightPair.Touching)
        {
            return UprightPair.NotOurs;
        }

        if (gap >= cap.Radius)
        {
            return UprightPair.Apart;
        }

        var onCapsule = foot - (Up * cap.Radius);
        var onBox = foot - (Up * gap);

        // Normal from the pair's first body toward its second; only the capsule's body is kept from turning.
        var depth = cap.Radius - gap;
        contact = capsuleFirst
            ? new Contact(capShape, boxShape, onCapsule, onBox, -Up, depth, ContactData.SolveMode.AngularBody1)
            : new Contact(boxShape, capShape, onBox, onCapsule, Up, depth, ContactData.SolveMode.AngularBody2);
        return UprightPair.Touching;
    }

    /// <summary>
    /// Where a crowd member stands on a static level box: the top of the box under its foot when the lower
    /// cap is within <paramref name="margin"/> of it (Touching), Apart when higher, NotOurs when the capsule
    /// is not over the top face (a wall, a tilted box: Jitter2's).
    /// </summary>
    public static UprightPair GroundTop(ColliderShape capShape, ColliderShape boxShape, float margin, out float top)
    {
        top = 0f;
        if (capShape.OriginalShape is not CapsuleShape cap || boxShape.OriginalShape is not BoxShape box)
        {
            return UprightPair.NotOurs;
        }

        // Members stand (checked before the step); only where the foot is matters.
        ref var dc = ref capShape.RigidBody.Data;
        var centre = ShapeCentre(capShape, ref dc);
        var frame = LevelFrame.Of(boxShape, box);
        if (frame.Level == 0f)
        {
            return UprightPair.NotOurs;
        }

        var foot = centre - (Up * (cap.Length * 0.5f));
        var d = foot - frame.Centre;
        var x = JVector.Dot(frame.X, d);
        var z = JVector.Dot(frame.Z, d);
        var gap = (frame.Level * JVector.Dot(frame.Y, d)) - frame.Half.Y;
        if (gap < 0f || MathF.Abs(x) > frame.Half.X || MathF.Abs(z) > frame.Half.Z)
        {
            return UprightPair.NotOurs;
        }

        top = foot.Y - gap;
        return gap < cap.Radius + margin ? UprightPair.Touching : UprightPair.Apart;
    }

    /// <summary>
    /// A static box's frame as the ground test needs it, kept on the shape until its body moves: built on
    /// any worker, published whole, the same whichever builds it.
    /// </summary>
    internal sealed class LevelFrame
    {
        private LevelFrame(JVector position, JQuaternion orientation, JVector centre, (JVector X, JVector Y, JVector Z) rows, JVector half, float level)
        {
            (Position, Orientation, Centre, Half, Level) = (position, orientation, centre, half, level);
            (X, Y, Z) = rows;
        }

        public JVector Position { get; }

        public JQuaternion Orientation { get; }

        public JVector Centre { get; }

        /// <summary>Rows of the world-to-box rotation: dotted with an offset they give its box X, Y and Z.</summary>
        public JVector X { get; }

        public JVector Y { get; }

        public JVector Z { get; }

        public JVector Half { get; }

        /// <summary>1 when the box's Y is world up, -1 when down, 0 when the box is not level.</summary>
        public float Level { get; }

        public static LevelFrame Of(ColliderShape shape, BoxShape box)
        {
            ref var body = ref shape.RigidBody.Data;
            var frame = shape.Frame;
            if (frame != null && frame.Position == body.Position && frame.Orientation == body.Orientation)
            {
                return frame;
            }

            var upLocal = ToShapeLocal(shape, ref body, Up);
            var level = MathF.Abs(upLocal.Y) < VerticalCos ? 0f : upLocal.Y > 0f ? 1f : -1f;

            // The box-frame images of the world axes are the columns of the rotation; its rows are read across them.
            var ex = ToShapeLocal(shape, ref body, JVector.UnitX);
            var ez = ToShapeLocal(shape, ref body, JVector.UnitZ);
            var rows = (new JVector(ex.X, upLocal.X, ez.X), new JVector(ex.Y, upLocal.Y, ez.Y), new JVector(ex.Z, upLocal.Z, ez.Z));
            frame = new LevelFrame(body.Position, body.Orientation, ShapeCentre(shape, ref body), rows, box.Size * 0.5f, level);
            shape.Frame = frame;
            return frame;
        }
    }

    /// <summary>Whether a standing capsule's lower cap is over the top of a level box; its centre and height above the top.</summary>
    private static UprightPair OverTop(CapsuleShape cap, RigidBodyShape boxShape, BoxShape box, ref RigidBodyData dbox, JVector centre, out JVector foot, out float gap)
    {
        foot = default;
        gap = 0f;

        // World up in the box's own frame: the box is level when that is one of its axes (its Y).
        var boxCentre = ShapeCentre(boxShape, ref dbox);
        var upLocal = ToShapeLocal(boxShape, ref dbox, Up);
        if (MathF.Abs(upLocal.Y) < VerticalCos)
        {
            return UprightPair.NotOurs;
        }

        // The lowest point of a standing capsule is the bottom of its lower cap; when that cap's centre is
        // above the top face and over it, the face is the nearest part of the box.
        foot = centre - (Up * (cap.Length * 0.5f));
        var local = ToShapeLocal(boxShape, ref dbox, foot - boxCentre);
        var half = box.Size * 0.5f;
        var height = upLocal.Y > 0f ? local.Y : -local.Y;
        if (height < half.Y || MathF.Abs(local.X) > half.X || MathF.Abs(local.Z) > half.Z)
        {
            return UprightPair.NotOurs;
        }

        gap = height - half.Y;
        return UprightPair.Touching;
    }

    /// <summary>Two crowd members' capsules overlap in height: the pair is the crowd pass's, not Jitter2's.</summary>
    public static bool SideBySide(ColliderShape a, ColliderShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == null || bodyB == null || bodyA == bodyB)
        {
            return false;
        }

        var ca = ShapeCentre(a, ref bodyA.Data);
        var cb = ShapeCentre(b, ref bodyB.Data);
        var halfA = ((CapsuleShape)a.OriginalShape).Length * 0.5f;
        var halfB = ((CapsuleShape)b.OriginalShape).Length * 0.5f;
        return MathF.Max(ca.Y - halfA, cb.Y - halfB) <= MathF.Min(ca.Y + halfA, cb.Y + halfB);
    }

    /// <summary>A pair Jitter2 would not test: both asleep, or neither dynamic.</summary>
    internal static bool Idle(ref RigidBodyData a, ref RigidBodyData b)
        => (!a.IsActive && !b.IsActive) || (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic);

    internal static bool CannotTip(ref RigidBodyData d)
        => d.MotionType != MotionType.Dynamic || (d.AllowedMotion & (MotionAxes.AngularX | MotionAxes.AngularZ)) == 0;

    internal static bool StandingCapsule(RigidBodyShape shape, ref RigidBodyData body, out JVector centre)
    {
        var axis = shape is TransformedShape t ? JVector.Transform(Up, t.Transformation) : Up;
        axis = JVector.Transform(axis, body.Orientation);
        centre = ShapeCentre(shape, ref body);
        return MathF.Abs(axis.Y) >= VerticalCos;
    }

    private static RigidBodyShape Inner(RigidBodyShape shape) => shape is TransformedShape t ? t.OriginalShape : shape;

    internal static JVector ShapeCentre(RigidBodyShape shape, ref RigidBodyData body)
        => shape is TransformedShape t ? JVector.Transform(t.Translation, body.Orientation) + body.Position : body.Position;

    /// <summary>A world direction (or offset from the shape's centre) in the shape's own frame.</summary>
    private static JVector ToShapeLocal(RigidBodyShape shape, ref RigidBodyData body, JVector v)
    {
        var inBody = JVector.ConjugatedTransform(v, body.Orientation);
        return shape is TransformedShape t ? JVector.TransposedTransform(inBody, t.Transformation) : inBody;
    }

    /// <summary>A contact as Jitter2 registers it; <see cref="KeepFromTurning"/> names the bodies solved without rotation.</summary>
    internal readonly record struct Contact(
        RigidBodyShape ShapeA,
        RigidBodyShape ShapeB,
        JVector PointA,
        JVector PointB,
        JVector Normal,
        float Penetration,
        ContactData.SolveMode KeepFromTurning);
}
