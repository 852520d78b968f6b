namespace Whirlwind.Engine;

/// <summary>What a body touched: the other collider, its object and layer.</summary>
public sealed class Collision
{
    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The scene object of the collider that was touched.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The layer of the touched object.</summary>
    public int Layer => Collider.SceneObject.Layer;
}
