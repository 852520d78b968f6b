using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Whirlwind.Engine;

public sealed partial class PhysicsWorld
{
    private ProxySink _hits = new(64);
    private JBoundingBox[] _triggerBounds = new JBoundingBox[16];
    private uint[] _triggerLayerBits = new uint[16], _triggerMasks = new uint[16];
    private bool[] _triggerStill = new bool[16];
    private int _stamp;
    private int _pass;
    private int _layersVersionOfPass = -1;

    /// <summary>Candidates that got the full overlap test, over the world's life (tests compare it; benches print it).</summary>
    internal long OverlapTests;

    // Solid colliders by layer, so a trigger that meets only thinly peopled layers (a sensor) looks at those alone
    // instead of at everything the broad-phase tree holds around it.
    private readonly List<Collider>[] _solidsByLayer = NewLayerLists();
    // Their bounds side by side, kept up to date for those that moved: a walk reads one array, not each collider's shape.
    private readonly JBoundingBox[][] _solidBoundsByLayer = NewBoundsLists();
    private int _solidCount;
    // Walking a list costs a box test per collider on it, the tree a few per hit of any layer: lists win while their
    // colliders are few, or a small share of all.
    private const int SparseCandidates = 64, SparseShare = 16;

    private static JBoundingBox[][] NewBoundsLists()
    {
        var lists = new JBoundingBox[32][];
        for (int i = 0; i < lists.Length; i++) lists[i] = new JBoundingBox[16];
        return lists;
    }

    private static List<Collider>[] NewLayerLists()
    {
        var lists = new List<Collider>[32];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Collider>();
        return lists;
    }

    private void List(Collider c)
    {
        var list = _solidsByLayer[c.CachedLayer];
        c.ListedLayer = c.CachedLayer;
        c.ListedIndex = list.Count;
        list.Add(c);
        ref var bounds = ref _solidBoundsByLayer[c.CachedLayer];
        if (bounds.Length < list.Count) Array.Resize(ref bounds, 2 * bounds.Length);
        bounds[c.ListedIndex] = c.Shape!.WorldBoundingBox;
        _solidCount++;
    }

    private void Unlist(Collider c)
    {
        if (c.ListedLayer < 0) return;
        var list = _solidsByLayer[c.ListedLayer];
        var bounds = _solidBoundsByLayer[c.ListedLayer];
        int last = list.Count - 1;
        var moved = list[last];
        list[c.ListedIndex] = moved;
        bounds[c.ListedIndex] = bounds[last];
        moved.ListedIndex = c.ListedIndex;
        list.RemoveAt(last);
        c.ListedLayer = -1;
        _solidCount--;
    }

    /// <summary>Notes that the collider moved or changed, so its pairs are tested again in the coming trigger pass.</summary>
    private void Moved(Collider c)
    {
        c.MovedAt = _pass + 1;
        if (c.MovedListedAt == _pass + 1) return;
        c.MovedListedAt = _pass + 1;
        _moved.Add(c);
    }

    // Colliders that moved or changed before the coming pass, and at the pass the solid ones among them by layer: a trigger
    // that stayed put looks only at these (what else it held stays held).
    private List<Collider> _moved = new(), _movedLater = new();
    private readonly List<Collider>[] _movedByLayer = NewLayerLists();

