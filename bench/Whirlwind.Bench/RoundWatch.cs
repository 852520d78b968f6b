using Managers;

namespace Whirlwind.Bench;

/// <summary>Follows the game's status after each frame: when rounds start and how they end, and rounds that never end.</summary>
public sealed class RoundWatch
{
    /// <summary>A round still running after this much game time is a stall.</summary>
    public const double StallSeconds = 300;

    private bool _stallCounted;

    public int Rounds { get; private set; }
    public int Wins { get; private set; }
    public int Losses { get; private set; }
    /// <summary>Rounds that went back to the menu without a win or a loss.</summary>
    public int Abandoned { get; private set; }
    public int Stalls { get; private set; }
    public int RoundsWithoutPlayer { get; private set; }
    public List<double> FinishedLengths { get; } = new();

    /// <summary>Game time the running round began, or null between rounds.</summary>
    public double? RoundStart { get; private set; }

    /// <summary>How the last finished round ended.</summary>
    public GameStatus? LastOutcome { get; private set; }

    public void Observe(GameRun run)
    {
        var status = run.Game.Status;
        if (status == GameStatus.GamePlay && RoundStart is null)
        {
            Rounds++;
            RoundStart = run.Time;
            _stallCounted = false;
            if (!run.HasLivingPlayer()) RoundsWithoutPlayer++;
        }
        else if (status != GameStatus.GamePlay && RoundStart is { } start)
        {
            if (status == GameStatus.Win) Wins++;
            else if (status == GameStatus.Lose) Losses++;
            else Abandoned++;
            FinishedLengths.Add(run.Time - start);
            LastOutcome = status;
            RoundStart = null;
        }
        else if (RoundStart is { } running && !_stallCounted && run.Time - running > StallSeconds)
        {
            Stalls++;
            _stallCounted = true;
        }
    }

    /// <summary>Drops the running round (its scene is being given up); it counts as abandoned.</summary>
    public void GiveUpRound()
    {
        if (RoundStart is null) return;
        Abandoned++;
        RoundStart = null;
    }

    /// <summary>Whether the running round has been counted as a stall.</summary>
    public bool Stalled => RoundStart is not null && _stallCounted;
}
