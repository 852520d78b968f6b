using Constants;
using Entitys;
using Whirlwind.Engine;

/// <summary>
/// Makes a scene object catchable by tornados: its kind, the rotation time a capture radius gives it, and the switch
/// between frozen (kinematic) and tumbling (simulated) physics.
/// </summary>
public class Item : Actor
{
    [SerializeField] private float timeToRotate;
    [SerializeField] private bool shouldDisableRagDollOnGroundTouch = true;

    /// <summary>The rigid body on the item's own object, found on the creation hook; may be absent.</summary>
    public Rigidbody? body;

    /// <summary>The item's own transform, set on the creation hook.</summary>
    public Transform? localTransform;

    /// <summary>Raised by <see cref="CaughtByTornado"/> with the item.</summary>
    public event Action<Item>? OnItemBeenCaughtByTornado;

    /// <summary>Set while a capture radius holds the item.</summary>
    public bool IsRotating { get; set; }

    /// <summary>Raised on every frame tick while the rotation time is below zero.</summary>
    public event Action<Item>? OnRotationEnded;

    /// <summary>The item's kind.</summary>
    public ItemType type;

    /// <summary>Creation hook: identity, own transform and rigid body; not held by any radius.</summary>
    protected override void Awake()
    {
        base.Awake();
        localTransform = Transform;
        body = GetComponent<Rigidbody>();
        IsRotating = false;
    }

    /// <summary>Frame tick: announces a spent rotation time, otherwise counts it down while held.</summary>
    protected override void Update()
    {
        if (timeToRotate < 0f)
        {
            OnRotationEnded?.Invoke(this);
            return;
        }
        if (IsRotating) timeToRotate -= Time.DeltaTime;
    }

    /// <summary>Sets the rotation time left, in seconds.</summary>
    public void SetTimeToRotate(float timeToRotate) => this.timeToRotate = timeToRotate;

    /// <summary>Counts the rotation time down by <paramref name="time"/> while held; otherwise does nothing.</summary>
    public void UpdateRotationEndTimer(float time)
    {
        if (IsRotating) timeToRotate -= time;
    }

    /// <summary>True when the rotation time is at or below zero.</summary>
    public bool IsTimeOut() => timeToRotate <= 0f;

    /// <summary>Lets physics move the item (expects a rigid body).</summary>
    public void EnableRagdoll() => body!.IsKinematic = false;

    /// <summary>Freezes the item: its rigid body, if any, becomes kinematic.</summary>
    public void DisableRagdoll()
    {
        if (body.IsPresent()) body!.IsKinematic = true;
    }

    /// <summary>Hands the item to physics for good: ground contact no longer freezes it.</summary>
    public void ForceEnableRagdoll()
    {
        shouldDisableRagDollOnGroundTouch = false;
        if (!body.IsPresent()) return;
        body!.IsKinematic = false;
        body.UseGravity = true;
    }

    /// <summary>Announces that a capture radius has caught the item.</summary>
    public void CaughtByTornado() => OnItemBeenCaughtByTornado?.Invoke(this);

    /// <summary>Collision enter: a tumbling item freezes where it lands on the ground, unless forced.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Layer == (int)LayerConstants.Ground && shouldDisableRagDollOnGroundTouch) DisableRagdoll();
    }
}
