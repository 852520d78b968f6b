using System.Collections;
using System.Numerics;
using Infrastructure.System;
using Managers;
using Whirlwind.Engine;

/// <summary>
/// The part of a tornado that catches things: whatever item enters its trigger (except its owner's own) is parented to
/// it, frozen, and spun, pulled in, shrunk and lifted every frame until its rotation time runs out; then it is destroyed
/// with a particle effect and the tornado's owner is credited with its kind's score.
/// </summary>
public abstract class BaseRadius : Component, IPoolable
{
    /// <summary>Capture announcements on the bus.</summary>
    public enum Event { ItemEntersTornado = 0, ItemExitTornado = 1 }

    /// <summary>The animation values drawn for one held item at the moment of capture.</summary>
    public struct ItemAnimationData
    {
        /// <summary>World height below which the item keeps being lifted.</summary>
        public float height;
        /// <summary>Lift speed, units per second.</summary>
        public float upSpeed;
        /// <summary>Extra orbit speed around the radius's centre, degrees per second.</summary>
        public float additionalRotationSpeedAroundCenter;
        /// <summary>Offset of the point the item is pulled towards; z is always 0.</summary>
        public Vector3 offsetFromTornadoCenter;
        /// <summary>Spin of the item on itself, degrees per second.</summary>
        public float itemRotationSpeed;
    }

    [SerializeField] protected Tornado? tornado;
    [SerializeField] private float minTimeRotation = 2.5f;
    [SerializeField] private float maxTimeRotation = 4.5f;
    [SerializeField] private float minHeight = 9f;
    [SerializeField] private float maxHeight = 9f;
    [SerializeField] private float minUpSpeed = 1f;
    [SerializeField] private float maxUpSpeed = 1f;
    [SerializeField] private float scaleToZeroSpeed = 1f;
    [SerializeField] private float minItemRotationAroundItselfSpeed = 1f;
    [SerializeField] private float maxItemRotationAroundItselfSpeed = 1f;
    [SerializeField] private float minDeltaOffsetFromCenter = 1f;
    [SerializeField] private float maxDeltaOffsetFromCenter = 1f;
    [SerializeField] private float minAdditionalRotationSpeedAroundCenter = 0f;
    [SerializeField] private float maxAdditionalRotationSpeedAroundCenter = 1f;
    [SerializeField] private float rotationSpeed = 1f;
    [SerializeField] private float approachToCenterSpeed = 5f;

    // Room for a crowded catch from the start, so a tornado's first catches (its copy is recycled) do not grow these.
    private const int HeldRoom = 16;

    // Keyed by object identity: an item's hash follows its uuid, which has no business deciding who is held.
    private readonly Dictionary<Item, ItemAnimationData> _itemsAnimationDataMap = new(HeldRoom, ReferenceEqualityComparer.Instance);
    private readonly List<Item> _items = new(HeldRoom);
    private CapsuleCollider? _collider;
    private ProgressManager? _progressManager;

    // Made once so that a capture does not build a new delegate, and so the tick's snapshot needs no new list.
    private readonly Action<Item> _onRotationEnded;
    private readonly List<Item> _expired = new(HeldRoom);

    /// <summary>Makes the radius's reusable handler and lists.</summary>
    protected BaseRadius() => _onRotationEnded = OnItemRotationEnded;

