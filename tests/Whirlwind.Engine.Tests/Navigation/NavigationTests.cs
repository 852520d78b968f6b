/*
 * Exercises path queries, position sampling and the walking agent on a small baked ground. Stage
 * lays the ground, lets the test add obstacles and only then bakes, after which the static NavMesh
 * calls and any NavAgent work on that surface. Path tests inspect the corners directly, while
 * agent tests set a destination and advance the scene frame by frame, through a HeadlessHost or
 * Scene.Tick. Expected positions follow from the obstacle's faces plus the agent radius of 0.5,
 * with slack for the grid's cells.
 */
using Whirlwind.Engine.Tests.PhysicsTests;

namespace Whirlwind.Engine.Tests.NavigationTests;

public sealed class NavigationTests
{
    /// <summary>A 20 × 20 ground (top at y 0) with a surface baked over it after <paramref name="build"/> adds obstacles.</summary>
    private static NavSurface Stage(Scene scene, Action<Scene>? build = null, float cellSize = 0.5f)
    {
        scene.Ground(layer: 8, size: 20f);
        // Obstacles have to stand before Build runs, since the bake is what turns them into
        // blocked cells.
        build?.Invoke(scene);
        var o = scene.CreateObject("Surface");
        var surface = o.AddComponent<NavSurface>();
        surface.size = new Vector3(20, 10, 20);
        surface.cellSize = cellSize;
        surface.Build();
        return surface;
    }

    /// <summary>
    /// The centre is given at the foot: a wall of height 2 at y 0 gets its box centre at y 1 and so
    /// stands on the ground.
    /// </summary>
    private static void Wall(Scene s, Vector3 centre, Vector3 size) => s.Box("Wall", centre + new Vector3(0, size.Y / 2, 0), size);

