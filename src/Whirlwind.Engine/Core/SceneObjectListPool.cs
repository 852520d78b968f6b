namespace Whirlwind.Engine;

/// <summary>
/// Scratch lists of scene objects for one scene's structural changes. Those changes re-enter through hooks (an Awake that
/// instantiates, an OnDisable that deactivates), so each caller rents its own list and returns it when done.
/// </summary>
internal sealed class SceneObjectListPool
{
    private readonly Stack<List<SceneObject>> _free = new();

    /// <summary>An empty list; the caller gives it back with <see cref="Return"/>.</summary>
    public List<SceneObject> Rent() => _free.Count > 0 ? _free.Pop() : new List<SceneObject>();

    /// <summary>Takes back a rented list (cleared here, so it holds no objects while idle).</summary>
    public void Return(List<SceneObject> list)
    {
        list.Clear();
        _free.Push(list);
    }

    /// <summary>Lists waiting to be rented (for tests).</summary>
    public int FreeCount => _free.Count;
}
