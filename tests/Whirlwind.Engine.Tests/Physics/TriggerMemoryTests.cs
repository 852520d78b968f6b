using System.Runtime.CompilerServices;

namespace Whirlwind.Engine.Tests.PhysicsTests;

public sealed class TriggerMemoryTests
{
    /// <summary>A trigger that once overlapped a body lets it go: a long game must not keep destroyed stages alive.</summary>
    [Fact]
    public void ABodyDestroyedAfterATriggerSawItIsCollected()
    {
        using var scene = new Scene();
        var sensor = scene.CreateObject("Sensor");
        sensor.Transform.Position = new Vector3(0, 0.5f, 0);
        sensor.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.radius = 3f;

        var gone = SeeAndDestroyBox(scene);
        // Nothing is left in range; the sensor keeps querying.
        scene.Step(5);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "a destroyed box is still reachable after the trigger saw it");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> SeeAndDestroyBox(Scene scene)
    {
        var box = scene.Box("Box", new Vector3(1, 0.5f, 0), body: true, kinematic: true);
        scene.Step(3);
        EngineObject.DestroyImmediate(box);
        return new WeakReference<SceneObject>(box);
    }
}
