using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// The read-only view of a scene that a host draws from. The spans are valid until the scene next changes (ticks or
/// activation); walk them while drawing, never keep them.
/// </summary>
public sealed class SceneDrawables
{
    private readonly Scene _scene;

    internal SceneDrawables(Scene scene) => _scene = scene;

    /// <summary>Enabled mesh renderers on active objects (enabling order; removals may reorder).</summary>
    public ReadOnlySpan<MeshRenderer> MeshRenderers => _scene.MeshRenderers.AsSpan();

    /// <summary>Enabled particle systems on active objects.</summary>
    public ReadOnlySpan<ParticleSystem> ParticleSystems => _scene.ParticleSystems.AsSpan();

    /// <summary>Enabled canvases on active objects.</summary>
    public ReadOnlySpan<Canvas> Canvases => _scene.Canvases.AsSpan();

    /// <summary>The user-interface element under the pointer after the last frame's pointer pass, or null.</summary>
    public SceneObject? Hovered => _scene.UIState.Hovered;

    /// <summary>Fills <paramref name="into"/> with every laid-out user-interface rectangle, in drawing order.</summary>
    public void CollectUI(Vector2 screenSize, List<UIDrawEntry> into) => UISystem.CollectDrawList(_scene, screenSize, into);
}
