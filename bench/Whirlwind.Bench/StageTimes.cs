/*
 * Builds one console line from a FrameTimings: each stage's time per frame in index order, then
 * the total over the same frames.
 */
using System.Globalization;
using System.Text;

namespace Whirlwind.Bench;

/// <summary>Prints the scene's own per-stage timings of the measured frames.</summary>
internal static class StageTimes
{
    public static void Print(in FrameTimings t)
    {
        var line = new StringBuilder("stages per frame (ms):");
        for (int i = 0; i < FrameTimings.StageCount; i++)
        {
            // Only stage 0 goes without a comma; the invariant culture keeps the decimal point
            // whatever the machine's locale.
            line.Append(i == 0 ? " " : ", ").Append(FrameTimings.StageName(i)).Append(' ')
                .Append(t.PerFrameMilliseconds(t.Stage(i)).ToString("F4", CultureInfo.InvariantCulture));
        }
        line.Append("; whole tick ").Append(t.PerFrameMilliseconds(t.Total).ToString("F4", CultureInfo.InvariantCulture));
        Console.WriteLine(line.ToString());
    }
}
