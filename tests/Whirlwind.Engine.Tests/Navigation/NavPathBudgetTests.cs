using Whirlwind.Engine.Tests.PhysicsTests;

namespace Whirlwind.Engine.Tests.NavigationTests;

/// <summary>
/// Path searches share a budget per frame: requests over it wait, first asked first served, and are planned in later frames'
/// agent ticks; a search bounded in cells falls back to the best partial path.
/// </summary>
public sealed class NavPathBudgetTests
{
    private static NavSurface Stage(Scene scene)
    {
        scene.Ground(layer: 8, size: 20f);
        var surface = scene.CreateObject("Surface").AddComponent<NavSurface>();
        surface.size = new Vector3(20, 10, 20);
        surface.cellSize = 0.5f;
        surface.Build();
        return surface;
    }

    private static NavAgent[] Agents(Scene scene, int count)
    {
        var agents = new NavAgent[count];
        for (int i = 0; i < count; i++)
        {
            var o = scene.CreateObject("Agent" + i);
            o.Transform.Position = new Vector3(-8, 0, -8 + 1.5f * i);
            agents[i] = o.AddComponent<NavAgent>();
        }
        return agents;
    }

    [Fact]
    public void Requests_over_the_frames_budget_wait_and_are_planned_in_order_a_budget_per_frame()
    {
        using var scene = new Scene();
        Stage(scene);
        var agents = Agents(scene, 10);
        scene.Step(); // the agents start

        for (int i = 0; i < agents.Length; i++) Assert.True(agents[i].SetDestination(new Vector3(8, 0, agents[i].Transform.Position.Z)));

        int budget = NavPathQueue.SearchesPerFrame;
        for (int i = 0; i < agents.Length; i++)
        {
            Assert.Equal(i < budget, agents[i].HasPath);
            Assert.Equal(i >= budget, agents[i].PathPending);
        }
        Assert.Equal(new Vector3(8, 0, agents[^1].Transform.Position.Z), agents[^1].Destination); // the point asked for, while it waits

        var plannedAt = new int[agents.Length];
        for (int frame = 1; frame <= 12; frame++)
        {
            scene.Step();
            for (int i = 0; i < agents.Length; i++)
                if (plannedAt[i] == 0 && !agents[i].PathPending) plannedAt[i] = frame;
        }
        // Frames after the one asked in take the waiting requests in the order asked, a budget's worth each.
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPending));
        for (int i = budget + 1; i < agents.Length; i++) Assert.True(plannedAt[i - 1] <= plannedAt[i]);
        foreach (var group in plannedAt.Skip(budget).GroupBy(f => f)) Assert.True(group.Count() <= budget);
        int waiting = agents.Length - budget;
        Assert.Equal((waiting + budget - 1) / budget, plannedAt.Skip(budget).Distinct().Count());
    }

    [Fact]
    public void A_request_withdrawn_while_it_waits_is_never_planned_and_costs_the_others_nothing()
    {
        using var scene = new Scene();
        Stage(scene);
        int budget = NavPathQueue.SearchesPerFrame;
        var agents = Agents(scene, budget + 2);
        scene.Step();
        foreach (var a in agents) a.SetDestination(new Vector3(8, 0, a.Transform.Position.Z));
        var withdrawn = agents[budget];
        withdrawn.ResetPath();
        Assert.False(withdrawn.PathPending);

        scene.Step(2);

        Assert.False(withdrawn.HasPath);
        Assert.True(agents[budget + 1].HasPath);
    }

    public static TheoryData<int, bool, float, float> Bounds => new()
    {
        // plenty of cells: the whole path to the goal
        { 8000, true, 8f, 8f },
        // ten cells on open ground: a straight partial path ending about ten cells (5 m) on, toward the goal
        { 10, false, -3.6f, -2.6f },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_search_bounded_in_cells_returns_the_best_partial_path(int cells, bool complete, float endMinX, float endMaxX)
    {
        using var scene = new Scene();
        var surface = Stage(scene);
        surface.Grid!.MaxExpandedCells = cells;
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 0.25f), new Vector3(8, 0, 0.25f), NavMesh.AllAreas, path));

        Assert.Equal(complete, path.IsComplete);
        Assert.Equal(new Vector3(-8, 0, 0.25f), path.Corners[0]);
        Assert.InRange(path.Corners[^1].X, endMinX, endMaxX);
        Assert.InRange(path.Corners[^1].Z, 0f, 0.5f);
    }
}
