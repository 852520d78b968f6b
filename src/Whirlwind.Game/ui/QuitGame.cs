using Whirlwind.Engine;

namespace Components.UI.View;

/// <summary>Quit button of the start screen: closes the program, which saves on the way out.</summary>
public class QuitGame : Component
{
    /// <summary>Quit button: asks the program to close.</summary>
    public void OnClickQuit()
    {
        DebugLog.Info("Quit from the start screen.");
        Application.Quit();
    }
}
