using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Whirlwind.Engine;

public sealed partial class PhysicsWorld
{
    private ProxySink _hits = new(64);
    private JBoundingBox[] _triggerBounds = new JBoundingBox[16];
    private int _stamp;

    /// <summary>
    /// Finds what each trigger overlaps now (world shapes through the broad-phase tree, other triggers pair by pair),
    /// then queues enter and exit events against what it overlapped after the last pass. Pairs follow the layer matrix;
    /// shapes of the trigger's own body never count.
    /// </summary>
    private void RunTriggerPass()
    {
        for (int i = 0; i < _triggers.Count; i++) UpdateVolume(_triggers[i]);

        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var volume = trigger.Volume!;
            volume.Now.Clear();
            if (!volume.HasVolume) continue;
            _hits.Count = 0;
            tree.Query(ref _hits, in volume.Box);
            for (int k = 0; k < _hits.Count; k++)
            {
                if (_hits.Items[k] is not RigidBodyShape shape || shape is not IColliderShape { Owner: var other }) continue;
                if (SameBody(trigger, other) || !Layers.Allows(trigger.CachedLayer, other.CachedLayer)) continue;
                var box = shape.WorldBoundingBox; // the tree query has already checked it against the volume's bounds
                var centre = box.Center.ToV();
                float outer = other.OuterRadius >= 0f ? other.OuterRadius : (box.Max - box.Min).ToV().Length() * 0.5f;
                int quick = volume.Classify(centre, other.InnerRadius, outer);
                if (quick == 0) continue;
                if (quick < 0)
                {
                    var body = shape.RigidBody;
                    var position = body.Position;
                    var orientation = body.Orientation;
                    if (!NarrowPhase.Overlap(in volume, in shape, in volume.Orientation, in orientation, in volume.Position, in position)) continue;
                }
                volume.Now.Add(other);
            }
            // The buffer outlives this query: clear it so shapes of destroyed stages are not kept alive.
            Array.Clear(_hits.Items, 0, _hits.Count);
        }

        // Trigger against trigger: few of them, so every pair is tested (bounds first).
        // The bounds sit side by side in one array, so the pair sweep reads no trigger until two bounds meet.
        int count = _triggers.Count;
        if (_triggerBounds.Length < count) _triggerBounds = new JBoundingBox[Math.Max(count, 2 * _triggerBounds.Length)];
        var bounds = _triggerBounds;
        for (int i = 0; i < count; i++)
        {
            var v = _triggers[i].Volume!;
            // An empty volume gets bounds that meet nothing.
            bounds[i] = v.HasVolume ? v.Box : new JBoundingBox(new JVector(float.PositiveInfinity), new JVector(float.NegativeInfinity));
        }
        for (int i = 0; i < count; i++)
        {
            if (float.IsPositiveInfinity(bounds[i].Min.X)) continue;
            for (int j = i + 1; j < count; j++)
            {
                if (JBoundingBox.Disjoint(in bounds[i], in bounds[j])) continue;
                var a = _triggers[i];
                var va = a.Volume!;
                var b = _triggers[j];
                var vb = b.Volume!;
                if (!vb.HasVolume) continue;
                if (SameBody(a, b) || !Layers.Allows(a.CachedLayer, b.CachedLayer)) continue;
                if (!NarrowPhase.Overlap(in va, in vb, in va.Orientation, in vb.Orientation, in va.Position, in vb.Position)) continue;
                va.Now.Add(b);
                vb.Now.Add(a);
            }
        }

        for (int i = 0; i < _triggers.Count; i++)
        {
            SortBySequence(_triggers[i].Volume!.Now);
            Compare(_triggers[i]);
        }
    }

    /// <summary>
    /// What a trigger found goes in collider registration order, so its enters do not follow the broad-phase tree's
    /// shape (which depends on Jitter2's ids and history) and seeded games repeat. Mostly in order already: insertion sort.
    /// </summary>
    private static void SortBySequence(List<Collider> found)
    {
        for (int i = 1; i < found.Count; i++)
        {
            var item = found[i];
            int j = i - 1;
            while (j >= 0 && found[j].Sequence > item.Sequence)
            {
                found[j + 1] = found[j];
                j--;
            }
            found[j + 1] = item;
        }
    }

    private void UpdateVolume(Collider trigger)
    {
        var t = trigger.Transform;
        if (t.Version != trigger.SeenVersion)
        {
            trigger.SeenVersion = t.Version;
            if (t.LossyScale != trigger.SeenScale) Rebuild(trigger);
            else trigger.Attached = FindBody(trigger, requireBody: true); // it may have been re-parented onto another body
        }
        trigger.Volume!.Place(t.TransformPoint(trigger.LocalCenter), t.Rotation);
    }

    /// <summary>Exit for what left, enter for what is new; colliders that left the world meanwhile are dropped without an exit.</summary>
    private void Compare(Collider trigger)
    {
        var volume = trigger.Volume!;
        var inside = volume.Inside;
        var registrations = volume.InsideRegistrations;
        var now = volume.Now;

        // Exits first, so a callback sees what left before what came.
        int current = ++_stamp;
        for (int k = 0; k < now.Count; k++) now[k].Mark = current;
        for (int k = 0; k < inside.Count; k++)
        {
            var other = inside[k];
            if (other.Registration != registrations[k]) continue;
            if (other.Mark != current) QueueTrigger(EventKind.Exit, trigger, other);
        }

        int previous = ++_stamp;
        for (int k = 0; k < inside.Count; k++)
            if (inside[k].Registration == registrations[k]) inside[k].Mark = previous;
        for (int k = 0; k < now.Count; k++)
            if (now[k].Mark != previous) QueueTrigger(EventKind.Enter, trigger, now[k]);

        inside.Clear();
        registrations.Clear();
        for (int k = 0; k < now.Count; k++)
        {
            inside.Add(now[k]);
            registrations.Add(now[k].Registration);
        }
        now.Clear();
    }

    private void QueueTrigger(EventKind kind, Collider trigger, Collider other)
    {
        Queue(kind, trigger, other, default, default, default);
        // A trigger meeting a trigger queues its own side from its own pass.
        if (!other.BuiltAsTrigger) Queue(kind, other, trigger, default, default, default);
    }

    /// <summary>Shapes of one rigid body (or of one static object) never trigger each other.</summary>
    private static bool SameBody(Collider a, Collider b)
    {
        object ka = (object?)a.Attached ?? a.SceneObject;
        object kb = (object?)b.Attached ?? b.SceneObject;
        return ReferenceEquals(ka, kb);
    }

    /// <summary>Collects tree query hits into a reused array (no interface calls, no allocation once grown).</summary>
    private struct ProxySink(int capacity) : ISink<IDynamicTreeProxy>
    {
        public IDynamicTreeProxy[] Items = new IDynamicTreeProxy[capacity];
        public int Count;

        public void Add(in IDynamicTreeProxy item)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = item;
        }
    }
}
