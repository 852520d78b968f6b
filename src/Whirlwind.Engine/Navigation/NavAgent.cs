using System.Diagnostics;
using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// Walks its object over the navigation mesh. <see cref="SetDestination"/> plans a path (A* over the grid, pulled tight by
/// line of sight) at once while the scene's budget of searches for the frame lasts, else in a later frame's agent ticks,
/// first asked first served (<see cref="PathPending"/> meanwhile, walking on along the old path); the agent then follows it on the ground height of the grid, its speed rising by
/// <see cref="Acceleration"/> up to <see cref="Speed"/> and falling again to stop within <see cref="StoppingDistance"/>
/// of the end, while its facing turns toward its motion at <see cref="AngularSpeed"/> degrees per second.
/// With a rigid body on the object the agent moves the body inside the physics step (MovePosition) on each physics
/// tick; otherwise it moves the transform on each frame tick. A disabled agent does nothing.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Authored: top speed in units per second.</summary>
    public float speed = 3.5f;
    /// <summary>Authored: speed gained or lost per second.</summary>
    public float acceleration = 8f;
    /// <summary>Authored: turn rate in degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>Authored: the agent stops this far from the end of its path.</summary>
    public float stoppingDistance;
    /// <summary>Authored: the agent's radius (surfaces are baked with their own agent radius).</summary>
    public float radius = 0.5f;
    /// <summary>Authored: height of the object's origin above the ground.</summary>
    public float baseOffset;
    /// <summary>Authored: the agent turns its object toward its motion.</summary>
    public bool updateRotation = true;
    /// <summary>Authored: slow down before the end so as to stop there.</summary>
    public bool autoBraking = true;

    private const float ArriveEpsilon = 1e-3f;

    private readonly NavMeshPath _path = new();
    private float[] _remainingAfter = new float[8];
    private NavSurface? _surface;
    private Rigidbody? _body;
    private int _next;
    private bool _hasPath;
    private bool _arrived;
    private bool _isStopped;
    private Vector3 _destination;
    private Vector3 _velocity;
    private Vector3 _heading;
    private float _speedNow;
    private bool _waitingForPath;

    /// <summary>While set the agent brakes to a stand and keeps its path.</summary>
    public bool IsStopped { get => _isStopped; set => _isStopped = value; }

    /// <summary>The end of the current path, or the last point asked for (also while its path waits to be planned).</summary>
    public Vector3 Destination => !_waitingForPath && _hasPath && _path.CornerList.Count > 0 ? _path.CornerList[^1] : _destination;

    /// <summary>True while the path asked for waits for the frame's budget of searches.</summary>
    public bool PathPending => _waitingForPath;

    /// <summary>Whether the agent is in its scene's queue of path searches with a request still wanted.</summary>
    internal bool IsWaitingForPath => _waitingForPath && IsActiveAndEnabled;

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool HasPath => _hasPath;

    /// <summary>
    /// Distance left along the path. Once the agent has stopped at the end (or at its stopping distance) this is at most
    /// <see cref="StoppingDistance"/>; without a path, and not arrived, it is unknown: infinity.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (_arrived) return _hasPath ? MathF.Min(Remaining(GroundPosition()), MathF.Max(0f, stoppingDistance)) : 0f;
            return _hasPath ? Remaining(GroundPosition()) : float.PositiveInfinity;
        }
    }

    /// <summary>The agent stops this far from the end of its path.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = value; }

    /// <summary>The agent's velocity over its last move, in units per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>True when the agent stands on (or very near) a built navigation surface.</summary>
    public bool IsOnNavMesh => NavMesh.FindNearest(GroundPosition(), 1f, out _, out _, out _);

    /// <summary>The agent turns its object toward its motion.</summary>
    public bool UpdateRotation { get => updateRotation; set => updateRotation = value; }

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get => speed; set => speed = value; }

    /// <summary>Speed gained or lost per second.</summary>
    public float Acceleration { get => acceleration; set => acceleration = value; }

    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = value; }

    /// <summary>The corners of the current path (start first).</summary>
    public IReadOnlyList<Vector3> PathCorners => _path.Corners;

    /// <summary>
    /// Asks for a path from where the agent stands to <paramref name="target"/>: planned now, or queued for a later frame when the
    /// frame's searches are spent. A target off the mesh or out of reach gives a path to the nearest reachable point. False when
    /// the agent is disabled or not on a navigation mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!IsActiveAndEnabled)
        {
            DropPath();
            return false;
        }
        var scene = SceneObject.Scene!;
        var queue = scene.PathQueue;
        if (_waitingForPath) return true; // already in the queue: the newer point is planned when its turn comes
        if (queue.TryPlanNow(scene.FrameCount)) return Plan(target);
        if (!NavMesh.FindNearest(GroundPosition(), NavMesh.SnapDistance, out _, out _, out _))
        {
            DropPath();
            return false;
        }
        _waitingForPath = true;
        queue.Enqueue(this);
        return true;
    }

    /// <summary>Plans the queued request now (its turn came).</summary>
    internal void PlanWaitingPath()
    {
        _waitingForPath = false;
        Plan(_destination);
    }

    private bool Plan(Vector3 target)
    {
        var start = GroundPosition();
        if (!NavMesh.FindNearest(start, NavMesh.SnapDistance, out var surface, out _, out _)
            || !surface!.Grid!.CalculatePath(start, target, NavMesh.SnapDistance, _path))
        {
            DropPath();
            return false;
        }
        _surface = surface;
        _hasPath = true;
        _arrived = false;
        _next = 1;
        var corners = _path.CornerList;
        if (_remainingAfter.Length < corners.Count) _remainingAfter = new float[corners.Count * 2];
        float sum = 0f;
        _remainingAfter[corners.Count - 1] = 0f;
        for (int i = corners.Count - 2; i >= 0; i--)
        {
            sum += Flat(corners[i + 1] - corners[i]).Length();
            _remainingAfter[i] = sum;
        }
        return true;
    }

    /// <summary>Drops the current path; the agent brakes to a stand.</summary>
    public void ResetPath() => DropPath();

    /// <inheritdoc/>
    protected internal override void Awake() => _body = GetComponent<Rigidbody>();

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        DropPath();
        _speedNow = 0f;
        _velocity = Vector3.Zero;
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        var scene = SceneObject.Scene!;
        // The first agent ticked in a frame plans what waits, within the frame's budget.
        if (scene.PathQueue.Waiting > 0) scene.PathQueue.Serve(scene.FrameCount);
        if (!_body.IsPresent()) Tick(scene.DeltaTime);
    }

    /// <inheritdoc/>
    protected internal override void FixedUpdate()
    {
        var scene = SceneObject.Scene!;
        if (scene.PathQueue.Waiting > 0) scene.PathQueue.Serve(scene.FrameCount);
        if (_body.IsPresent()) Tick(scene.DeltaTime);
    }

    private void Tick(float dt)
    {
        if (dt <= 0f) return;
        long began = Stopwatch.GetTimestamp();
        Walk(dt);
        if (_surface.IsPresent() && _surface!.Grid is { } grid) grid.WorkTicks += Stopwatch.GetTimestamp() - began;
    }

    private void Walk(float dt)
    {
        if (_hasPath && (!_surface.IsPresent() || _surface!.Grid is null)) DropPath();
        var pos = GroundPosition();
        Vector3 next;
        if (_hasPath && !_isStopped) next = Follow(pos, dt);
        else next = Brake(pos, dt);

        var move = next - pos;
        _velocity = move / dt;
        var flat = Flat(move);
        if (flat.LengthSquared() > 1e-12f) _heading = Vector3.Normalize(flat);

        Quaternion? turn = null;
        if (updateRotation && _heading != Vector3.Zero && flat.LengthSquared() > 1e-12f)
            turn = RotateTowards(CurrentRotation(), Transform.LookRotation(_heading, Vector3.UnitY), angularSpeed * dt);
        Apply(next, turn);
    }

    /// <summary>Moves along the path from <paramref name="pos"/>; returns the new ground position.</summary>
    private Vector3 Follow(Vector3 pos, float dt)
    {
        float remaining = Remaining(pos);
        float left = remaining - MathF.Max(0f, stoppingDistance);
        if (left <= ArriveEpsilon)
        {
            Arrive(remaining);
            return pos;
        }
        _arrived = false; // pushed away from the end: walk back
        float target = speed;
        if (autoBraking) target = MathF.Min(target, MathF.Sqrt(2f * MathF.Max(acceleration, 0f) * left));
        _speedNow = MoveTowards(_speedNow, target, MathF.Max(acceleration, 0f) * dt);
        float travel = MathF.Min(_speedNow * dt, left);
        var p = Flat(pos);
        var corners = _path.CornerList;
        float y = pos.Y;
        while (travel > 0f && _next < corners.Count)
        {
            var c = corners[_next];
            var toCorner = Flat(c) - p;
            float d = toCorner.Length();
            if (d <= travel)
            {
                p = Flat(c);
                y = c.Y;
                travel -= d;
                _next++;
            }
            else
            {
                p += toCorner * (travel / d);
                travel = 0f;
            }
        }
        y = _surface!.Grid!.HeightAt(p, y);
        var result = new Vector3(p.X, y, p.Z);
        if (Remaining(result) - MathF.Max(0f, stoppingDistance) <= ArriveEpsilon) Arrive(Remaining(result));
        return result;
    }

    private void Arrive(float remaining)
    {
        _speedNow = 0f;
        if (remaining <= ArriveEpsilon) DropPath();
        _arrived = true;
    }

    /// <summary>Without a path, or stopped: slow down along the last heading, staying on walkable ground.</summary>
    private Vector3 Brake(Vector3 pos, float dt)
    {
        _speedNow = MoveTowards(_speedNow, 0f, MathF.Max(acceleration, 0f) * dt);
        if (_speedNow <= 0f || _heading == Vector3.Zero) return pos;
        var next = pos + _heading * (_speedNow * dt);
        var grid = _surface.IsPresent() ? _surface!.Grid : null;
        if (grid is null) return next;
        int cell = grid.CellAt(next);
        if (cell < 0 || !grid.Walkable[cell])
        {
            _speedNow = 0f;
            return pos;
        }
        next.Y = grid.Height[cell];
        return next;
    }

    private void Apply(Vector3 groundPosition, Quaternion? rotation)
    {
        var position = groundPosition + new Vector3(0f, baseOffset, 0f);
        if (_body.IsPresent())
        {
            var body = _body!;
            // A dynamic body keeps its own height: gravity and the ground hold it there.
            if (!body.IsKinematic) position.Y = body.Position.Y;
            body.MovePosition(position);
            if (rotation.HasValue) body.MoveRotation(rotation.Value);
            return;
        }
        Transform.Position = position;
        if (rotation.HasValue) Transform.Rotation = rotation.Value;
    }

    private float Remaining(Vector3 pos)
    {
        var corners = _path.CornerList;
        if (!_hasPath || _next >= corners.Count) return 0f;
        return Flat(corners[_next] - pos).Length() + _remainingAfter[_next];
    }

    private void DropPath()
    {
        _waitingForPath = false; // a queued request is withdrawn; the queue skips it
        _arrived = false;
        _hasPath = false;
        _path.Clear();
        _next = 0;
    }

    private Vector3 GroundPosition()
    {
        var p = _body.IsPresent() ? _body!.Position : Transform.Position;
        return p - new Vector3(0f, baseOffset, 0f);
    }

    private Quaternion CurrentRotation() => _body.IsPresent() ? _body!.Rotation : Transform.Rotation;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        float angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, maxDegrees / angle));
    }
}
