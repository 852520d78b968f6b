using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Whirlwind.Engine.Tests.PhysicsTests;

/// <summary>The trigger pass settles most overlaps with balls inside and around the other shape; it must never contradict the full test.</summary>
public sealed class TriggerVolumeTests
{
    public static TheoryData<string> Volumes => new() { "capsule", "sphere", "fan" };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void QuickAnswersAgreeWithTheFullConvexTest(string kind)
    {
        var random = new System.Random(5);
        var volume = new TriggerVolume();
        switch (kind)
        {
            case "capsule": volume.UseShape(new CapsuleShape(1f, 2f)); break;
            case "sphere": volume.UseShape(new SphereShape(1.5f)); break;
            default:
                {
                    var fan = TriggerTests.Fan(3f, 1f);
                    var points = fan.Select(p => new JVector(p.X, p.Y, p.Z)).ToArray();
                    // The hull of the fan in order round +y: apex, then the rim from the largest angle down.
                    var hull = new[] { fan[0], fan[5], fan[4], fan[3], fan[2], fan[1] };
                    volume.UsePoints(new VertexSupportMap(points), hull);
                    break;
                }
        }

        int decided = 0;
        for (int i = 0; i < 4000; i++)
        {
            var pose = Quaternion.Normalize(new Quaternion(R(random), R(random), R(random), R(random) + 0.01f));
            volume.Place(new Vector3(R(random), R(random), R(random)), pose);
            var size = new Vector3(0.2f + (float)random.NextDouble() * 2f, 0.2f + (float)random.NextDouble() * 2f, 0.2f + (float)random.NextDouble() * 2f);
            RigidBodyShape other = i % 2 == 0 ? new BoxShape(size.X, size.Y, size.Z) : new CapsuleShape(size.X * 0.5f, size.Y);
            var at = new Vector3(R(random) * 3f, R(random) * 3f, R(random) * 3f).ToJ();
            var turn = Quaternion.Normalize(new Quaternion(R(random), R(random), R(random), 1f)).ToJ();
            float inner = other is BoxShape ? MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f : size.X * 0.5f;
            float outer = other is BoxShape ? size.Length() * 0.5f : size.X * 0.5f + size.Y * 0.5f;

            int quick = volume.Classify(at.ToV(), inner, outer);
            bool exact = NarrowPhase.Overlap(in volume, in other, in volume.Orientation, in turn, in volume.Position, in at);

            if (quick >= 0)
            {
                decided++;
                Assert.True(quick == 1 == exact, $"case {i}: quick said {quick}, the full test {exact}");
            }
        }
        Assert.True(decided > 2000, $"only {decided} of 4000 decided quickly"); // the quick path must actually carry the load
    }

    private static float R(System.Random random) => (float)(random.NextDouble() * 2 - 1) * 2.5f;
}
