/*
 * Compares the trigger volume's two cheaper overlap tests with Jitter2's NarrowPhase.Overlap on
 * thousands of random placements. Classify and ClassifyExact return 1 for an overlap, another
 * non-negative number for apart and a negative one when they cannot tell. Undecided pairs are
 * skipped, so the tests also count the decided ones; otherwise a volume that never decides would
 * pass. The random sequences have fixed seeds, which makes a failing case number repeatable. The
 * second class makes the same comparison through a whole scene, where Step has to run before the
 * trigger's Inside set is read.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Whirlwind.Engine.Tests.PhysicsTests;

/// <summary>The trigger pass settles most overlaps with balls inside and around the other shape; it must never contradict the full test.</summary>
public sealed class TriggerVolumeTests
{
    /// <summary>
    /// A new kind needs its own case in MakeVolume, whose default branch builds the fan for a name
    /// it does not list.
    /// </summary>
    public static TheoryData<string> Volumes => new() { "capsule", "sphere", "fan" };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void QuickAnswersAgreeWithTheFullConvexTest(string kind)
    {
        // The fixed seed replays the same placements on each run, so the case number in a failure
        // message leads back to one pair.
        var random = new System.Random(5);
        var volume = MakeVolume(kind);

        int decided = 0;
        for (int i = 0; i < 4000; i++)
        {
            var pose = Quaternion.Normalize(new Quaternion(R(random), R(random), R(random), R(random) + 0.01f));
            volume.Place(new Vector3(R(random), R(random), R(random)), pose);
            var size = new Vector3(0.2f + (float)random.NextDouble() * 2f, 0.2f + (float)random.NextDouble() * 2f, 0.2f + (float)random.NextDouble() * 2f);
            RigidBodyShape other = i % 2 == 0 ? new BoxShape(size.X, size.Y, size.Z) : new CapsuleShape(size.X * 0.5f, size.Y);
            var at = new Vector3(R(random) * 3f, R(random) * 3f, R(random) * 3f).ToJ();
            // With W held at 1 the length is at least 1, so normalising can never divide by zero.
            var turn = Quaternion.Normalize(new Quaternion(R(random), R(random), R(random), 1f)).ToJ();
            // Radius of a ball about the centre that fits inside the other shape: half the
            // shortest side of a box, or the radius of a capsule. A 1 × 2 × 2 box gives 0.5.
            float inner = other is BoxShape ? MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f : size.X * 0.5f;
            // Radius of a ball about the centre that holds the whole shape: half the diagonal of a
            // box, or radius plus half the length of a capsule. The 1 × 2 × 2 box has a diagonal
            // of 3 and so gives 1.5. Too small a value here would let the quick test call touching
            // shapes apart.
            float outer = other is BoxShape ? size.Length() * 0.5f : size.X * 0.5f + size.Y * 0.5f;

            int quick = volume.Classify(at.ToV(), inner, outer);
            // Overlap takes both orientations first and then both positions, each time with the
            // volume before the other shape.
            bool exact = NarrowPhase.Overlap(in volume, in other, in volume.Orientation, in turn, in volume.Position, in at);

            if (quick >= 0)
            {
                decided++;
                // C# reads this from the left as (quick == 1) == exact, so a 0 must go with false.
                Assert.True(quick == 1 == exact, $"case {i}: quick said {quick}, the full test {exact}");
            }
        }
        Assert.True(decided > 2000, $"only {decided} of 4000 decided quickly"); // the quick path must actually carry the load
    }

    public static TheoryData<string, string> ExactPairs => new()
    {
        { "capsule", "box" }, { "capsule", "capsule" }, { "capsule", "sphere" },
        { "sphere", "box" }, { "sphere", "capsule" },
        { "fan", "box" }, { "fan", "capsule" }, { "fan", "sphere" },
    };

    /// <summary>The exact tests decide nearly every pair the quick one leaves open, and never against the full convex test.</summary>
    [Theory]
    [MemberData(nameof(ExactPairs))]
    public void ExactAnswersAgreeWithTheFullConvexTest(string kind, string otherKind)
    {
        var random = new System.Random(11);
        var volume = MakeVolume(kind);
        int decided = 0, overlaps = 0;
        const int Cases = 4000;
        for (int i = 0; i < Cases; i++)
        {
            var placed = new Vector3(R(random), R(random), R(random));
            volume.Place(placed, Quaternion.Normalize(new Quaternion(R(random), R(random), R(random), R(random) + 0.01f)));
            float sx = 0.2f + (float)random.NextDouble() * 2f, sy = 0.2f + (float)random.NextDouble() * 2f, sz = 0.2f + (float)random.NextDouble() * 2f;
            RigidBodyShape other = otherKind switch
            {
                "box" => new BoxShape(sx, sy, sz),
                "capsule" => new CapsuleShape(sx * 0.5f, sy),
                _ => new SphereShape(sx * 0.5f),
            };
            // Placed relative to the volume, at most 2.25 away on each axis, so that many pairs
            // are close enough to be hard. The quick test above places the two independently
            // instead.
            var at = placed + new Vector3(R(random), R(random), R(random)) * 0.9f;
            var turn = Quaternion.Normalize(new Quaternion(R(random), R(random), R(random), 1f));
            var jAt = at.ToJ();
            var jTurn = turn.ToJ();

            int answer = volume.ClassifyExact(other, at, turn);
            bool full = NarrowPhase.Overlap(in volume, in other, in volume.Orientation, in jTurn, in volume.Position, in jAt);
            if (full) overlaps++;
            // An open answer is allowed but not counted; the share of them is limited after the
            // loop.
            if (answer < 0) continue;
            decided++;
            Assert.True(answer == 1 == full, $"case {i}: the exact test said {answer}, the full test {full}");
        }
        // 4000 * 99 / 100 is 3960, so at most 39 pairs may stay undecided.
        Assert.True(decided > Cases * 99 / 100, $"only {decided} of {Cases} decided");
        // Between 200 and 3800 of the 4000 pairs must overlap. Without this, a test that gives one
        // and the same answer could pass on one-sided placements.
        Assert.InRange(overlaps, Cases / 20, Cases * 19 / 20); // both answers are well represented
    }

    [Theory]
    [InlineData("capsule")]
    [InlineData("fan")]
    public void ATriggerAgainstASweptBallTriggerAgreesWithTheFullConvexTest(string kind)
    {
        var random = new System.Random(3);
        var a = MakeVolume(kind);
        var b = new TriggerVolume();
        b.UseShape(new SphereShape(0.8f));
        int decided = 0, overlaps = 0;
        for (int i = 0; i < 4000; i++)
        {
            a.Place(new Vector3(R(random), R(random), R(random)), Quaternion.Normalize(new Quaternion(R(random), R(random), R(random), 1f)));
            // A ball looks the same however it is turned, so the identity rotation loses no cases.
            b.Place(a.Position.ToV() + new Vector3(R(random), R(random), R(random)) * 0.9f, Quaternion.Identity);
            // Either way round: the sweep asks the earlier-registered trigger first.
            int answer = i % 2 == 0 ? a.ClassifyExact(b) : b.ClassifyExact(a);
            // Whether two shapes overlap does not depend on their order, so one full test checks
            // both ways of asking.
            bool full = NarrowPhase.Overlap(in a, in b, in a.Orientation, in b.Orientation, in a.Position, in b.Position);
            if (full) overlaps++;
            if (answer < 0) continue;
            decided++;
            Assert.True(answer == 1 == full, $"case {i}: the exact test said {answer}, the full test {full}");
        }
        Assert.True(decided > 3960, $"only {decided} of 4000 decided");
        Assert.InRange(overlaps, 200, 3800); // both answers are well represented
    }

    /// <summary>
    /// Returns the volume unplaced; callers must call Place before they classify anything.
    /// </summary>
    private static TriggerVolume MakeVolume(string kind)
    {
        var volume = new TriggerVolume();
        switch (kind)
        {
            case "capsule": volume.UseShape(new CapsuleShape(1f, 2f)); break;
            case "sphere": volume.UseShape(new SphereShape(1.5f)); break;
            default:
                {
                    var fan = TriggerTests.Fan(3f, 1f);
                    // A support map only looks for the farthest vertex in a direction, so these
                    // points may come in any order, unlike the outline built next.
                    var points = fan.Select(p => new JVector(p.X, p.Y, p.Z)).ToArray();
                    // The hull of the fan in order round +y: apex, then the rim from the largest angle down.
                    var hull = new[] { fan[0], fan[5], fan[4], fan[3], fan[2], fan[1] };
                    volume.UsePoints(new VertexSupportMap(points), hull);
                    break;
                }
        }
        return volume;
    }

    /// <summary>
    /// A random number from -2.5 to 2.5: a draw of 0.75 becomes 0.5 and then 1.25.
    /// </summary>
    private static float R(System.Random random) => (float)(random.NextDouble() * 2 - 1) * 2.5f;
}

/// <summary>In a scene, the exact tests see a child collider where its body carries it: offset, turned and on a turned body.</summary>
public sealed class TriggerOffsetShapeTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_trigger_sees_an_offset_turned_child_collider_as_the_full_test_does(string childKind)
    {
        using var scene = new Scene();
        var body = scene.CreateObject("Body");
        body.Transform.Position = new Vector3(0, 3, 0);
        body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.4f);
        var rb = body.AddComponent<Rigidbody>();
        // Kinematic, so that gravity does not carry the body away over the 300 steps.
        rb.IsKinematic = true;
        var child = scene.CreateObject("Child", body.Transform);
        child.Transform.LocalPosition = new Vector3(1.2f, 0.4f, -0.6f);
        child.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.5f, 0.9f, 0.2f);
        Collider solid = childKind == "box" ? child.AddComponent<BoxCollider>() : child.AddComponent<CapsuleCollider>();
        // The collider's own centre adds a third offset, on top of the child's local pose and the
        // body's pose.
        if (solid is BoxCollider box) { box.size = new Vector3(1.5f, 0.6f, 1.1f); box.center = new Vector3(0.2f, 0, 0.1f); }
        else if (solid is CapsuleCollider capsule) { capsule.radius = 0.4f; capsule.height = 2f; capsule.center = new Vector3(0, 0.3f, 0); }

        var probe = scene.CreateObject("Probe");
        var trigger = probe.AddComponent<CapsuleCollider>();
        trigger.radius = 0.5f;
        trigger.height = 2.2f;
        trigger.IsTrigger = true;

        var random = new System.Random(7);
        int inside = 0;
        for (int i = 0; i < 300; i++)
        {
            // Up to 2 away on each axis from a point near the body, so that some placements hit
            // the collider and others miss it.
            probe.Transform.Position = new Vector3(1.2f, 3f, -0.6f) + new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 4f;
            probe.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6f, (float)random.NextDouble() * 6f, 0f);
            // Inside is compared only after a step, which brings it up to date with the probe's
            // new pose.
            scene.Step();
            var volume = trigger.Volume!;
            var shape = solid.Shape!;
            // The full test gets the pose of the body, not of the child: the shape itself must
            // already hold the child's offset and turn.
            var pos = shape.RigidBody.Position;
            var rot = shape.RigidBody.Orientation;
            bool full = Jitter2.Collision.NarrowPhase.Overlap(in volume, in shape, in volume.Orientation, in rot, in volume.Position, in pos);
            if (full) inside++;
            Assert.True(full == volume.Inside.Contains(solid), $"placement {i}: the full test says {full}");
        }
        // At least a tenth and at most nine tenths of the 300 placements may overlap, so both
        // answers are really tested.
        Assert.InRange(inside, 30, 270);
    }
}