    private void SortMovedByLayer()
    {
        for (int layer = 0; layer < 32; layer++) _movedByLayer[layer].Clear();
        _movedLater.Clear();
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            if (c.MovedListedAt > _pass) _movedLater.Add(c); // stamped for a later pass (cannot happen before the pass; kept for safety)
            else if (c.MovedListedAt == _pass && c.ListedLayer >= 0 && ReferenceEquals(c.World, this))
            {
                _movedByLayer[c.ListedLayer].Add(c);
                _solidBoundsByLayer[c.ListedLayer][c.ListedIndex] = c.Shape!.WorldBoundingBox;
            }
        }
        (_moved, _movedLater) = (_movedLater, _moved);
    }

    /// <summary>
    /// Finds what each trigger overlaps now (world shapes through the broad-phase tree, other triggers pair by pair),
    /// then queues enter and exit events against what it overlapped after the last pass. Pairs follow the layer matrix;
    /// shapes of the trigger's own body never count.
    /// </summary>
    private void RunTriggerPass()
    {
        _pass++;
        // A changed layer matrix may change any pair: everything is tested again once.
        bool layersChanged = _layersVersionOfPass != Layers.Version;
        _layersVersionOfPass = Layers.Version;
        SortMovedByLayer();
        NoteListedLayers();
        uint movedTriggerLayers = 0;
        for (int i = 0; i < _triggers.Count; i++)
        {
            UpdateVolume(_triggers[i]);
            if (_triggers[i].MovedAt == _pass) movedTriggerLayers |= 1u << _triggers[i].CachedLayer;
        }
        uint stirred = _movedLayers | _departedLayers | movedTriggerLayers;

        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var volume = trigger.Volume!;
            volume.Now.Clear();
            volume.Skipped = false;
            if (!volume.HasVolume) continue;
            // A trigger that stayed put keeps what it held of the colliders that stayed put too; only moved pairs are tested.
            bool still = trigger.MovedAt < _pass && !layersChanged;
            uint mask = Layers.Masks[trigger.CachedLayer];
            volume.Skipped = still && (mask & stirred) == 0;
            // Nothing it can meet moved, changed or left: what it holds stands as it is.
            if (volume.Skipped) continue;
            int held = ++_stamp;
            if (still)
            {
                CarryOver(volume);
                for (uint bits = mask & _movedLayers; bits != 0; bits &= bits - 1)
                {
                    var moved = _movedByLayer[BitOperations.TrailingZeroCount(bits)];
                    for (int k = 0; k < moved.Count; k++)
                    {
                        var shape = moved[k].Shape!;
                        if (JBoundingBox.Disjoint(shape.WorldBoundingBox, volume.Box)) continue;
                        Consider(trigger, volume, shape, moved[k], still, held);
                    }
                }
                continue;
            }
            int listed = CandidatesOn(mask);
            if (listed <= SparseCandidates || listed * SparseShare <= _solidCount)
            {
                for (uint bits = mask & _listedLayers; bits != 0; bits &= bits - 1)
                {
                    int layer = BitOperations.TrailingZeroCount(bits);
                    var solids = _solidsByLayer[layer];
                    var solidBounds = _solidBoundsByLayer[layer];
                    for (int k = 0; k < solids.Count; k++)
                    {
                        if (JBoundingBox.Disjoint(in solidBounds[k], in volume.Box)) continue;
                        Consider(trigger, volume, solids[k].Shape!, solids[k], still, held);
                    }
                }
                continue;
            }
            _hits.Count = 0;
            tree.Query(ref _hits, in volume.Box);
            for (int k = 0; k < _hits.Count; k++)
            {
                if (_hits.Items[k] is not RigidBodyShape shape || shape is not IColliderShape { Owner: var other }) continue;
                if (!Layers.Allows(trigger.CachedLayer, other.CachedLayer)) continue;
                Consider(trigger, volume, shape, other, still, held);
            }
            // The buffer outlives this query: clear it so shapes of destroyed stages are not kept alive.
            Array.Clear(_hits.Items, 0, _hits.Count);
        }

        // With no trigger moved or changed, every trigger pair stays as the last pass found it.
        if (movedTriggerLayers != 0 || layersChanged) SweepTriggerPairs(layersChanged);

        for (int i = 0; i < _triggers.Count; i++)
        {
            if (_triggers[i].Volume!.Skipped) continue;
            SortBySequence(_triggers[i].Volume!.Now);
            Compare(_triggers[i]);
        }
        _departedLayers = 0;
    }

    /// <summary>
    /// Trigger against trigger: a sweep along x over the bounds, kept sorted from pass to pass (they move little between
    /// passes, so an insertion sort is nearly free); the bounds sit side by side in one array, so the sweep reads no
    /// trigger until two bounds meet. A pair is always tested with the earlier-registered trigger first; pairs of two
    /// triggers that stayed put are carried over by the triggers themselves.
    /// </summary>
    private void SweepTriggerPairs(bool layersChanged)
    {
        int count = _triggers.Count;
        if (_triggerBounds.Length < count)
        {
            int size = Math.Max(count, 2 * _triggerBounds.Length);
            _triggerBounds = new JBoundingBox[size];
            _triggerLayerBits = new uint[size];
            _triggerMasks = new uint[size];
            _triggerStill = new bool[size];
        }
        var bounds = _triggerBounds;
        var layerBits = _triggerLayerBits;
        var masks = _triggerMasks;
        var stillOnes = _triggerStill;
        for (int i = 0; i < count; i++)
        {
            var trigger = _triggers[i];
            var v = trigger.Volume!;
            // An empty volume gets bounds that meet nothing.
            bounds[i] = v.HasVolume ? v.Box : new JBoundingBox(new JVector(float.PositiveInfinity), new JVector(float.NegativeInfinity));
            layerBits[i] = 1u << trigger.CachedLayer;
            masks[i] = Layers.Masks[trigger.CachedLayer];
            stillOnes[i] = trigger.MovedAt < _pass && !layersChanged;
        }
        var order = SweepOrder(bounds, count);
        for (int s = 0; s < count; s++)
        {
            int first = order[s];
            if (float.IsPositiveInfinity(bounds[first].Min.X)) break; // the empty ones sort last
            float maxX = bounds[first].Max.X;
            for (int t = s + 1; t < count; t++)
            {
                int second = order[t];
                if (bounds[second].Min.X > maxX) break;
                // Layers first, from the arrays alone: sensors meet no other sensor, and most pairs end here. A skipped trigger
                // meets no layer that a mover is on, so it never gets this far.
                if ((masks[first] & layerBits[second]) == 0 || (stillOnes[first] && stillOnes[second])) continue;
                if (JBoundingBox.Disjoint(in bounds[first], in bounds[second])) continue;
                int i = Math.Min(first, second), j = Math.Max(first, second);
                var a = _triggers[i];
                var va = a.Volume!;
                var b = _triggers[j];
                var vb = b.Volume!;
                if (!vb.HasVolume) continue;
                if (SameBody(a, b)) continue;
                OverlapTests++;
                int exact = va.ClassifyExact(vb);
                if (exact == 0) continue;
                if (exact < 0 && !NarrowPhase.Overlap(in va, in vb, in va.Orientation, in vb.Orientation, in va.Position, in vb.Position)) continue;
                va.Now.Add(b);
                vb.Now.Add(a);
            }
        }
    }

    /// <summary>What it held and did not move is still held (a trigger it held that stayed put too: the sweep tests only pairs with a mover).</summary>
    private void CarryOver(TriggerVolume volume)
    {
        var inside = volume.Inside;
        var registrations = volume.InsideRegistrations;
        for (int k = 0; k < inside.Count; k++)
        {
            var other = inside[k];
            if (other.Registration == registrations[k] && other.MovedAt < _pass) volume.Now.Add(other);
        }
    }

    // Layers that colliders left (or changed from) since the last pass: triggers meeting them look again at what they held.
    private uint _departedLayers;

    private void Departed(int layer) => _departedLayers |= 1u << layer;

    private int[] _sweepOrder = new int[16];
    private int _sweepCount = -1;

    /// <summary>Trigger indices in order of their bounds' lowest x.</summary>
    private int[] SweepOrder(JBoundingBox[] bounds, int count)
    {
        if (_sweepCount != count)
        {
            // Triggers came or went: start from the registration order (any order of 0..count-1 would do).
            if (_sweepOrder.Length < count) _sweepOrder = new int[Math.Max(count, 2 * _sweepOrder.Length)];
            for (int i = 0; i < count; i++) _sweepOrder[i] = i;
            _sweepCount = count;
        }
        var order = _sweepOrder;
        for (int i = 1; i < count; i++)
        {
            int item = order[i];
            float x = bounds[item].Min.X;
            int j = i - 1;
            while (j >= 0 && bounds[order[j]].Min.X > x)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
        return order;
    }

    private int CandidatesOn(uint mask)
    {
        int n = 0;
        for (uint bits = mask & _listedLayers; bits != 0; bits &= bits - 1) n += _solidsByLayer[BitOperations.TrailingZeroCount(bits)].Count;
        return n;
    }

    // Layers with solid colliders listed, and with moved ones in the coming pass: a trigger's walk skips the empty ones.
    private uint _listedLayers, _movedLayers;

    private void NoteListedLayers()
    {
        _listedLayers = _movedLayers = 0;
        for (int layer = 0; layer < 32; layer++)
        {
            if (_solidsByLayer[layer].Count > 0) _listedLayers |= 1u << layer;
            if (_movedByLayer[layer].Count > 0) _movedLayers |= 1u << layer;
        }
    }

    /// <summary>Adds <paramref name="other"/> to what the trigger overlaps now when it does: from the last pass for a pair that stayed put, else by test.</summary>
    private void Consider(Collider trigger, TriggerVolume volume, RigidBodyShape shape, Collider other, bool still, int held)
    {
        if (SameBody(trigger, other)) return;
        if (still && other.MovedAt < _pass)
        {
            if (other.InsideMark == held) volume.Now.Add(other);
            return;
        }
        OverlapTests++;
        var box = shape.WorldBoundingBox; // already checked against the volume's bounds
        var centre = box.Center.ToV();
        float outer = other.OuterRadius >= 0f ? other.OuterRadius : (box.Max - box.Min).ToV().Length() * 0.5f;
        int quick = volume.Classify(centre, other.InnerRadius, outer);
        if (quick == 0) return;
        if (quick < 0)
        {
            var body = shape.RigidBody;
            var position = body.Position;
            var orientation = body.Orientation;
            // Boxes, capsules and spheres have exact tests of their own; the general convex test settles the rest and near touches.
            int exact = shape is ColliderOffsetShape offset
                ? volume.ClassifyExact(offset.OriginalShape, position.ToV() + Vector3.Transform(other.RelativePosition, orientation.ToQ()), orientation.ToQ() * other.RelativeRotation)
                : volume.ClassifyExact(shape, position.ToV(), orientation.ToQ());
            if (exact == 0) return;
            if (exact < 0 && !NarrowPhase.Overlap(in volume, in shape, in volume.Orientation, in orientation, in volume.Position, in position)) return;
        }
        volume.Now.Add(other);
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
        var volume = trigger.Volume!;
        if (t.Version != trigger.SeenVersion)
        {
            trigger.SeenVersion = t.Version;
            if (t.LossyScale != trigger.SeenScale) Rebuild(trigger);
            else
            {
                // It may have been re-parented onto another body: what counts as its own body changed.
                var body = FindBody(trigger, requireBody: true);
                if (!ReferenceEquals(body, trigger.Attached)) trigger.MovedAt = _pass;
                trigger.Attached = body;
            }
            var position = t.TransformPoint(trigger.LocalCenter).ToJ();
            var rotation = t.Rotation.ToJ();
            if (trigger.MovedAt < _pass && Equal(position, volume.Position) && Equal(rotation, volume.Orientation)) return;
            trigger.MovedAt = _pass;
        }
        else if (trigger.MovedAt < _pass) return; // same transform, same shape: the volume stands where the last pass put it
        volume.Place(t.TransformPoint(trigger.LocalCenter), t.Rotation);
    }

    private static bool Equal(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool Equal(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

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
