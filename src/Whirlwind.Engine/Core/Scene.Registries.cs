namespace Whirlwind.Engine;

public sealed partial class Scene
{
    internal readonly ComponentRegistry<MeshRenderer> MeshRenderers = new();
    internal readonly ComponentRegistry<Canvas> Canvases = new();
    internal readonly ComponentRegistry<ParticleSystem> ParticleSystems = new();
    // Built, enabled navigation surfaces in enabling order: the navigation queries' search order.
    internal readonly List<NavSurface> NavSurfaces = new();
    // The per-frame budget of path searches that the scene's agents share.
    internal readonly NavPathQueue PathQueue = new();
    // Recycled copies of pooled templates; filled by destructions, drawn on by instantiation.
    internal readonly ObjectPool Pool = new();
    // Scratch maps of template objects to their copies, rented by each instantiation.
    internal readonly Stack<Dictionary<EngineObject, EngineObject>> CloneMaps = new();

    /// <summary>The user interface's pointer state: the press in progress, its targets, the element under the pointer.</summary>
    internal UIPointerState UIState { get; } = new();

    private SceneDrawables? _drawables;
    private int _particleSeeds;

    /// <summary>What a host draws: the enabled renderers, particle systems and canvases, and the user interface's layout.</summary>
    public SceneDrawables Drawables => _drawables ??= new SceneDrawables(this);

    /// <summary>
    /// Makes copies of the pooled <paramref name="template"/> ahead of need until <paramref name="count"/> wait in its pool, so
    /// play does not build new ones when more are out at once than ever before. They wake only when instantiated.
    /// </summary>
    public void Prewarm(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.Pooled || !template.IsPrototype)
            throw new InvalidOperationException($"Only a pooled template can be prepared ahead; '{template.Name}' is {(template.IsPrototype ? "not pooled" : "a live scene object")}.");
        Pool.Prewarm(template, count);
    }

    /// <summary>A fresh seed for a particle system that was given none, counted per scene so a scene's effects repeat.</summary>
    internal int NextParticleSeed() => ++_particleSeeds * 7919;
}
