using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>
/// Widens the camera's vertical field of view in windows narrower than the landscape shape the view was tuned for, so
/// that a tall window still shows as much of the stage to the left and right of the player as a wide one, up to a cap.
/// </summary>
public class TallWindowFieldOfView : Component
{
    /// <summary>Width over height of the window shape the camera's authored field of view was chosen for.</summary>
    public float referenceAspect = 16f / 9f;
    /// <summary>The widest vertical field of view, degrees; beyond this the picture bends too much to read.</summary>
    public float maxVerticalDegrees = 100f;

    private Camera? _camera;
    private float _authoredDegrees;

    /// <summary>The authored vertical field of view this component widens from.</summary>
    public float AuthoredDegrees => _authoredDegrees;

    /// <summary>Creation hook: remembers the camera's authored field of view.</summary>
    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        if (_camera.IsPresent()) _authoredDegrees = _camera!.fieldOfView;
    }

    /// <summary>Late tick: the field of view for this frame's window shape.</summary>
    protected override void LateUpdate()
    {
        if (!_camera.IsPresent()) return;
        var size = Input.ScreenSize;
        if (size.X <= 0f || size.Y <= 0f) return;
        _camera!.fieldOfView = VerticalDegreesFor(_authoredDegrees, referenceAspect, size.X / size.Y, maxVerticalDegrees);
    }

    /// <summary>The vertical field of view whose horizontal one, at <paramref name="aspect"/>, matches what <paramref name="authoredDegrees"/> gives at <paramref name="referenceAspect"/>; never narrower than authored, never wider than the cap.</summary>
    public static float VerticalDegreesFor(float authoredDegrees, float referenceAspect, float aspect, float maxDegrees)
    {
        if (aspect <= 0f || aspect >= referenceAspect) return authoredDegrees;
        float halfTan = MathF.Tan(authoredDegrees * MathF.PI / 360f) * referenceAspect / aspect;
        float widened = 2f * MathF.Atan(halfTan) * 180f / MathF.PI;
        return Math.Clamp(widened, authoredDegrees, MathF.Max(authoredDegrees, maxDegrees));
    }

    /// <summary>The horizontal field of view, degrees, of a vertical one at a window shape.</summary>
    public static float HorizontalDegrees(float verticalDegrees, float aspect)
        => 2f * MathF.Atan(MathF.Tan(verticalDegrees * MathF.PI / 360f) * aspect) * 180f / MathF.PI;
}
