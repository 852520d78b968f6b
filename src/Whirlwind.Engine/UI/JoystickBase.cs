using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// The virtual joystick: a background ring with a handle. Pointer down on the joystick's own rectangle takes the touch as the
/// first drag; dragging measures the pointer's offset from the ring's centre in ring radii, applies the axis option, then
/// <see cref="HandleInput"/> applies the dead zone and clamps the deflection to length 1; release returns it to zero.
/// <see cref="Direction"/> reports the deflection with the snap options applied. Subclasses add placement modes by
/// overriding the pointer handlers and the drag-input hook, calling the base.
/// </summary>
public class JoystickBase : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>How far the handle travels, in ring radii, at full deflection.</summary>
    [SerializeField] protected float handleRange = 1f;
    /// <summary>Deflections up to this length (in ring radii) count as zero.</summary>
    [SerializeField] protected float deadZone;
    /// <summary>Which axes are reported.</summary>
    [SerializeField] protected AxisOptions axisOptions = AxisOptions.Both;
    /// <summary>Reports the horizontal axis as −1, 0 or 1.</summary>
    [SerializeField] protected bool snapX;
    /// <summary>Reports the vertical axis as −1, 0 or 1.</summary>
    [SerializeField] protected bool snapY;
    /// <summary>The background ring.</summary>
    [SerializeField] protected UIRect? background;
    /// <summary>The handle moved inside the ring.</summary>
    [SerializeField] protected UIRect? handle;

    /// <summary>The joystick's own rectangle, where touches land.</summary>
    protected UIRect? baseRect;
    /// <summary>The canvas the joystick lays out in.</summary>
    protected Canvas? canvas;
    /// <summary>The camera of the user interface; null for screen-space canvases.</summary>
    protected Camera? cam;
    /// <summary>The deflection before snapping, at most 1 long.</summary>
    protected Vector2 input = Vector2.Zero;

    private bool _setUp;

    /// <summary>The horizontal deflection, −1 to 1.</summary>
    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;
    /// <summary>The vertical deflection, −1 to 1 (up is positive).</summary>
    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;
    /// <summary>The deflection (horizontal, vertical), at most 1 long; zero when released or inside the dead zone.</summary>
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>How far the handle travels at full deflection; stored as its absolute value.</summary>
    public float HandleRange { get => handleRange; set => handleRange = MathF.Abs(value); }
    /// <summary>The dead zone; stored as its absolute value.</summary>
    public float DeadZone { get => deadZone; set => deadZone = MathF.Abs(value); }
    /// <summary>Which axes are reported.</summary>
    public AxisOptions AxisOptions { get => axisOptions; set => axisOptions = value; }
    /// <summary>Snaps the horizontal axis.</summary>
    public bool SnapX { get => snapX; set => snapX = value; }
    /// <summary>Snaps the vertical axis.</summary>
    public bool SnapY { get => snapY; set => snapY = value; }
    /// <summary>The background ring.</summary>
    public UIRect? Background { get => background; set => background = value; }
    /// <summary>The handle.</summary>
    public UIRect? Handle { get => handle; set => handle = value; }

    /// <summary>Set-up: normalises the settings, finds the rectangle and canvas, centres the ring's pivot and the handle.</summary>
    protected internal override void Start() => SetUp();

    private void SetUp()
    {
        _setUp = true;
        HandleRange = handleRange;
        DeadZone = deadZone;
        baseRect = GetComponent<UIRect>();
        canvas = GetComponentInParent<Canvas>();
        if (!canvas.IsPresent()) DebugLog.Error($"The joystick '{SceneObject.Name}' is not inside a canvas.");
        if (background.IsPresent())
        {
            // Keep the ring where it is laid out while its pivot moves to its centre.
            var size = background!.GetCanvasRect().Size;
            var shift = (new Vector2(0.5f, 0.5f) - background.pivot) * size;
            background.pivot = new Vector2(0.5f, 0.5f);
            background.anchoredPosition += shift;
        }
        if (handle.IsPresent())
        {
            handle!.anchorMin = handle.anchorMax = handle.pivot = new Vector2(0.5f, 0.5f);
            handle.anchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>A touch on the joystick: handled as the first drag.</summary>
    public virtual void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    /// <summary>A drag: measures the deflection from the ring's centre and moves the handle.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_setUp) SetUp();
        cam = null;
        if (!background.IsPresent()) return;
        var screen = eventData.screenSize;
        float scale = canvas.IsPresent() ? canvas!.ScaleFactorFor(screen) : 1f;
        var centre = background!.GetScreenPivot(screen);
        var radius = background.GetCanvasRect(screen).Size * 0.5f;
        if (radius.X <= 0 || radius.Y <= 0) return;
        // Window pixels grow downwards; the joystick's up is positive.
        var offset = eventData.position - centre;
        input = new Vector2(offset.X / (radius.X * scale), -offset.Y / (radius.Y * scale));
        FormatInput();
        float magnitude = input.Length();
        var normalised = magnitude > 0 ? input / magnitude : Vector2.Zero;
        HandleInput(magnitude, normalised, radius, cam);
        if (handle.IsPresent()) handle!.anchoredPosition = input * radius * handleRange;
    }

    /// <summary>The drag-input hook: zero inside the dead zone, clamped to length 1 beyond the ring.</summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam)
    {
        if (magnitude > deadZone)
        {
            if (magnitude > 1f) input = normalised;
        }
        else input = Vector2.Zero;
    }

    /// <summary>The release: deflection back to zero and the handle back to the centre.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        input = Vector2.Zero;
        if (handle.IsPresent()) handle!.anchoredPosition = Vector2.Zero;
    }

    /// <summary>A window pixel as the anchored position (on the ring's parent) that puts the ring's centre there.</summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        var target = background.IsPresent() ? background! : baseRect.IsPresent() ? baseRect! : GetComponent<UIRect>();
        return target is null ? screenPosition : target.ScreenPointToAnchoredPosition(screenPosition, Input.ScreenSize);
    }

    /// <summary>A deactivated joystick lets go, so a hidden stick never keeps steering.</summary>
    protected internal override void OnDisable()
    {
        input = Vector2.Zero;
        if (handle.IsPresent()) handle!.anchoredPosition = Vector2.Zero;
    }

    private void FormatInput()
    {
        if (axisOptions == AxisOptions.Horizontal) input = new Vector2(input.X, 0f);
        else if (axisOptions == AxisOptions.Vertical) input = new Vector2(0f, input.Y);
    }

    private float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0) return value;
        if (axisOptions == AxisOptions.Both)
        {
            // Snap by the deflection's angle from straight up: near the other axis the value drops to 0.
            float angle = MathF.Acos(Math.Clamp(input.Y / input.Length(), -1f, 1f)) * 180f / MathF.PI;
            if (snapAxis == AxisOptions.Horizontal)
                return angle < 22.5f || angle > 157.5f ? 0f : MathF.Sign(value);
            return angle > 67.5f && angle < 112.5f ? 0f : MathF.Sign(value);
        }
        return MathF.Sign(value);
    }
}
