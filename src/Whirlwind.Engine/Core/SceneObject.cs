namespace Whirlwind.Engine;

/// <summary>A node of a scene: name, layer, activation, a transform and an ordered list of components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a detached object; add it to a scene with <see cref="Scene.Add"/> or use it as a template prototype.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    /// <inheritdoc/>
    public override string Name { get; set; }

    /// <summary>The scene this object lives in; null for template prototypes.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for an inert template prototype: never ticked and never found by scene look-ups.</summary>
    public bool IsPrototype => Scene is null;

    /// <summary>The object's placement.</summary>
    public Transform Transform { get; }

    /// <summary>Physics layer, 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0–31.");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (the physics layer listens).</summary>
    internal event Action<SceneObject>? LayerChanged;

    /// <summary>The object's own activation flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>On a template root: destroyed copies go back to the scene's pool and later copies are taken from it.</summary>
    public bool Pooled { get; set; }

    /// <summary>On the root of a pooled copy: the template it was copied from, whose pool it returns to.</summary>
    internal SceneObject? PoolPrototype { get; set; }

    /// <summary>On every object of a pooled copy: the copy's root, so a pool can tell its own objects from ones moved in.</summary>
    internal SceneObject? PoolRoot { get; set; }

    /// <summary>Marks the object to survive a change of scene; the game loads one scene, so this only records the wish.</summary>
    public bool KeepAcrossScenes { get; set; }

    /// <summary>The attached components, in order; the transform comes first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The component list itself, for engine loops that must not go through the interface.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>Activates or deactivates the object; hooks follow for the whole subtree.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (Scene is not null) Scene.RefreshActivation(this);
    }

    /// <summary>Adds a new component of type T; on a live active object it wakes at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a type known at run time.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.Name}' cannot be added as a component to '{Name}'.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.Attach(this);
        component.Hooks = HookTable.For(component.GetType());
        _components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    /// <summary>A copy of the component list for a hook walk; dispose it when the walk ends.</summary>
    internal ComponentSnapshot SnapshotComponents() => new(_components);

    /// <summary>When this object joined its scene, relative to the scene's other objects; teardown runs newest first.</summary>
    internal long CreationOrder { get; set; }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    /// <summary>All components of type T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Appends the components of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of type T on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type T on this object and its descendants (depth first).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return;
        GetComponents(list);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void OnParentChanged()
    {
        if (Scene is null) return;
        Scene.OnParentChanged(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        var parent = Transform.Parent;
        return _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
    }

    internal void SetActiveInHierarchyFlag(bool value) => ActiveInHierarchy = value;
}
