namespace Managers;

/// <summary>Where the game stands.</summary>
public enum GameStatus
{
    Menu = 0,
    GamePlay = 1,
    Win = 2,
    Lose = 3,
}
