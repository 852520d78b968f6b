/*
 * Drives rigid bodies through short simulated runs and checks where they end up, what they
 * collided with and what the queries see. A test builds its own Scene, places objects through the
 * scene helpers, calls Step one or more times and then reads the transform, the Rigidbody or a
 * PhysicsRecorder. Changes made between steps matter as much as the steps: forces and move
 * requests are picked up by the next Step, while raycasts are expected to see a moved transform
 * without one. Expected numbers follow from unit-sized boxes, a ground surface at y 0 and a step
 * of PhysicsKit.Dt. The last test compares whole runs bit by bit through Simulate.
 */
namespace Whirlwind.Engine.Tests.PhysicsTests;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Follows one landing from both sides. The box's record holds the ground's layer 8 and an
    /// upward normal, the ground's record holds the box's layer 2 and a downward one, so a recorded
    /// normal points towards the object that receives the callback.
    /// </summary>
    [Fact]
    public void DroppedBoxLandsStopsAndReportsTheGroundLayer()
    {
        using var scene = new Scene();
        var ground = scene.Ground(layer: 8);
        var groundRecorder = ground.AddComponent<PhysicsRecorder>();
        var box = scene.Box("Crate", new Vector3(0, 3, 0), body: true, layer: 2);
        var recorder = box.AddComponent<PhysicsRecorder>();
        var rb = box.GetComponent<Rigidbody>()!;

        scene.Step(150);

        // A unit box at rest has its centre half a unit above the ground, so 0.5; the range allows
        // a little sinking but almost no hovering.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        var first = recorder.Collisions[0];
        Assert.Equal(8, first.Layer);
        Assert.Same(ground.GetComponent<BoxCollider>(), first.Other);
        Assert.True(first.Normal.Y > 0.9f, $"normal {first.Normal}");
        Assert.Equal(2, groundRecorder.Collisions[0].Layer);
        Assert.True(groundRecorder.Collisions[0].Normal.Y < -0.9f);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void SwitchingToKinematicFreezesTheBodyWhereItIsAndBackLetsItFall()
    {
        using var scene = new Scene();
        scene.Ground();
        var box = scene.Box("Crate", new Vector3(0, 10, 0), body: true);
        var rb = box.GetComponent<Rigidbody>()!;
        // The box must be falling fast but still be in the air: a standing body would pass the
        // freeze check without proving anything.
        scene.Step(20);
        Assert.True(rb.Velocity.Y < -3f);

        rb.IsKinematic = true;
        // Read after the switch and compared for exact equality, so even a tiny leftover movement
        // in the 50 steps fails the test.
        var frozenAt = box.Transform.Position;
        scene.Step(50);
        Assert.Equal(frozenAt, box.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        scene.Step(5);
        // Five steps from rest give a fall of only a few centimetres, hence the small margin of
        // 0.01.
        Assert.True(box.Transform.Position.Y < frozenAt.Y - 0.01f);
    }

    [Fact]
    public void ImpulseAndForceActOnTheNextStep()
    {
        using var scene = new Scene();
        var o = scene.Box("Puck", new Vector3(0, 5, 0), body: true);
        var rb = o.GetComponent<Rigidbody>()!;
        // Without gravity the velocity comes from the applied forces alone, so the results can be
        // checked to three decimals.
        rb.UseGravity = false;
        rb.Mass = 2f;
        scene.Step();

        // An impulse changes velocity by impulse over mass, 4 / 2 = 2 along x. It is queued: the
        // velocity still reads 0 until the step has run.
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        Assert.Equal(0f, rb.Velocity.X);
        scene.Step();
        Assert.Equal(2f, rb.Velocity.X, 3);
        // The new velocity already moves the body within the same step, so the puck is one Dt of
        // travel further on, not still at 0.
        Assert.Equal(2f * PhysicsKit.Dt, o.Transform.Position.X, 3);

        rb.AddForce(new Vector3(0, 0, 100), ForceMode.Force); // 100 N on 2 kg for one step: +1 m/s
        scene.Step();
        Assert.Equal(1f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void GravitySwitchedOffMidFallHoldsTheBodyStill()
    {
        using var scene = new Scene();
        var o = scene.Box("Crate", new Vector3(0, 20, 0), body: true);
        var rb = o.GetComponent<Rigidbody>()!;
        scene.Step(10);

        rb.UseGravity = false;
        // Switching gravity off ends the acceleration but not the speed already gained, so the
        // velocity has to be cleared too or the crate would go on sinking.
        rb.Velocity = Vector3.Zero;
        var at = o.Transform.Position;
        scene.Step(20);

        Assert.Equal(at.Y, o.Transform.Position.Y, 4);
    }

    /// <summary>A tall box knocked at its top: with inertia (1000, 1, 1000) it slides upright, with its own inertia it tips over.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HighInertiaAboutTheHorizontalAxesKeepsAPushedBodyUpright(bool customInertia)
    {
        using var scene = new Scene();
        scene.Ground();
        var o = scene.Box("Character", new Vector3(0, 1, 0), new Vector3(0.6f, 2, 0.6f), body: true);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.Mass = 2f;
        // The moments about x and z resist tipping, while the 1 about y leaves the body free to
        // turn around its upright axis.
        if (customInertia) rb.InertiaTensor = new Vector3(1000, 1, 1000);
        scene.Step(20);

        // The push acts 1 above the centre, so it gives a turning impulse of 3 about z as well as
        // a speed of 3 / 2 = 1.5. With a moment of 1000 that is 0.003 rad/s, about 0.3° over the
        // 100 steps; a solid box of this size has a moment near 0.73 and starts at about 4 rad/s.
        rb.AddForceAtPosition(new Vector3(3, 0, 0), o.Transform.Position + new Vector3(0, 1, 0), ForceMode.Impulse);
        // Keeps the largest tilt of the run, because the final pose alone would hide a wobble that
        // had settled again.
        float maxTilt = 0f;
        for (int i = 0; i < 100; i++)
        {
            scene.Step();
            maxTilt = MathF.Max(maxTilt, PhysicsKit.TiltDegrees(o.Transform.Rotation));
        }

        if (customInertia)
        {
            Assert.True(maxTilt < 1f, $"tilted {maxTilt}°");
            // The upright box must still have slid, or a body that ignored the push would pass as
            // well.
            Assert.True(o.Transform.Position.X > 0.1f);
            Assert.Equal(new Vector3(1000, 1, 1000), rb.InertiaTensor);
        }
        else Assert.True(maxTilt > 60f, $"tilted only {maxTilt}°");
    }

    [Fact]
    public void KinematicMovePositionArrivesWithinTheStepAndPushesADynamicBox()
    {
        using var scene = new Scene();
        scene.Ground();
        var crate = scene.Box("Crate", new Vector3(3, 0.5f, 0), body: true);
        var pusher = scene.Box("Pusher", new Vector3(0, 0.5f, 0), body: true, kinematic: true);
        var rb = pusher.GetComponent<Rigidbody>()!;
        scene.Step(30);

        for (int i = 1; i <= 100; i++)
        {
            // Targets are absolute, so errors cannot add up over the steps. The last one, i = 100,
            // is x 4 with a turn of 1 radian.
            var target = new Vector3(0.04f * i, 0.5f, 0);
            rb.MovePosition(target);
            rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f * i));
            scene.Step();
            Assert.True(Vector3.Distance(target, pusher.Transform.Position) < 1e-4f);
        }

        Assert.True(Quaternion.Dot(pusher.Transform.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f)) > 0.9999f);
        // The pusher's front starts at 0.5 and the crate's near face at 2.5, so they meet about
        // halfway through. With the pusher at x 4 a squarely pushed crate would be near 5; 4.4
        // leaves room for the turning pusher to shove it aside.
        Assert.True(crate.Transform.Position.X > 4.4f, $"crate at {crate.Transform.Position}");
        scene.Step(10);
        Assert.Equal(Vector3.Zero, rb.Velocity); // no move request: a kinematic body stands
    }

    [Fact]
    public void DynamicMovePositionStopsAtAWallAndLeavesNoDrift()
    {
        using var scene = new Scene();
        scene.Ground();
        scene.Box("Wall", new Vector3(3, 1, 0), new Vector3(1, 2, 4));
        var o = scene.CreateObject("Runner");
        o.Transform.Position = new Vector3(0, 0, 0);
        // The centre is raised by 1 so that the object's own position lies at the foot of the
        // capsule, on the ground.
        o.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.InertiaTensor = new Vector3(1000, 1, 1000);
        scene.Step(20);

        for (int i = 0; i < 150; i++)
        {
            // As a character's movement does: face the way it goes, step forward.
            rb.MoveRotation(Transform.LookRotation(Vector3.UnitX, Vector3.UnitY));
            // The target starts from the body's current position, so it stays one small stride
            // ahead and does not run on behind the wall. Unblocked, 150 strides would cover 9
            // units.
            rb.MovePosition(rb.Position + new Vector3(3f * PhysicsKit.Dt, 0, 0));
            scene.Step();
        }
        Assert.InRange(o.Transform.Position.X, 1.9f, 2.02f); // capsule radius 0.5 against the wall face at x 2.5
        Assert.True(PhysicsKit.TiltDegrees(o.Transform.Rotation) < 1f);

        var at = o.Transform.Position;
        // No further requests are made here, so speed left over from the last move would show up
        // as drift.
        scene.Step(30);
        Assert.True(Vector3.Distance(at, o.Transform.Position) < 0.02f);
    }

    /// <summary>
    /// The root has no collider of its own: what holds it up is the child's box, which has no
    /// Rigidbody and so belongs to the nearest one above it.
    /// </summary>
    [Fact]
    public void ChildColliderIsAShapeOfTheBodyAbove()
    {
        using var scene = new Scene();
        scene.Ground();
        var root = scene.CreateObject("Root");
        root.Transform.Position = new Vector3(0, 4, 0);
        var rb = root.AddComponent<Rigidbody>();
        var child = scene.CreateObject("Foot", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        var foot = child.AddComponent<BoxCollider>();

        scene.Step(150);

        Assert.Same(rb, foot.AttachedRigidbody);
        Assert.InRange(root.Transform.Position.Y, 1.45f, 1.52f); // the foot rests on the ground, one unit under the body
        // The ray meets the foot's box, so the hit names the child's collider but the parent's
        // body.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var hit));
        Assert.Same(foot, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void StaticColliderFollowsItsTransformAndAMovingParent()
    {
        using var scene = new Scene();
        var platform = scene.CreateObject("Platform");
        var part = scene.CreateObject("Part", platform.Transform);
        part.Transform.LocalPosition = new Vector3(0, 0, 5);
        part.AddComponent<BoxCollider>();
        // The ray runs along z 5 towards -x. The part's face is at x 0.5, giving 10 - 0.5 = 9.5;
        // after the platform moves by 2 it is at 2.5, giving 7.5. No step runs in between, so the
        // query itself must take in the parent's move.
        var ray = new Ray(new Vector3(10, 0, 5), -Vector3.UnitX);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);

        platform.Transform.Position = new Vector3(2, 0, 0);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(7.5f, hit.Distance, 3);

        // A crate resting on the moved part falls once the part is carried away.
        var crate = scene.Box("Crate", new Vector3(2, 1.2f, 5), body: true);
        scene.Step(60);
        Assert.InRange(crate.Transform.Position.Y, 0.95f, 1.02f);
        // There is no ground in this scene, so once the part is gone nothing stops the crate. It
        // had been at rest, and must not stay hanging on a contact that no longer exists.
        platform.Transform.Position = new Vector3(20, 0, 0);
        scene.Step(60);
        Assert.True(crate.Transform.Position.Y < 0f);
    }

    [Fact]
    public void ColliderScaleFollowsTheTransform()
    {
        using var scene = new Scene();
        var o = scene.Box("Box", Vector3.Zero);
        // Scaling x by 4 puts the face at x 2, so the distance is 10 - 2 = 8, again without a
        // step.
        o.Transform.LocalScale = new Vector3(4, 1, 1);
        Assert.True(Physics.Raycast(new Ray(new Vector3(10, 0, 0), -Vector3.UnitX), out var hit));
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void SameSeedAndInputsGiveTheSameSimulation()
    {
        Assert.Equal(Simulate(7), Simulate(7));
        // Guards the check above: if the result did not depend on the seed, equal strings would
        // mean nothing.
        Assert.NotEqual(Simulate(7), Simulate(8));
    }

    private static string Simulate(int seed)
    {
        // Seeding comes first because the start positions are drawn from the shared generator; a
        // draw made before it would depend on whatever ran earlier.
        SharedRandom.Seed(seed);
        using var scene = new Scene();
        scene.Ground();
        var bodies = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            // The position is drawn before the choice between ball and crate, so both kinds use up
            // the same three draws in the same order.
            var p = new Vector3(SharedRandom.Range(-3f, 3f), SharedRandom.Range(1f, 8f), SharedRandom.Range(-3f, 3f));
            var o = i % 3 == 0 ? scene.CreateObject("Ball") : scene.Box("Crate", p, body: true);
            if (i % 3 == 0)
            {
                o.Transform.Position = p;
                o.AddComponent<SphereCollider>();
                o.AddComponent<Rigidbody>();
            }
            bodies.Add(o.Transform);
        }
        var pusher = scene.Box("Pusher", new Vector3(-6, 0.5f, 0), body: true, kinematic: true);
        var rb = pusher.GetComponent<Rigidbody>()!;
        for (int step = 0; step < 200; step++)
        {
            // Sweeps from x -6 to 5.94 through the pile, so that the compared result includes many
            // contacts and not just free fall.
            rb.MovePosition(new Vector3(-6 + step * 0.06f, 0.5f, 0));
            scene.Step();
        }
        var sb = new System.Text.StringBuilder();
        foreach (var t in bodies)
        {
            var p = t.Position;
            var q = t.Rotation;
            // Writes the raw bits of the floats, so a difference in the last bit counts; formatted
            // or rounded numbers could hide it.
            sb.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
              .Append(BitConverter.SingleToInt32Bits(p.Z)).Append(',').Append(BitConverter.SingleToInt32Bits(q.W)).Append(';');
        }
        return sb.ToString();
    }
}
