using System.Numerics;
using Whirlwind.Engine;

namespace Components.GamePlay.Player;

/// <summary>
/// Drives a character's rigid body on every physics tick: turns the facing toward the wanted direction at a
/// limited rate and always advances straight ahead along the current facing, so a sharp turn traces an arc.
/// Knows nothing of input; the input controller writes the wish, the character switches it on and off.
/// </summary>
public class CharacterMovement : Component
{
    // Turning about the vertical axis is cheap, tipping over a thousand times harder: the character stays upright.
    private static readonly Vector3 UprightInertia = new(1000f, 1f, 1000f);

    [SerializeField] private float speed = 0f;
    [SerializeField] private float rotationSpeed = 0f;
    private Rigidbody? _rigidbody;
    private bool _isMovement;

    /// <summary>The character's switch for movement; follows its play state.</summary>
    public bool IsEnabled { get; set; }

    /// <summary>Reads true only while enabled and wanting to move; writes the wish to move.</summary>
    public bool IsMovement { get => IsEnabled && _isMovement; set => _isMovement = value; }

    /// <summary>The wanted direction in world space; only its direction matters.</summary>
    public Vector3 MovementDirection { get; set; }

    /// <summary>Rate of turning toward the wanted direction.</summary>
    public float RotationSpeed => rotationSpeed;

    /// <summary>First-frame hook: a dynamic body under gravity that is hard to tip over.</summary>
    protected override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _rigidbody!.IsKinematic = false;
        _rigidbody.UseGravity = true;
        _rigidbody.InertiaTensor = UprightInertia;
    }

    /// <summary>Physics tick: turn a share of the way toward the wanted direction, then step ahead.</summary>
    protected override void FixedUpdate()
    {
        if (!IsEnabled || !_isMovement) return;
        float dt = Time.FixedDeltaTime;
        var targetFacing = Transform.LookRotation(MovementDirection, Vector3.UnitY);
        var facing = Quaternion.Slerp(Transform.Rotation, targetFacing, Math.Clamp(dt * rotationSpeed, 0f, 1f));
        _rigidbody!.MoveRotation(facing);
        _rigidbody.MovePosition(Transform.Position + Transform.Forward * (speed * dt));
    }
}
