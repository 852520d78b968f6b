/*
 * Checks that stages, scenes and progress tables which parse but cannot be played are refused with
 * a ContentException carrying the right file, JSON path and fault. Stage and scene cases load
 * broken fixtures straight from the shipped folder. Table cases need a fault in a file the real
 * game scene uses, so they copy the shipped content to a temporary folder, swap the table there
 * and point the content root at the copy. The content root is process-wide state: each case sets
 * it before loading, and Dispose puts it back.
 */
namespace Whirlwind.Game.Tests.ShippedContent; // not ".Content": that would hide the engine's Content class

/// <summary>
/// Content that the loader could build but the game could not play is refused at load, with one message naming the
/// file and what is wrong, before any hook of the scene runs.
/// </summary>
public sealed class UnplayableContentTests : IDisposable
{
    private const string TablePath = "Resources/Settings/GamePlay/ProgressLevelSettings";
    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    private readonly LogCapture _log = new();
    /// <summary>
    /// Read while the test object is built, before a test body changes the root; xUnit builds a new
    /// object for each case.
    /// </summary>
    private readonly string _previousRoot = Whirlwind.Engine.Content.Root;
    /// <summary>
    /// Stays null in cases that read the shipped folder directly, which tells Dispose there is
    /// nothing to delete.
    /// </summary>
    private string? _copiedRoot;

    /// <summary>
    /// The root is restored before the copy it may point at is deleted. The copy ends in "Content",
    /// so its parent, the uniquely named folder, is what gets removed.
    /// </summary>
    public void Dispose()
    {
        Whirlwind.Engine.Content.Root = _previousRoot;
        _log.Dispose();
        if (_copiedRoot is not null) Directory.Delete(Path.GetDirectoryName(_copiedRoot)!, recursive: true);
    }

    /// <summary>
    /// Columns are the template, the JSON path and a part of the fault. The fault is matched with
    /// Contains, so a second fixture for the same rule can give just the telling words.
    /// </summary>
    public static TheoryData<string, string, string> BrokenStages => new()
    {
        { "Test/Broken/Stages/NoBots", "$.components[0]", "BaseStage rejected its values: Stage: the stage has no bot (no active BotCharacter below it), so a round on it could never end." },
        { "Test/Broken/Stages/SleepingBot", "$.components[0]", "the stage has no bot" },
        { "Test/Broken/Stages/NoGround", "$.components[0]", "BaseStage rejected its values: Stage: the stage has no ground (no active solid collider on the Ground layer, 8), so everyone on it would fall." },
        { "Test/Broken/Stages/TriggerGround", "$.components[0]", "the stage has no ground" },
    };

