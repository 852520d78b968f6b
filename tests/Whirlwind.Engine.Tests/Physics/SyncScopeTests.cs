namespace Whirlwind.Engine.Tests.PhysicsTests;

/// <summary>
/// The sync before a step and the write-back after it visit only bodies that changed, were told something or are awake;
/// what they skip is exactly what they would not have touched, so every kind of change still reaches the physics.
/// </summary>
public sealed class SyncScopeTests
{
    public enum Change { None, TeleportByTransform, MoveTheParent, AddForce, SwitchToKinematic, Resize }

    private static (Scene Scene, SceneObject[] Boxes) SettledCrate(int count)
    {
        var scene = new Scene();
        scene.Ground();
        var parent = scene.CreateObject("Pile");
        var boxes = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            boxes[i] = scene.Box("Box" + i, new Vector3(2f * (i % 10) - 9f, 0.5f, 2f * (i / 10)), body: true);
            boxes[i].Transform.SetParent(parent.Transform, true);
        }
        scene.Step(150); // everything comes to rest and falls asleep
        return (scene, boxes);
    }

    [Theory]
    [InlineData(Change.None, 0)]
    [InlineData(Change.TeleportByTransform, 1)]
    [InlineData(Change.MoveTheParent, 40)]
    [InlineData(Change.AddForce, 1)]
    [InlineData(Change.SwitchToKinematic, 1)]
    [InlineData(Change.Resize, 1)]
    public void Only_what_changed_is_visited_and_the_change_takes_effect(Change change, int visited)
    {
        var (scene, boxes) = SettledCrate(40);
        using var _ = scene;
        Assert.All(boxes, b => Assert.True(b.GetComponent<Rigidbody>()!.IsSleeping));
        scene.Step();
        Assert.Equal(0, scene.Physics.SteppedBodies);

        var box = boxes[7];
        var body = box.GetComponent<Rigidbody>()!;
        var before = box.Transform.Position;
        switch (change)
        {
            case Change.TeleportByTransform: box.Transform.Position = before + new Vector3(0, 3, 0); break;
            case Change.MoveTheParent: boxes[0].Transform.Parent!.Position += new Vector3(0, 3, 0); break;
            case Change.AddForce: body.AddForce(new Vector3(0, 500, 0)); break;
            case Change.SwitchToKinematic: body.IsKinematic = true; break;
            case Change.Resize: box.GetComponent<BoxCollider>()!.Size = new Vector3(3f); break;
        }
        scene.Step();

        Assert.Equal(visited, scene.Physics.SteppedBodies);
        switch (change)
        {
            case Change.TeleportByTransform:
            case Change.MoveTheParent:
            case Change.AddForce:
                Assert.True(box.Transform.Position.Y > before.Y + 0.1f, $"the box stayed at {box.Transform.Position}");
                break;
            case Change.SwitchToKinematic:
                Assert.True(body.IsKinematic);
                break;
            case Change.Resize:
                scene.Step(30); // the contacts push it out over a few steps
                Assert.True(box.Transform.Position.Y > before.Y + 0.5f, $"the grown box did not push out of the ground: {box.Transform.Position}");
                break;
        }
    }
}
