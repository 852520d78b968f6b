using Audio;
using Components.UI.View.Screen;
using Infrastructure.System;
using Managers;
using Whirlwind.Engine;

namespace Components.UI.View;

/// <summary>
/// Pauses play: Esc or the gamepad's Start during a game, or the window losing focus, stops the scene's clock and shows
/// the pause menu; Resume lets time go on exactly where it stood. Restart and Quit to the start screen end the round the
/// way Try again does, so the same stage is set up afresh. The joystick is hidden while paused, so nothing held at the
/// moment of pausing launches a tornado when it is let go. The effects fall silent while paused (the wind would blow on
/// over a still world); the music plays on.
/// </summary>
public class GamePause : Component, IUpdateWhilePaused
{
    /// <summary>The menu shown while paused.</summary>
    public PauseMenu? pauseMenu;
    /// <summary>The on-screen joystick's object, hidden while paused.</summary>
    public SceneObject? joystick;
    /// <summary>Takes Esc first when a menu is shown; pausing waits for Esc it did not take.</summary>
    public MenuInput? menuInput;

    private GamePlayUIScreen? _gamePlayScreen;
    private bool _wasFocused = true;
    private bool _startAfterRestart;
    private bool _joystickWasActive;
    private SoundSystem? _sounds;
    private GameAudio? _audio;
    private float _effectsBeforePause = 1f;

    /// <summary>True while the game is paused.</summary>
    public bool IsPaused => SceneObject.Scene is { Paused: true };

    /// <summary>First-frame hook: the gameplay screen, which shows while a game can be paused.</summary>
    protected override void Start()
    {
        var screens = SceneObject.Scene!.FindAll<GamePlayUIScreen>(includeInactive: true);
        _gamePlayScreen = screens.Count > 0 ? screens[0] : null;
        _sounds = SceneObject.Scene.FindFirst<SoundSystem>();
        _audio = SceneObject.Scene.FindFirst<GameAudio>();
    }

    /// <summary>True while a game is on screen and not paused.</summary>
    public bool CanPause => !IsPaused && _gamePlayScreen.IsPresent() && _gamePlayScreen!.SceneObject.ActiveInHierarchy;

    /// <summary>Frame tick (also while paused): Esc and Start, and the window's focus.</summary>
    protected override void Update()
    {
        if (_startAfterRestart && !IsPaused)
        {
            // The round set up afresh last frame: into play as the start screen's button would go.
            _startAfterRestart = false;
            if (UIScreenManager.Exists) UIScreenManager.I.ScreenShow(ScreenType.GamePlay);
        }
        bool focused = Input.WindowFocused;
        bool lostFocus = _wasFocused && !focused;
        _wasFocused = focused;

        var pad = Input.Gamepad;
        bool start = pad.Connected && (pad.Pressed & GamepadButton.Start) != 0;
        bool escape = Input.GetKeyDown(Key.Escape) && !(menuInput.IsPresent() && menuInput!.TookBackThisFrame);
        if (lostFocus && CanPause)
        {
            DebugLog.Info("The window lost the focus.");
            Pause();
        }
        else if ((escape || start) && CanPause) Pause();
        else if (start && IsPaused) Resume();
    }

    /// <summary>Stops the game's clock and shows the pause menu.</summary>
    public void Pause()
    {
        if (IsPaused) return;
        SceneObject.Scene!.Paused = true;
        _joystickWasActive = joystick.IsPresent() && joystick!.ActiveSelf;
        if (_joystickWasActive) joystick!.SetActive(false);
        if (pauseMenu.IsPresent()) pauseMenu!.Show();
        if (_sounds.IsPresent())
        {
            _effectsBeforePause = _sounds!.EffectsVolume;
            _sounds.EffectsVolume = 0f;
        }
        DebugLog.Info("Paused.");
    }

    /// <summary>Hides the pause menu (and anything opened from it) and lets time go on.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        if (pauseMenu.IsPresent()) pauseMenu!.Hide();
        if (_joystickWasActive && joystick.IsPresent()) joystick!.SetActive(true);
        SceneObject.Scene!.Paused = false;
        // The options may have changed the volumes meanwhile: the player's settings win over what was there before.
        if (_audio.IsPresent() && _sounds.IsPresent()) _audio!.Settings.ApplyTo(_sounds!);
        else if (_sounds.IsPresent()) _sounds!.EffectsVolume = _effectsBeforePause;
        DebugLog.Info("Resumed.");
    }

    /// <summary>Ends the round and sets the same stage up afresh, then goes straight back into play.</summary>
    public void RestartStage()
    {
        EndRound();
        _startAfterRestart = true;
    }

    /// <summary>Ends the round and sets the same stage up afresh behind the start screen.</summary>
    public void QuitToStartScreen() => EndRound();

    // The round ends as after a loss and Try again: the start screen, then the same stage with a new player. The player
    // still standing is taken away once the game is back in the menu, so its going is not a loss.
    private void EndRound()
    {
        Resume();
        var player = PlayerFactory.Exists ? PlayerFactory.I.currentPlayer : null;
        if (UIScreenManager.Exists) UIScreenManager.I.ScreenShow(ScreenType.StartMenu);
        GameEventsSystem<LostUIScreen.Event, bool>.Instance.Raise(LostUIScreen.Event.PlayAgainClicked, true);
        if (player.IsPresent() && !ReferenceEquals(player, PlayerFactory.I.currentPlayer)) DestroyImmediate(player!.SceneObject);
    }
}