    /// <summary>A recycled radius holds nothing and finds its managers and trigger again on waking.</summary>
    void IPoolable.ResetForReuse()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].OnRotationEnded -= _onRotationEnded;
        _items.Clear();
        _itemsAnimationDataMap.Clear();
        _expired.Clear();
        _collider = null;
        _progressManager = null;
    }

    /// <summary>Creation hook: finds the progress manager, the tornado and the capsule trigger.</summary>
    protected override void Awake()
    {
        _progressManager = ProgressManager.I;
        if (!tornado.IsPresent()) tornado = GetComponentInParent<Tornado>();
        if (!tornado.IsPresent()) throw new NullReferenceException(GetType().Name + ": property value tornado is not set");
        _collider = GetComponent<CapsuleCollider>();
    }

    /// <summary>Sets the capsule trigger's radius; does nothing without one.</summary>
    public void SetRadius(float radius)
    {
        if (_collider.IsPresent()) _collider!.Radius = radius;
    }

    /// <summary>Trigger enter: catches a free item that is not the tornado owner's own.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var item = other.SceneObject.GetComponent<Item>();
        if (!item.IsPresent()) return;
        if (item!.IsRotating) return;
        var owner = tornado!.owner;
        if (owner.IsPresent() && string.Equals(item.uuid, owner!.uuid, StringComparison.Ordinal)) return;
        AddItemToRadius(item);
    }

    private void AddItemToRadius(Item item)
    {
        item.IsRotating = true;
        float s = Transform.LocalScale.X;
        item.SetTimeToRotate(s * SharedRandom.Range(minTimeRotation, maxTimeRotation));
        item.Transform.SetParent(Transform, keepWorld: true);
        var collider = item.GetComponent<Collider>();
        if (collider.IsPresent()) collider!.Enabled = false;
        item.DisableRagdoll();
        item.CaughtByTornado();
        item.OnRotationEnded += _onRotationEnded;

        float h = SharedRandom.Range(minHeight, maxHeight);
        float u = SharedRandom.Range(minUpSpeed, maxUpSpeed);
        float o1 = SharedRandom.Range(minDeltaOffsetFromCenter, maxDeltaOffsetFromCenter);
        float o2 = SharedRandom.Range(minDeltaOffsetFromCenter, maxDeltaOffsetFromCenter);
        float a = SharedRandom.Range(minAdditionalRotationSpeedAroundCenter, maxAdditionalRotationSpeedAroundCenter);
        float r = SharedRandom.Range(minItemRotationAroundItselfSpeed, maxItemRotationAroundItselfSpeed);
        _itemsAnimationDataMap[item] = new ItemAnimationData
        {
            height = s * h,
            upSpeed = u,
            additionalRotationSpeedAroundCenter = s * a,
            offsetFromTornadoCenter = new Vector3(s * o1, s * o2, 0f),
            itemRotationSpeed = s * r,
        };
        _items.Add(item);
        GameEventsSystem<Event, Item>.Instance.Raise(Event.ItemEntersTornado, item);
    }

    /// <summary>Frame tick: spins the radius, releases the items whose time is up, and animates the rest.</summary>
    protected override void Update()
    {
        DropVanishedItems();
        float dt = Time.DeltaTime;
        var centre = Transform.Position;
        Transform.RotateAround(centre, Vector3.UnitY, rotationSpeed * dt);

        _expired.Clear();
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].IsTimeOut()) _expired.Add(_items[i]);
        for (int i = 0; i < _expired.Count; i++) ReleaseItem(_expired[i], true);
        _expired.Clear();

        centre = Transform.Position;
        float t1 = Math.Clamp(approachToCenterSpeed * dt, 0f, 1f);
        float t2 = Math.Clamp(scaleToZeroSpeed * dt, 0f, 1f);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var d = _itemsAnimationDataMap[item];
            var t = item.Transform;
            var p = t.Position;
            float y0 = p.Y;
            var target = new Vector3(centre.X + d.offsetFromTornadoCenter.X, p.Y + d.offsetFromTornadoCenter.Y, centre.Z + d.offsetFromTornadoCenter.Z);
            t.Position = p + (target - p) * t1;
            var scale = t.LocalScale;
            t.LocalScale = scale + (Vector3.Zero - scale) * t2;
            t.RotateAround(centre, Vector3.UnitY, d.additionalRotationSpeedAroundCenter * dt);
            t.RotateAround(t.Position, Vector3.UnitY, d.itemRotationSpeed * dt);
            if (y0 < d.height) t.Position += Vector3.UnitY * (d.upSpeed * dt);
        }
    }

    /// <summary>Releases one held item, destroying its scene object when <paramref name="destroy"/> is set.</summary>
    /// <remarks>An item this radius does not hold (any more) is ignored: a late second release must not credit twice.</remarks>
    protected void ReleaseItem(Item itemToDelete, bool destroy)
    {
        if (!_itemsAnimationDataMap.ContainsKey(itemToDelete)) return;
        int score = _progressManager!.GetScore(itemToDelete.type);
        itemToDelete.IsRotating = false;
        Forget(itemToDelete);
        if (destroy)
        {
            SpawnParticle(itemToDelete.Transform.Position);
            Destroy(itemToDelete.SceneObject);
        }
        GameEventsSystem<Event, Item>.Instance.Raise(Event.ItemExitTornado, itemToDelete);
        // An owner that has died meanwhile still gets its credit (the progress manager makes that harmless);
        // a tornado that nobody launched has nobody to credit, and once the progress manager has gone
        // (the scene is being torn down) there is no score left to keep.
        var owner = tornado!.owner;
        if (!ReferenceEquals(owner, null) && _progressManager.IsPresent()) _progressManager!.UpdatePlayerProgress(owner, score);
    }

    /// <summary>Removes the item from <paramref name="itemsIn"/>, then releases it.</summary>
    protected void ReleaseItem(List<Item> itemsIn, Item itemToDelete, bool destroy)
    {
        itemsIn.Remove(itemToDelete);
        ReleaseItem(itemToDelete, destroy);
    }

    /// <summary>Destruction hook: every item still held leaves a particle effect and is released (and credited), last caught first.</summary>
    protected override void OnDestroy()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (i >= _items.Count) continue;
            var item = _items[i];
            // Held items go down with the radius as its children; one destroyed on its own has left the hierarchy.
            if (item.IsDestroyed && !item.Transform.IsChildOf(Transform))
            {
                Forget(item);
                continue;
            }
            SpawnParticle(item.Transform.Position);
            ReleaseItem(item, false);
        }
    }

    private void OnItemRotationEnded(Item item)
    {
        if (IsDestroyed) return;
        ReleaseItem(item, false);
    }

    // A held item destroyed by other means leaves the list and is never touched again.
    private void DropVanishedItems()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            if (!_items[i].IsPresent()) Forget(_items[i]);
    }

    // The item stops calling back: a recycled radius must not hear an item of its last life.
    private void Forget(Item item)
    {
        item.OnRotationEnded -= _onRotationEnded;
        _items.Remove(item);
        _itemsAnimationDataMap.Remove(item);
    }

    private void SpawnParticle(Vector3 at)
    {
        var particle = tornado!.destroyParticle;
        if (particle.IsPresent()) Instantiate(particle!, at, Quaternion.Identity);
    }

    private IEnumerator WaitAndAlive(float waitTime, Item item)
    {
        yield return new WaitForSeconds(waitTime);
        item.DisableRagdoll();
    }
}
