namespace Whirlwind.Engine;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger senses overlaps and never pushes.</summary>
    public bool IsTrigger;
}
