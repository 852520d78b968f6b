namespace Whirlwind.Engine.Tests.PhysicsTests;

/// <summary>
/// A collider on a body that changes scale keeps its shape object and resizes it where it stands; ray casts, triggers and
/// the body's sleeping neighbours must all see the new size as if it had been built anew.
/// </summary>
public sealed class ResizeTests
{
    public static TheoryData<string, bool> Colliders => new()
    {
        { "box", false }, { "sphere", false }, { "capsule", false },
        { "box", true }, { "sphere", true }, { "capsule", true },
    };

    [Theory]
    [MemberData(nameof(Colliders))]
    public void ScaledColliderHitsAndTriggersAtItsNewSize(string kind, bool onChild)
    {
        using var scene = new Scene();
        var root = scene.CreateObject("Carrier");
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var holder = root;
        if (onChild)
        {
            holder = scene.CreateObject("Part", root.Transform);
            holder.Transform.LocalPosition = new Vector3(0, 0, 1);
        }
        Collider collider = kind switch
        {
            "box" => holder.AddComponent<BoxCollider>(),
            "sphere" => holder.AddComponent<SphereCollider>(),
            _ => holder.AddComponent<CapsuleCollider>(),
        };
        // Every kind reaches half a unit along z at scale 1, so three times that at scale 3. A part scaled on its own leaves
        // the body's transform alone, so nothing but the resize tells the world about it.
        float centre = onChild ? 1f : 0f;
        var sensor = scene.CreateObject("Sensor");
        sensor.Transform.Position = new Vector3(0, 0, centre + 1.5f + 0.3f);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        var recorder = sensor.AddComponent<PhysicsRecorder>();
        scene.Step(80); // long enough for the still body to fall asleep
        Assert.True(root.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Empty(recorder.Triggers);
        var shape = collider.Shape;

        holder.Transform.LocalScale = new Vector3(3f);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 10), -Vector3.UnitZ), out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(10f - (centre + 1.5f), hit.Distance, 3);
        scene.Step();
        Assert.Same(shape, collider.Shape); // resized in place, not rebuilt
        Assert.Equal(1, recorder.Count("enter", collider));

        holder.Transform.LocalScale = Vector3.One;
        scene.Step();
        Assert.Equal(1, recorder.Count("exit", collider));
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 10), -Vector3.UnitZ), out hit));
        Assert.Equal(10f - (centre + 0.5f), hit.Distance, 3);
    }

    [Fact]
    public void GrowingPartPushesASleepingNeighbour()
    {
        using var scene = new Scene();
        scene.Ground();
        var pusher = scene.CreateObject("Pusher");
        pusher.Transform.Position = new Vector3(0, 0.5f, 0);
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        var part = scene.CreateObject("Part", pusher.Transform);
        part.AddComponent<BoxCollider>();
        var crate = scene.Box("Crate", new Vector3(1.2f, 0.5f, 0), body: true);
        scene.Step(150);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping);
        float before = crate.Transform.Position.X;

        // Twice as wide: the part now reaches 1.0, past the crate's near face at 0.7, and the kinematic pusher does not give way.
        part.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        scene.Step(30);
        Assert.True(crate.Transform.Position.X > before + 0.25f, $"the crate stayed at {crate.Transform.Position.X}");
    }

    /// <summary>A caught character shrinks every step: its solid part keeps its shape object and still rests on what it touched.</summary>
    [Fact]
    public void ShrinkingEveryStepResizesTheShapeInPlace()
    {
        using var scene = new Scene();
        scene.Ground();
        var carrier = scene.CreateObject("Caught");
        carrier.AddComponent<Rigidbody>().IsKinematic = true;
        var part = scene.CreateObject("Part", carrier.Transform);
        part.AddComponent<BoxCollider>();
        part.AddComponent<CapsuleCollider>().IsTrigger = true;
        var cone = scene.CreateObject("Cone", carrier.Transform);
        var fan = cone.AddComponent<MeshCollider>();
        fan.IsTrigger = true;
        fan.SetConvexPoints(TriggerTests.Fan(3f, 1f));
        scene.Box("Crate", new Vector3(2f, 0.5f, 2f), body: true);
        scene.Step();

        float scale = 1f;
        void Shrink(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                scale *= 0.99f;
                carrier.Transform.LocalScale = new Vector3(scale);
                scene.Physics.Step(PhysicsKit.Dt);
            }
        }
        var shape = part.GetComponent<BoxCollider>()!.Shape;
        Shrink(120);
        // Memory per step is the benchmark's business; here: the same shape, resized, not a new one each step.
        Assert.Same(shape, part.GetComponent<BoxCollider>()!.Shape);
    }
}
