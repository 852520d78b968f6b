using System.Collections;

namespace Whirlwind.Engine;

/// <summary>
/// Behaviour attached to a scene object. Hooks, in the order a frame runs them:
/// the frame's input and user-interface pointer events; pending <see cref="Start"/>s; fixed steps (<see cref="FixedUpdate"/>, physics step, <see cref="OnTriggerEnter"/>,
/// <see cref="OnTriggerExit"/>, <see cref="OnCollisionEnter"/>); <see cref="Update"/>; due coroutines;
/// <see cref="LateUpdate"/>; deferred destructions (<see cref="OnDisable"/>, then <see cref="OnDestroy"/>).
/// <see cref="Awake"/> and <see cref="OnEnable"/> run when the object first becomes active in the hierarchy.
/// Only hooks a type overrides are dispatched. While the scene is <see cref="Scene.Paused"/> a frame runs only the input, the
/// pointer events, the <see cref="Update"/> of components marked <see cref="IUpdateWhilePaused"/> and deferred destructions.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    internal bool AwakeDone;
    internal bool StartQueued;
    internal HookSet Hooks;
    // Where the scene lists this component. A destroyed entry stays listed until a list is squeezed; a pooled copy taken
    // again while still listed lives on in its old entries instead of being listed twice.
    internal bool InSceneLists;
    internal HookSet InTickLists;
    private bool _startDone;
    private bool _enabledHookDone;

    internal bool StartDone { get => _startDone; set { _startDone = value; RefreshTicking(); } }

    /// <summary>OnEnable ran and OnDisable has not yet.</summary>
    internal bool EnabledHookDone { get => _enabledHookDone; set { _enabledHookDone = value; RefreshTicking(); } }

    /// <summary>Started, enabled, active and not destroyed: the frame loop ticks it.</summary>
    internal bool Ticking;

    internal void RefreshTicking() => Ticking = _startDone && _enabledHookDone && !IsDestroyed;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of this component's scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <inheritdoc/>
    public override string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    /// <summary>Switches this component's ticks and enable hooks; destruction and activation of the object are separate.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy of a live scene.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is { ActiveInHierarchy: true, Scene: not null };

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Runs once when the object first becomes active, even if this component is disabled.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Runs whenever the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Runs whenever the component stops being enabled and active, and before <see cref="OnDestroy"/>.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Runs once, before the first <see cref="Update"/>, while enabled and active.</summary>
    protected internal virtual void Start() { }
    /// <summary>Frame tick.</summary>
    protected internal virtual void Update() { }
    /// <summary>Late frame tick, after coroutines.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Physics tick, before each physics step.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Another collider began to overlap a trigger of this object or body.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Another collider stopped overlapping a trigger of this object or body.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>This object's body began touching another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Runs once when the component is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>The first component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    /// <summary>The first component of type T on this object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>The first component of type T on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a timed routine owned by this component; the first step runs now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => SceneObject.Scene!.Coroutines.Start(this, routine);
    /// <summary>Stops one routine of this component.</summary>
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) SceneObject.Scene?.Coroutines.Stop(routine); }
    /// <summary>Stops every routine of this component.</summary>
    public void StopAllCoroutines() => SceneObject.Scene?.Coroutines.StopAll(this);
}
