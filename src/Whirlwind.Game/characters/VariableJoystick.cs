using System.Numerics;
using Whirlwind.Engine;

/// <summary>
/// The on-screen joystick: the engine's joystick with three placement modes for its ring (fixed, floating where the
/// finger lands, dynamic dragged along by the finger) and notifications on touch and release.
/// </summary>
public class VariableJoystick : JoystickBase
{
    [SerializeField] private float moveThreshold = 1f;
    [SerializeField] private JoystickType joystickType = JoystickType.Fixed;
    [SerializeField] private Vector2 fixedPosition = Vector2.Zero;

    /// <summary>Raised after every release.</summary>
    public event Action? onPointerUp;

    /// <summary>Raised after every touch.</summary>
    public event Action? onPointerDown;

    /// <summary>Deflection, in ring radii, beyond which a dynamic ring is dragged along; stored as its absolute value.</summary>
    public float MoveThreshold { get => moveThreshold; set => moveThreshold = Math.Abs(value); }

    /// <summary>The current placement mode.</summary>
    public JoystickType JoystickType => joystickType;

    /// <summary>Stores the mode: a fixed ring goes back to its laid-out place and shows, the others hide until touched.</summary>
    public void SetMode(JoystickType joystickType)
    {
        this.joystickType = joystickType;
        if (!background.IsPresent()) return;
        if (joystickType == JoystickType.Fixed)
        {
            background!.anchoredPosition = fixedPosition;
            background.SceneObject.SetActive(true);
        }
        else background!.SceneObject.SetActive(false);
    }

    /// <summary>First-frame hook: the base set-up, then the ring's laid-out place is remembered for fixed mode.</summary>
    protected override void Start()
    {
        base.Start();
        if (background.IsPresent()) fixedPosition = background!.anchoredPosition;
        SetMode(joystickType);
    }

    /// <summary>A touch: a floating or dynamic ring appears under the finger before the touch is measured.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (joystickType != JoystickType.Fixed && background.IsPresent())
        {
            background!.anchoredPosition = ScreenPointToAnchoredPosition(eventData.position);
            background.SceneObject.SetActive(true);
        }
        base.OnPointerDown(eventData);
        onPointerDown?.Invoke();
    }

    /// <summary>A release: a floating or dynamic ring hides; the deflection returns to zero.</summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
        if (joystickType != JoystickType.Fixed && background.IsPresent()) background!.SceneObject.SetActive(false);
        base.OnPointerUp(eventData);
        onPointerUp?.Invoke();
    }

    /// <summary>The drag-input hook: a dynamic ring follows a finger that pulls beyond the threshold, so the finger stays that far from its centre.</summary>
    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam)
    {
        if (joystickType == JoystickType.Dynamic && magnitude > moveThreshold && background.IsPresent())
        {
            float beyond = magnitude - moveThreshold;
            background!.anchoredPosition += new Vector2(beyond * normalised.X * radius.X, beyond * normalised.Y * radius.Y);
        }
        base.HandleInput(magnitude, normalised, radius, cam);
    }
}
