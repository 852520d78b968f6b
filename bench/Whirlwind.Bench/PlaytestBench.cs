/*
 * Plays many full games with scripted players and prints how each player fared on each stage. Run
 * counts the stages with a throwaway game, then calls PlayOne for each stage, player and game
 * number and gathers the results in a Cell. PlayOne writes fresh settings, loads a GameRun and
 * loops frame by frame, pressing buttons outside play and letting the player act during it, until
 * RoundWatch reports an outcome or a stall. Print then has Summarise reduce each cell to the
 * numbers it shows. One ProblemLog collects errors across all the games.
 */
using System.Diagnostics;
using System.Globalization;
using Managers;

namespace Whirlwind.Bench;

/// <summary>
/// Plays whole games of the real game scene with scripted players on every stage: from the start screen's button through
/// one round, to its win, its loss or a stall. Each game is a fresh load with its own seed, so a run prints the same
/// table every time. Per stage and player: wins, round lengths, stalls, and catches by tornados the camera never showed.
/// </summary>
public static class PlaytestBench
{
    /// <summary>
    /// Measured on the run's own clock, from the first frame a button is seen to the tap on it.
    /// </summary>
    private const double TapDelaySeconds = 0.5;
    // From loading to the start of play: the start screen, its button and the camera's flight.
    private const double StartLimitSeconds = 30;
    /// <summary>
    /// Holds a zero-based stage index, while stages are counted from 1 everywhere else here.
    /// </summary>
    private const string StageKey = "CurrentLevel";
    private const string TutorialKey = "isTutorialCompleted";
    private static readonly string[] Players = { "idle", "wander", "charge" };

    /// <summary>
    /// Outcome is null when no round finished, either through a stall or because play did not begin
    /// in time; only the first of these sets Stalled.
    /// </summary>
    private readonly record struct Game(GameStatus? Outcome, double RoundSeconds, bool Stalled, bool Caught, bool CaughtUnseen, bool CaughtSeenLate);

    private sealed record Cell(int Stage, string StageName, string Player, List<Game> Games);

    public static int Run(string[] args)
    {
        var options = new BenchArgs("playtest", args, "--games", "--seed", "--stage", "--screen");
        int games = options.Int("--games", 40, 1);
        var screen = options.Size("--screen", new Vector2(1280, 720));
        int seed = options.Int("--seed", 1);
        // 0 stands for all stages.
        int onlyStage = options.Int("--stage", 0, 1);

        using var scratch = new ScratchFolder("playtest");
        var problems = DebugLog.AddSink(new ProblemLog());
        try
        {
            int stageCount = StageCount(scratch, problems);
            // This can be checked only now, since the number of stages is known only after the
            // scene has been loaded once.
            if (onlyStage > stageCount)
                throw new ArgumentException($"playtest: option '--stage' is {onlyStage}, but {GameRun.ScenePath} has {stageCount} stages.");
            var wall = Stopwatch.StartNew();
            var cells = new List<Cell>();
            for (int stage = 1; stage <= stageCount; stage++)
            {
                if (onlyStage != 0 && stage != onlyStage) continue;
                for (int p = 0; p < Players.Length; p++)
                {
                    var cell = new Cell(stage, "", Players[p], new List<Game>());
                    string name = "";
                    for (int g = 0; g < games; g++)
                        cell.Games.Add(PlayOne(scratch, problems, stage, p, GameSeed(seed, stage, g), screen, ref name));
                    // PlayOne fills in the name while it plays, so it is added afterwards. The
                    // copy made by the with expression shares the same Games list.
                    cells.Add(cell with { StageName = name });
                    Console.Error.WriteLine(Invariant($"playtest: stage {stage} {Players[p]} done ({wall.Elapsed.TotalSeconds:F0} s)"));
                }
            }
            Print(cells, games, seed, screen, wall.Elapsed, problems);
            return 0;
        }
        finally
        {
            // The sink is registered globally, so it is removed even when a game throws.
            DebugLog.RemoveSink(problems);
        }
    }

