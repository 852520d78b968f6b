namespace Components.UI.View.Screen;

/// <summary>The start screen: its button leads into the game.</summary>
public class StartUIScreen : UIScreen
{
    public StartUIScreen() => type = ScreenType.StartMenu;

    protected override void Awake()
    {
        base.Awake();
        type = ScreenType.StartMenu;
    }

    /// <summary>Start button: shows the gameplay screen.</summary>
    public void OnClickButtonStart() => manager.NextScreenShow();
}
