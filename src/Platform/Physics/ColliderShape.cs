using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BattleSim.Platform.Physics;

/// <summary>
/// The Jitter2 shape of one collider: the primitive placed in its body's frame, plus what the filters
/// read on worker threads (layer, trigger flag), copied from the collider at each step.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Collider = collider;
        Layer = collider.GameObject.Layer;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }

    public int Layer { get; set; }

    public bool IsTrigger { get; set; }

    /// <summary>A standing unit's capsule kept apart from others like it by the crowd pass; set before each step.</summary>
    public bool Crowd { get; set; }

    /// <summary>The crowd pass's count of steps when this shape was last a member: a member that was not one at the last step is new.</summary>
    public int CrowdStep { get; set; } = -2;

    /// <summary>
    /// A member's static level boxes found under it in this step's broad phase, with their tops. The broad
    /// phase adds to it on worker threads, under a lock on the list; the crowd pass sorts and empties it.
    /// </summary>
    public List<(ColliderShape Box, float Top)>? GroundHits { get; set; }

    /// <summary>The ground a member stood on at its last awake step: new ground is a contact begin.</summary>
    public List<Collider>? Grounds { get; set; }
}
