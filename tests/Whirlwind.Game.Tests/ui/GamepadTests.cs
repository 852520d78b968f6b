using Whirlwind.Game.Tests.WholeGame;
using static Whirlwind.Game.Tests.ui.PauseTests;

namespace Whirlwind.Game.Tests.ui;

/// <summary>The gamepad plays the game through the input frame: the left stick is the on-screen joystick, A and the right trigger launch.</summary>
public sealed class GamepadTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.6f, 0.3f)]
    [InlineData(0.7f, -0.7f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0f, -0.04f)]   // a resting stick is no push: the joystick stays at rest, as under a mouse that has not moved
    public void The_left_stick_deflects_the_joystick_exactly_as_the_mouse_moved_as_far_does(float x, float y)
    {
        using var g = new GameSession();
        IntoPlay(g);
        var joystick = g.One<VariableJoystick>();
        var centre = joystick.Background!.GetScreenPivot(g.ScreenSize);
        var radius = joystick.Background.GetScreenRect(g.ScreenSize).Size * 0.5f;
        var stick = new Vector2(x, y);
        bool pushed = stick.Length() >= 0.2f;

        g.PointerDown(centre);
        g.DragTo(centre + new Vector2(x * radius.X, -y * radius.Y), frames: 1);
        var byMouse = joystick.Direction;
        g.PointerUp();
        g.Host.Step(2);

        g.Host.InputState.Gamepad = new GamepadState { Connected = true, LeftStick = stick };
        g.Host.Step();
        var byStick = joystick.Direction;

        Assert.Equal(pushed ? byMouse.X : 0f, byStick.X, 4);
        Assert.Equal(pushed ? byMouse.Y : 0f, byStick.Y, 4);
    }

    [Fact]
    public void Letting_the_stick_go_launches_and_a_resting_stick_does_not()
    {
        using var g = new GameSession();
        IntoPlay(g);
        using var launches = CountPlayerLaunches(g);

        g.Host.InputState.Gamepad = new GamepadState { Connected = true, LeftStick = new Vector2(0.08f, 0.05f) };
        g.Host.Step(30);
        g.Host.InputState.Gamepad = new GamepadState { Connected = true };
        g.Host.Step(5);
        Assert.Equal(0, launches.Count);

        g.Host.InputState.Gamepad = new GamepadState { Connected = true, LeftStick = new Vector2(0f, 1f) };
        g.Host.Step(30);
        Assert.Equal(0, launches.Count);
        // Back through the rest point in one move, as a thumb lets go.
        g.Host.InputState.Gamepad = new GamepadState { Connected = true, LeftStick = new Vector2(0f, 0.02f) };
        g.Host.Step();
        Assert.Equal(1, launches.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_or_the_right_trigger_launches(bool trigger)
    {
        using var g = new GameSession();
        IntoPlay(g);
        using var launches = CountPlayerLaunches(g);

        if (trigger)
        {
            g.Host.InputState.Gamepad = new GamepadState { Connected = true, RightTrigger = 0.3f };
            g.Host.Step(3);
            Assert.Equal(0, launches.Count);
            g.Host.InputState.Gamepad = new GamepadState { Connected = true, RightTrigger = 0.9f };
            g.Host.Step();
        }
        else PressPad(g, GamepadButton.South);
        Assert.Equal(1, launches.Count);
    }

    [Fact]
    public void A_trigger_held_through_the_reload_launches_once_and_the_next_pull_again()
    {
        using var g = new GameSession();
        IntoPlay(g);
        using var launches = CountPlayerLaunches(g);

        g.Host.InputState.Gamepad = new GamepadState { Connected = true, RightTrigger = 1f };
        g.Host.Step();
        Assert.Equal(1, launches.Count);
        Reload(g);
        g.Host.Step(3);
        Assert.Equal(1, launches.Count);
        g.Host.InputState.Gamepad = new GamepadState { Connected = true };
        g.Host.Step();
        g.Host.InputState.Gamepad = new GamepadState { Connected = true, RightTrigger = 1f };
        g.Host.Step();
        Assert.Equal(2, launches.Count);
    }

    [Fact]
    public void On_the_start_screen_the_gamepad_plays_the_menu_and_does_not_launch()
    {
        using var g = new GameSession();
        g.Host.Step(3);
        using var launches = CountPlayerLaunches(g);
        PressPad(g, GamepadButton.South);   // PLAY has the focus
        Assert.True(g.RunUntil(() => g.GameManager.IsGamePlay(), 10));
        Assert.Equal(0, launches.Count);
    }

    /// <summary>Counts the player's launches on the bus until disposed.</summary>
    private sealed class LaunchCounter : IDisposable
    {
        private readonly Action<Tornado> _onLaunched;
        public int Count;

        public LaunchCounter()
        {
            _onLaunched = t => { if (CatchInfo.IsPlayer(t.owner)) Count++; };
            GameEventsSystem<TornadoEvent, Tornado>.Instance.Subscribe(TornadoEvent.Launched, _onLaunched);
        }

        public void Dispose() => GameEventsSystem<TornadoEvent, Tornado>.Instance.UnSubscribe(TornadoEvent.Launched, _onLaunched);
    }

    // Counts the player's launches from here on, with the launcher's own firing at what it sees switched off and its
    // reload over, so that every launch counted is one the gamepad asked for.
    private static LaunchCounter CountPlayerLaunches(GameSession g)
    {
        ShooterField("isAutomaticShootingEnabled").SetValue(g.Player.Shooter!, false);
        Reload(g);
        return new LaunchCounter();
    }

    // The launcher ready at once, instead of after its seconds of reload.
    private static void Reload(GameSession g) => ShooterField("shootInterval").SetValue(g.Player.Shooter!, 0f);

    private static System.Reflection.FieldInfo ShooterField(string name)
        => typeof(Shooter).GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
}