    // The same seeds for every player on a stage, so the players meet the same stages and bots' first choices.
    private static int GameSeed(int seed, int stage, int game) => unchecked(seed * 100_003 + stage * 1_009 + game);

    /// <summary>
    /// Must run before a GameRun is created, so that the game loads with these values. Stage 3 is
    /// stored as 2, and the 1 marks the tutorial as done.
    /// </summary>
    private static void UseSettingsFor(ScratchFolder scratch, int stage)
        => scratch.UseFresh("game", new Dictionary<string, int> { [StageKey] = stage - 1, [TutorialKey] = 1 });

    /// <summary>
    /// Loads the game once only to read the length of the stage manager's list by reflection. A
    /// missing field or an empty list throws, so a run without stages does not end in an empty
    /// table.
    /// </summary>
    private static int StageCount(ScratchFolder scratch, ProblemLog problems)
    {
        UseSettingsFor(scratch, 1);
        var run = new GameRun(0, problems);
        try
        {
            var field = SerializableFields.Named(typeof(StageManager), "_stages")
                ?? throw new InvalidOperationException("StageManager has no stage list field '_stages'.");
            return field.GetValue(run.Stages) is Array stages && stages.Length > 0
                ? stages.Length
                : throw new InvalidOperationException($"{GameRun.ScenePath}: the stage manager holds no stages.");
        }
        finally
        {
            run.Dispose();
        }
    }

    /// <summary>
    /// Plays one game up to its first outcome, its first stall or the start limit, and disposes the
    /// run whichever way it ends.
    /// </summary>
    private static Game PlayOne(ScratchFolder scratch, ProblemLog problems, int stage, int playerIndex, int seed, Vector2 screen, ref string stageName)
    {
        UseSettingsFor(scratch, stage);
        var run = new GameRun(seed, problems);
        run.ScreenSize = screen;
        var sightings = new TornadoSightings(run);
        var watch = new RoundWatch();
        // Observing on FrameDone, not in the loop below, lets the watch see each frame the run
        // reports.
        run.FrameDone += () => watch.Observe(run);
        var player = StickPlayer.Named(Players[playerIndex]);
        try
        {
            run.Step(); // the stored stage loads
            stageName = run.Stages.GetStageTransform().SceneObject.Name;
            // Mixes the player's index into the game's seed, so players on the same game draw
            // different numbers: seed 1000 gives 31000 for player 0 and 31002 for player 2.
            player.BeginGame(run, unchecked(seed * 31 + playerIndex));
            // The time at which the current button was first seen; -1 means none is being timed.
            double shownSince = -1;
            while (watch.LastOutcome is null && !watch.Stalled)
            {
                // The limit applies only until the first round begins. Such a game still counts in
                // the total and lowers the win rate, but it is not a win, a loss or a stall.
                if (watch.Rounds == 0 && run.Time > StartLimitSeconds)
                {
                    Console.Error.WriteLine(Invariant($"playtest: stage {stage} seed {seed}: play did not start within {StartLimitSeconds} s (status {run.Game.Status})"));
                    return new Game(null, 0, false, false, false, false);
                }
                if (run.Game.Status == GameStatus.GamePlay)
                {
                    shownSince = -1;
                    player.Act(run);
                }
                else if (run.ButtonToGoOn() is { } button)
                {
                    if (shownSince < 0) shownSince = run.Time;
                    if (run.Time - shownSince >= TapDelaySeconds)
                    {
                        shownSince = -1;
                        run.Tap(button.Button);
                        // Goes back to the loop's conditions, since the tap may have changed the
                        // state, without the extra Step below.
                        continue;
                    }
                }
                run.Step();
            }
            // The length is 0 when no round finished; Summarise leaves it out because Outcome is
            // then null.
            return new Game(watch.LastOutcome, watch.FinishedLengths.Count > 0 ? watch.FinishedLengths[0] : 0,
                watch.Stalled, sightings.PlayerCaught > 0, sightings.CaughtUnseen > 0, sightings.CaughtSeenLate > 0);
        }
        finally
        {
            // The sightings were built on the run, so they are released before it.
            sightings.Dispose();
            run.Dispose();
        }
    }

