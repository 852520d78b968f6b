using Whirlwind.Engine;

/// <summary>The character's launcher (filled out with the gameplay).</summary>
public class Shooter : Component
{
    /// <summary>Whether the launcher may fire; follows the character's play state.</summary>
    public bool IsActive;

    /// <summary>Enables or disables the launcher component.</summary>
    public void SetActive(bool active) => Enabled = active;

    /// <summary>Shows or hides the cone of the launcher's field of view.</summary>
    public void SetVisualizationEnabled(bool enabled) { }
}
