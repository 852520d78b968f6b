using System.Numerics;
using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>The world-space box around the solid ground colliders of a stage, read from their authored shapes (no physics needed).</summary>
public static class GroundBounds
{
    /// <summary>
    /// The box around the box, sphere and capsule colliders below <paramref name="root"/> (itself included) on the layers of
    /// <paramref name="layerMask"/> that are solid, enabled and active once the root is; false when there is none.
    /// </summary>
    public static bool TryFind(Transform root, int layerMask, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        bool found = false;
        foreach (var collider in root.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (collider.IsTrigger || !collider.Enabled || (layerMask & (1 << collider.SceneObject.Layer)) == 0 || !ActiveBelow(collider.Transform, root)) continue;
            var t = collider.Transform;
            switch (collider)
            {
                case BoxCollider box:
                    for (int corner = 0; corner < 8; corner++)
                    {
                        var sign = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
                        Include(t.TransformPoint(box.center + box.size * sign), ref min, ref max);
                    }
                    found = true;
                    break;
                case SphereCollider sphere:
                    IncludeBall(t.TransformPoint(sphere.center), sphere.radius * MaxAbs(t.LossyScale), ref min, ref max);
                    found = true;
                    break;
                case CapsuleCollider capsule:
                    // The capsule fits in the ball around its centre that reaches its ends.
                    IncludeBall(t.TransformPoint(capsule.center), MathF.Max(capsule.radius, capsule.height * 0.5f) * MaxAbs(t.LossyScale), ref min, ref max);
                    found = true;
                    break;
            }
        }
        return found;
    }

    // Whether the object is active once the root is (the root's own switch does not count: prototypes are inert).
    private static bool ActiveBelow(Transform transform, Transform root)
    {
        for (var t = transform; t.IsPresent() && t != root; t = t.Parent!)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    private static void IncludeBall(Vector3 centre, float radius, ref Vector3 min, ref Vector3 max)
    {
        Include(centre - new Vector3(radius), ref min, ref max);
        Include(centre + new Vector3(radius), ref min, ref max);
    }

    private static void Include(Vector3 point, ref Vector3 min, ref Vector3 max)
    {
        min = Vector3.Min(min, point);
        max = Vector3.Max(max, point);
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