    [Theory]
    [MemberData(nameof(BrokenStages))]
    public void A_stage_that_cannot_be_played_is_refused_when_its_template_loads(string stage, string jsonPath, string fault)
    {
        Whirlwind.Engine.Content.Root = ShippedRoot;

        var e = Assert.Throws<ContentException>(() => Whirlwind.Engine.Content.LoadTemplate(stage));

        Assert.Equal(stage + ".json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(fault, e.Fault);
    }

    /// <summary>
    /// The second column is the file the exception must name, which differs from the scene when the
    /// fault lies in a stage it refers to.
    /// </summary>
    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        // The stage manager's own message, now given before the scene wakes.
        { "Test/Broken/Scenes/EmptyStageList", "Test/Broken/Scenes/EmptyStageList.json", "StageManager rejected its values: Although one stage in the StageManager must be initialized" },
        // A broken stage in the list names the stage's file, not the scene's.
        { "Test/Broken/Scenes/StageWithoutBots", "Test/Broken/Stages/NoBots.json", "the stage has no bot" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_scene_whose_stages_cannot_be_played_is_refused_before_any_hook_runs(string scene, string file, string fault)
    {
        Whirlwind.Engine.Content.Root = ShippedRoot;
        // Stands as the active scene during the failed load; finding it still active afterwards
        // shows that the refused scene did not take its place.
        using var before = new Scene("before");

        var e = Assert.Throws<ContentException>(() => Whirlwind.Engine.Content.LoadScene(scene));

        Assert.Equal(file, e.File);
        Assert.Contains(fault, e.Fault);
        Assert.Same(before, Scene.Active);
        Assert.Empty(_log.Errors);
    }

    // A null JSON path: the progress manager's component, wherever the scene's layout puts it.
    public static TheoryData<string?, string, string?, string> BrokenTables => new()
    {
        { null, "Scenes/Game.json", null, "ProgressManager rejected its values: there is no progress table: no ProgressLevelSettings asset at Resources/Settings/GamePlay/ProgressLevelSettings.json in the content folder." },
        { "Empty", TablePath + ".json", "$.progressLavelData", "the progress table has no level; it needs at least one, the first at score 0" },
        { "FirstAboveZero", TablePath + ".json", "$.progressLavelData[0].score", "the first level starts at score 5; it must start at 0 so that every score from 0 up finds a level" },
        { "OutOfOrder", TablePath + ".json", "$.progressLavelData[2].score", "score 10 is below the score 25 of the level before it; levels stand in ascending order of score" },
        { "LevelWithoutTornado", TablePath + ".json", "$.progressLavelData[1].tornadoSettings", "the level has no tornado settings" },
    };

    /// <summary>
    /// Here the fault must match in full. A missing table is blamed on the scene that needs it,
    /// while a faulty one is blamed on the table's own file and the exact value in it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_progress_table_that_cannot_be_played_refuses_the_game_scene(string? table, string file, string? jsonPath, string fault)
    {
        UseShippedContentWithTable(table);
        using var before = new Scene("before");

        var e = Assert.Throws<ContentException>(() => Whirlwind.Engine.Content.LoadScene("Scenes/Game"));

        Assert.Equal(file, e.File);
        // Only the end of the path is fixed, because the part before it depends on where the scene
        // keeps the managers.
        if (jsonPath is null) Assert.EndsWith(".components[0]", e.JsonPath);
        else Assert.Equal(jsonPath, e.JsonPath);
        Assert.Equal(fault, e.Fault);
        Assert.Same(before, Scene.Active);
        Assert.Empty(_log.Errors);
        // Loading the same table directly must give the identical message, so the fault does not
        // depend on the route taken to the asset. With null there is no table file to load, so the
        // step is skipped.
        if (table is not null)
            Assert.Equal(e.Message, Assert.Throws<ContentException>(() => Resources.Load<Data.ProgressLevelSettings>("Settings/GamePlay/ProgressLevelSettings")).Message);
    }

    /// <summary>
    /// Only a drop in score breaks the order: in 0, 10, 10, 20 the third level equals the second
    /// and is accepted, whereas 25 followed by 10 is refused.
    /// </summary>
    [Fact]
    public void Levels_that_share_a_threshold_still_stand_in_ascending_order()
    {
        UseShippedContentWithTable("EqualThresholds");

        var table = Infrastructure.System.SettingsProvider.GetProgressLevel();

        Assert.Equal(new[] { 0, 10, 10, 20 }, table!.progressLavelData.Select(l => l.score));
    }

    // A copy of the shipped content whose progress table is one of the broken fixtures (or missing, for null).
    private void UseShippedContentWithTable(string? table)
    {
        // The fresh GUID gives each case an empty target, which the plain File.Copy below relies
        // on, as it throws when a file already exists.
        _copiedRoot = Path.Combine(Path.GetTempPath(), "ww-unplayable-" + Guid.NewGuid().ToString("N"), "Content");
        foreach (var source in Directory.GetFiles(ShippedRoot, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_copiedRoot, Path.GetRelativePath(ShippedRoot, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        // The loop has already copied the shipped table, so it is either deleted or overwritten
        // with the fixture.
        var tableFile = Path.Combine(_copiedRoot, TablePath + ".json");
        if (table is null) File.Delete(tableFile);
        else File.Copy(Path.Combine(ShippedRoot, "Test/Broken/Tables", table + ".json"), tableFile, overwrite: true);
        // Switched last, once the copy is complete with its replaced table.
        Whirlwind.Engine.Content.Root = _copiedRoot;
    }
}
