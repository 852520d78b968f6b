/*
 * Reports rounds to analytics without being called directly: GameManager raises each status it
 * sets on the bus, and the handlers subscribed in Start turn GamePlay into a start and Win or Lose
 * into a finish.
 */
using Infrastructure.System;
using Whirlwind.Engine;

namespace Managers;

/// <summary>Tells the analytics service when a game starts and how it ends, with the stage index as the level.</summary>
public class AnalyticsManager : Component
{
    private static readonly IReadOnlyDictionary<string, object> NoProperties = new Dictionary<string, object>();

    private Action<GameManager> _onWin = null!;
    private Action<GameManager> _onLose = null!;
    private Action<GameManager> _onGameStarted = null!;

    protected override void Start()
    {
        _onWin = OnGameWin;
        _onLose = OnGameLose;
        _onGameStarted = OnGameStarted;
        var status = GameEventsSystem<GameStatus, GameManager>.Instance;
        status.Subscribe(GameStatus.Win, _onWin);
        status.Subscribe(GameStatus.Lose, _onLose);
        status.Subscribe(GameStatus.GamePlay, _onGameStarted);
    }

    /// <summary>
    /// Zero-based and wrapping: with three stages, the level after "2" is "0".
    /// </summary>
    private static string Level() => StageManager.I.CurrentLevel().ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// StageManager advances its index only on the later continue click, so this still reads the
    /// stage just won.
    /// </summary>
    private void OnGameWin(GameManager _)
    {
        var level = Level();
        DebugLog.Info("Analytics OnGameFinished win " + level);
        Analytics.Sink.GameFinished(true, 1f, level, NoProperties);
    }

    private void OnGameLose(GameManager _)
    {
        var level = Level();
        DebugLog.Info("Analytics OnGameFinished lose " + level);
        Analytics.Sink.GameFinished(false, 0f, level, NoProperties);
    }

    /// <summary>
    /// Runs on every write of GamePlay, even a repeated one, because the status setter announces
    /// unchanged values too.
    /// </summary>
    private void OnGameStarted(GameManager _)
    {
        var level = Level();
        DebugLog.Info("Analytics OnGameStarted " + level);
        Analytics.Sink.GameStarted(level);
    }
}
