namespace Whirlwind.Engine;

/// <summary>A component of a pooled template that keeps run-time state of its own: it puts that state back as its constructor left it.</summary>
public interface IPoolable
{
    /// <summary>Called on an instance taken again from its pool, before its authored fields are copied back and before it wakes.</summary>
    void ResetForReuse();
}
