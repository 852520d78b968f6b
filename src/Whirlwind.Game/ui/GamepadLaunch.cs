using Managers;
using Whirlwind.Engine;

namespace Components.GamePlay.Player;

/// <summary>A gamepad's A or right trigger launches the player's tornado, as letting go of the joystick does, while the joystick is in play.</summary>
public class GamepadLaunch : Component
{
    /// <summary>The joystick whose release launches; the gamepad launches only while it is shown.</summary>
    public VariableJoystick? joystick;
    /// <summary>The right trigger counts as pulled past this.</summary>
    public float triggerPull = 0.5f;

    private bool _triggerWasPulled;

    /// <summary>Frame tick: A pressed, or the trigger pulled past its point, launches.</summary>
    protected override void Update()
    {
        var pad = Input.Gamepad;
        bool pulled = pad.Connected && pad.RightTrigger >= triggerPull;
        bool launch = pad.Connected && (pad.Pressed & GamepadButton.South) != 0 || pulled && !_triggerWasPulled;
        _triggerWasPulled = pulled;
        if (!launch || !joystick.IsPresent() || !joystick!.IsActiveAndEnabled || !PlayerFactory.Exists) return;
        var player = PlayerFactory.I.currentPlayer;
        if (!player.IsPresent() || !player!.Shooter.IsPresent()) return;
        player.Shooter!.Shoot(null);
    }
}
