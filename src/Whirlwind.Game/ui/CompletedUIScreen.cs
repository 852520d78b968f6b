using Whirlwind.Engine;

namespace Components.UI.View.Screen;

/// <summary>The stage-completed screen (filled out with the screens).</summary>
public class CompletedUIScreen : Component
{
    /// <summary>Completed-screen announcements on the bus.</summary>
    public enum Event { ContinueGameClicked = 0 }
}
