using Whirlwind.Engine;

/// <summary>A tornado's capture radius (filled out with the gameplay).</summary>
public abstract class BaseRadius : Component
{
    /// <summary>Capture announcements on the bus.</summary>
    public enum Event { ItemEntersTornado = 0, ItemExitTornado = 1 }
}
