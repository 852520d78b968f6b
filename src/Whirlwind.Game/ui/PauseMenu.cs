using Components.UI.View.Options;
using Whirlwind.Engine;

namespace Components.UI.View;

/// <summary>The pause menu: Resume, Restart stage, Options, Quit to the start screen, and Quit game after a confirm.</summary>
public class PauseMenu : Component
{
    /// <summary>What pauses and resumes the game.</summary>
    public GamePause? pause;
    /// <summary>The options screen, opened over the menu.</summary>
    public OptionsScreen? options;
    /// <summary>Asks before the program closes.</summary>
    public SceneObject? quitConfirm;

    /// <summary>Shows the menu, without the confirm.</summary>
    public void Show()
    {
        if (quitConfirm.IsPresent()) quitConfirm!.SetActive(false);
        SceneObject.SetActive(true);
    }

    /// <summary>Hides the menu and whatever was opened from it.</summary>
    public void Hide()
    {
        if (options.IsPresent() && options!.IsOpen) options.OnClickBack();
        SceneObject.SetActive(false);
    }

    /// <summary>Resume button: back into the game where it stopped.</summary>
    public void OnClickResume() => pause!.Resume();

    /// <summary>Restart stage button: the same stage from its start.</summary>
    public void OnClickRestartStage() => pause!.RestartStage();

    /// <summary>Options button: the options screen over the menu.</summary>
    public void OnClickOptions() => options!.Open();

    /// <summary>Quit to start screen button: leaves the round for the start screen.</summary>
    public void OnClickQuitToStart() => pause!.QuitToStartScreen();

    /// <summary>Quit game button: asks first, since the round in play is lost.</summary>
    public void OnClickQuitGame()
    {
        if (quitConfirm.IsPresent()) quitConfirm!.SetActive(true);
    }

    /// <summary>Confirm's Quit button: closes the program, which saves on the way out.</summary>
    public void OnClickConfirmQuit()
    {
        DebugLog.Info("Quit from the pause menu.");
        Application.Quit();
    }

    /// <summary>Confirm's Cancel button: back to the menu.</summary>
    public void OnClickCancelQuit()
    {
        if (quitConfirm.IsPresent()) quitConfirm!.SetActive(false);
    }
}
