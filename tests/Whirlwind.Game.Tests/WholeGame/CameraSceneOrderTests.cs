/*
 * Plays the shipped scene and a copy that differs only in where the camera rig stands in the child
 * list, then compares how the camera ends up in each. The copy is written into the content folder
 * first, because the second session loads it by path. Both runs go through the same steps and
 * return a Framing record, whose three vectors are compared within a small tolerance.
 */
using System.Text.Json.Nodes;

namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>The follow camera frames the player the same way wherever the scene file lists the camera rig.</summary>
public class CameraSceneOrderTests
{
    /// <summary>
    /// Relative to the Content folder and without an extension, the form a session takes; the
    /// writer appends ".json".
    /// </summary>
    private const string Reordered = "Test/Generated/GameCameraAfterManagers";

    /// <summary>The shipped game scene with the camera rig moved from the top to just below the managers.</summary>
    private static void WriteSceneWithTheRigBelowTheManagers()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Content");
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "Scenes", "Game.json")))!;
        var children = scene["children"]!.AsArray();
        var names = children.Select(c => (string?)c!["name"]).ToList();
        int rigAt = names.IndexOf("CameraRig");
        Assert.True(rigAt >= 0 && rigAt < names.IndexOf("Managers"), "the shipped scene lists the rig above the managers");
        var rig = children[rigAt]!;
        // A JSON node can have only one parent, so the rig must leave the array before it can be
        // inserted again.
        children.RemoveAt(rigAt);
        // The names were listed before the removal, so this index is one past where Managers now
        // stands. With the rig at 0 and Managers at 3, Managers has moved to 2 and the rig goes in
        // at 3, directly after it.
        children.Insert(names.IndexOf("Managers"), rig);
        var path = Path.Combine(root, Reordered + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, scene.ToJsonString());
    }

    private sealed record Framing(Vector3 Offset, Vector3 MenuCamera, Vector3 CameraFromPlayerInPlay);

    private static Framing PlayUntilFollowing(string scenePath)
    {
        using var g = new GameSession(scenePath);
        g.Host.Step();
        // Read before the tap, while the menu is still up, since starting play moves the camera.
        var menuCamera = g.Follow.Transform.Position;
        g.Tap(g.ButtonOf<StartUIScreen>("StartButton"));
        Assert.True(g.RunUntil(() => g.GameManager.Status == GameStatus.GamePlay, 10), "the camera's flight ends");
        return new Framing(g.Follow.StartPosition, menuCamera, g.Follow.Transform.Position - g.Player.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void The_rig_listed_below_the_managers_frames_the_player_as_the_rig_listed_above_them()
    {
        WriteSceneWithTheRigBelowTheManagers();
        var above = PlayUntilFollowing("Scenes/Game");
        var below = PlayUntilFollowing(Reordered);

        AssertNear(above.Offset, below.Offset, "measured offset");
        AssertNear(above.MenuCamera, below.MenuCamera, "camera in the menu");
        AssertNear(above.CameraFromPlayerInPlay, below.CameraFromPlayerInPlay, "camera from the player in play");
        // In play the camera is behind the player (toward -z), looking at it.
        Assert.True(below.CameraFromPlayerInPlay.Z < 0f, $"the camera sits behind the player: {below.CameraFromPlayerInPlay}");
    }
}
