using System.Numerics;
using Constants;
using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>
/// Fades a tornado's look out once it has travelled off the stage, so that it does not sail on through the sky; it comes
/// back if the tornado finds ground again. Only the drawing changes: the tornado moves and catches as before.
/// </summary>
public class OffStageFade : Component, IPoolable
{
    /// <summary>The visual part whose renderers fade.</summary>
    public Transform? view;
    /// <summary>How long the fade takes, seconds.</summary>
    public float fadeSeconds = 0.45f;
    /// <summary>How far below the tornado's foot ground still counts as under it.</summary>
    public float groundDepth = 3f;

    // The ray starts a little above the foot so that ground level with the foot is hit.
    private const float RayLift = 1f;

    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    // The view whose renderers are listed: a recycled copy has the same view and the same renderers, so the list is kept.
    private Transform? _renderersOf;
    private bool _wasOverStage;
    private float _opacity = 1f;

    /// <summary>How much of the look shows now, 0 to 1.</summary>
    public float Opacity => _opacity;

    /// <summary>First-frame hook: the renderers of the view, the hidden ones included.</summary>
    protected override void Start()
    {
        if (!view.IsPresent() || ReferenceEquals(view, _renderersOf)) return;
        _renderers = view!.SceneObject.GetComponentsInChildren<MeshRenderer>(true).ToArray();
        _renderersOf = view;
    }

    /// <summary>A recycled copy starts fully shown and has not yet been over the stage (its renderers' opacity is authored, so put back).</summary>
    void IPoolable.ResetForReuse()
    {
        _wasOverStage = false;
        _opacity = 1f;
    }

    /// <summary>Frame tick: fades out while no ground is under the tornado after it has been over some, back in over ground.</summary>
    protected override void Update()
    {
        bool over = IsOverGround(Transform.Position);
        _wasOverStage |= over;
        float target = over || !_wasOverStage ? 1f : 0f;
        float step = fadeSeconds > 0f ? Time.DeltaTime / fadeSeconds : 1f;
        float next = target > _opacity ? MathF.Min(target, _opacity + step) : MathF.Max(target, _opacity - step);
        if (next == _opacity) return;
        _opacity = next;
        for (int i = 0; i < _renderers.Length; i++)
            if (_renderers[i].IsPresent()) _renderers[i].opacity = _opacity;
    }

    // The ground does not move, so the world as of the last step answers exactly, without a sync of every body first.
    private bool IsOverGround(Vector3 foot)
        => Physics.RaycastAsOfLastStep(foot + new Vector3(0f, RayLift, 0f), -Vector3.UnitY, out _, RayLift + groundDepth, 1 << (int)LayerConstants.Ground);
}
