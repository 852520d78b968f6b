using Jitter2.Collision;

namespace Whirlwind.Engine;

/// <summary>The layer matrix as Jitter2's broad-phase filter: pairs on layers that do not collide make no contacts.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    // Runs for every bounding-box pair on every step; it only reads.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        return (PhysicsLayers.Masks[a.Owner.CachedLayer] & (1u << b.Owner.CachedLayer)) != 0;
    }
}
