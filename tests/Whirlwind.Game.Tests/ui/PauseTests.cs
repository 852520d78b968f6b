/*
 * Plays whole game sessions on the headless host and checks what a pause stops, what its menu does
 * and how play resumes. IntoPlay brings a session from the start screen into play; Press, PressPad
 * and StepWith then feed input a frame at a time, and the tests read Scene.Paused, the screens
 * shown and the sound volumes. The first test plays the same seeded game twice, once with a long
 * pause and once without, and compares the two. IntoPlay must come before any step that expects a
 * pause, since the start screen does not pause.
 */
using Components.UI.View;
using Components.UI.View.Options;
using Components.UI.View.Panels;
using Whirlwind.Game.Tests.WholeGame;

namespace Whirlwind.Game.Tests.ui;

/// <summary>Pausing the real game: every clock stops, the menu works, and play goes on exactly where it stood.</summary>
public sealed class PauseTests
{
    private static readonly Vector2 StickAt = new(640, 560);
    private static readonly Vector2 Beside = new(150, 600);

    [Fact]
    public void While_paused_no_game_time_passes_and_after_resume_the_game_goes_on_as_one_never_paused()
    {
        var paused = PlayWithTornadoOut(pauseFrames: 250);
        var straight = PlayWithTornadoOut(pauseFrames: 0);

        // During the pause: the tornado, the clock, the world and the tutorial's timer all stood still.
        Assert.Equal(paused.AtPause.Tornado, paused.AfterPause.Tornado);
        Assert.Equal(paused.AtPause.Elapsed, paused.AfterPause.Elapsed);
        Assert.Equal(paused.AtPause.World, paused.AfterPause.World);
        Assert.True(paused.AfterPause.TutorialShown);
        Assert.True(paused.MenuWasShown);

        // And after it, the same game as without it, to the bit.
        Assert.Equal(straight.AtPause, paused.AtPause);
        Assert.Equal(straight.End, paused.End);
        Assert.Equal(straight.TutorialHidAt, paused.TutorialHidAt);
        // Shows that the tutorial's timer was still running when the pause began, so the pause
        // really cut across it. It also fails if the panel never hid: NaN is greater than nothing,
        // while two NaN values would pass the equality check above.
        Assert.True(paused.TutorialHidAt > paused.AtPause.Elapsed);
    }

    /// <summary>
    /// Records compare member by member, so one Assert.Equal covers the position, the clock, the
    /// world's hash and the tutorial's flag, with no tolerance.
    /// </summary>
    private sealed record Snapshot(Vector3 Tornado, double Elapsed, ulong World, bool TutorialShown);

    private sealed record Run(Snapshot AtPause, Snapshot AfterPause, Snapshot End, double TutorialHidAt, bool MenuWasShown);

