using Whirlwind.Engine;

namespace Components.UI.View.Screen;

/// <summary>The stage-lost screen (filled out with the screens).</summary>
public class LostUIScreen : Component
{
    /// <summary>Lost-screen announcements on the bus.</summary>
    public enum Event { PlayAgainClicked = 0 }
}
