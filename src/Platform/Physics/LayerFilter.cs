using Jitter2;
using Jitter2.Collision;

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

        // Triggers take Jitter2's path, where the trigger filter records them.
        return a.IsTrigger || b.IsTrigger || World == null || !UprightContacts.TryCollide(World, a, b);
    }

    public bool Allows(ColliderShape a, ColliderShape b) => (collides[a.Layer] & (1u << b.Layer)) != 0;
}
