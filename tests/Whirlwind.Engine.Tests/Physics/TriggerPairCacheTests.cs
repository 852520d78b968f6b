namespace Whirlwind.Engine.Tests.PhysicsTests;

/// <summary>
/// The trigger pass tests a pair again only when one side moved or changed; pairs that stayed put keep their last result,
/// and enters and exits come out as they would if every pair were tested every step.
/// </summary>
public sealed class TriggerPairCacheTests
{
    private static BoxCollider StaticTrigger(Scene scene, Vector3 position, float size, int layer = 0)
    {
        var o = scene.CreateObject("Trigger");
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(size);
        box.IsTrigger = true;
        return box;
    }

    private static long TestsOverSteps(Scene scene, int steps)
    {
        long before = scene.Physics.OverlapTests;
        scene.Step(steps);
        return scene.Physics.OverlapTests - before;
    }

    [Fact]
    public void Two_triggers_that_stay_put_keep_their_overlap_untested_until_one_moves()
    {
        using var scene = new Scene();
        var a = StaticTrigger(scene, new Vector3(0, 2, 0), 4f);
        var b = StaticTrigger(scene, new Vector3(1, 2, 0), 4f);
        var aLog = a.SceneObject.AddComponent<PhysicsRecorder>();
        var bLog = b.SceneObject.AddComponent<PhysicsRecorder>();

        scene.Step();
        Assert.Equal(new[] { ("enter", (Collider)b) }, aLog.Triggers);
        Assert.Equal(new[] { ("enter", (Collider)a) }, bLog.Triggers);
        Assert.Equal(0, TestsOverSteps(scene, 20));
        Assert.Single(aLog.Triggers);

        b.Transform.Position = new Vector3(10, 2, 0);
        scene.Step();
        Assert.Equal(new[] { "enter", "exit" }, aLog.Triggers.Select(t => t.Kind));
        Assert.Equal(new[] { "enter", "exit" }, bLog.Triggers.Select(t => t.Kind));

        b.Transform.Position = new Vector3(-1, 2, 0);
        Assert.True(TestsOverSteps(scene, 1) > 0);
        Assert.Equal(new[] { "enter", "exit", "enter" }, aLog.Triggers.Select(t => t.Kind));
        Assert.Equal(0, TestsOverSteps(scene, 20));
        Assert.Equal(3, bLog.Triggers.Count);
    }

    /// <summary>With few solids the trigger looks at each layer's list; with many, at the broad-phase tree: the same either way.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(200)]
    public void A_still_trigger_tests_only_the_pair_whose_other_side_moves_and_reports_each_crossing_once(int farSolids)
    {
        using var scene = new Scene();
        for (int i = 0; i < farSolids; i++) scene.Box("Far" + i, new Vector3(30 + 2 * (i % 10), 0.5f, 2 * (i / 10)));
        var trigger = StaticTrigger(scene, new Vector3(0, 2, 0), 4f);
        var recorder = trigger.SceneObject.AddComponent<PhysicsRecorder>();
        var resting = scene.Box("Resting", new Vector3(0.5f, 2, 0)).GetComponent<BoxCollider>()!;
        var passer = scene.Box("Passer", new Vector3(-6, 2, 0), body: true, kinematic: true);
        passer.AddComponent<BodyMover>().StepOffset = new Vector3(0.1f, 0, 0);
        var passerBox = passer.GetComponent<BoxCollider>()!;

        scene.Step(); // everything is new: both pairs in reach are tested once
        Assert.Equal(new[] { ("enter", (Collider)resting) }, recorder.Triggers);

        // The passer's box reaches the trigger's after about 30 steps and leaves it after about 80: only its pair is tested, once a step.
        Assert.Equal(0, TestsOverSteps(scene, 25));
        long crossing = TestsOverSteps(scene, 70);
        Assert.InRange(crossing, 45, 70);
        Assert.Equal(0, TestsOverSteps(scene, 30));

        Assert.Equal(new[] { "enter", "exit" }, recorder.Triggers.Where(t => t.Other == passerBox).Select(t => t.Kind));
        Assert.Equal(new[] { "enter" }, recorder.Triggers.Where(t => t.Other == resting).Select(t => t.Kind));
    }

    public enum Change { NudgeTheOther, MoveTheOtherAway, NudgeTheTrigger, GrowTheOther, ShrinkTheTrigger, SeparateTheLayers, ChangeAnotherLayerPair, PutTheOtherOnALayerApart }

    /// <summary>Any change to either side of a still pair (or to the matrix) tests it again if the bounds still meet, and the result follows the change.</summary>
    [Theory]
    [InlineData(Change.NudgeTheOther, 1, false)]
    [InlineData(Change.MoveTheOtherAway, 0, true)]
    [InlineData(Change.NudgeTheTrigger, 1, false)]
    [InlineData(Change.GrowTheOther, 1, false)]
    [InlineData(Change.ShrinkTheTrigger, 0, true)]
    [InlineData(Change.SeparateTheLayers, 0, true)]
    [InlineData(Change.ChangeAnotherLayerPair, 1, false)]
    [InlineData(Change.PutTheOtherOnALayerApart, 0, true)]
    public void A_change_to_a_still_pair_tests_it_again_and_the_result_follows(Change change, int tests, bool exits)
    {
        using var scene = new Scene();
        scene.Physics.Layers.SetCollision(11, 6, false);
        var trigger = StaticTrigger(scene, new Vector3(0, 2, 0), 2f, layer: 11);
        var recorder = trigger.SceneObject.AddComponent<PhysicsRecorder>();
        var other = scene.Box("Other", new Vector3(1.2f, 2, 0), layer: 3).GetComponent<BoxCollider>()!;
        scene.Step(3);
        Assert.Equal(new[] { ("enter", (Collider)other) }, recorder.Triggers);
        Assert.Equal(0, TestsOverSteps(scene, 5));

        switch (change)
        {
            case Change.NudgeTheOther: other.Transform.Position = new Vector3(1.1f, 2, 0); break;
            case Change.MoveTheOtherAway: other.Transform.Position = new Vector3(5, 2, 0); break;
            case Change.NudgeTheTrigger: trigger.Transform.Position = new Vector3(0.1f, 2, 0); break;
            case Change.GrowTheOther: other.Size = new Vector3(2f); break;
            case Change.ShrinkTheTrigger: trigger.Size = new Vector3(0.2f); break;
            case Change.SeparateTheLayers: scene.Physics.Layers.SetCollision(11, 3, false); break;
            case Change.ChangeAnotherLayerPair: scene.Physics.Layers.SetCollision(11, 5, false); break;
            case Change.PutTheOtherOnALayerApart: other.SceneObject.Layer = 6; break;
        }

        Assert.Equal(tests, TestsOverSteps(scene, 1));
        Assert.Equal(exits ? new[] { "enter", "exit" } : new[] { "enter" }, recorder.Triggers.Select(t => t.Kind));
        Assert.Equal(0, TestsOverSteps(scene, 5)); // still again
    }
}
