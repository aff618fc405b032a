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
}
