using Jitter2.Collision;

namespace BattleSim.Platform.Physics;

/// <summary>Broad-phase test of the layer collision matrix. Runs on worker threads: reads only.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly uint[] collides;

    public LayerFilter(uint[] collides) => this.collides = collides;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        => proxyA is not ColliderShape a || proxyB is not ColliderShape b || Allows(a, b);

    public bool Allows(ColliderShape a, ColliderShape b) => (collides[a.Layer] & (1u << b.Layer)) != 0;
}
