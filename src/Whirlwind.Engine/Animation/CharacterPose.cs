using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// Makes a character's animator state visible without clips: while "IsMoving" the <see cref="visual"/> bobs with each stride
/// and leans into the run; while "IsWinning" it hops and turns on the spot. Otherwise it eases back to its rest pose.
/// </summary>
public sealed class CharacterPose : Component
{
    /// <summary>Id of the animator bool "IsMoving".</summary>
    public static readonly int IsMovingId = Animator.StringToHash("IsMoving");
    /// <summary>Id of the animator bool "IsWinning".</summary>
    public static readonly int IsWinningId = Animator.StringToHash("IsWinning");

    /// <summary>The child moved by the pose; the first child when not set.</summary>
    public Transform? visual;
    /// <summary>The animator read; the one on this object or above when not set.</summary>
    public Animator? animator;
    /// <summary>Strides per second while moving.</summary>
    public float strideRate = 3f;
    /// <summary>Height of a stride bob.</summary>
    public float strideHeight = 0.12f;
    /// <summary>Forward lean while moving, degrees.</summary>
    public float leanDegrees = 8f;
    /// <summary>Hops per second while winning.</summary>
    public float hopRate = 1.5f;
    /// <summary>Height of a victory hop.</summary>
    public float hopHeight = 0.6f;
    /// <summary>Turn while winning, degrees per second.</summary>
    public float winTurnRate = 180f;
    /// <summary>How fast the pose blends between states, per second.</summary>
    public float blendRate = 8f;

    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private float _phase, _moveWeight, _winWeight, _turn;
    private bool _ready;

    /// <summary>The height the visual is raised above its rest position now.</summary>
    public float CurrentLift { get; private set; }

    /// <summary>The forward lean now, degrees.</summary>
    public float CurrentLean { get; private set; }

    /// <inheritdoc/>
    protected internal override void Start()
    {
        if (!visual.IsPresent() && Transform.ChildCount > 0) visual = Transform.GetChild(0);
        if (!animator.IsPresent()) animator = GetComponentInParent<Animator>();
        if (visual.IsPresent())
        {
            _restPosition = visual!.LocalPosition;
            _restRotation = visual.LocalRotation;
            _ready = true;
        }
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        if (!_ready || !visual.IsPresent()) return;
        bool moving = animator.IsPresent() && animator!.GetBool(IsMovingId);
        bool winning = animator.IsPresent() && animator!.GetBool(IsWinningId);
        float dt = Time.DeltaTime;
        float k = MathF.Min(1f, blendRate * dt);
        _moveWeight += ((moving && !winning ? 1f : 0f) - _moveWeight) * k;
        _winWeight += ((winning ? 1f : 0f) - _winWeight) * k;

        float rate = winning ? hopRate : strideRate;
        _phase = (_phase + rate * dt) % 1f;
        float wave = MathF.Abs(MathF.Sin(_phase * MathF.PI));
        if (winning) _turn = (_turn + winTurnRate * dt) % 360f;
        else _turn -= _turn * k;

        CurrentLift = wave * (strideHeight * _moveWeight + hopHeight * _winWeight);
        CurrentLean = leanDegrees * _moveWeight;
        visual!.LocalPosition = _restPosition + new Vector3(0, CurrentLift, 0);
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, CurrentLean * MathF.PI / 180f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _turn * _winWeight * MathF.PI / 180f);
        visual.LocalRotation = _restRotation * turn * lean;
    }
}
