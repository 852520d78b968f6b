namespace Whirlwind.Engine;

public sealed partial class Scene
{
    // Destroyed entries are skipped by queries and squeezed out at a frame's end once they are an eighth of the list, so a
    // stage of thousands losing a few items a frame does not walk every component every frame.
    // One list per queried type, kept up to date as components come and go (creation order).
    private readonly Dictionary<Type, List<Component>> _byQueryType = new();
    private int _destroyedComponents;
    private const int CompactShare = 8;

    /// <summary>The first component of type T, in creation order, on an object active in the hierarchy; or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        var list = IndexFor(typeof(T));
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) return (T)(object)c;
        }
        return null;
    }

    /// <summary>Every component of type T in creation order; those on inactive objects only with <paramref name="includeInactive"/>.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        FindAll(result, includeInactive);
        return result;
    }

    /// <summary>Clears <paramref name="into"/> and fills it as <see cref="FindAll{T}(bool)"/> would, so a caller that keeps the list allocates nothing.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        var list = IndexFor(typeof(T));
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (!includeInactive && !c.SceneObject.ActiveInHierarchy) continue;
            into.Add((T)(object)c);
        }
    }

    /// <summary>All live objects of the scene in hierarchy order (roots, then depth first).</summary>
    public List<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>();
        foreach (var r in _roots) CollectPreOrder(r, list);
        return list;
    }

    private List<Component> IndexFor(Type type)
    {
        if (_byQueryType.TryGetValue(type, out var list)) return list;
        list = new List<Component>();
        // Destroyed entries too, as in every other list: a recycled copy comes back to life in them.
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) list.Add(c);
        _byQueryType[type] = list;
        return list;
    }

    private void AddToIndexes(Component c)
    {
        foreach (var (type, list) in _byQueryType)
            if (type.IsInstanceOfType(c)) list.Add(c);
    }

    private void CompactComponents()
    {
        if (_destroyedComponents == 0 || _destroyedComponents * CompactShare < _components.Count) return;
        foreach (var list in _byQueryType.Values) list.RemoveAll(static c => c.IsDestroyed);
        _components.RemoveAll(static c =>
        {
            if (!c.IsDestroyed) return false;
            c.InSceneLists = false;
            return true;
        });
        _destroyedComponents = 0;
    }
}
