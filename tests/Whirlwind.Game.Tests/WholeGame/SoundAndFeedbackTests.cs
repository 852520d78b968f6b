/*
 * Runs the real scene with a recording output in place of a sound device and checks what is heard,
 * how loudly and where, together with score pops, glow and camera shake. The constructor installs
 * the recorder and loads the scene, leaving each test at the menu; StartGame goes on into play.
 * Tests place tornados with StandingTornado, and call Clear on the recorder before an action when
 * they want to count that action's sounds alone. The output is static state, so Dispose has to put
 * the silent one back.
 */
using Audio;
using Components.UI.View;

namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>Sound and feedback in the real game scene, heard through a recording output.</summary>
public sealed class SoundAndFeedbackTests : IDisposable
{
    private readonly RecordingAudioOutput _out = new();
    private readonly GameSession _g;

    public SoundAndFeedbackTests()
    {
        // Set before the session is created, so sounds that start with the scene, such as the menu
        // music, reach the recorder.
        SoundSystem.Output = _out;
        _g = new GameSession();
        _g.Host.Step();
    }

    public void Dispose()
    {
        // The session goes first, while its recorder is still in place; then the static output is
        // reset so that later tests do not write into this one's recorder.
        _g.Dispose();
        SoundSystem.Output = SilentAudioOutput.Instance;
    }

    private void StartGame()
    {
        _g.Tap(_g.ButtonOf<StartUIScreen>("StartButton"));
        Assert.True(_g.RunUntil(() => _g.GameManager.Status == GameStatus.GamePlay, 10), "play starts");
    }

    private Character Bot() => _g.Scene.FindAll<Character>().First(c => c.CharacterType == Character.Type.Bot);

    /// <summary>A standing tornado of the shipped template at <paramref name="at"/>, launched by <paramref name="owner"/> as a launcher would.</summary>
    private Tornado StandingTornado(Vector3 at, Target owner)
    {
        var template = Whirlwind.Engine.Content.LoadTemplate("Templates/Tornado");
        var tornado = EngineObject.Instantiate(template, at, Quaternion.Identity, _g.StageManager.GetStageTransform()).GetComponent<Tornado>()!;
        // The owner is set before the event is raised, because listeners receive the tornado
        // itself and the launch volume differs by owner.
        tornado.UpdateParameters(new ProgressTornado(Vector3.One, 1.5f, 0f, 0f), owner);
        GameEventsSystem<TornadoEvent, Tornado>.Instance.Raise(TornadoEvent.Launched, tornado);
        return tornado;
    }

