namespace Whirlwind.Engine;

/// <summary>
/// A live world of scene objects: owns their components, ticks them in the frame order of <see cref="Tick"/>,
/// runs their timed routines and carries out destructions. The most recently created or ticked scene is <see cref="Active"/>.
/// </summary>
public sealed partial class Scene : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly TickList _updaters = new(HookSet.Update);
    private readonly TickList _lateUpdaters = new(HookSet.LateUpdate);
    private readonly TickList _fixedUpdaters = new(HookSet.FixedUpdate);
    private readonly Queue<Component> _pendingStarts = new();
    private readonly SceneObjectListPool _scratchLists = new();
    private PhysicsWorld? _physics;
    private long _nextCreationOrder;

    /// <summary>Creates an empty scene and makes it the active one.</summary>
    public Scene(string name = "Scene")
    {
        Name = name;
        Coroutines = new CoroutineRunner(this);
        Active = this;
    }

    /// <summary>The scene that engine statics (<see cref="Time"/>, look-ups, <c>Instantiate</c> without parent) refer to.</summary>
    public static Scene? Active { get; set; }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Objects at the root of the hierarchy, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The physics world of this scene, made on first use.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>True once a physics world exists.</summary>
    internal bool HasPhysics => _physics is not null;

    internal CoroutineRunner Coroutines { get; }

    /// <summary>Scratch lists for structural changes (for tests).</summary>
    internal SceneObjectListPool ScratchLists => _scratchLists;

    /// <summary>Number of frames ticked so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Game time since the scene started, in seconds.</summary>
    public double Elapsed { get; private set; }

    /// <summary>The duration of the current frame, or the fixed step inside a physics tick.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The fixed physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many physics steps run in one frame; leftover time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Longest frame the clock advances by; a slower frame runs as if it took this long.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>Hooks run at the end of every frame, after destructions (stored settings flush here).</summary>
    public static event Action? FrameEnded;

    /// <summary>Raised once a scene's <see cref="Dispose"/> has destroyed everything in it, so process-wide registries can let go of it.</summary>
    public static event Action<Scene>? Disposed;

    /// <summary>Creates an active root object in this scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        Add(obj, parent);
        return obj;
    }

    /// <summary>Adds a detached object tree to this scene under <paramref name="parent"/> (local placement kept) and wakes it if active.</summary>
    public void Add(SceneObject obj, Transform? parent = null) => Add(obj, parent, null, null);

    internal void Add(SceneObject obj, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
    {
        if (obj.Scene is not null) throw new InvalidOperationException($"'{obj.Name}' already belongs to a scene.");
        if (parent is not null && !ReferenceEquals(parent.SceneObject.Scene, this))
            throw new InvalidOperationException($"Parent '{parent.Name}' of '{obj.Name}' is not in scene '{Name}'.");
        obj.Transform.SetParent(parent, keepWorld: false);
        // Place before waking, so creation hooks see the final placement.
        if (position.HasValue) obj.Transform.Position = position.Value;
        if (rotation.HasValue) obj.Transform.Rotation = rotation.Value;
        var objects = _scratchLists.Rent();
        try
        {
            CollectPreOrder(obj, objects);
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                o.Scene = this;
                o.CreationOrder = _nextCreationOrder++;
                var components = o.Components;
                for (int k = 0; k < components.Count; k++) Register(components[k]);
            }
            if (parent is null) _roots.Add(obj);
            for (int i = 0; i < objects.Count; i++) objects[i].SetActiveInHierarchyFlag(objects[i].ComputeActiveInHierarchy());
            WakeObjects(objects);
        }
        finally { _scratchLists.Return(objects); }
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (c.SceneObject.ActiveInHierarchy) WakeComponent(c);
    }

    private void Register(Component c)
    {
        if ((c.Hooks & HookSet.Update) != 0) _updaters.Add(c);
        if ((c.Hooks & HookSet.LateUpdate) != 0) _lateUpdaters.Add(c);
        if ((c.Hooks & HookSet.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        if (c.InSceneLists) return; // a recycled copy's component, still in its old place
        c.InSceneLists = true;
        _components.Add(c);
        AddToIndexes(c);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        bool isRoot = obj.Transform.Parent is null;
        int at = _roots.IndexOf(obj);
        if (isRoot && at < 0) _roots.Add(obj);
        else if (!isRoot && at >= 0) _roots.RemoveAt(at);
        RefreshActivation(obj);
    }

    internal void RefreshActivation(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        bool now = obj.ComputeActiveInHierarchy();
        if (now == obj.ActiveInHierarchy) return;
        var affected = _scratchLists.Rent();
        try
        {
            CollectActivationChange(obj, now, affected);
            for (int i = 0; i < affected.Count; i++) affected[i].SetActiveInHierarchyFlag(now);
            if (now) WakeObjects(affected);
            else
                for (int i = 0; i < affected.Count; i++) SleepObject(affected[i]);
        }
        finally { _scratchLists.Return(affected); }
    }

    private static void CollectActivationChange(SceneObject obj, bool now, List<SceneObject> affected)
    {
        affected.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && child.ActiveInHierarchy != now) CollectActivationChange(child, now, affected);
        }
    }

    private void WakeObjects(IReadOnlyList<SceneObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            // A hook earlier in this pass may have deactivated or destroyed what follows.
            using var components = o.SnapshotComponents();
            for (int k = 0; k < components.Count; k++)
            {
                if (o.IsDestroyed || !o.ActiveInHierarchy) break;
                WakeComponent(components[k]);
            }
        }
    }

    private void WakeComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.AwakeDone)
        {
            c.AwakeDone = true;
            Run(c, Hook.Awake);
        }
        if (c.Enabled && !c.EnabledHookDone && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledHookDone = true;
            Run(c, Hook.OnEnable);
            QueueStart(c);
        }
    }

    private void SleepObject(SceneObject o)
    {
        using var components = o.SnapshotComponents();
        for (int k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (c.IsDestroyed) continue;
            if (c.EnabledHookDone)
            {
                c.EnabledHookDone = false;
                Run(c, Hook.OnDisable);
            }
            Coroutines.StopAll(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) WakeComponent(c);
        else if (c.EnabledHookDone)
        {
            c.EnabledHookDone = false;
            Run(c, Hook.OnDisable);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.StartDone || c.StartQueued) return;
        c.StartQueued = true;
        _pendingStarts.Enqueue(c);
    }

    private static readonly Comparison<SceneObject> NewestFirst = static (a, b) => b.CreationOrder.CompareTo(a.CreationOrder);

    private static void CollectPreOrder(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectPreOrder(children[i].SceneObject, into);
    }

    /// <summary>Destroys every object at once, newest first (hooks run), and releases the physics world.</summary>
    public void Dispose()
    {
        // Newest first: what was made later may lean on what was there before it (services, loggers) while it goes.
        // Destruction hooks may create objects (effects left behind); keep going until nothing is left.
        while (_roots.Count > 0)
        {
            var everything = _scratchLists.Rent();
            for (int i = 0; i < _roots.Count; i++) CollectPreOrder(_roots[i], everything);
            everything.Sort(NewestFirst);
            for (int i = 0; i < everything.Count; i++) DestroyNow(everything[i]);
            _scratchLists.Return(everything);
        }
        _deferred.Clear();
        _delayed.Clear();
        _physics?.Dispose();
        if (ReferenceEquals(Active, this)) Active = null;
        Disposed?.Invoke(this);
    }
}
