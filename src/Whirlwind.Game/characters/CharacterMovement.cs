using Whirlwind.Engine;

namespace Components.GamePlay.Player;

/// <summary>Drives a character's rigid body (filled out with the gameplay).</summary>
public class CharacterMovement : Component
{
    /// <summary>Whether movement follows the play state.</summary>
    public bool IsEnabled { get; set; }

    /// <summary>Whether the character wants to move.</summary>
    public bool IsMovement { get; set; }
}