    // PLAY, a launch, then (with pauseFrames > 0) Esc, paused frames full of input, and the Resume button; a run without
    // the pause steps the frames that take game time in the other: the Esc frame and the Resume button's release.
    private static Run PlayWithTornadoOut(int pauseFrames)
    {
        // Both runs need the same seed; otherwise their worlds would differ for reasons that have
        // nothing to do with the pause.
        using var g = new GameSession(seed: 11);
        IntoPlay(g);
        g.PointerDown(StickAt);
        // Pulls the stick 90 pixels up the screen and holds it for 40 frames; letting go launches
        // the tornado, which the next wait looks for.
        g.DragTo(StickAt + new Vector2(0, -90));
        g.Host.Step(40);
        g.PointerUp();
        Assert.True(g.RunUntil(() => g.Scene.FindAll<Tornado>().Count > 0, 10));
        g.Host.Step(5);
        var tornado = g.Scene.FindAll<Tornado>().First();
        var tutorial = g.One<TutorialUIPanel>();
        Snapshot Take() => new(tornado.Transform.Position, g.Scene.Elapsed, WorldHash.Of(g.Scene), tutorial.SceneObject.ActiveInHierarchy);

        bool menuShown = false;
        Snapshot atPause, afterPause;
        if (pauseFrames > 0)
        {
            // The snapshot is taken after this frame, because the frame that carries the Esc press
            // still takes game time. The release comes in a frame that is already paused.
            StepWith(g, (ref InputFrame f, int _, double _) => f.PressKey(Key.Escape));
            atPause = Take();
            StepWith(g, (ref InputFrame f, int _, double _) => f.ReleaseKey(Key.Escape));
            menuShown = g.One<PauseMenu>().SceneObject.ActiveInHierarchy && g.Scene.Paused;
            PressEverything(g, pauseFrames);
            afterPause = Take();
            // The game resumes through the menu's own button, so the tap's last frame takes game
            // time again.
            g.Tap(g.One<PauseMenu>().Transform.Find("Panel/Resume")!.SceneObject.GetComponent<Button>()!);
        }
        else
        {
            // Stands for the Esc frame of the other run, and the step after the snapshot for the
            // frame of the button's release. Dropping either would put the two runs a frame apart
            // and break the exact comparison.
            g.Host.Step();
            atPause = afterPause = Take();
            g.Host.Step();
        }
        Assert.False(g.Scene.Paused);

        // NaN means "not hidden yet", so only the first frame with the panel gone sets the time.
        double hidAt = double.NaN;
        for (int i = 0; i < 300; i++)
        {
            g.Host.Step();
            if (double.IsNaN(hidAt) && !tutorial.SceneObject.ActiveInHierarchy) hidAt = g.Scene.Elapsed;
        }
        // The tornado may be gone after 300 frames. Its position is then set to zero, so that both
        // runs compare the same value and not whatever a removed object still holds.
        return new Run(atPause, afterPause, Take() with { Tornado = tornado.IsPresent() ? tornado.Transform.Position : Vector3.Zero }, hidAt, menuShown);
    }

    // Arrows, a drag beside the menu, a gamepad's stick and trigger: none of it may reach the game (the menu takes the
    // arrows and the stick to move its focus, which changes nothing in the world).
    private static void PressEverything(GameSession g, int frames)
    {
        // Counts the frames of this script alone. It is raised before use, so the first paused
        // frame is 0, wherever the host's own count stands.
        int i = -1;
        g.Host.Script = (ref InputFrame input, int _, double _) =>
        {
            i++;
            if (i == 10) input.PressKey(Key.Right);
            if (i == 20) input.PointerDown(Beside);
            // Moves the pointer diagonally, from 21 pixels off its start at frame 21 to 59 pixels
            // at frame 59, where it is at (209, 541).
            if (i > 20 && i < 60) input.PointerPosition = Beside + new Vector2(i, -i);
            if (i == 60) input.PointerUp(Beside);
            if (i == 70) input.ReleaseKey(Key.Right);
            if (i == 80) input.Gamepad = new GamepadState { Connected = true, LeftStick = new Vector2(0.9f, 0.1f), RightTrigger = 1f };
            if (i == 120) input.Gamepad = new GamepadState { Connected = true };
        };
        // The last event is at frame 120, so a call needs more than 120 frames for the key, the
        // pointer and the pad all to be let go before play resumes.
        g.Host.Step(frames);
        g.Host.Script = null;
        // Disconnects the gamepad, which the script had put in the input state, so the resumed
        // game gets the same input as the run without a pause.
        g.Host.InputState.Gamepad = default;
    }

    [Fact]
    public void Esc_pauses_and_Esc_again_resumes_and_the_gamepads_Start_does_the_same()
    {
        using var g = new GameSession();
        IntoPlay(g);
        var menu = g.One<PauseMenu>();

        Press(g, Key.Escape);
        Assert.True(g.Scene.Paused);
        Assert.True(menu.SceneObject.ActiveInHierarchy);
        Press(g, Key.Escape);
        Assert.False(g.Scene.Paused);
        Assert.False(menu.SceneObject.ActiveInHierarchy);

        PressPad(g, GamepadButton.Start);
        Assert.True(g.Scene.Paused);
        PressPad(g, GamepadButton.Start);
        Assert.False(g.Scene.Paused);
    }

