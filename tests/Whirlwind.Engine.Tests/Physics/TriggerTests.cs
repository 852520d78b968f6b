/*
 * Checks which trigger and collision callbacks come out of a step, how often, in which order and
 * on which object. A test sets up colliders in its own Scene, attaches a PhysicsRecorder to log
 * the callbacks, runs Step and compares the log with the expected enters and exits. Layer rules
 * are set either on a scene's own matrix or through the static PhysicsLayers and Physics, which
 * act on the scene that is active. Churn, Fan and Character build the shared set-ups: a physics
 * world with a past, a flat wedge of points and an upright body.
 */
namespace Whirlwind.Engine.Tests.PhysicsTests;

public sealed class TriggerTests
{
    /// <summary>
    /// The ways a box can be standing still while a trigger passes through it. SleepingDynamic has
    /// no arm of its own in the switch below and takes the default one.
    /// </summary>
    public enum Target { Static, FrozenKinematic, SleepingDynamic }

    /// <summary>A kinematic capsule trigger (a tornado's capture radius) sweeps through a box and out again.</summary>
    [Theory]
    [InlineData(Target.Static, false)]
    [InlineData(Target.FrozenKinematic, false)]
    [InlineData(Target.SleepingDynamic, false)]
    [InlineData(Target.Static, true)]
    [InlineData(Target.FrozenKinematic, true)]
    [InlineData(Target.SleepingDynamic, true)]
    public void CapsuleTriggerEntersAndLeavesEachBoxOnce(Target target, bool movedByTransform)
    {
        using var scene = new Scene();
        scene.Ground();
        var box = target switch
        {
            Target.Static => scene.Box("Box", new Vector3(5, 0.5f, 0)),
            Target.FrozenKinematic => scene.Box("Box", new Vector3(5, 0.5f, 0), body: true, kinematic: true),
            _ => scene.Box("Box", new Vector3(5, 0.5f, 0), body: true),
        };
        var boxRecorder = box.AddComponent<PhysicsRecorder>();
        scene.Step(100); // let a dynamic box settle and fall asleep
        if (target == Target.SleepingDynamic) Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping);

        var tornado = scene.CreateObject("Tornado");
        tornado.Transform.Position = new Vector3(-3, 1.5f, 0);
        tornado.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = tornado.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        // With radius 1 and height 3 around y 1.5, the capsule reaches its full width from y 1
        // upwards, level with the top of the box, and its lower tip touches the ground.
        capsule.radius = 1f;
        capsule.height = 3f;
        var mover = tornado.AddComponent<BodyMover>();
        mover.StepOffset = new Vector3(0.1f, 0, 0);
        // Chooses whether the mover goes through the transform or the body; both ways must give
        // the same events.
        mover.ByTransform = movedByTransform;
        var recorder = tornado.AddComponent<PhysicsRecorder>();

        var boxCollider = box.GetComponent<BoxCollider>()!;
        int enteredAt = -1;
        for (int i = 0; i < 160; i++)
        {
            scene.Step();
            // Keeps the index of the first step after which the enter is on record. The side
            // touches at x 3.5, which is 6.5 from the start or 65 steps, so i is about 64 and the
            // range 63 to 67 allows for small differences.
            if (enteredAt < 0 && recorder.Count("enter", boxCollider) == 1) enteredAt = i;
        }