    [Fact]
    public void PathGoesRoundAnObstacleKeepingTheAgentRadiusClear()
    {
        using var scene = new Scene();
        Stage(scene, s => Wall(s, Vector3.Zero, new Vector3(4, 2, 4)));
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), NavMesh.AllAreas, path));

        Assert.True(path.IsComplete);
        // The straight line crosses the block, so there must be at least one turn between start
        // and goal.
        Assert.True(path.Corners.Count >= 3);
        Assert.Equal(new Vector3(-6, 0, 0), path.Corners[0]);
        Assert.Equal(new Vector3(6, 0, 0), path.Corners[^1]);
        // Straight through would be 12. Round corners kept 0.5 clear, such as (-2.5, 2.5) and
        // (2.5, 2.5), it is about 4.3 + 5 + 4.3 = 13.6, and the range leaves room for the grid.
        Assert.InRange(path.Length, 12.5f, 16f);
        for (int i = 1; i < path.Corners.Count; i++)
            for (float t = 0; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], t);
                // The larger excess over the half size 2 decides: (2.5, 0) gives max(0.5, -2) =
                // 0.5, and a negative value means inside. The limit 0.2 is looser than the radius
                // to allow for cell rounding.
                float outside = MathF.Max(MathF.Abs(p.X) - 2f, MathF.Abs(p.Z) - 2f);
                Assert.True(outside > 0.2f, $"path point {p} is {outside} from the obstacle");
            }
    }

    public static TheoryData<string, Vector3, Vector3> Unreachable => new()
    {
        // inside a closed pen: the nearest reachable point is outside its west wall, the agent radius off it
        { "walled in", new Vector3(5, 0, 0), new Vector3(3, 0, 0) },
        // inside an obstacle
        { "in an obstacle", new Vector3(-5.5f, 0, -6), new Vector3(-4.5f, 0, -6f) },
        // off the grid
        { "off the grid", new Vector3(40, 0, 2), new Vector3(10, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void UnreachableDestinationEndsAtTheNearestReachablePoint(string _, Vector3 target, Vector3 expectedEnd)
    {
        using var scene = new Scene();
        Stage(scene, s =>
        {
            // A pen around (6, 0) with walls at x 4 and 8, z ±2.
            Wall(s, new Vector3(4, 0, 0), new Vector3(0.5f, 2, 4.5f));
            // The 4.5 long walls overlap at the corners, spanning x 3.75 to 8.25 and z -2.25 to
            // 2.25, so no gap lets a path into the pen.
            Wall(s, new Vector3(8, 0, 0), new Vector3(0.5f, 2, 4.5f));
            Wall(s, new Vector3(6, 0, 2), new Vector3(4.5f, 2, 0.5f));
            Wall(s, new Vector3(6, 0, -2), new Vector3(4.5f, 2, 0.5f));
            Wall(s, new Vector3(-6, 0, -6), new Vector3(2, 2, 2));
        });
        var path = new NavMeshPath();

        // A path that stops short still counts as found; only IsComplete tells it from one that
        // reaches the target.
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 8), target, NavMesh.AllAreas, path));

        Assert.False(path.IsComplete);
        // The tolerance is a little over one 0.5 cell, as the end may fall on a neighbouring cell.
        Assert.True(Vector3.Distance(expectedEnd, path.Corners[^1]) < 0.6f, $"ended at {path.Corners[^1]}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void AgentAcceleratesWalksAndStopsWithinItsStoppingDistance(float stoppingDistance)
    {
        using var scene = new Scene();
        // The wall straddles the direct line of length 10, which is why the path must measure more
        // than 10.5 below.
        Stage(scene, s => Wall(s, new Vector3(0, 0, 0), new Vector3(1, 2, 6)));
        var o = scene.CreateObject("Agent");
        o.Transform.Position = new Vector3(-5, 0, 0);
        var agent = o.AddComponent<NavAgent>();
        agent.StoppingDistance = stoppingDistance;
        var destination = new Vector3(5, 0, 0);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance); // no path yet: unknown

        Assert.True(agent.SetDestination(destination));
        Assert.True(agent.HasPath);
        // A lone request fits the frame's search budget, so it is planned within the call.
        Assert.False(agent.PathPending);
        float firstRemaining = agent.RemainingDistance;
        Assert.True(firstRemaining > 10.5f);

        float topSpeed = 0f, elapsed = 0f;
        var host = new HeadlessHost(scene, 1f / 60f);
        host.Step();
        // The upper bound is an acceleration of 8 over a sixtieth of a second, about 0.133.
        Assert.InRange(agent.Velocity.Length(), 0.05f, 8f / 60f + 1e-3f); // one frame of acceleration
        // Runs until the agent stands still again; the first 0.1 s never ends the loop, and 10 s
        // caps it if the agent does not arrive.
        while (elapsed < 10f && (agent.Velocity != Vector3.Zero || elapsed < 0.1f))
        {
            host.Step();
            elapsed += 1f / 60f;
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
            Assert.True(agent.RemainingDistance < firstRemaining + 1e-3f);
        }

        Assert.InRange(topSpeed, 3.4f, 3.5f + 1e-3f);
        // Guards against skipping ahead: 10.5 units at speed 3.5 take 3 s, so arriving in under
        // 2.5 s would fail.
        Assert.True(elapsed > firstRemaining / 3.5f - 0.5f);
        float left = Vector3.Distance(o.Transform.Position, destination);
        Assert.InRange(left, stoppingDistance - 0.05f, stoppingDistance + 0.05f);
        // Arriving exactly drops the path, while stopping 2 units short keeps it.
        Assert.Equal(stoppingDistance == 0f ? false : true, agent.HasPath);
        // With a stopping distance of 0 the path is gone by now, yet the remaining distance must
        // not return to the infinity it had before the first request.
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance); // what "arrived" checks rely on
        var at = o.Transform.Position;
        host.Step(30);
        Assert.Equal(at, o.Transform.Position);
        // A dot product above 0.5 means facing within 60° of +x.
        Assert.True(Vector3.Dot(o.Transform.Forward, Vector3.UnitX) > 0.5f); // turned to face its way
    }

    [Fact]
    public void DisabledOrStoppedAgentDoesNotMove()
    {
        using var scene = new Scene();
        Stage(scene);
        var o = scene.CreateObject("Agent");
        var agent = o.AddComponent<NavAgent>();
        var host = new HeadlessHost(scene, 1f / 60f);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));

        agent.Enabled = false;
        host.Step(60);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        // A disabled agent refuses a destination, so the request is made again once it is enabled.
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));

        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
        agent.IsStopped = true;
        host.Step(60);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        // Stopping only pauses: the path survives, and clearing IsStopped resumes it without a new
        // request.
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        host.Step(10);
        Assert.NotEqual(Vector3.Zero, o.Transform.Position);
    }

    [Fact]
    public void AgentWithAKinematicBodyMovesItInsideThePhysicsStepAndTurnsAtItsRate()
    {
        using var scene = new Scene();
        Stage(scene);
        var o = scene.CreateObject("Bot");
        o.Transform.Position = new Vector3(0, 0, -5);
        o.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var agent = o.AddComponent<NavAgent>();
        agent.AngularSpeed = 90f;
        agent.Acceleration = 100f;
        // One tick lets the agent start before it is given a destination.
        scene.Tick(0.02f);

        Assert.True(agent.SetDestination(new Vector3(5, 0, -5))); // straight to the right: a 90° turn from +z
        scene.Tick(0.02f);
        // The absolute value treats q and -q as the same rotation, and the cap at 1 keeps rounding
        // from making Acos return NaN.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(o.Transform.Rotation, Quaternion.Identity)));
        // The dot product is the cosine of half the angle, hence the factor 2. One tick at 90° a
        // second should give 1.8°.
        float turned = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        Assert.Equal(90f * 0.02f, turned, 2);
        Assert.Equal(rb.Position, o.Transform.Position);
        // The body already moves along +x after turning only 1.8° of the 90°, so walking does not
        // wait for the turn.
        Assert.True(o.Transform.Position.X > 0f);

        for (int i = 0; i < 200; i++) scene.Tick(0.02f);
        Assert.True(Vector3.Distance(new Vector3(5, 0, -5), rb.Position) < 0.01f);
    }

    [Fact]
    public void SamplePositionFindsTheNearestWalkablePointWithinTheSearchDistance()
    {
        using var scene = new Scene();
        Stage(scene, s => Wall(s, Vector3.Zero, new Vector3(2, 2, 2)));

        Assert.True(NavMesh.SamplePosition(new Vector3(5, 3, 5), out var hit, 5f, 1));
        Assert.Equal(new Vector3(5, 0, 5), hit.Position);
        // The sample lies straight above walkable ground, so the distance is just its height of 3.
        Assert.Equal(3f, hit.Distance, 3);

        Assert.False(NavMesh.SamplePosition(new Vector3(100, 0, 100), out hit, 5f, 1));
        Assert.False(hit.Hit);
        Assert.True(NavMesh.SamplePosition(new Vector3(100, 0, 0), out hit, float.MaxValue, 1));
        // However far the search may reach, the answer is clamped to the ground's edge, half of
        // 20.
        Assert.Equal(10f, hit.Position.X, 3);
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 5), out _, 5f, 2)); // no walkable area in that mask

        // Inside the obstacle: the nearest point keeps the agent radius (0.5) from its side (x = 1).
        Assert.True(NavMesh.SamplePosition(new Vector3(0.5f, 0, 0), out hit, 10f, 1));
        // The upper end allows one more 0.5 cell beyond the exact 1.5.
        Assert.InRange(hit.Position.X, 1.5f - 1e-3f, 2.01f);
    }

    [Fact]
    public void NoSurfaceMeansNoMesh()
    {
        using var scene = new Scene();
        scene.Ground();
        var agent = scene.CreateObject("Agent").AddComponent<NavAgent>();

        // A ground collider alone is not walkable: even an unlimited search finds nothing until a
        // surface is baked.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, float.MaxValue, NavMesh.AllAreas));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(3, 0, 3)));
        Assert.False(agent.HasPath);
    }
}
