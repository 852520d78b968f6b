using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>Builds the stage's navigation surfaces on its first frame, so that the bots' agents can walk the stage.</summary>
public class NavigationBaker : Component
{
    /// <summary>The surfaces to build, in this order.</summary>
    public NavSurface[] surfaces = Array.Empty<NavSurface>();

    /// <summary>First-frame hook: builds every surface in array order.</summary>
    protected override void Start()
    {
        for (int i = 0; i < surfaces.Length; i++) surfaces[i].Build();
    }
}
