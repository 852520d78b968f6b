using System.Text.Json;

namespace Whirlwind.Game.Tests.ShippedContent; // not ".Content": that would hide the engine's Content class

/// <summary>Loads every file the game ships in its content folder, so new content is checked as soon as it is added.</summary>
public class ShippedContentTests
{
    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "Content");
    private const string BrokenFixtures = "Test/Broken/";
    // Written by tests while they run; a copy left by an earlier run may predate the code.
    private const string GeneratedByTests = "Test/Generated/";

    private static List<string> ShippedPaths()
    {
        var paths = new List<string>();
        if (!Directory.Exists(ShippedRoot)) return paths;
        foreach (var file in Directory.GetFiles(ShippedRoot, "*.json", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(ShippedRoot, file).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length];
            // Broken on purpose: the tests of content refused at load use them.
            if (!path.StartsWith(BrokenFixtures, StringComparison.Ordinal) && !path.StartsWith(GeneratedByTests, StringComparison.Ordinal)) paths.Add(path);
        }
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var path in ShippedPaths()) data.Add(path);
        return data;
    }

    [Fact]
    public void The_content_folder_is_shipped_beside_the_game_with_the_progress_table()
    {
        Assert.Contains("Resources/Settings/GamePlay/ProgressLevelSettings", ShippedPaths());
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_file_loads_without_a_fault(string path)
    {
        Whirlwind.Engine.Content.Root = ShippedRoot;
        using var log = new LogCapture();
        bool isAsset;
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedRoot, path + ".json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            isAsset = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("type", out _);

        if (isAsset)
        {
            Assert.Equal(path, Whirlwind.Engine.Content.LoadAsset<Asset>(path).AssetPath);
        }
        else if (path.StartsWith("Scenes/", StringComparison.Ordinal))
        {
            // Creation hooks may read the player's settings or report: keep them away from the real user folder.
            var data = Path.Combine(Path.GetTempPath(), "ww-shipped-" + Guid.NewGuid().ToString("N"));
            var previousSink = Analytics.Sink;
            StoredSettings.UseFolder(data);
            Analytics.Sink = new RecordingAnalyticsSink();
            try
            {
                using var scene = Whirlwind.Engine.Content.LoadScene(path);
                Assert.NotEmpty(scene.Roots);
                Assert.Empty(log.Errors); // creation hooks ran without an error
            }
            finally
            {
                Analytics.Sink = previousSink;
                StoredSettings.Save(); // nothing left pending to land in the folder after it is gone
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        }
        else
        {
            Assert.True(Whirlwind.Engine.Content.LoadTemplate(path).IsPrototype);
        }
    }
}
