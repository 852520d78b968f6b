using System.Numerics;
using Whirlwind.Engine;

namespace Components.UI.View;

/// <summary>
/// Drives the menu on top without a pointer: up and down (arrows, d-pad or left stick) move the focus, left and right step
/// an option, Enter, Space or the gamepad's A click, Esc or B go back. Runs while the game is paused, since the pause
/// menu is played this way.
/// </summary>
public class MenuInput : Component, IUpdateWhilePaused
{
    private List<MenuFocus> _menus = new();
    private MenuFocus? _lastTop;
    private int _backFrame = -1;
    private Vector2 _lastStick;

    /// <summary>The left stick counts as a press once pushed this far along an axis.</summary>
    public float stickPress = 0.6f;

    /// <summary>True when the menu on top took Esc this frame, so nothing else acts on the same press.</summary>
    public bool TookBackThisFrame => _backFrame == SceneObject.Scene!.FrameCount;

    /// <summary>First-frame hook: the scene's menus, shown or not.</summary>
    protected override void Start() => _menus = SceneObject.Scene!.FindAll<MenuFocus>(includeInactive: true);

    /// <summary>The shown menu that takes the keys now, or null.</summary>
    public MenuFocus? Top
    {
        get
        {
            MenuFocus? top = null;
            for (int i = 0; i < _menus.Count; i++)
            {
                var m = _menus[i];
                if (!m.IsPresent() || !m.IsActiveAndEnabled) continue;
                if (top is null || m.priority >= top.priority) top = m;
            }
            return top;
        }
    }

    /// <summary>Frame tick: hands this frame's menu keys to the menu on top.</summary>
    protected override void Update()
    {
        var menu = Top;
        // A menu that came up this frame waits for the next press: the one that opened it is not also its first choice.
        bool fresh = !ReferenceEquals(menu, _lastTop);
        _lastTop = menu;
        var pad = Input.Gamepad;
        var stick = pad.Connected ? pad.LeftStick : Vector2.Zero;
        var stickWas = _lastStick;
        _lastStick = stick;
        if (menu is null || fresh) return;
        if (Input.GetKeyDown(Key.Up) || Pressed(pad, GamepadButton.DpadUp) || Pushed(stick.Y, stickWas.Y, +1)) menu.Move(-1);
        else if (Input.GetKeyDown(Key.Down) || Pressed(pad, GamepadButton.DpadDown) || Pushed(stick.Y, stickWas.Y, -1)) menu.Move(+1);
        else if (Input.GetKeyDown(Key.Left) || Pressed(pad, GamepadButton.DpadLeft) || Pushed(stick.X, stickWas.X, -1)) { if (!menu.Step(-1)) menu.Move(-1); }
        else if (Input.GetKeyDown(Key.Right) || Pressed(pad, GamepadButton.DpadRight) || Pushed(stick.X, stickWas.X, +1)) { if (!menu.Step(+1)) menu.Move(+1); }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Pressed(pad, GamepadButton.South)) menu.Confirm();
        else if ((Input.GetKeyDown(Key.Escape) || Pressed(pad, GamepadButton.East)) && menu.Back()) _backFrame = SceneObject.Scene!.FrameCount;
    }

    private static bool Pressed(in GamepadState pad, GamepadButton button) => pad.Connected && (pad.Pressed & button) != 0;

    // A push of the stick along one axis past the press point, once per push (+1 up or right, −1 down or left).
    private bool Pushed(float now, float before, int sign) => now * sign >= stickPress && before * sign < stickPress;
}
