using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Whirlwind.Engine;

/// <summary>
/// A scene's physics on a Jitter2 world. Each step: structural changes (new, removed, reshaped colliders and bodies),
/// transforms in (moved objects teleport, kinematic moves and forces become velocities), the Jitter2 step, poses out
/// (dynamic bodies and moved kinematic bodies), the trigger pass, then trigger and collision callbacks.
/// Triggers live outside the Jitter2 world and are tested against it after the step, so they see static, kinematic
/// and sleeping colliders alike. The world runs single-threaded in Jitter2's deterministic solve mode, so the same
/// set-up and inputs give the same simulation.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly List<Transform> _reattachRoots = new();
    private bool _disposed;
    private float _stepSeconds = 0.02f;
    private int _nextSequence;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        Layers = new LayerMatrix();
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new LayerFilter(Layers),
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _beginCollide = OnBeginCollide;
        _rayCandidate = IsRayCandidate;
        _layersVersion = Layers.Version;
    }

    /// <summary>The scene this world belongs to.</summary>
    public Scene Scene => _scene;

    /// <summary>This world's layer collision matrix; a change takes effect before the next step or query.</summary>
    public LayerMatrix Layers { get; }

    /// <summary>Acceleration of gravity on dynamic bodies, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Number of rigid bodies in the world.</summary>
    public int RigidbodyCount => _bodies.Count;

    /// <summary>Number of trigger colliders in the world.</summary>
    internal int TriggerCount => _triggers.Count;

    /// <summary>Number of colliders in the world, triggers included.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The Jitter2 world underneath (benchmarks compare against it).</summary>
    internal World JitterWorld => _world;

    /// <summary>Every collider in the world (in no particular order: leaving swaps the last one into the gap).</summary>
    internal IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>One physics step: transforms in, step, transforms out, then trigger and collision callbacks.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        _stepSeconds = dt;
        ref var timings = ref _scene.Timings;
        long mark = Stopwatch.GetTimestamp();
        PrepareStructure();              // 1. layer changes; colliders whose rigid body came or went
        SyncBodies(dt, commands: true);  // 2. moved transforms teleport; forces and requested moves become velocities
        SyncColliders();                 // 3. new, reshaped and moved colliders
        ClearChanges(commands: true);
        FlushMass();
        _seenArbiters.Clear();
        _world.Step(dt, multiThread: false);
        WriteBack();                     // 4. dynamic and moved kinematic poses go to the transforms
        long solved = Stopwatch.GetTimestamp();
        RunTriggerPass();                // 5. trigger overlaps against the world and each other
        long triggered = Stopwatch.GetTimestamp();
        QueueContacts();                 // 6. contacts that began during the step
        DispatchEvents();                // 7. OnTriggerEnter, OnTriggerExit, OnCollisionEnter
        timings.Physics += solved - mark;
        timings.Triggers += triggered - solved;
        timings.Events += Stopwatch.GetTimestamp() - triggered;
    }

    /// <summary>Brings structure and moved transforms up to date so that queries see the scene as it stands.</summary>
    internal void SyncForQueries()
    {
        if (_disposed) return;
        PrepareStructure();
        SyncBodies(_stepSeconds, commands: false);
        SyncColliders();
        ClearChanges(commands: false);
        FlushMass();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        UnwatchAll();
        foreach (var c in _colliders)
        {
            c.World = null;
            c.Shape = null;
            c.StaticBody = null;
            c.ListedLayer = -1;
            c.Volume?.Forget();
        }
        foreach (var rb in _bodies)
        {
            rb.World = null;
            rb.Body = null;
            rb.Colliders.Clear();
        }
        _colliders.Clear();
        _triggers.Clear();
        _bodies.Clear();
        _byShapeId.Clear();
        _events.Clear();
        _contacts.Clear();
        _world.Dispose();
    }
}
