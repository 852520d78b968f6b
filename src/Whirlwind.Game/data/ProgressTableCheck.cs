using System.Globalization;
using Whirlwind.Engine;

namespace Data;

/// <summary>
/// What the progress lookups rely on, checked when the table is loaded: at least one level, the first at score 0,
/// scores in ascending order, and tornado settings on every level.
/// </summary>
public static class ProgressTableCheck
{
    /// <summary>Throws a <see cref="ContentException"/> naming the table's file and the level at fault when the table cannot be played.</summary>
    public static void Check(ProgressLevelSettings table)
    {
        var file = table.AssetPath + ".json";
        var levels = table.progressLavelData;
        if (levels is null || levels.Length == 0)
            throw new ContentException(file, "$.progressLavelData", "the progress table has no level; it needs at least one, the first at score 0");
        if (levels[0].score != 0)
            throw new ContentException(file, "$.progressLavelData[0].score",
                Invariant($"the first level starts at score {levels[0].score}; it must start at 0 so that every score from 0 up finds a level"));
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i].tornadoSettings is null)
                throw new ContentException(file, Invariant($"$.progressLavelData[{i}].tornadoSettings"), "the level has no tornado settings");
            if (i > 0 && levels[i].score < levels[i - 1].score)
                throw new ContentException(file, Invariant($"$.progressLavelData[{i}].score"),
                    Invariant($"score {levels[i].score} is below the score {levels[i - 1].score} of the level before it; levels stand in ascending order of score"));
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