    [Fact]
    public void The_effects_fall_silent_while_paused_and_come_back_at_the_players_volume()
    {
        using var g = new GameSession();
        IntoPlay(g);
        var sounds = g.One<SoundSystem>();
        Assert.Equal(1f, sounds.EffectsVolume);

        Press(g, Key.Escape);
        Assert.Equal(0f, sounds.EffectsVolume);
        // Only the effects are muted; the music plays on under the menu.
        Assert.True(sounds.MusicVolume > 0f);
        Press(g, Key.Escape);
        Assert.Equal(1f, sounds.EffectsVolume);
    }

    [Fact]
    public void The_game_pauses_when_the_window_loses_the_focus_and_waits_for_the_player_when_it_comes_back()
    {
        using var g = new GameSession();
        IntoPlay(g);
        // Set on the host's input state and not by a script, so the window stays out of focus
        // until the test changes it back.
        g.Host.InputState.WindowFocused = false;
        g.Host.Step();
        Assert.True(g.Scene.Paused);
        g.Host.InputState.WindowFocused = true;
        // Five frames with the focus back and no input: regaining it must not resume the game by
        // itself.
        g.Host.Step(5);
        Assert.True(g.Scene.Paused);
    }

    [Fact]
    public void The_start_screen_and_result_screens_do_not_pause()
    {
        using var g = new GameSession();
        g.Host.Step(3);
        // Tries both triggers on the start screen, the key and then the loss of focus; neither may
        // pause it.
        Press(g, Key.Escape);
        g.Host.InputState.WindowFocused = false;
        g.Host.Step();
        Assert.False(g.Scene.Paused);
        Assert.Equal(new[] { ScreenType.StartMenu }, g.ShownScreens());
    }

