using System.Numerics;
using Jitter2.Collision;

namespace Whirlwind.Engine;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayCandidate;
    private int _rayMask;

    /// <summary>Casts a ray against the solid colliders on <paramref name="layerMask"/>; triggers are never hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        SyncForQueries();
        return RaycastNow(origin, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>A ray cast against the world as it stands, without bringing moved transforms in first (bulk queries sync once).</summary>
    internal bool RaycastNow(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f)) return false;
        var dir = direction / length;
        _rayMask = layerMask;
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), _rayCandidate, null, out var proxy, out var normal, out var lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayCandidate, null, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(origin + dir * lambda, normal.ToV(), lambda, shape.Owner);
        return true;
    }

    private bool IsRayCandidate(IDynamicTreeProxy proxy)
        => proxy is IColliderShape shape && (_rayMask & (1 << shape.Owner.CachedLayer)) != 0;
}
