using System.Diagnostics;
using System.Globalization;
using Managers;
using Whirlwind.Engine;

/// <summary>
/// Live content: reads the stage templates (and every template, material and mesh they use) again from the content
/// folder and restarts the current stage on them, through the stage manager's own loading, back at the menu. The window,
/// the stored settings and the camera stay as they are. A file with a fault leaves the running stage as it was and keeps
/// its one-line message in <see cref="Error"/> until a reload works. Call it on the thread that ticks the scene.
/// </summary>
public sealed class ContentReloader
{
    private static readonly string[] ReloadedFolders = { "Templates/", "Materials/", "Meshes/" };
    private string[]? _stagePaths;

    /// <summary>The message of the last reload's content fault (file, JSON path, fault), or null when it worked.</summary>
    public string? Error { get; private set; }

    /// <summary>Reloads that worked so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>How long the last reload that worked took, in milliseconds of wall time.</summary>
    public double LastReloadMilliseconds { get; private set; }

    /// <summary>Whether a change to <paramref name="contentPath"/> (relative to the content folder, "/"-separated, with its extension) is one a reload picks up.</summary>
    public static bool Concerns(string contentPath)
    {
        if (!contentPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return false;
        foreach (var folder in ReloadedFolders)
            if (contentPath.StartsWith(folder, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Reloads when any of <paramref name="changedContentPaths"/> concerns stages; true when the stage was restarted.</summary>
    public bool Reload(Scene scene, IEnumerable<string> changedContentPaths)
    {
        foreach (var path in changedContentPaths)
            if (Concerns(path)) return Reload(scene);
        return false;
    }

    /// <summary>Reloads every stage template and restarts the current stage; false (with <see cref="Error"/>) when content has a fault.</summary>
    public bool Reload(Scene scene)
    {
        var clock = Stopwatch.StartNew();
        var stageManager = scene.FindFirst<StageManager>();
        if (stageManager is null) return Fail("Content reload: the scene has no stage manager to restart.");
        // The paths are read once: after a failed reload the cache no longer knows the prototypes.
        if (_stagePaths is null)
        {
            var stages = stageManager.Stages;
            var paths = new string[stages.Count];
            for (int i = 0; i < paths.Length; i++)
                paths[i] = Content.PathOf(stages[i].SceneObject)
                    ?? string.Format(CultureInfo.InvariantCulture, "Content reload: stage {0} of the list was not loaded from a template file.", i);
            foreach (var p in paths)
                if (p.StartsWith("Content reload:", StringComparison.Ordinal)) return Fail(p);
            _stagePaths = paths;
        }

        // Every cache goes: a stage depends on templates, materials and meshes, and reading them again is quick.
        Content.ClearCache();
        var fresh = new BaseStage[_stagePaths.Length];
        try
        {
            for (int i = 0; i < fresh.Length; i++)
                fresh[i] = Content.LoadTemplate(_stagePaths[i]).GetComponent<BaseStage>()
                    ?? throw new ContentException(_stagePaths[i] + ".json", "$", "the stage's root has no BaseStage component");
        }
        catch (ContentException e)
        {
            return Fail(e.Message);
        }

        // Back to the menu first, so that the old stage's bots dying in the restart decide no round.
        var gameManager = scene.FindFirst<GameManager>();
        if (gameManager is not null && gameManager.Status != GameStatus.Menu) gameManager.ResetGameState();
        stageManager.ReloadStages(fresh);
        Error = null;
        Reloads++;
        LastReloadMilliseconds = clock.Elapsed.TotalMilliseconds;
        DebugLog.Info(string.Format(CultureInfo.InvariantCulture, "Content reloaded: stage {0} restarted in {1:F0} ms.", stageManager.CurrentLevel(), LastReloadMilliseconds));
        return true;
    }

    private bool Fail(string message)
    {
        Error = message;
        DebugLog.Warning(message);
        return false;
    }
}
