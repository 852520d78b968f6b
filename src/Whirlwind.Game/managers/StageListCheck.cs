using System.Globalization;

namespace Managers;

/// <summary>Refuses, when the scene is loaded, a stage list the stage manager could not play from.</summary>
public static class StageListCheck
{
    /// <summary>Throws when <paramref name="stages"/> is absent, empty, or has an empty entry.</summary>
    public static void Check(BaseStage[]? stages)
    {
        // The same message the stage manager's construction gives, now before any hook runs.
        if (stages is null || stages.Length == 0)
            throw new NullReferenceException("Although one stage in the StageManager must be initialized");
        for (int i = 0; i < stages.Length; i++)
            if (stages[i] is null)
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "StageManager: entry {0} of the stage list names no stage.", i));
    }
}