        // Enters when the capsule's side reaches the box (x 4.5 - 1), leaves once it is past (x 5.5 + 1); the ground is inside all the time.
        Assert.InRange(tornado.Transform.Position.X, 12.9f, 13.1f);
        Assert.Equal(new[] { "enter", "exit" }, recorder.Triggers.Where(t => t.Other == boxCollider).Select(t => t.Kind));
        Assert.InRange(enteredAt, 63, 67);
        // The box is told as well, although its own collider is no trigger, and it sees the
        // capsule as the other side.
        Assert.Equal(new[] { "enter", "exit" }, boxRecorder.Triggers.Select(t => t.Kind));
        Assert.All(boxRecorder.Triggers, t => Assert.Same(capsule, t.Other));
        // Counts events of either kind, so the one entry is the ground's enter; an exit or a
        // repeated enter during the sweep would make it fail.
        Assert.Equal(1, recorder.Triggers.Count(t => t.Other.Name == "Ground"));
    }

    /// <summary>A flat fan on a character's child senses another character, never its own body, and reports to the body's object too.</summary>
    [Fact]
    public void FlatFanOnCharacterSensesOthersButNotItself()
    {
        using var scene = new Scene();
        scene.Ground();
        var (self, fan) = Character(scene, "Self", new Vector3(0, 0, 0), withFan: true);
        // At z 3 the fan reaches about 1.7 to either side, so x 0.5 is well inside it.
        var (other, _) = Character(scene, "Other", new Vector3(0.5f, 0, 3), withFan: false);
        var fanRecorder = fan!.SceneObject.AddComponent<PhysicsRecorder>();
        var bodyRecorder = self.AddComponent<PhysicsRecorder>();
        var otherCapsule = other.GetComponent<CapsuleCollider>()!;

        // The enter comes early in this run. Falling asleep afterwards must neither end the
        // overlap nor report it a second time.
        scene.Step(200); // both characters come to rest and sleep
        Assert.True(other.GetComponent<Rigidbody>()!.IsSleeping);

        // One entry in total: neither the character's own capsule, which the fan cuts through, nor
        // the ground half a unit below is reported.
        Assert.Equal(new[] { ("enter", (Collider)otherCapsule) }, fanRecorder.Triggers);
        // The fan's object has no Rigidbody, so its events also reach the object that carries the
        // body, in the same order.
        Assert.Equal(fanRecorder.Triggers, bodyRecorder.Triggers);

        // The fan opens towards +z from its apex, so the same spot at z -3 lies outside it. Moving
        // the transform must be noticed although the body was asleep.
        other.Transform.Position = new Vector3(0.5f, 0, -3); // behind the fan
        scene.Step(2);
        Assert.Equal(new[] { "enter", "exit" }, fanRecorder.Triggers.Select(t => t.Kind));
    }

    /// <summary>
    /// Three shapes on three levels of one hierarchy sit at the same place and overlap completely,
    /// yet share one body, so neither triggers nor contacts may be reported.
    /// </summary>
    [Fact]
    public void ShapesOfOneBodyNeverTriggerEachOther()
    {
        using var scene = new Scene();
        var body = scene.Box("Body", new Vector3(0, 5, 0), body: true);
        // Keeps the body in place; there is nothing below to land on.
        body.GetComponent<Rigidbody>()!.UseGravity = false;
        var child = scene.CreateObject("Sensor", body.Transform);
        child.AddComponent<SphereCollider>().IsTrigger = true;
        var grandchild = scene.CreateObject("Part", child.Transform);
        grandchild.AddComponent<BoxCollider>();
        var recorders = new[] { body.AddComponent<PhysicsRecorder>(), child.AddComponent<PhysicsRecorder>(), grandchild.AddComponent<PhysicsRecorder>() };

        scene.Step(10);

        Assert.All(recorders, r => Assert.Empty(r.Triggers));
        Assert.All(recorders, r => Assert.Empty(r.Collisions));
        // The object in between has a collider but no Rigidbody, so the search for the body has to
        // go on past it.
        Assert.Same(body.GetComponent<Rigidbody>(), grandchild.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LayerMatrixDecidesTriggersAndContacts(bool collide)
    {
        using var scene = new Scene();
        // Set before the objects exist, so the rule already holds in the first step.
        PhysicsLayers.SetCollision(5, 6, collide);
        scene.Box("Platform", new Vector3(0, 0, 0), new Vector3(4, 1, 4), layer: 5);
        var sensor = scene.CreateObject("Sensor");
        sensor.Layer = 5;
        sensor.Transform.Position = new Vector3(0, 2, 0);
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        var sensorRecorder = sensor.AddComponent<PhysicsRecorder>();
        // Starts right inside the sensor, so the enter depends on the layer rule and not on the
        // path of the fall. The platform's top is at 0.5, so a box that is stopped rests at y 1.
        var falling = scene.Box("Falling", new Vector3(0, 2, 0), body: true, layer: 6);

        scene.Step(100);

        Assert.Equal(collide ? 1 : 0, sensorRecorder.Count("enter", falling.GetComponent<BoxCollider>()!));
        if (collide) Assert.InRange(falling.Transform.Position.Y, 0.95f, 1.05f);
        else Assert.True(falling.Transform.Position.Y < -5f);
        // Set as (5, 6) and read as (6, 5): the order of the two layers makes no difference.
        Assert.Equal(collide, PhysicsLayers.Collide(6, 5));
    }

    // Scattered so that the broad-phase tree does not list them in creation order.
    private static readonly Vector3[] Scattered =
    {
        new(5, 0, -3), new(-6, 0, 2), new(0, 0, 6), new(3, 0, 3), new(-2, 0, -6), new(6, 0, 5),
        new(-5, 0, -5), new(1, 0, -1), new(-3, 0, 4), new(4, 0, -6), new(-6, 0, -1), new(2, 0, 5),
    };

    /// <summary>Makes and removes throwaway bodies first, so Jitter2's ids and tree differ from a fresh world's.</summary>
    private static void Churn(Scene scene, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var junk = scene.Box("Junk" + i, new Vector3(i * 0.7f - 8f, 0, 9f - i), body: true, kinematic: true);
            // The step lets the physics work with the body before it is destroyed; without it the
            // throwaway might leave no trace in the world.
            scene.Step(1);
            EngineObject.DestroyImmediate(junk);
        }
    }

    /// <summary>
    /// With churn 0 the world is fresh; 7 and 23 give it a different past. The order of the events
    /// must be the same in the three cases, as game code may depend on it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(23)]
    public void TriggerEntersOfOneStepComeInCreationOrder(int churn)
    {
        using var scene = new Scene();
        Churn(scene, churn);
        var sensor = scene.CreateObject("Sensor");
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        // The farthest box is less than 8 from the origin, so all twelve are in range and enter in
        // the same step.
        sphere.Radius = 12f;
        var recorder = sensor.AddComponent<PhysicsRecorder>();
        var boxes = new List<Collider>();
        for (int i = 0; i < Scattered.Length; i++)
            boxes.Add(scene.Box("Box" + i, Scattered[i], body: true, kinematic: true).GetComponent<BoxCollider>()!);

        scene.Step(1);

        // Compares the two lists element by element, so the right boxes in the wrong order fail.
        Assert.Equal(boxes, recorder.Triggers.Where(t => t.Kind == "enter").Select(t => t.Other));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(23)]
    public void CollisionEntersOfOneStepComeInCreationOrder(int churn)
    {
        using var scene = new Scene();
        Churn(scene, churn);
        var ground = scene.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var recorder = ground.AddComponent<PhysicsRecorder>();
        var boxes = new List<Collider>();
        for (int i = 0; i < Scattered.Length; i++)
            boxes.Add(scene.Box("Box" + i, Scattered[i] + new Vector3(0, 0.45f, 0), body: true).GetComponent<BoxCollider>()!);

        // The boxes are placed with their undersides 0.05 below the ground's surface at y 0, so
        // they touch from the start and do not land at different times.
        scene.Step(5);

        // A contact may be reported more than once in five steps; Distinct keeps the first report
        // of each box, and so the order of first contact.
        Assert.Equal(boxes, recorder.Collisions.Select(c => c.Other).Distinct());
    }

    [Fact]
    public void EachSceneHasItsOwnLayerMatrix()
    {
        using var first = new Scene();
        // Goes to the first scene's own matrix, so creating the second scene must neither copy the
        // rule nor clear it.
        first.Physics.Layers.SetCollision(5, 6, false);
        using var second = new Scene(); // now the active scene
        Assert.True(PhysicsLayers.Collide(5, 6));
        Assert.True(second.Physics.Layers.Collide(6, 5));
        Assert.False(first.Physics.Layers.Collide(6, 5));

        // The static call names no scene and therefore changes the active one, here the second;
        // the first must stay as it was.
        Physics.IgnoreLayerCollision(1, 2);
        Assert.False(second.Physics.Layers.Collide(2, 1));
        Assert.True(first.Physics.Layers.Collide(2, 1));
    }

    [Fact]
    public void LayersOutsideTheMatrixAreRefusedByName()
    {
        using var scene = new Scene();
        // Layer 3 is accepted and 32 is not, so the exception has to name the second parameter and
        // quote the refused value.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.Layers.SetCollision(3, 32, false));
        Assert.Equal("b", e.ParamName);
        Assert.Contains("32", e.Message);
    }

    [Fact]
    public void ForbiddingALayerPairDropsAContactThatAlreadyExists()
    {
        using var scene = new Scene();
        scene.Box("Platform", new Vector3(0, 0, 0), new Vector3(4, 1, 4), layer: 5);
        var resting = scene.Box("Resting", new Vector3(0, 1.2f, 0), body: true, layer: 6);
        scene.Step(150);
        // The box must be asleep here: a sleeping body is not moved, so the new rule has to wake
        // it as well as drop its contact.
        Assert.True(resting.GetComponent<Rigidbody>()!.IsSleeping);

        // Nothing but the matrix changes, neither of the two objects is touched.
        PhysicsLayers.SetCollision(5, 6, false);
        scene.Step(50);

        Assert.True(resting.Transform.Position.Y < -1f);
    }

    [Fact]
    public void CapsuleRadiusChangedAtRunTimeTakesEffectOnTheNextStep()
    {
        using var scene = new Scene();
        // The near face of the box is at x 2. Radius 1 leaves a gap of 1 and radius 2.5 reaches
        // 0.5 into the box, so the events can come from the change of size alone.
        var box = scene.Box("Box", new Vector3(2.5f, 0, 0));
        var o = scene.CreateObject("Radius");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.radius = 1f;
        var recorder = o.AddComponent<PhysicsRecorder>();
        var boxCollider = box.GetComponent<BoxCollider>()!;

        scene.Step(3);
        Assert.Empty(recorder.Triggers);

        capsule.Radius = 2.5f;
        scene.Step();
        Assert.Equal(1, recorder.Count("enter", boxCollider));

        capsule.Radius = 1f;
        scene.Step();
        Assert.Equal(1, recorder.Count("exit", boxCollider));
    }

    /// <summary>
    /// Neither box moves; replacing the points turns the fan from +z to -z. The box it leaves and
    /// the box it gains are both reported in the one step that follows.
    /// </summary>
    [Fact]
    public void FanRebuiltAtRunTimeSensesWhatTheNewFanCovers()
    {
        using var scene = new Scene();
        var ahead = scene.Box("Ahead", new Vector3(0, 0, 4));
        scene.Box("Behind", new Vector3(0, 0, -4));
        var o = scene.CreateObject("Fan");
        var mesh = o.AddComponent<MeshCollider>();
        mesh.IsTrigger = true;
        mesh.SetConvexPoints(Fan(5f, forward: 1f));
        var recorder = o.AddComponent<PhysicsRecorder>();

        scene.Step();
        Assert.Equal(new[] { ("enter", (Collider)ahead.GetComponent<BoxCollider>()!) }, recorder.Triggers);

        mesh.SetConvexPoints(Fan(5f, forward: -1f));
        scene.Step();
        // The order is part of the check: the exit from the old overlap comes before the enter
        // into the new one.
        Assert.Equal(
            new[] { ("enter", "Ahead"), ("exit", "Ahead"), ("enter", "Behind") },
            recorder.Triggers.Select(t => (t.Kind, t.Other.Name)));
    }

    /// <summary>A collider that is switched off (as a capture radius does to what it catches) leaves without an exit; on again, it enters anew.</summary>
    [Fact]
    public void DisabledColliderIsForgottenWithoutExitAndEntersAgainWhenEnabled()
    {
        using var scene = new Scene();
        var box = scene.Box("Box", new Vector3(0, 0, 0));
        var sensor = scene.CreateObject("Sensor");
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        var recorder = sensor.AddComponent<PhysicsRecorder>();
        var boxCollider = box.GetComponent<BoxCollider>()!;

        scene.Step();
        // No exit follows, so a listener that pairs enters with exits must handle disabled
        // colliders itself.
        boxCollider.Enabled = false;
        scene.Step(3);
        Assert.Equal(new[] { "enter" }, recorder.Triggers.Select(t => t.Kind));

        boxCollider.Enabled = true;
        scene.Step();
        // The overlap was forgotten while the collider was off, so the same pair counts as new and
        // gives a second enter with no exit between.
        Assert.Equal(new[] { "enter", "enter" }, recorder.Triggers.Select(t => t.Kind));
    }

    /// <summary>
    /// Neither object has a Rigidbody, and both are triggers. Each side gets its own enter and exit
    /// naming the other, and the three steps of overlap do not repeat the enter.
    /// </summary>
    [Fact]
    public void TriggersSenseEachOtherOncePerSide()
    {
        using var scene = new Scene();
        var a = scene.CreateObject("A");
        var sa = a.AddComponent<SphereCollider>();
        sa.IsTrigger = true;
        var b = scene.CreateObject("B");
        b.Transform.Position = new Vector3(0.8f, 0, 0);
        var sb = b.AddComponent<CapsuleCollider>();
        sb.IsTrigger = true;
        var ra = a.AddComponent<PhysicsRecorder>();
        var rb = b.AddComponent<PhysicsRecorder>();

        scene.Step(3);
        b.Transform.Position = new Vector3(3f, 0, 0);
        scene.Step();

        Assert.Equal(new[] { ("enter", (Collider)sb), ("exit", sb) }, ra.Triggers);
        Assert.Equal(new[] { ("enter", (Collider)sa), ("exit", sa) }, rb.Triggers);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndOthersStillRun()
    {
        using var scene = new Scene();
        // The log is shared by the whole process, so the sink is taken out again in the finally
        // block even when an assertion fails.
        var log = DebugLog.AddSink(new MemoryLogSink());
        try
        {
            scene.Box("Box", Vector3.Zero);
            var sensor = scene.CreateObject("Sensor");
            sensor.AddComponent<SphereCollider>().IsTrigger = true;
            // Added before the recorder on the same object, so that an exception which cut short
            // the remaining callbacks would leave the recorder empty.
            sensor.AddComponent<ThrowingOnEnter>();
            var recorder = sensor.AddComponent<PhysicsRecorder>();

            // The exception must not come out of Step either; it is expected in the log, with the
            // component and the callback named.
            scene.Step();

            Assert.Single(recorder.Triggers);
            Assert.Contains(log.At(LogLevel.Error), l => l.Contains("ThrowingOnEnter.OnTriggerEnter"));
        }
        finally { DebugLog.RemoveSink(log); }
    }

    private sealed class ThrowingOnEnter : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>A flat fan in the xz plane: apex at the origin, rim at radius r, opening 60° around +z (or -z).</summary>
    internal static Vector3[] Fan(float r, float forward)
    {
        // The result is six points, all at y 0: the apex and five on the rim.
        var pts = new List<Vector3> { Vector3.Zero };
        for (int i = 0; i <= 4; i++)
        {
            // The angle runs from 60° to 120° in steps of 15°, measured from +x, so i = 2 points
            // straight along z. For r = 5 the first rim point is about (2.5, 0, 4.33), and a
            // forward of -1 mirrors it to z -4.33.
            float a = (60f + 15f * i) * MathF.PI / 180f;
            pts.Add(new Vector3(r * MathF.Cos(a), 0, forward * r * MathF.Sin(a)));
        }
        return pts.ToArray();
    }

    /// <summary>A character: dynamic capsule body on layer 3, upright, optionally with a fan trigger on a child.</summary>
    private static (SceneObject Root, MeshCollider? Fan) Character(Scene scene, string name, Vector3 at, bool withFan)
    {
        var root = scene.CreateObject(name);
        root.Layer = 3;
        root.Transform.Position = at;
        var capsule = root.AddComponent<CapsuleCollider>();
        // Puts the object's position at the character's feet, so callers can pass a point on the
        // ground.
        capsule.center = new Vector3(0, 1, 0);
        var rb = root.AddComponent<Rigidbody>();
        // Large moments about x and z keep the capsule from falling over, which lets it come to
        // rest and sleep while standing.
        rb.InertiaTensor = new Vector3(1000, 1, 1000);
        // Callers that ask for no fan get null in its place.
        if (!withFan) return (root, null);
        var shooter = scene.CreateObject("Shooter", root.Transform);
        // Lifts the flat fan off the ground, so that it does not sense the ground's surface, and
        // lets it cut through standing capsules.
        shooter.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var fan = shooter.AddComponent<MeshCollider>();
        fan.IsTrigger = true;
        fan.SetConvexPoints(Fan(5f, 1f));
        return (root, fan);
    }
}
