/*
 * Checks that a pooled trigger behaves like a new one when its copy is taken again. SensorTemplate
 * builds a pooled sphere trigger with a PooledTriggerLog, which lists enters and exits in order
 * and is emptied on reuse. The test instantiates, destroys and instantiates again, stepping the
 * scene in between so that the physics callbacks arrive before the log is read.
 */
namespace Whirlwind.Engine.Tests.PhysicsTests;

/// <summary>Counts trigger enters and exits per other collider's name; forgets them when its copy is taken again.</summary>
internal sealed class PooledTriggerLog : Component, IPoolable
{
    private readonly List<string> _events = new();

    public IReadOnlyList<string> Events => _events;

    void IPoolable.ResetForReuse() => _events.Clear();

    protected internal override void OnTriggerEnter(Collider other) => _events.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => _events.Add("exit " + other.Name);
}

public class PooledColliderTests
{
    private static SceneObject SensorTemplate()
    {
        var root = new SceneObject("Sensor") { Pooled = true };
        var sphere = root.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 1f;
        root.AddComponent<PooledTriggerLog>();
        return root;
    }

    [Fact]
    public void A_recycled_trigger_senses_as_a_new_one_and_forgets_what_its_last_life_held()
    {
        using var scene = new Scene();
        // The boxes are 20 apart and the sensor's radius is 1, so it touches one of them at a
        // time.
        scene.Box("Left", new Vector3(-10, 0, 0));
        scene.Box("Right", new Vector3(10, 0, 0));
        var template = SensorTemplate();

        var first = EngineObject.Instantiate(template, new Vector3(-10, 0, 0), Quaternion.Identity);
        scene.Step(2);
        Assert.Equal(new[] { "enter Left" }, first.GetComponent<PooledTriggerLog>()!.Events);
        var firstSphere = first.GetComponent<SphereCollider>();

        EngineObject.Destroy(first);
        // Stepping after Destroy lets the copy go back to the pool; the Same check below shows
        // that the next Instantiate takes it from there.
        scene.Step(2);
        var second = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        Assert.Same(first, second);
        scene.Step(2);

        // No exit from the box the last life sat in, and the new place is sensed as by a fresh copy.
        var log = second.GetComponent<PooledTriggerLog>()!;
        Assert.Equal(new[] { "enter Right" }, log.Events);
        Assert.Same(firstSphere, second.GetComponent<SphereCollider>());

        // A move within one life, unlike reuse, does report leaving the old box, and does so
        // before entering the new one.
        second.Transform.Position = new Vector3(-10, 0, 0);
        scene.Step(2);
        Assert.Equal(new[] { "enter Right", "exit Right", "enter Left" }, log.Events);
    }

    [Fact]
    public void A_template_with_a_rigid_body_cannot_be_pooled()
    {
        using var scene = new Scene();
        var template = SensorTemplate();
        // The body is added to the template itself, and the refusal comes at Instantiate, with a
        // message that names the component.
        template.AddComponent<Rigidbody>();

        var fault = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(template));
        Assert.Contains("Rigidbody", fault.Message);
    }
}
