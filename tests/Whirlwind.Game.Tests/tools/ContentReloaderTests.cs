/*
 * Edits or overwrites files in a temporary copy of the content, calls ContentReloader.Reload and
 * compares the stage held from before with the current one. xUnit makes a new instance for each
 * test case, so the constructor and Dispose give each case its own folder, scene and host. They
 * also switch state shared by the whole process: the content root, the settings folder, the
 * analytics sink and the random seed. Tests that depend on those must therefore not run at the
 * same time as these.
 */
using System.Text.Json.Nodes;

namespace Whirlwind.Game.Tests.tools;

/// <summary>
/// Live content, headless: the game scene runs from a copy of the shipped content, a file of the copy is changed, and the
/// reload restarts the current stage with the change, or keeps the last good stage running and names the fault.
/// </summary>
public sealed class ContentReloaderTests : IDisposable
{
    private const string CratePath = "Templates/Obstacles/Crate";
    private const string StagePath = "Templates/Stages/Stage1";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ww-reload-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it, ready for Dispose to put back.
    /// </summary>
    private readonly string _previousRoot = Whirlwind.Engine.Content.Root;
    private readonly LogCapture _log = new();
    private readonly Scene _scene;
    private readonly HeadlessHost _host;
    private readonly ContentReloader _reloader = new();

