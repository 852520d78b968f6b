/*
 * Formats the figures of finished fights for the console; it keeps no state and measures nothing
 * itself. Header and Row form the table, Shares and Worst explain a run's time beneath its row,
 * and KeyValues repeats the main figures for scripts. Stage times arrive as ticks and are
 * converted through FrameTimings, while whole frames are already in milliseconds. Numbers
 * formatted here go through the invariant culture, so output does not change with the machine's
 * locale.
 */
using System.Globalization;

namespace Whirlwind.Bench;

/// <summary>Prints fights as a readable table, one machine-readable line of key=value pairs per run, and where frame time went.</summary>
internal static class FightReport
{
    public static void Header()
    {
        // The titles are spaced by hand to fit the field widths in Row; a width changed there must
        // be changed here too.
        Console.WriteLine("  bots  items  frames  median ms  p99 ms   max ms  mean B/frame  median B  tornados (mean/max)  replaced (bots/items)  errors  physics ratio  hash");
    }

    public static void Row(FightFigures f)
    {
        Console.WriteLine(Invariant($"{f.Bots,6}  {f.Items,5}  {f.Frames,6}  {Measure.Median(f.Millis),9:F3}  {P99(f),6:F3}  {Max(f),7:F3}  {Mean(f.Bytes),12:F0}  {Measure.Median(f.Bytes),8:F0}  {f.TornadosMean,11:F1}/{f.TornadosMax,-3}      {f.BotsReplaced,8}/{f.ItemsReplaced,-6}        {f.Errors,6}  {Ratio(f),13:F2}  {f.Hash:x16}"));
    }

    /// <summary>Where the measured frames' time went, as shares of the whole.</summary>
    public static void Shares(FightFigures f)
    {
        // Stage totals overlap, since the Jitter2 step lies inside Physics and navigation inside
        // the tick stages. Each is subtracted from its container so that no time is counted twice.
        var s = f.Stages;
        double total = 0;
        foreach (var ms in f.Millis) total += ms;
        double jitter = FrameTimings.Milliseconds(f.JitterTicks);
        double physics = FrameTimings.Milliseconds(s.Physics) - jitter;
        double triggers = FrameTimings.Milliseconds(s.Triggers);
        double events = FrameTimings.Milliseconds(s.Events);
        double navigation = FrameTimings.Milliseconds(f.NavigationTicks);
        // Agents walk in the physics ticks and bots decide in their routines: navigation is taken out of the game's ticks.
        double ticks = FrameTimings.Milliseconds(s.FixedTicks + s.Update + s.Routines + s.LateUpdate) - navigation;
        // The remainder, so the printed shares add up to the whole. With 100 ms in total, Physics
        // 30 (Jitter2 20 of it), triggers 5, events 5, tick stages 40 and navigation 10, the parts
        // are 20, 10, 5, 5, 10 and 30, leaving 20.
        double other = total - jitter - physics - triggers - events - navigation - ticks;
        Console.WriteLine(Invariant($"    shares of frame time: Jitter2 step {Share(jitter, total)}, our physics around it (structure, sync, write-back) {Share(physics, total)}, trigger pass {Share(triggers, total)}, trigger and collision callbacks {Share(events, total)}, navigation {Share(navigation, total)}, game ticks and routines {Share(ticks, total)}, the rest (starts, destructions, input, UI) {Share(other, total)}"));
        Console.Write("    ");
        StageTimes.Print(f.Stages);
        // Jitter2's time is added back here, because physics above holds only what surrounds it.
        // The cast keeps the pairs per frame from being an integer division.
        Console.WriteLine(Invariant($"    per frame: Jitter2 step {jitter / f.Frames:F3} ms, our whole physics step {(jitter + physics + triggers + events) / f.Frames:F3} ms, trigger pass {triggers / f.Frames:F3} ms ({f.Triggers} triggers at the end, {(double)f.OverlapTests / f.Frames:F0} pairs tested), navigation {navigation / f.Frames:F3} ms"));
    }

    /// <summary>The slowest frames, stage by stage, so a spike can be told from a steady cost.</summary>
    public static void Worst(FightFigures f)
    {
        foreach (var w in f.Worst)
        {
            var line = new System.Text.StringBuilder(Invariant($"    slow frame {w.Millis:F2} ms"));
            if (w.Collections > 0) line.Append(Invariant($" (with {w.Collections} collection{(w.Collections > 1 ? "s" : "")})"));
            line.Append(':');
            for (int i = 0; i < FrameTimings.StageCount; i++)
                line.Append(i == 0 ? " " : ", ").Append(FrameTimings.StageName(i)).Append(' ').Append(Invariant($"{FrameTimings.Milliseconds(w.Stages.Stage(i)):F2}"));
            // Navigation is already contained in the stages listed before it, so it must not be
            // added to them.
            line.Append(Invariant($"; navigation {FrameTimings.Milliseconds(w.NavigationTicks):F2}"));
            Console.WriteLine(line.ToString());
        }
    }

    /// <summary>
    /// Recomputes the shares of Shares as plain fractions, so 0.250 here is 25 percent there. Both
    /// must subtract Jitter2 and navigation alike, or the table and this line disagree.
    /// </summary>
    public static void KeyValues(string bench, FightFigures f)
    {
        var s = f.Stages;
        double total = 0;
        foreach (var ms in f.Millis) total += ms;
        double jitter = FrameTimings.Milliseconds(f.JitterTicks);
        Console.WriteLine(Invariant($"bench={bench} bots={f.Bots} items={f.Items} median_ms={Measure.Median(f.Millis):F3} p99_ms={P99(f):F3} max_ms={Max(f):F3} mean_bytes={Mean(f.Bytes):F0} median_bytes={Measure.Median(f.Bytes):F0} physics_ratio={Ratio(f):F2} hash={f.Hash:x16}")
            + Invariant($" jitter_share={jitter / total:F3} physics_share={(FrameTimings.Milliseconds(s.Physics) - jitter) / total:F3} trigger_share={FrameTimings.Milliseconds(s.Triggers) / total:F3} navigation_share={FrameTimings.Milliseconds(f.NavigationTicks) / total:F3} ticks_share={(FrameTimings.Milliseconds(s.FixedTicks + s.Update + s.Routines + s.LateUpdate - f.NavigationTicks)) / total:F3} errors={f.Errors}"));
    }

    /// <summary>Our whole physics step (structure, sync, Jitter2's step, write-back, triggers, callbacks) over Jitter2's own step.</summary>
    public static double Ratio(FightFigures f)
        => f.JitterTicks == 0 ? 0 : (double)(f.Stages.Physics + f.Stages.Triggers + f.Stages.Events) / f.JitterTicks;

    private static double P99(FightFigures f) => Measure.Percentile(f.Millis, 99);

    /// <summary>
    /// The 100th percentile is the largest value.
    /// </summary>
    private static double Max(FightFigures f) => Measure.Percentile(f.Millis, 100);

    private static double Mean(double[] values)
    {
        double sum = 0;
        foreach (var v in values) sum += v;
        // An empty array gives 0 instead of dividing by zero.
        return values.Length == 0 ? 0 : sum / values.Length;
    }

    /// <summary>
    /// The P1 format multiplies by 100 itself, so the plain fraction is passed.
    /// </summary>
    private static string Share(double part, double total) => (part / total).ToString("P1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given; with a string
    /// parameter the text would already be formatted in the current culture.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
