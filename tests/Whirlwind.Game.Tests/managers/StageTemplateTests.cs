/*
 * Loads the five stage templates from the content and checks what play needs of them: ground and
 * navigation at the start, an edge to fall off, and growth from one stage to the next. The
 * single-stage tests instantiate a template in a Spine, step its host and then probe the ground
 * with downward rays. Measure reads the templates without instantiating them, and the last test
 * hands them to a StageManager through CharactersFixture.
 */
namespace Whirlwind.Game.Tests.managers;

// The shipped stage templates, loaded and played headless.
public class StageTemplateTests
{
    /// <summary>
    /// Layer 8 as a bit mask, 1 &lt;&lt; 8 = 256. Measure compares against the plain layer number
    /// 8, so the two must change together.
    /// </summary>
    private const int GroundMask = 1 << 8;

    public static TheoryData<int> Stages => new() { 1, 2, 3, 4, 5 };

    private static SceneObject Template(int n) => Whirlwind.Engine.Content.LoadTemplate($"Templates/Stages/Stage{n}");

    private static (float area, int items) Measure(int n)
    {
        var root = Template(n);
        // Sums scale X times scale Z over the ground boxes, so a box scaled 10 by 4 adds 40.
        // Collider size is left out and overlapping boxes count twice, so the figure serves to
        // compare stages, not as a true area.
        float area = 0;
        foreach (var box in root.GetComponentsInChildren<BoxCollider>(true))
            if (box.SceneObject.Layer == 8) area += box.Transform.LossyScale.X * box.Transform.LossyScale.Z;
        return (area, root.GetComponentsInChildren<Item>(true).Count);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_stage_loads_with_its_start_on_walkable_ground_and_its_navigation_built(int n)
    {
        using var game = new Spine();
        var stage = EngineObject.Instantiate(Template(n).GetComponent<BaseStage>()!);
        game.Host.Step(2);

        Assert.Empty(game.Log.Errors);
        var start = stage.playerStartPosition!.Position;
        // The ray begins 1 above the start so that a start level with the surface still hits it,
        // and it reaches 4 below the start.
        Assert.True(Physics.Raycast(start + Vector3.UnitY, -Vector3.UnitY, out var hit, 5f, GroundMask), "ground under the start");
        Assert.Equal(8, hit.Collider.SceneObject.Layer);
        Assert.Equal(0f, hit.Point.Y, 2);
        var baker = stage.GetComponent<NavigationBaker>()!;
        Assert.NotEmpty(baker.surfaces);
        Assert.All(baker.surfaces, s => Assert.True(s.IsBuilt && s.WalkableCellCount > 0));
        Assert.True(NavMesh.SamplePosition(start, out _, 1f, 1), "the start is on the navigation mesh");
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_stage_has_edges_to_fall_off(int n)
    {
        using var game = new Spine();
        var stage = EngineObject.Instantiate(Template(n).GetComponent<BaseStage>()!);
        game.Host.Step();
        var start = stage.playerStartPosition!.Position;
        // Walk a ray straight behind the start: ground first, then nothing below.
        bool sawGround = false, sawEdge = false;
        for (float d = 0; d < 60 && !sawEdge; d += 0.5f)
        {
            var probe = start + new Vector3(0, 1, -d);
            bool ground = Physics.Raycast(probe, -Vector3.UnitY, out _, 50f, GroundMask);
            sawGround |= ground;
            // A miss counts as the edge once ground has been seen, so a start with nothing under
            // it cannot pass for one.
            sawEdge = sawGround && !ground;
        }
        Assert.True(sawEdge, "the ground ends behind the start");
    }

    [Fact]
    public void The_stages_grow_in_size_and_in_what_they_hold()
    {
        var measured = Enumerable.Range(1, 5).Select(Measure).ToList();
        for (int i = 1; i < measured.Count; i++)
        {
            Assert.True(measured[i].area > measured[i - 1].area, $"Stage{i + 1} is larger than Stage{i}");
            Assert.True(measured[i].items > measured[i - 1].items, $"Stage{i + 1} holds more than Stage{i}");
        }
    }

    [Fact]
    public void The_stage_manager_plays_the_shipped_stages_in_turn()
    {
        // Stored index 4 is the fifth stage; the factory adds 1 because the template names count
        // from 1. The win stores 4 + 1 = 5, and 5 mod 5 = 0 brings back Stage1.
        using var rig = new CharactersFixture(templates: 5, storedLevel: 4, stageFactory: i => Template(i + 1));
        rig.Host.Step(2);
        Assert.Equal("Stage5", rig.CurrentStageName);
        Assert.Equal(rig.Stages.GetStageTransform().Find("PlayerStart")!.Position, rig.Player.Transform.Position);

        GameEventsSystem<CompletedUIScreen.Event, bool>.Instance.Raise(CompletedUIScreen.Event.ContinueGameClicked, true);
        rig.Host.Step(2);

        Assert.Equal("Stage1", rig.CurrentStageName);
        Assert.Equal(5, StoredSettings.GetInt("CurrentLevel", -1));
        Assert.Equal(1, rig.StageContainer.ChildCount);
        Assert.Empty(rig.Game.Log.Errors);
    }
}
