using System.Numerics;
using Jitter2.Dynamics;

namespace Whirlwind.Engine;

public sealed partial class PhysicsWorld
{
    private static readonly Action<Component, Collider> EnterCall = static (c, other) => c.OnTriggerEnter(other);
    private static readonly Action<Component, Collider> ExitCall = static (c, other) => c.OnTriggerExit(other);
    private static readonly Action<Component, Collision> CollisionCall = static (c, collision) => c.OnCollisionEnter(collision);

    private readonly Action<Arbiter> _beginCollide;
    private readonly HashSet<ArbiterKey> _seenArbiters = new();
    private readonly List<BeganContact> _contacts = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly Collision _collision = new();

    internal enum EventKind : byte { Enter, Exit, Collision }

    /// <summary>One callback to make: to the components of <see cref="Self"/>'s object and of its body's object.</summary>
    private readonly record struct PhysicsEvent(
        EventKind Kind, Collider Self, SceneObject? BodyObject, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    /// <summary>A contact that began inside the step; Jitter2 recycles arbiters, so the data is copied out at once.</summary>
    private readonly record struct BeganContact(Collider First, Collider Second, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_seenArbiters.Add(data.Key)) return; // both bodies raise it
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var c1) || !_byShapeId.TryGetValue(data.Key.Key2, out var c2)) return;
        var b1 = arbiter.Body1;
        if (!ReferenceEquals(c1.Shape?.RigidBody, b1)) (c1, c2) = (c2, c1);
        var point = b1.Position.ToV();
        var normal = Vector3.Zero;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point += data.Contact0.RelativePosition1.ToV();
            normal = data.Contact0.Normal.ToV(); // pushes the second body away from the first
        }
        var relative = b1.Velocity.ToV() - arbiter.Body2.Velocity.ToV();
        _contacts.Add(new BeganContact(c1, c2, point, normal, relative));
    }

    private void QueueContacts()
    {
        SortContacts();
        for (int i = 0; i < _contacts.Count; i++)
        {
            var c = _contacts[i];
            Queue(EventKind.Collision, c.First, c.Second, c.Point, -c.Normal, c.RelativeVelocity);
            Queue(EventKind.Collision, c.Second, c.First, c.Point, c.Normal, -c.RelativeVelocity);
        }
        _contacts.Clear();
    }

    /// <summary>
    /// Puts the step's new contacts in collider registration order: Jitter2 reports them in the order of its pair table,
    /// which follows its own ids, and those differ from one world to the next in a process.
    /// </summary>
    private void SortContacts()
    {
        var list = _contacts;
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && ContactOrder(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static int ContactOrder(in BeganContact x, in BeganContact y)
    {
        int x1 = Math.Min(x.First.Sequence, x.Second.Sequence), y1 = Math.Min(y.First.Sequence, y.Second.Sequence);
        if (x1 != y1) return x1.CompareTo(y1);
        int x2 = Math.Max(x.First.Sequence, x.Second.Sequence), y2 = Math.Max(y.First.Sequence, y.Second.Sequence);
        return x2.CompareTo(y2);
    }

    private void Queue(EventKind kind, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relative)
    {
        var bodyObject = self.Attached?.SceneObject;
        if (ReferenceEquals(bodyObject, self.SceneObject)) bodyObject = null;
        _events.Add(new PhysicsEvent(kind, self, bodyObject, other, point, normal, relative));
    }

    /// <summary>Makes the queued callbacks; callbacks may change the world, which takes effect before the next step.</summary>
    private void DispatchEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Dispatch(e.Self.SceneObject, in e);
            if (e.BodyObject is not null) Dispatch(e.BodyObject, in e);
        }
        _events.Clear();
    }

    private static bool AnyListens(List<Component> components, HookSet flag)
    {
        for (int k = 0; k < components.Count; k++)
            if ((components[k].Hooks & flag) != 0) return true;
        return false;
    }

    private void Dispatch(SceneObject target, in PhysicsEvent e)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var flag = e.Kind == EventKind.Collision ? HookSet.Collisions : HookSet.Triggers;
        if (!AnyListens(target.ComponentList, flag)) return; // most crates hear nothing: no snapshot for them
        // A snapshot: a callback that destroys a component at once must not make its next sibling miss the event.
        using var comps = target.SnapshotComponents();
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if ((c.Hooks & flag) == 0 || !c.IsActiveAndEnabled) continue;
            switch (e.Kind)
            {
                case EventKind.Enter: Scene.RunCallback(c, EnterCall, e.Other, "OnTriggerEnter"); break;
                case EventKind.Exit: Scene.RunCallback(c, ExitCall, e.Other, "OnTriggerExit"); break;
                default:
                    _collision.Set(e.Other, e.Point, e.Normal, e.RelativeVelocity);
                    Scene.RunCallback(c, CollisionCall, _collision, "OnCollisionEnter");
                    break;
            }
        }
    }
}
