using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BattleSim.Platform.Physics;

/// <summary>
/// Narrow-phase hook: a touching pair with a trigger in it is recorded and gets no contact. Runs on
/// worker threads, so the record is locked; the world sorts it after the step.
/// </summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    private readonly List<(ColliderShape A, ColliderShape B)> touching = new();

    public List<(ColliderShape A, ColliderShape B)> Touching => touching;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is ColliderShape a && shapeB is ColliderShape b && (a.IsTrigger || b.IsTrigger))
        {
            Record(a, b);
            return false;
        }

        return true;
    }

    public void Record(ColliderShape a, ColliderShape b)
    {
        lock (touching)
        {
            touching.Add((a, b));
        }
    }
}
