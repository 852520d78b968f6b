using Jitter2.Collision;

namespace Whirlwind.Engine;

/// <summary>A world's layer matrix as Jitter2's broad-phase filter: pairs on layers that do not collide make no contacts.</summary>
internal sealed class LayerFilter(LayerMatrix layers) : IBroadPhaseFilter
{
    private readonly uint[] _masks = layers.Masks;

    // Runs for every bounding-box pair on every step; it only reads.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        return (_masks[a.Owner.CachedLayer] & (1u << b.Owner.CachedLayer)) != 0;
    }
}
