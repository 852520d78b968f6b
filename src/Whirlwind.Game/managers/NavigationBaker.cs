using System.Numerics;
using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>Builds the stage's navigation surfaces on its first frame, so that the bots' agents can walk the stage.</summary>
public class NavigationBaker : Component, IContentLoaded
{
    /// <summary>The surfaces to build, in this order.</summary>
    public NavSurface[] surfaces = Array.Empty<NavSurface>();

    /// <summary>
    /// Authored: when the stage loads, fit each surface's box to the ground colliders below this object (with room for an
    /// agent above them), so that the ground can change size without its navigation; false keeps each surface's own box.
    /// </summary>
    public bool fitToGround = true;

    /// <summary>First-frame hook: builds every surface in array order.</summary>
    protected override void Start()
    {
        for (int i = 0; i < surfaces.Length; i++) surfaces[i].Build();
    }

    void IContentLoaded.OnContentLoaded()
    {
        if (!fitToGround) return;
        foreach (var surface in surfaces)
        {
            if (!surface.IsPresent()) continue;
            if (!GroundBounds.TryFind(Transform, surface.groundLayerMask, out var min, out var max)) continue;
            // Rays are cast down from the top of the box: it must start above the ground and reach below it.
            max.Y += MathF.Max(surface.agentHeight, 1f);
            surface.size = max - min;
            surface.center = (min + max) * 0.5f - surface.Transform.Position;
        }
    }
}
