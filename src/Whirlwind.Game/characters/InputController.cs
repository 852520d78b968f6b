using System.Numerics;
using Entitys;
using Whirlwind.Engine;

namespace Components.GamePlay.Player;

/// <summary>
/// Turns the joystick's deflection into the player's wanted direction and movement flag on every frame, and
/// launches a tornado straight ahead when the finger lets go of the stick.
/// </summary>
public class InputController : Component
{
    /// <summary>The joystick that steers the player.</summary>
    public VariableJoystick? joystick;
    /// <summary>The player's movement component; replaced by <see cref="UpdateCharacter"/>.</summary>
    public CharacterMovement? characterMovement;
    /// <summary>The camera whose heading sets the stick's up direction.</summary>
    public Camera? gameCamera;
    /// <summary>Length of deflection the stick must exceed before the character moves.</summary>
    public float thresholdForEnablingMovement = 0.8f;
    /// <summary>Whether releasing the stick launches a tornado.</summary>
    public bool shouldShootOnTouchUp = true;
    // Fixed once on the first frame, also for players handed over later.
    private Quaternion _cameraDeltaRotationQuat = Quaternion.Identity;
    private Character? _character;

    /// <summary>First-frame hook: the rotation from stick space to world directions, and the shot on release.</summary>
    protected override void Start()
    {
        var cameraForward = gameCamera!.Transform.Forward;
        var flatForward = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        var characterTransform = characterMovement!.Transform;
        float a = UnsignedAngle(flatForward, characterTransform.Forward);
        float y = characterTransform.EulerAngles.Y;
        _cameraDeltaRotationQuat = Euler.Yaw(-a - y);
        _character = characterMovement.GetComponent<Character>();
        if (shouldShootOnTouchUp) joystick!.onPointerUp += OnTouchUp;
    }

    /// <summary>Frame tick, in play or not: the stick sets the wish to move and its direction.</summary>
    protected override void Update()
    {
        // Between the player's death and the hand-over of a new one there is nothing to steer.
        if (!characterMovement.IsPresent()) return;
        var d = joystick!.Direction;
        characterMovement!.IsMovement = d.Length() > thresholdForEnablingMovement;
        characterMovement.MovementDirection = Vector3.Transform(new Vector3(d.X, 0f, d.Y), _cameraDeltaRotationQuat);
    }

    /// <summary>Hands the controller a new player's character.</summary>
    public void UpdateCharacter(Character character)
    {
        _character = character;
        characterMovement = character.movement;
    }

    private void OnTouchUp()
    {
        // A release while no player's character is there (lost, not yet replaced) fires nothing.
        if (!_character.IsPresent() || !_character!.Shooter.IsPresent()) return;
        _character.Shooter!.Shoot(null);
    }

    // The angle in degrees (0 to 180) between two directions; 0 when either has no length.
    private static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
