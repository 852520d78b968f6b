namespace Whirlwind.Engine;

/// <summary>A scene's physics: the rigid-body world, triggers, layers and callbacks.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    /// <summary>The scene this world belongs to.</summary>
    public Scene Scene => _scene;

    /// <summary>One physics step: transforms in, step, transforms out, then trigger and collision callbacks.</summary>
    internal void Step(float dt) { }

    /// <inheritdoc/>
    public void Dispose() { }
}
