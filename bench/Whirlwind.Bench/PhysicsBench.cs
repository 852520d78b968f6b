/*
 * Steps the same bodies in an engine scene and in a bare Jitter2 world, and prints what the
 * engine's layer costs on top. Run calls Compare with sleeping on and then off; Compare builds
 * both worlds, warms them up, and times them in alternating rounds, calling Drive before every
 * Step. Start places and motions come from shared functions of body index and step number, so both
 * worlds must be driven with the same step numbers. A change to a body in BuildScene needs its
 * match in the BareWorld constructor, or the ratio compares different work.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Whirlwind.Bench;

/// <summary>
/// One physics step with the trigger pass: 500 boxes (every other one kinematic), 20 characters walking through them with
/// a flat fan trigger each, 10 kinematic tornados with a capsule trigger sweeping across. The same bodies, shapes and
/// motions in a bare Jitter2 world give the baseline.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// The box layout uses rows of 25, so 500 boxes fill 20 whole rows.
    /// </summary>
    private const int Boxes = 500, Characters = 20, Tornados = 10;
    private const float Dt = 0.02f;
    /// <summary>
    /// Five rounds of 300 give 1500 timed steps for each world; Warmup is only the least number of
    /// untimed ones.
    /// </summary>
    private const int Warmup = 400, Rounds = 5, StepsPerRound = 300;

    /// <summary>Counts the trigger callbacks a fan gets, as a field of view would.</summary>
    private sealed class FanCounter : Component
    {
        /// <summary>
        /// Runs on from the first warm-up step and is not reset before the timed rounds.
        /// </summary>
        public int Events;
        protected internal override void OnTriggerEnter(Collider other) => Events++;
        protected internal override void OnTriggerExit(Collider other) => Events++;
    }

    public static void Run()
    {
        Console.WriteLine($"bodies: {Boxes} boxes ({Boxes / 2} dynamic, {Boxes / 2} kinematic), {Characters} walking characters with a flat fan trigger, {Tornados} kinematic tornados with a capsule trigger");
        Compare(keepAwake: false);
        // The same with sleeping switched off in both worlds: a busier step, against which our fixed costs weigh less.
        Compare(keepAwake: true);
    }

    private static void Compare(bool keepAwake)
    {
        using var scene = new Scene("physics bench");
        var ours = BuildScene(scene);
        var bare = new BareWorld();
        // The flag is inverted: keeping bodies awake means forbidding deactivation, and both
        // worlds must agree or one would skip work the other does.
        scene.Physics.JitterWorld.AllowDeactivation = !keepAwake;
        bare.AllowDeactivation = !keepAwake;

        // Long enough for the scene to settle and for the tiered JIT to have optimised both worlds' hot paths: after one second
        // parts of our layer still ran in their instrumented first tiers.
        int step = 0;
        // The loop ends only when both 400 steps and four seconds have passed. The warm-up length
        // therefore depends on the machine, and so does the step number at which timing starts.
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + 4 * System.Diagnostics.Stopwatch.Frequency;
        for (; step < Warmup || System.Diagnostics.Stopwatch.GetTimestamp() < until; step++)
        {
            ours.Drive(step);
            scene.Physics.Step(Dt);
            bare.Drive(step);
            bare.Step();
        }
        int warmup = step;

        // Rounds alternate between the worlds, so that both see the same load from the rest of the machine.
        var ourTimes = new List<double>();
        var bareTimes = new List<double>();
        long ourBytes = 0, bareBytes = 0;
        // Our step's own parts, and Jitter2's step inside it, summed over the measured steps.
        scene.Timings = default;
        // OverlapTests is a running total, so the report subtracts this starting value.
        long testsBefore = scene.Physics.OverlapTests;
        long jitterStart = 0, jitterTicks = 0;
        // The handlers are added after the warm-up, so jitterTicks covers only timed steps.
        // PreStep stores the start and PostStep adds the elapsed ticks, which splits Jitter2's
        // share out of the engine's step.
        scene.Physics.JitterWorld.PreStep += _ => jitterStart = System.Diagnostics.Stopwatch.GetTimestamp();
        scene.Physics.JitterWorld.PostStep += _ => jitterTicks += System.Diagnostics.Stopwatch.GetTimestamp() - jitterStart;
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < StepsPerRound; i++, step++)
            {
                // Drive stays outside the timed and allocation-counted span, so setting the
                // targets is not charged to the step.
                ours.Drive(step);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                scene.Physics.Step(Dt);
                ourTimes.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                ourBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            step -= StepsPerRound; // the bare world replays the same steps
            for (int i = 0; i < StepsPerRound; i++, step++)
            {
                // The bare world's Drive is left out of its timing in the same way, though the
                // velocity restore inside Step is included.
                bare.Drive(step);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                bare.Step();
                bareTimes.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                bareBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
        }

        var o = ourTimes.ToArray();
        var b = bareTimes.ToArray();
        double om = Measure.Median(o), bm = Measure.Median(b);
        int n = o.Length;
        Console.WriteLine(keepAwake ? "-- sleeping off" : "-- sleeping on (as in the game)");
        // The callback total is divided over nothing: it covers warm-up and timed steps together,
        // hence the sum of both counts.
        Console.WriteLine($"awake bodies at the end: ours {scene.Physics.JitterWorld.AwakeCount()}, bare {bare.AwakeCount}; trigger callbacks to the fans: {ours.FanEvents()} over {warmup + n} steps");
        Console.WriteLine($"our step (sync, step, write-back, triggers, callbacks): median {om:F3} ms (p90 {Measure.Percentile(o, 90):F3} ms) over {n} steps");
        Console.WriteLine($"bare Jitter2 step over the same bodies:              median {bm:F3} ms (p90 {Measure.Percentile(b, 90):F3} ms)");
        Console.WriteLine($"ratio ours / bare: {om / bm:F2} (goal at most 1.3)");
        var parts = scene.Timings;
        // Turns summed ticks into mean milliseconds per step. With 10,000,000 ticks a second and
        // 1500 steps, 15,000,000 ticks are 1500 ms in total, or 1 ms per step.
        double PerStep(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / n;
        // These parts are kept only as sums, so they are means and are set beside the bare step's
        // mean, not its median. Jitter2's ticks are part of parts.Physics and are subtracted to
        // leave the layer's own share.
        Console.WriteLine($"inside our step, mean per step (the bare step's mean: {b.Average():F3} ms): Jitter2 {PerStep(jitterTicks):F3} ms, structure, sync and write-back {PerStep(parts.Physics - jitterTicks):F3} ms, trigger pass {PerStep(parts.Triggers):F3} ms ({(double)(scene.Physics.OverlapTests - testsBefore) / n:F0} pairs tested), callbacks {PerStep(parts.Events):F3} ms");
        Console.WriteLine($"allocated per step: ours {(double)ourBytes / n:F1} bytes, bare {(double)bareBytes / n:F1} bytes (Jitter2's own; goal 0 for our layer)");
    }

    /// <summary>
    /// One rule for both worlds: a body counts when it is active and not static, which leaves out
    /// the ground.
    /// </summary>
    private static int AwakeCount(this World world)
    {
        int count = 0;
        foreach (var body in world.RigidBodies)
            if (body.IsActive && body.MotionType != MotionType.Static) count++;
        return count;
    }

    // Where everything stands and goes, shared by both worlds so that they simulate the same thing.
    private static Vector3 BoxPosition(int i) => new((i % 25 - 12) * 1.6f, 0.5f, (i / 25 - 10) * 1.6f);
    /// <summary>
    /// A checkerboard over column and row: box 0 is kinematic, box 1 dynamic, box 25 (column 0, row
    /// 1) dynamic. Over 20 rows of 25 this comes to exactly 250 of each kind, as Run prints.
    /// </summary>
    private static bool BoxIsKinematic(int i) => (i % 25 + i / 25) % 2 == 0;
    /// <summary>
    /// 20 steps of 0.314 radians make about one full turn, so the characters start evenly spread on
    /// a circle of radius 12.
    /// </summary>
    private static Vector3 CharacterStart(int i) => new(MathF.Cos(i * 0.314f) * 12f, 0f, MathF.Sin(i * 0.314f) * 12f);

    /// <summary>
    /// A constant speed of 2.5 along a heading that starts tangent to the starting circle. The
    /// heading turns 0.004 radians a step, or 0.2 a second at this Dt, one way for even characters
    /// and the other way for odd ones.
    /// </summary>
    private static Vector3 CharacterVelocity(int i, int step)
    {
        float a = i * 0.314f + step * 0.004f * (i % 2 == 0 ? 1 : -1);
        return new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * 2.5f;
    }

    /// <summary>
    /// Each tornado keeps its own lane, from z = -16 for the first to 12.8 for the last, and swings
    /// 22 to either side in x. One swing takes about 628 steps, and adding i shifts the phase so
    /// that they do not move in line.
    /// </summary>
    private static Vector3 TornadoPosition(int i, int step)
    {
        float z = (i - Tornados / 2) * 3.2f;
        float x = MathF.Sin(step * 0.01f + i) * 22f;
        return new Vector3(x, 2f, z);
    }

    /// <summary>
    /// Point 0 keeps its default value, the origin, as the fan's tip. The other nine lie on an arc
    /// of radius 3 from 60 to 120 degrees in steps of 7.5, centred on +Z, all at y = 0.
    /// </summary>
    private static Vector3[] FanPoints()
    {
        var pts = new Vector3[10];
        for (int k = 0; k <= 8; k++)
        {
            float a = (60f + 7.5f * k) * MathF.PI / 180f;
            pts[k + 1] = new Vector3(3f * MathF.Cos(a), 0, 3f * MathF.Sin(a));
        }
        return pts;
    }

    private sealed class OurScene
    {
        public readonly List<Rigidbody> Bodies = new();
        public readonly Rigidbody[] Walkers = new Rigidbody[Characters];
        public readonly Rigidbody[] Spinners = new Rigidbody[Tornados];
        public readonly FanCounter[] Fans = new FanCounter[Characters];

        /// <summary>
        /// Sets the targets for the coming physics step, so it must run once before each one.
        /// Walkers move relative to where they are, by 2.5 * 0.02 = 0.05 a step, so pushes from
        /// other bodies are kept.
        /// </summary>
        public void Drive(int step)
        {
            for (int i = 0; i < Characters; i++)
            {
                var v = CharacterVelocity(i, step);
                var rb = Walkers[i];
                rb.MoveRotation(Whirlwind.Engine.Transform.LookRotation(v, Vector3.UnitY));
                rb.MovePosition(rb.Position + v * Dt);
            }
            // The target is the place for step + 1, because that is where the body should stand
            // once this step is done.
            for (int i = 0; i < Tornados; i++) Spinners[i].MovePosition(TornadoPosition(i, step + 1));
        }

        public int FanEvents()
        {
            int sum = 0;
            foreach (var f in Fans) sum += f.Events;
            return sum;
        }
    }

    private static OurScene BuildScene(Scene scene)
    {
        var s = new OurScene();
        var ground = scene.CreateObject("Ground");
        ground.Layer = 8;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(120, 1, 120);
        for (int i = 0; i < Boxes; i++)
        {
            var o = scene.CreateObject("Box");
            o.Transform.Position = BoxPosition(i);
            // The collider keeps its default size, which has to agree with the BoxShape(1) of the
            // bare world.
            o.AddComponent<BoxCollider>();
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = BoxIsKinematic(i);
            s.Bodies.Add(rb);
        }
        var fan = FanPoints();
        for (int i = 0; i < Characters; i++)
        {
            var o = scene.CreateObject("Character");
            o.Layer = 3;
            o.Transform.Position = CharacterStart(i);
            // Raising the centre by 1 puts the lower end of a capsule of height 2 at the
            // character's origin, on the ground.
            o.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
            var rb = o.AddComponent<Rigidbody>();
            // Large values about X and Z make the character hard to tip over, while the 1 about Y
            // leaves it free to turn.
            rb.InertiaTensor = new Vector3(1000, 1, 1000);
            var shooter = scene.CreateObject("Shooter", o.Transform);
            // As a child of the character, the fan moves and turns with it, half a unit above its
            // feet.
            shooter.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            var mesh = shooter.AddComponent<MeshCollider>();
            mesh.IsTrigger = true;
            mesh.SetConvexPoints(fan);
            s.Fans[i] = shooter.AddComponent<FanCounter>();
            s.Walkers[i] = rb;
            s.Bodies.Add(rb);
        }
        for (int i = 0; i < Tornados; i++)
        {
            var o = scene.CreateObject("Tornado");
            o.Layer = 10;
            // Starting at the place for step 0 means the first Drive(0) asks for one step's
            // movement and not a jump.
            o.Transform.Position = TornadoPosition(i, 0);
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            capsule.radius = 1.5f;
            capsule.height = 4f;
            s.Spinners[i] = rb;
            s.Bodies.Add(rb);
        }
        return s;
    }

    /// <summary>The same bodies straight on Jitter2, moved the way our layer moves them (velocities set around each step).</summary>
    private sealed class BareWorld
    {
        private readonly World _world = new() { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0, -9.81f, 0) };
        private readonly JBody[] _walkers = new JBody[Characters];
        private readonly JBody[] _spinners = new JBody[Tornados];
        /// <summary>
        /// Walker velocities from before Drive overwrote them. Drive fills both arrays and Step
        /// puts them back, so the two must be called in pairs.
        /// </summary>
        private readonly JVector[] _restore = new JVector[Characters];
        private readonly JVector[] _restoreAngular = new JVector[Characters];

        public BareWorld()
        {
            var ground = _world.CreateRigidBody();
            ground.AddShape(new BoxShape(120, 1, 120), MassInertiaUpdateMode.Preserve);
            ground.Position = new JVector(0, -0.5f, 0);
            ground.MotionType = MotionType.Static;
            for (int i = 0; i < Boxes; i++)
            {
                var b = _world.CreateRigidBody();
                b.AddShape(new BoxShape(1));
                var p = BoxPosition(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
                if (BoxIsKinematic(i)) b.MotionType = MotionType.Kinematic;
                // No linear damping, and 0.05 * 0.02 = 0.001 angular damping.
                b.Damping = (0f, 0.05f * Dt);
            }
            var inertia = new JSymmetricMatrix(1000, 0, 0, 1, 0, 1000);
            for (int i = 0; i < Characters; i++)
            {
                var b = _world.CreateRigidBody();
                // Preserve keeps the shape from setting the mass; the next call gives unit mass
                // and the same inertia as the engine's characters.
                b.AddShape(new TransformedShape(new CapsuleShape(0.5f, 1f), new JVector(0, 1, 0)), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(in inertia, 1f);
                var p = CharacterStart(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.Damping = (0f, 0.05f * Dt);
                _walkers[i] = b;
            }
            for (int i = 0; i < Tornados; i++)
            {
                var b = _world.CreateRigidBody();
                var p = TornadoPosition(i, 0);
                b.Position = new JVector(p.X, p.Y, p.Z);
                // No shape is added: in the scene the capsule is only a trigger, so here the
                // tornado is a moving body that touches nothing.
                b.MotionType = MotionType.Kinematic;
                _spinners[i] = b;
            }
        }

        public void Drive(int step)
        {
            for (int i = 0; i < Characters; i++)
            {
                var b = _walkers[i];
                var v = CharacterVelocity(i, step);
                var v0 = b.Velocity;
                _restore[i] = v0;
                _restoreAngular[i] = b.AngularVelocity;
                // Only the horizontal part is replaced; keeping the current Y lets gravity and
                // ground contact act on the walker.
                b.Velocity = new JVector(v.X, v0.Y, v.Z);
                var want = Whirlwind.Engine.Transform.LookRotation(v, Vector3.UnitY);
                var have = new Quaternion(b.Orientation.X, b.Orientation.Y, b.Orientation.Z, b.Orientation.W);
                var w = AngularVelocity(have, want);
                b.AngularVelocity = new JVector(w.X, w.Y, w.Z);
            }
            for (int i = 0; i < Tornados; i++)
            {
                var b = _spinners[i];
                var target = TornadoPosition(i, step + 1);
                var p = b.Position;
                // Distance over Dt is the velocity that covers the gap in exactly one step.
                b.Velocity = new JVector((target.X - p.X) / Dt, (target.Y - p.Y) / Dt, (target.Z - p.Z) / Dt);
            }
        }

        public bool AllowDeactivation { set => _world.AllowDeactivation = value; }

        public int AwakeCount => _world.AwakeCount();

        public void Step()
        {
            _world.Step(Dt, multiThread: false);
            for (int i = 0; i < Characters; i++)
            {
                var b = _walkers[i];
                var v = b.Velocity;
                // The driving velocity lasts for one step only. X and Z return to their earlier
                // values, while Y keeps what the step made of it, so falling carries on.
                b.Velocity = new JVector(_restore[i].X, v.Y, _restore[i].Z);
                b.AngularVelocity = _restoreAngular[i];
            }
        }

        /// <summary>
        /// The constant angular velocity that turns one orientation into the other within one Dt.
        /// </summary>
        private static Vector3 AngularVelocity(Quaternion from, Quaternion to)
        {
            var dq = Quaternion.Normalize(to * Quaternion.Conjugate(from));
            // A quaternion and its negative are the same rotation; a non-negative W picks the
            // shorter way, so 270 degrees one way becomes 90 the other.
            if (dq.W < 0) dq = -dq;
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float sin = axis.Length();
            // With almost no rotation the axis has no usable length, and dividing by it would give
            // huge or NaN values.
            if (sin < 1e-9f) return Vector3.Zero;
            // The vector part's length is the sine of half the angle and W its cosine. For a
            // quarter turn both are 0.707, so the angle is 2 * 0.785 = 1.571 and the speed 1.571 /
            // 0.02 = 78.5 radians a second.
            return axis / sin * (2f * MathF.Atan2(sin, dq.W) / Dt);
        }
    }
}