    public ContentReloaderTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content");
        _root = Path.Combine(_folder, "Content");
        foreach (var source in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(shipped, source);
            // Leaves out the top-level Test folder. The separator is part of the prefix, so a
            // folder whose name merely begins with those letters is still copied.
            if (relative.StartsWith("Test" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var target = Path.Combine(_root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        SharedRandom.Seed(3);
        // The settings folder, sink and content root are set before LoadScene, so the scene starts
        // on the copy and its settings stay in the temporary folder.
        StoredSettings.UseFolder(Path.Combine(_folder, "data"));
        Analytics.Sink = new RecordingAnalyticsSink();
        Whirlwind.Engine.Content.Root = _root;
        _scene = Whirlwind.Engine.Content.LoadScene("Scenes/Game");
        _host = new HeadlessHost(_scene, 1f / 50f);
        _host.Step(5);
    }

    /// <summary>
    /// The order matters: the scene goes first, while the sink and content root it ran with are
    /// still in place, and the folder goes last, because the settings are saved inside it.
    /// </summary>
    public void Dispose()
    {
        _scene.Dispose();
        Analytics.Sink = null;
        StoredSettings.Save();
        Whirlwind.Engine.Content.Root = _previousRoot;
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Both properties look the object up at each use, so a test that wants to compare stages must
    /// keep the old one in a local before it reloads.
    /// </summary>
    private StageManager StageManager => _scene.FindFirst<StageManager>()!;
    private Transform CurrentStage => StageManager.GetStageTransform();

    private void Edit(string contentPath, Action<JsonObject> change)
    {
        var file = Path.Combine(_root, contentPath + ".json");
        // Comments and trailing commas are accepted on reading because plain JSON parsing would
        // reject them. The skipped comments are not written back, which matters little in a copy.
        var json = JsonNode.Parse(File.ReadAllText(file), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        change(json);
        File.WriteAllText(file, json.ToJsonString());
    }

    /// <summary>
    /// Writes the text unparsed, so that a test can also store malformed JSON, which Edit could not
    /// produce.
    /// </summary>
    private void Write(string contentPath, string text) => File.WriteAllText(Path.Combine(_root, contentPath + ".json"), text);

    [Fact]
    public void A_changed_template_reloads_into_the_running_stage()
    {
        var oldStage = CurrentStage;
        Assert.Equal(Vector3.One, oldStage.Find("Props/Crate1")!.LocalScale);

        Edit(CratePath, crate => crate["scale"] = 1.5f);
        // Arguments are evaluated from left to right, so the error passed as the message is the
        // one this reload has just set.
        Assert.True(_reloader.Reload(_scene, new[] { CratePath + ".json" }), _reloader.Error);
        _host.Step(3);

        Assert.Null(_reloader.Error);
        Assert.False(oldStage.IsPresent());
        Assert.Equal(new Vector3(1.5f), CurrentStage.Find("Props/Crate1")!.LocalScale);
        // Both crates are checked because one edited template has to reach each place in the stage
        // that uses it.
        Assert.Equal(new Vector3(1.5f), CurrentStage.Find("Props/Crate2")!.LocalScale);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_changed_stage_file_restarts_the_stage_with_it_and_puts_the_player_at_its_new_start()
    {
        var camera = _scene.FindFirst<Camera>()!;
        var cameraObject = camera.SceneObject;
        Edit(StagePath, stage =>
        {
            foreach (var child in stage["children"]!.AsArray())
                if ((string?)child!["name"] == "PlayerStart") child["position"] = new JsonArray(4, 0.05, -9);
        });

        Assert.True(_reloader.Reload(_scene, new[] { StagePath + ".json" }), _reloader.Error);

        Assert.Equal(0, StageManager.CurrentLevel());
        // No frame is stepped after the reload, so the new stage and the player's move to its
        // start must be complete when Reload returns.
        Assert.Equal(new Vector3(4f, 0.05f, -9f), CurrentStage.Find("PlayerStart")!.Position);
        var player = _scene.FindFirst<PlayerFactory>()!.currentPlayer!;
        Assert.Equal(4f, player.Transform.Position.X, 3);
        Assert.Equal(-9f, player.Transform.Position.Z, 3);
        Assert.Same(cameraObject, _scene.FindFirst<Camera>()!.SceneObject); // the camera rig is the scene's, kept
        Assert.Equal(1, _reloader.Reloads);
    }

    [Fact]
    public void The_stage_played_and_the_stored_settings_stay_as_they_were()
    {
        // The stored index is made to differ from the stage being played, which is 0. A reload
        // that read the setting would jump to stage 2, and one that stored its own index would
        // overwrite the 2.
        StoredSettings.SetInt("CurrentLevel", 2);
        StoredSettings.SetInt("SomethingElse", 41);
        Edit(CratePath, crate => crate["scale"] = 2f);

        // A round under way goes back to the menu: the old stage's bots dying in the restart decide nothing.
        _scene.FindFirst<GameManager>()!.SetStatus(GameStatus.GamePlay);
        Assert.True(_reloader.Reload(_scene), _reloader.Error);

        Assert.Equal(GameStatus.Menu, _scene.FindFirst<GameManager>()!.Status);
        Assert.Equal(0, StageManager.CurrentLevel());
        Assert.Equal(2, StoredSettings.GetInt("CurrentLevel", -1));
        Assert.Equal(41, StoredSettings.GetInt("SomethingElse", -1));
    }

    /// <summary>
    /// Each row gives the file to overwrite, its new text, the JSON path the error must name and a
    /// part of the message. The third row lacks its closing brace, and the fault is placed at the
    /// last property read, $.scale.
    /// </summary>
    public static TheoryData<string, string, string, string> Mistakes => new()
    {
        { CratePath, "{ \"name\": \"Crate\", \"components\": [ { \"type\": \"Item\", \"colour\": 3 } ] }", "$.components[0].colour", "unknown field \"colour\" on Item" },
        { CratePath, "{ \"name\": \"Crate\", \"components\": [ { \"type\": \"Cratee\" } ] }", "$.components[0].type", "unknown component type \"Cratee\"" },
        { CratePath, "{ \"name\": \"Crate\", \"scale\": [1, 2] ", "$.scale", "malformed JSON at line 1" },
        { "Materials/ObstacleWood", "{ \"type\": \"Material\", \"mainColour\": [1, 0, 0] }", "$.mainColour", "unknown field \"mainColour\" on Material" },
        { StagePath, "{ \"name\": \"Stage1\", \"components\": [ { \"type\": \"BaseStage\", \"playerStartPosition\": \"#Nowhere\" } ] }", "$.components[0].playerStartPosition", "there is no object \"Nowhere\"" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_file_with_a_mistake_leaves_the_last_good_stage_running_with_its_error_shown(string contentPath, string text, string jsonPath, string fault)
    {
        var goodStage = CurrentStage;
        // Counts the active bots before the bad reload, so that the same count after ten more
        // frames shows the stage was not partly torn down.
        int bots = goodStage.SceneObject.GetComponentsInChildren<BotCharacter>(includeInactive: false).Count;
        Write(contentPath, text);

        Assert.False(_reloader.Reload(_scene, new[] { contentPath + ".json" }));

        var error = _reloader.Error!;
        Assert.StartsWith($"{contentPath}.json at {jsonPath}: ", error);
        Assert.Contains(fault, error);
        // The message has to fit on one line, and it is logged whole as a warning; the error log
        // must stay empty, as a mistake in a file is not a failure of the game.
        Assert.DoesNotContain('\n', error);
        Assert.Contains(error, _log.Warnings);
        _host.Step(10);
        Assert.True(goodStage.IsPresent());
        Assert.Same(goodStage, CurrentStage);
        Assert.Equal(bots, goodStage.SceneObject.GetComponentsInChildren<BotCharacter>(includeInactive: false).Count);
        Assert.Empty(_log.Errors);

        // Once the file is put right the next reload works and the error is gone.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Content", contentPath + ".json"), Path.Combine(_root, contentPath + ".json"), overwrite: true);
        Assert.True(_reloader.Reload(_scene), _reloader.Error);
        Assert.Null(_reloader.Error);
        Assert.False(goodStage.IsPresent());
    }

    [Theory]
    [InlineData("Templates/Obstacles/Crate.json", true)]
    [InlineData("Templates/Stages/Stage3.json", true)]
    [InlineData("Materials/ObstacleWood.json", true)]
    [InlineData("Meshes/Cube.json", true)]
    [InlineData("Scenes/Game.json", false)]
    [InlineData("Resources/Settings/GamePlay/ProgressLevelSettings.json", false)]
    [InlineData("Templates/Obstacles/Crate.json~", false)]
    [InlineData("Templates/.Crate.json.swp", false)]
    public void Changes_to_stages_templates_materials_and_meshes_are_reloaded(string path, bool reloads)
    {
        Assert.Equal(reloads, ContentReloader.Concerns(path));
        var before = CurrentStage;
        // No file is changed here: the path alone decides. A path that does not concern the
        // reloader makes Reload return false and leaves the stage standing, while one that does
        // restarts the stage even with unchanged content.
        Assert.Equal(reloads, _reloader.Reload(_scene, new[] { path }));
        Assert.Equal(reloads, !before.IsPresent());
    }
}
