using System.Collections;
using System.Numerics;
using Entitys;
using Managers;
using Whirlwind.Engine;

/// <summary>
/// The computer-controlled fighter: walks the stage on a navigation agent, re-decides its target every period,
/// stands and turns to let its launcher fire, and runs sideways from tornados coming at it. It never fires by
/// itself: its launcher's automatic mode does, once turning has brought the target into the cone.
/// </summary>
public class BotCharacter : Character
{
    // Navigation area 0 only.
    private const int WalkableAreaMask = 1;
    // Angles are compared at this many decimals, so a direction built to sit exactly on the cone's edge
    // stays on the edge despite float noise in the vectors (it must not dodge).
    private const int AngleDecimals = 4;

    /// <summary>The bot's proximity sensor.</summary>
    public EnemyTracker? enemyTracker;
    /// <summary>Seconds of game time between target checks.</summary>
    public float targetUpdateFrequencyInSeconds = 2f;
    /// <summary>Radius of the roaming jump around the bot's position.</summary>
    public float searchRandomTargetRadius = 100f;
    /// <summary>Half-angle, in degrees, of the cone in front of a tornado inside which the bot dodges.</summary>
    public float angleDiffTornadoThatTriggersAvoiding = 30f;
    /// <summary>Sideways distance of the dodge point from the tornado's path.</summary>
    public float sideDistanceThatBotShouldRunFromTornado = 20f;
    /// <summary>Turn rate toward the target while standing (times the frame time gives the blend per frame).</summary>
    public float targetingSpeed = 3f;

    private NavAgent? _agent;
    private Coroutine? _searchingTargetRoutine;
    private Character? _target;
    private GameManager? _gameManager;

    protected override void Awake()
    {
        base.Awake();
        CharacterType = Type.Bot;
        _gameManager = GameManager.I;
    }

    protected override void Start()
    {
        base.Start();
        _agent = GetComponent<NavAgent>();
        if (enemyTracker.IsPresent()) enemyTracker!.OnTornadoDetected += OnDetectedTornado;
        Activate();
        UpdateTargetSelection();
    }

    private void Activate()
    {
        if (_searchingTargetRoutine is not null) StopCoroutine(_searchingTargetRoutine);
        _searchingTargetRoutine = StartCoroutine(SearchTarget());
    }

    private IEnumerator SearchTarget()
    {
        WaitForSeconds? wait = null;
        while (true)
        {
            // The period is read anew for every wait; the wait object is only remade when it changed.
            if (wait is null || wait.Seconds != targetUpdateFrequencyInSeconds) wait = new WaitForSeconds(targetUpdateFrequencyInSeconds);
            yield return wait;
            if (!_target.IsPresent() || !_target!.IsAlive() || !enemyTracker!.HasTarget(_target))
                UpdateTargetSelection();
        }
    }

    private void UpdateTargetSelection()
    {
        if (!IsActive) return;
        _target = enemyTracker!.SelectNearestTarget();
        if (_target.IsPresent())
        {
            Attack(_target!);
            return;
        }
        var enemy = _gameManager!.GetRandomEnemyForCharacter(this);
        if (enemy.IsPresent())
        {
            MoveToTarget(enemy!);
            return;
        }
        MoveToRandomLocation(Transform.Position, searchRandomTargetRadius);
    }

    private void OnDetectedTornado(Tornado tornado)
    {
        if (!_agent.IsPresent() || !_agent!.Enabled || ReferenceEquals(tornado.owner, this)) return;
        var t = tornado.Transform;
        var f = t.Forward;
        var r = t.Right;
        var tornadoPosition = t.Position;
        var v = Transform.Position - tornadoPosition;
        if (!(AngleDegrees(f, v) < angleDiffTornadoThatTriggersAvoiding)) return;
        float s = SharedRandom.Value > 0.5f ? 1f : -1f;
        var o = r * s * sideDistanceThatBotShouldRunFromTornado;
        var dodgePoint = tornadoPosition + f * v.Length() + o;
        MoveToRandomLocation(dodgePoint, o.Length());
    }

    // Unsigned angle between two directions, 0 to 180; 0 when either has no length.
    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        double len = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (len < 1e-15) return 0f;
        double cos = Math.Clamp(Vector3.Dot(a, b) / len, -1.0, 1.0);
        return (float)Math.Round(Math.Acos(cos) * (180.0 / Math.PI), AngleDecimals);
    }

    private void MoveToTarget(Character target)
    {
        _target = target;
        if (NavmeshLocation(target.Transform.Position, out var navMeshLocation))
        {
            _agent!.SetDestination(navMeshLocation);
            _agent.IsStopped = false;
        }
        else
        {
            DebugLog.Warning("Can't find navmesh location for selected target");
        }
    }

    private void MoveToRandomLocation(Vector3 position, float radius)
    {
        _target = null;
        _agent!.ResetPath();
        var destination = RandomNavmeshLocation(position, radius);
        _agent.SetDestination(destination);
        _agent.IsStopped = false;
    }

    private void Attack(Character target)
    {
        _target = target;
        _agent!.IsStopped = true;
        _agent.ResetPath();
    }

    private static Vector3 RandomNavmeshLocation(Vector3 position, float radius)
    {
        var candidate = position + SharedRandom.InsideUnitSphere * radius;
        return NavMesh.SamplePosition(candidate, out var hit, radius, WalkableAreaMask) ? hit.Position : Vector3.Zero;
    }

    private static bool NavmeshLocation(Vector3 newTargetPosition, out Vector3 navMeshLocation)
    {
        if (NavMesh.SamplePosition(newTargetPosition, out var hit, float.MaxValue, WalkableAreaMask))
        {
            navMeshLocation = hit.Position;
            return true;
        }
        navMeshLocation = Vector3.Zero;
        return false;
    }

    protected override void Update()
    {
        base.Update();
        if (!_agent.IsPresent() || !_agent!.Enabled) return;
        if (!_agent.PathPending && _agent.RemainingDistance <= _agent.StoppingDistance)
        {
            if (!_agent.HasPath || _agent.Velocity.LengthSquared() == 0f) _agent.IsStopped = true;
        }
        if (!_target.IsPresent()) return;
        _agent.UpdateRotation = !_agent.IsStopped;
        if (!_agent.IsStopped) return;
        // A target standing exactly where the bot stands gives no direction: the look rotation is then the
        // identity (as for a launcher's aim), never NaN. LookRotation normalises the direction itself.
        var wanted = Transform.LookRotation(_target!.Transform.Position - Transform.Position, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, Math.Clamp(Time.DeltaTime * targetingSpeed, 0f, 1f));
    }

    /// <summary>Walking: on the navigation mesh and not stopped.</summary>
    public override bool IsMoving() => _agent.IsPresent() && _agent!.IsOnNavMesh && !_agent.IsStopped;

    protected override void OnEnterTornado()
    {
        base.OnEnterTornado();
        if (_agent.IsPresent())
        {
            _agent!.IsStopped = true;
            _agent.Acceleration = 0f;
            _agent.UpdateRotation = false;
            _agent.AngularSpeed = 0f;
            _agent.Enabled = false;
        }
        StopAllCoroutines();
        // A caught bot senses nothing any more: nobody listens to its tracker, and its launcher is off (the character
        // disables it). While the tornado shrinks the bot, both volumes would otherwise be rebuilt on every step.
        if (enemyTracker.IsPresent()) enemyTracker!.SceneObject.SetActive(false);
        var fieldOfView = Shooter.IsPresent() ? Shooter!.GetFieldOfView() : null;
        if (fieldOfView.IsPresent()) fieldOfView!.SceneObject.SetActive(false);
    }
}
