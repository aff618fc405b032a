using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace BattleSim.Platform.Physics;

/// <summary>
/// Broad-phase test of the layer collision matrix; pairs of standing capsules and capsules on level boxes
/// then get their exact contacts here (<see cref="UprightContacts"/>). Runs on worker threads: reads our
/// shapes only, and registers contacts as Jitter2's narrow phase does.
/// </summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly uint[] collides;

    public LayerFilter(uint[] collides) => this.collides = collides;

    /// <summary>The world the contacts go to; set once the world exists.</summary>
    public World? World { get; set; }

    /// <summary>Whether trigger pairs get a plain overlap test here instead of Jitter2's narrow phase; set before each step.</summary>
    public bool QuickTriggers { get; set; }

    /// <summary>Where trigger overlaps found here are recorded.</summary>
    public TriggerFilter? Triggers { get; set; }

    /// <summary>Whether the step shares its pairs out to the workers, so that ground hits need a lock; set before each step.</summary>
    public bool Threaded { get; set; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return true;
        }

        if (!Allows(a, b))
        {
            return false;
        }

        // Two standing units side by side are kept apart by the crowd pass after the step.
        if (a.Crowd && b.Crowd && UprightContacts.SideBySide(a, b))
        {
            return false;
        }

        if (a.IsTrigger || b.IsTrigger)
        {
            if (!QuickTriggers || Triggers == null)
            {
                // Jitter2's narrow phase finds the contact; the trigger filter records it.
                return true;
            }

            // A trigger only needs to know whether it overlaps: a plain overlap test, not a contact.
            var bodyA = a.RigidBody;
            var bodyB = b.RigidBody;
            if (bodyA != null && bodyB != null && !UprightContacts.Idle(ref bodyA.Data, ref bodyB.Data)
                && NarrowPhase.Overlap(in a, in b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
            {
                Triggers.Record(a, b);
            }

            return false;
        }

        if ((a.Crowd || b.Crowd) && StandsOn(a.Crowd ? a : b, a.Crowd ? b : a, Threaded))
        {
            return false;
        }

        return World == null || !UprightContacts.TryCollide(World, a, b);
    }

    /// <summary>
    /// A crowd member over the top of a static level box: the crowd pass holds it up after the step, so
    /// Jitter2 solves no contact for it; the box is noted when the member's foot is on it or nearly.
    /// </summary>
    private static bool StandsOn(ColliderShape unit, ColliderShape other, bool threaded)
    {
        var ground = other.RigidBody;
        var hits = unit.GroundHits;
        if (other.Crowd || ground == null || ground.MotionType != MotionType.Static || hits == null || !unit.RigidBody.IsActive)
        {
            return false;
        }

        var found = UprightContacts.GroundTop(unit, other, CrowdSeparation.GroundMargin, out var top);
        if (found == UprightPair.Touching)
        {
            if (threaded)
            {
                lock (hits)
                {
                    hits.Add((other, top));
                }
            }
            else
            {
                hits.Add((other, top));
            }
        }

        return found != UprightPair.NotOurs;
    }

    public bool Allows(ColliderShape a, ColliderShape b) => (collides[a.Layer] & (1u << b.Layer)) != 0;

    /// <summary>
    /// The dynamic tree's own test, made when a pair starts to overlap: pairs of one body, of layers that
    /// never collide, of two crowd members and of two static bodies never enter its list of pairs, so the
    /// broad phase neither keeps nor visits them. The list does not learn of later changes by itself: the
    /// world rebuilds it when a layer or the matrix lets more pairs collide, or a member stops being one.
    /// A static body with shapes stays static (a parked rigidbody has none), so static pairs stay idle.
    /// </summary>
    public bool TreePair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!Physics.FastPaths || proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        }

        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        return bodyA != bodyB && Allows(a, b) && !(a.Crowd && b.Crowd)
            && (bodyA.Data.MotionType != MotionType.Static || bodyB.Data.MotionType != MotionType.Static);
    }
}
