using Components.GamePlay;
using Components.UI.View.Screen;
using Entitys;
using Extensions;
using Infrastructure.System;
using Whirlwind.Engine;

namespace Managers;

/// <summary>Owns the game status and announces every change of it on the bus.</summary>
public class GameManager : SceneSingleton<GameManager>
{
    private GameStatus _status = GameStatus.Menu;
    private event Action? _gameResourceInited;
    private GameState _gameState = null!;

    /// <summary>The current status; every write announces it, also when it does not change.</summary>
    public GameStatus Status
    {
        get => _status;
        set
        {
            _status = value;
            GameEventsSystem<GameStatus, GameManager>.Instance.Raise(value, this);
        }
    }

    /// <summary>Writes <see cref="Status"/>.</summary>
    public void SetStatus(GameStatus status) => Status = status;

    /// <summary>True while a game is running.</summary>
    public bool IsGamePlay() => _status == GameStatus.GamePlay;

    protected override void Construct()
    {
        SceneObject.KeepAcrossScenes = true;
        _gameState = GetComponent<GameState>()!;
        GameEventsSystem<CameraAnimator.Event, bool>.Instance.Subscribe(CameraAnimator.Event.StartingAnimationFinished, OnStartingAnimationFinished);
        GameEventsSystem<CompletedUIScreen.Event, bool>.Instance.Subscribe(CompletedUIScreen.Event.ContinueGameClicked, ResetGameState);
        GameEventsSystem<LostUIScreen.Event, bool>.Instance.Subscribe(LostUIScreen.Event.PlayAgainClicked, ResetGameState);
        base.Construct();
        _gameResourceInited += GameStart;
    }

    protected override void Update()
    {
        _gameResourceInited?.Invoke();
    }

    private void GameStart()
    {
        _gameResourceInited -= GameStart;
        ResetGameState(false);
    }

    private void OnStartingAnimationFinished(bool _) => ProcessGame();

    /// <summary>Back to the menu with every character inactive; the argument is ignored.</summary>
    public void ResetGameState(bool _ = true)
    {
        Status = GameStatus.Menu;
        _gameState.SetAllActive(false);
    }

    private void ProcessGame()
    {
        // Watching "the game just played" starts from the round's beginning, not the program's.
        ReplayRequests.RoundStarted();
        Status = GameStatus.GamePlay;
        _gameState.SetAllActive(true);
    }

    /// <summary>The last character standing wins; ignored outside play.</summary>
    public void PlayerWon(Character player)
    {
        if (_status != GameStatus.GamePlay) return;
        Status = GameStatus.Win;
        _gameState.SetAllActive(false);
        player.SetActive(false);
    }

    /// <summary>The player's character died; ignored outside play.</summary>
    public void PlayerLost()
    {
        if (_status != GameStatus.GamePlay) return;
        _gameState.SetAllActive(false);
        Status = GameStatus.Lose;
    }

    /// <summary>A random other character of the roster (which stays shuffled), or null with fewer than two.</summary>
    public Character? GetRandomEnemyForCharacter(Character character)
    {
        var list = _gameState.GetAllCharacters();
        if (list.Count < 2) return null;
        list.Shuffle();
        foreach (var c in list)
            if (!SameCharacter(c, character)) return c;
        return null;
    }

    // Destroyed characters compare equal to a missing one, as the engine's presence rule has it.
    private static bool SameCharacter(Character? a, Character? b)
        => ReferenceEquals(a, b) || (!a.IsPresent() && !b.IsPresent());

    /// <summary>The number of characters in the roster.</summary>
    public int GetCharactersNumber() => _gameState.GetAllCharacters().Count;
}