    /// <summary>Bots stop launching and their tornados go, so that only the test's tornados catch anything.</summary>
    private void Ceasefire()
    {
        // Launchers go off first, so none can replace the tornados destroyed next. The player's
        // launcher is left armed.
        foreach (var c in _g.Scene.FindAll<Character>())
            if (c.CharacterType == Character.Type.Bot && c.Shooter.IsPresent()) c.Shooter!.SetActive(false);
        foreach (var t in _g.Scene.FindAll<Tornado>()) EngineObject.Destroy(t.SceneObject);
        _g.Host.Step();
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

    [Fact]
    public void Music_plays_from_the_menu_a_button_clicks_and_the_players_launch_is_louder_than_a_bots_from_the_same_place()
    {
        Assert.True(_out.LoopVolume(GameSounds.Music) > 0f, "music in the menu");
        StartGame();
        Assert.Equal(1, _out.CountOf(GameSounds.Button));

        // The real launcher: let go of the joystick and the player's tornado goes with its sound where it starts.
        var stick = new Vector2(640, 560);
        _g.PointerDown(stick);
        _g.DragTo(stick + new Vector2(150, 0));
        _g.Host.RunFor(0.4);
        // Sounds from the drag are dropped here, so the single launch required below must come
        // from letting go.
        _out.Clear();
        _g.PointerUp();
        var launched = _g.Scene.FindAll<Tornado>().Single(t => ReferenceEquals(t.owner, _g.Player));
        var shot = Assert.Single(_out.PlaysOf(GameSounds.Launch));
        Assert.True(Vector3.Distance(shot.Position, launched.Transform.Position) < 1f, $"launch heard at {shot.Position}, tornado at {launched.Transform.Position}");

        _out.Clear();
        // Both tornados start at one spot with no frame between them, so distance affects both
        // sounds alike and cancels out in the ratio. A player's launch at 0.5 would mean a bot's
        // at 0.2.
        var spot = _g.Player.Transform.Position + new Vector3(30f, 0f, 30f);
        StandingTornado(spot, _g.Player);
        StandingTornado(spot, Bot());
        var launches = _out.PlaysOf(GameSounds.Launch);
        Assert.Equal(2, launches.Count);
        Assert.Equal(0.4f, launches[1].Volume / launches[0].Volume, 3);
    }

    [Fact]
    public void A_catch_of_the_players_tornado_is_heard_once_where_it_was_pops_its_score_and_a_caught_bot_glows()
    {
        StartGame();
        Ceasefire();
        var spot = _g.Player.Transform.Position + new Vector3(0f, 0f, 7f);
        var tornado = StandingTornado(spot, _g.Player);
        _g.Host.RunFor(1.5);
        Assert.True(_out.LoopVolume(GameSounds.Wind) > 0.2f, $"the wind rises with a tornado beside the player ({_out.LoopVolume(GameSounds.Wind)})");
        _out.Clear();

        // The spot is kept in a variable because the caught crate moves on, while the catch must
        // be heard where the crate was.
        var crateAt = tornado.Transform.Position + new Vector3(0f, 0.5f, 0f);
        var crate = EngineObject.Instantiate(Whirlwind.Engine.Content.LoadTemplate("Templates/Obstacles/Crate"), crateAt, Quaternion.Identity, _g.StageManager.GetStageTransform());
        var item = crate.GetComponent<Item>()!;
        var pops = _g.One<ScorePops>();
        Assert.True(_g.RunUntil(() => pops.Showing > 0, 10), "the crate is caught and destroyed");

        Assert.Single(_out.PlaysOf(GameSounds.Catch), p => Near(p.Position, crateAt));
        Assert.True(_out.CountOf(GameSounds.DestroyCrate) >= 1);
        // The expected text is built from the game's own score for the item, so changing the score
        // table does not break the test.
        var pop = pops.ShowingLabels().First(l => l.text == "+" + ProgressManager.I.GetScore(item.type));
        var window = new Whirlwind.Engine.Rect(0, 0, _g.ScreenSize.X, _g.ScreenSize.Y);
        Assert.True(window.Contains(pop.GetComponent<UIRect>()!.GetScreenRect(_g.ScreenSize).Center), "the pop shows in the window");

        // A tornado that ends while it still holds its catch lets go of it, and that too is the player's score.
        _g.Host.RunFor(1.5);
        // The first pop must be gone before the second catch, or Assert.Single below would find
        // two labels.
        Assert.Equal(0, pops.Showing);
        var holder = StandingTornado(spot + new Vector3(-6f, 0f, 0f), _g.Player);
        var held = EngineObject.Instantiate(Whirlwind.Engine.Content.LoadTemplate("Templates/Obstacles/Crate"), holder.Transform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity, _g.StageManager.GetStageTransform()).GetComponent<Item>()!;
        // The tornado is destroyed only once the crate is seen turning in it; destroyed earlier,
        // it would have no catch to let go of.
        Assert.True(_g.RunUntil(() => held.IsRotating, 3), "the second crate is caught");
        EngineObject.Destroy(holder.SceneObject);
        _g.Host.Step();
        Assert.Equal("+" + ProgressManager.I.GetScore(held.type), Assert.Single(pops.ShowingLabels()).text);

        var bot = Bot();
        StandingTornado(bot.Transform.Position, _g.Player);
        Assert.True(_g.RunUntil(() => bot.isInTornado, 3), "the bot is caught");
        Assert.Equal(1, _g.One<CatchHighlight>().Glowing);
        Assert.Empty(_g.Log.Errors);
    }

    [Fact]
    public void The_player_caught_is_heard_shakes_the_view_only_and_the_lost_game_is_heard()
    {
        StartGame();
        var shake = _g.One<CameraShake>();
        var camera = _g.One<Camera>();
        StandingTornado(_g.Player.Transform.Position, Bot());
        Assert.True(_g.RunUntil(() => _out.CountOf(GameSounds.PlayerCaught) == 1, 3), "the player is caught");
        Assert.True(shake.IsShaking);
        // The peak over ten frames is kept, since the offset in any one frame may be close to
        // zero.
        float largest = 0f;
        for (int i = 0; i < 10; i++)
        {
            _g.Host.Step();
            largest = MathF.Max(largest, camera.viewOffset.Length());
            // The shake is added on top of the camera's transform, so code that moves the camera
            // is not disturbed by it.
            Assert.Equal(camera.Transform.Position + camera.viewOffset, camera.ViewPosition);
        }
        Assert.True(largest > 0.1f, $"the view shook ({largest})");
        Assert.Equal(0, _g.One<CatchHighlight>().Glowing); // only others glow when caught

        Assert.True(_g.RunUntil(() => _g.GameManager.Status == GameStatus.Lose, 15), "the game is lost");
        _g.Host.RunFor(1); // the player's own end shook the view once more
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, shake.Offset); // what is left of the view's offset is the lost view's
        Assert.Equal(1, _out.CountOf(GameSounds.Lose));
        // The recorder is not cleared in this test, so the counts cover the whole game: one catch
        // and one loss, with no repeats.
        Assert.Equal(1, _out.CountOf(GameSounds.PlayerCaught));
    }

    [Fact]
    public void M_mutes_and_unmutes_and_the_mute_is_stored()
    {
        // Frame -1 never comes, so the script holds the key up until PressM names a frame.
        int pressAt = -1;
        _g.Host.Script = (ref InputFrame f, int frame, double _) =>
        {
            if (frame == pressAt) f.PressKey(Key.M);
            else f.ReleaseKey(Key.M);
        };
        void PressM()
        {
            // Names the coming frame and steps twice: M goes down in the first and up in the
            // second, so the next call counts as a new press.
            pressAt = _g.Scene.FrameCount;
            _g.Host.Step(2);
        }
        float music = _out.LoopVolume(GameSounds.Music);
        Assert.True(music > 0f);

        PressM();
        Assert.True(_g.One<GameAudio>().Settings.Muted);
        // The fallback is the opposite of the expected value here and after unmuting, so a setting
        // that was never stored fails the test.
        Assert.Equal(1, StoredSettings.GetInt(AudioSettings.MutedKey, 0));
        Assert.Equal(0f, _out.LoopVolume(GameSounds.Music));
        _g.Tap(_g.ButtonOf<StartUIScreen>("StartButton"));
        // The tap on the start button went through while muted, and no click may be recorded for
        // it.
        Assert.Equal(0, _out.CountOf(GameSounds.Button));

        PressM();
        Assert.False(_g.One<GameAudio>().Settings.Muted);
        Assert.Equal(0, StoredSettings.GetInt(AudioSettings.MutedKey, 1));
        Assert.True(_out.LoopVolume(GameSounds.Music) > 0f);
    }
}