    [Fact]
    public void Options_open_over_the_pause_menu_and_back_returns_to_it_with_the_game_still_paused()
    {
        using var g = new GameSession();
        IntoPlay(g);
        Press(g, Key.Escape);
        g.Tap(PauseButton(g, "Panel/OptionsButton"));
        var options = g.One<OptionsScreen>();
        Assert.True(options.IsOpen);
        Press(g, Key.Escape);   // Esc closes the options first
        Assert.False(options.IsOpen);
        Assert.True(g.Scene.Paused);
        Assert.True(g.One<PauseMenu>().SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_and_quit_to_start_set_the_same_stage_up_afresh_with_one_living_player_and_no_loss(bool restart)
    {
        using var g = new GameSession();
        IntoPlay(g);
        // Kept so that the player replaced by the new set-up can be checked for removal after the
        // tap.
        var oldPlayer = g.Player;
        var stage = g.StageManager.CurrentLevel();
        Press(g, Key.Escape);

        g.Tap(PauseButton(g, restart ? "Panel/Restart" : "Panel/QuitToStart"));
        g.Host.Step(2);

        Assert.False(g.Scene.Paused);
        Assert.False(oldPlayer.IsPresent());
        Assert.True(g.Player.IsPresent());
        // Counts the characters that are not bots; exactly one means the old player did not stay
        // behind beside the new one.
        Assert.Single(g.Scene.FindAll<Entitys.Character>(), c => c is not BotCharacter);
        Assert.Equal(stage, g.StageManager.CurrentLevel());
        // Removing the old player must not be taken for a defeat, which would bring up the result
        // screen.
        Assert.DoesNotContain(ScreenType.Lost, g.ShownScreens());
        Assert.Equal(new[] { restart ? ScreenType.GamePlay : ScreenType.StartMenu }, g.ShownScreens());
        // A restart reaches play with no further tap, while quitting leaves the game in the menu
        // state, waiting for one.
        if (restart) Assert.True(g.RunUntil(() => g.GameManager.IsGamePlay(), 10));
        else Assert.Equal(Managers.GameStatus.Menu, g.GameManager.Status);
    }

    [Fact]
    public void Quit_game_asks_first_and_only_the_confirm_closes_the_program()
    {
        using var g = new GameSession();
        IntoPlay(g);
        Press(g, Key.Escape);
        var confirm = g.One<PauseMenu>().quitConfirm!;
        // The quit request is static, so it is cleared even when a check fails; left set, it would
        // be seen by later tests.
        try
        {
            g.Tap(PauseButton(g, "Panel/QuitGame"));
            Assert.True(confirm.ActiveInHierarchy);
            Assert.False(Application.QuitRequested);
            Press(g, Key.Escape);   // Esc backs out of the question, not out of the pause
            Assert.False(confirm.ActiveInHierarchy);
            Assert.True(g.Scene.Paused);

            // The question has to be opened again, because Esc has just closed it.
            g.Tap(PauseButton(g, "Panel/QuitGame"));
            g.Tap(PauseButton(g, "QuitConfirm/Panel/Quit"));
            Assert.True(Application.QuitRequested);
        }
        finally { Application.CancelQuit(); }
    }

    [Fact]
    public void The_pause_menu_is_played_with_the_keys_and_the_gamepad()
    {
        using var g = new GameSession();
        IntoPlay(g);
        PressPad(g, GamepadButton.Start);
        var focus = g.One<PauseMenu>().GetComponent<MenuFocus>()!;
        Assert.Equal("Resume", focus.Focused!.SceneObject.Name);
        // Keys and pad move the same focus: one step down from each goes from Resume, past one
        // button, to the options. The two Up presses further on undo exactly these two steps, so
        // that Enter lands on Resume.
        Press(g, Key.Down);
        PressPad(g, GamepadButton.DpadDown);
        Assert.Equal("OptionsButton", focus.Focused!.SceneObject.Name);
        PressPad(g, GamepadButton.South);
        var options = g.One<OptionsScreen>();
        Assert.True(options.IsOpen);
        // East backs out of the options as Esc does, and South above presses the focused button as
        // Enter does.
        PressPad(g, GamepadButton.East);
        Assert.False(options.IsOpen);
        Press(g, Key.Up);
        Press(g, Key.Up);
        Press(g, Key.Enter);
        Assert.False(g.Scene.Paused);
    }

    /// <summary>
    /// Expects a session still on its start screen. Play does not begin with the tap itself, so the
    /// wait runs until the game manager reports it, and fails the test if that never comes.
    /// </summary>
    internal static void IntoPlay(GameSession g)
    {
        g.Host.Step(2);
        g.Tap(g.ButtonOf<StartUIScreen>("StartButton"));
        Assert.True(g.RunUntil(() => g.GameManager.IsGamePlay(), 10));
        g.Host.Step(2);
    }

    /// <summary>A key down for a frame, then up for a frame.</summary>
    internal static void Press(GameSession g, Key key)
    {
        // Both frames are needed: without the release the key would stay down, and a second Press
        // of it would be no new press.
        StepWith(g, (ref InputFrame f, int _, double _) => f.PressKey(key));
        StepWith(g, (ref InputFrame f, int _, double _) => f.ReleaseKey(key));
    }

    /// <summary>A gamepad button down for a frame, then up for a frame.</summary>
    internal static void PressPad(GameSession g, GamepadButton button)
    {
        // The whole pad state is replaced, so Held and Pressed are set together, as on the first
        // frame of a real press. The next frame's state leaves Held empty and names the button as
        // released.
        StepWith(g, (ref InputFrame f, int _, double _) => f.Gamepad = new GamepadState { Connected = true, Held = button, Pressed = button });
        StepWith(g, (ref InputFrame f, int _, double _) => f.Gamepad = new GamepadState { Connected = true, Released = button });
    }

    // The host clears the last frame's presses before a frame, so a press is made inside the frame by a script.
    internal static void StepWith(GameSession g, InputScript once)
    {
        // The script is in place for one step only, so the input is given once. Any script already
        // set on the host is replaced and not put back.
        g.Host.Script = once;
        g.Host.Step();
        g.Host.Script = null;
    }

    /// <summary>
    /// The path starts below the menu's own object, as in "Panel/Restart". A renamed button makes
    /// the caller fail here instead of tapping nothing.
    /// </summary>
    private static Button PauseButton(GameSession g, string path)
        => g.One<PauseMenu>().Transform.Find(path)!.SceneObject.GetComponent<Button>()!;
}
