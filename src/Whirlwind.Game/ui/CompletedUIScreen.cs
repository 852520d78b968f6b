using Infrastructure.System;
using Whirlwind.Engine;

namespace Components.UI.View.Screen;

/// <summary>The stage-completed screen: its button goes back to the start screen and moves on to the next stage.</summary>
public class CompletedUIScreen : UIScreen
{
    /// <summary>Completed-screen announcements on the bus.</summary>
    public enum Event { ContinueGameClicked = 0 }

    public CompletedUIScreen() => type = ScreenType.Completed;

    protected override void Awake()
    {
        base.Awake();
        type = ScreenType.Completed;
    }

    /// <summary>Watch-replay button: asks the window host to show the game just played; the screen stays as it is.</summary>
    public void OnClickWatchReplay() => ReplayRequests.WatchLastGame();

    /// <summary>Continue button: the start screen first, then the announcement.</summary>
    public void OnClickContinue()
    {
        manager.NextScreenShow();
        GameEventsSystem<Event, bool>.Instance.Raise(Event.ContinueGameClicked, true);
    }
}