    /// <summary>
    /// Prints each cell twice, first as an aligned table for reading and then as key=value lines
    /// for scripts.
    /// </summary>
    private static void Print(List<Cell> cells, int games, int seed, Vector2 screen, TimeSpan wall, ProblemLog problems)
    {
        Console.WriteLine(Invariant($"playtest: {games} games per stage and player, seed {seed}, window {screen.X}x{screen.Y}, {wall.TotalSeconds:F0} s of wall time"));
        Console.WriteLine("round lengths are of finished rounds; an off-screen death is a catch by a tornado the game camera never showed,");
        Console.WriteLine(Invariant($"a late one a catch by a tornado first shown less than {TornadoSightings.ReactionSeconds:0.#} s before it"));
        Console.WriteLine();
        Console.WriteLine("stage   name      player  games  wins  win rate  median s  p90 s  stalls  losses  caught  off-screen  late");
        foreach (var c in cells)
        {
            var s = Summarise(c);
            Console.WriteLine(Invariant($"{c.Stage,5}   {c.StageName,-8}  {c.Player,-6}  {s.Games,5}  {s.Wins,4}  {s.WinRate,7:P0}  {Seconds(s.Median),8}  {Seconds(s.P90),5}  {s.Stalls,6}  {s.Losses,6}  {s.Caught,6}  {s.Unseen,10}  {s.Late,4}"));
        }
        Console.WriteLine();
        foreach (var c in cells)
        {
            var s = Summarise(c);
            Console.WriteLine(Invariant($"stage={c.Stage} player={c.Player} games={s.Games} wins={s.Wins} win_rate={s.WinRate:0.00} median_round_s={Seconds(s.Median)} p90_round_s={Seconds(s.P90)} stalls={s.Stalls} offscreen_deaths={s.Unseen} late_sighting_deaths={s.Late} losses={s.Losses} caught={s.Caught}"));
        }
        Console.WriteLine(Invariant($"playtest_errors={problems.Errors} playtest_exceptions={problems.Exceptions}"));
        if (problems.Errors > 0 || problems.Exceptions > 0)
        {
            Console.Error.WriteLine("playtest: first distinct problems:");
            problems.ReportTo(Console.Error);
        }
    }

    private readonly record struct Summary(int Games, int Wins, double WinRate, double? Median, double? P90, int Stalls, int Losses, int Caught, int Unseen, int Late);

    /// <summary>
    /// Rates are taken over all games but lengths only over finished rounds. With 40 games, 10 wins
    /// and 5 stalls, the win rate is 0.25 and the median covers the 35 others.
    /// </summary>
    private static Summary Summarise(Cell c)
    {
        int wins = 0, stalls = 0, losses = 0, caught = 0, unseen = 0, late = 0;
        var lengths = new List<double>();
        foreach (var g in c.Games)
        {
            if (g.Outcome == GameStatus.Win) wins++;
            if (g.Outcome == GameStatus.Lose) losses++;
            if (g.Stalled) stalls++;
            if (g.Caught) caught++;
            if (g.CaughtUnseen) unseen++;
            if (g.CaughtSeenLate) late++;
            if (g.Outcome is not null) lengths.Add(g.RoundSeconds);
        }
        var array = lengths.ToArray();
        // The empty case is caught here because Percentile cannot take an empty array; null is
        // later printed as a dash.
        return new Summary(c.Games.Count, wins, c.Games.Count == 0 ? 0 : (double)wins / c.Games.Count,
            array.Length == 0 ? null : Measure.Median(array), array.Length == 0 ? null : Measure.Percentile(array, 90),
            stalls, losses, caught, unseen, late);
    }

    private static string Seconds(double? value) => value is { } v ? v.ToString("F1", CultureInfo.InvariantCulture) : "-";

    /// <summary>
    /// Taking a FormattableString delays the formatting, so numbers get a decimal point whatever
    /// the machine's culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
