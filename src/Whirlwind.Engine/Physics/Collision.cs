using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// What a body touched: the other collider, its object and layer, and where. The engine reuses one instance for every
/// callback, so read it during <see cref="Component.OnCollisionEnter"/> and do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The scene object of the collider that was touched.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The transform of the collider that was touched.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The layer of the touched object.</summary>
    public int Layer => Collider.SceneObject.Layer;

    /// <summary>The rigid body of the touched collider, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>A world point of the first contact.</summary>
    public Vector3 Point { get; private set; }

    /// <summary>The contact normal, pointing from the touched collider toward this one.</summary>
    public Vector3 Normal { get; private set; }

    /// <summary>This body's velocity relative to the touched one when the contact began.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal void Set(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}
