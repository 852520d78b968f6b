namespace Components.UI.View.Screen;

/// <summary>The four full-size screens of the game.</summary>
public enum ScreenType
{
    StartMenu = 0,
    Lost = 1,
    Completed = 2,
    GamePlay = 3,
}
