using Infrastructure.System;
using Whirlwind.Engine;

namespace Components.UI.View.Screen;

/// <summary>The stage-lost screen: its button goes back to the start screen and asks for another try.</summary>
public class LostUIScreen : UIScreen
{
    /// <summary>Lost-screen announcements on the bus.</summary>
    public enum Event { PlayAgainClicked = 0 }

    public LostUIScreen() => type = ScreenType.Lost;

    protected override void Awake()
    {
        base.Awake();
        type = ScreenType.Lost;
    }

    /// <summary>Watch-replay button: asks the window host to show the game just played; the screen stays as it is.</summary>
    public void OnClickWatchReplay() => ReplayRequests.WatchLastGame();

    /// <summary>Try-again button: the start screen first, then the announcement.</summary>
    public void OnClickTryAgain()
    {
        manager.NextScreenShow();
        GameEventsSystem<Event, bool>.Instance.Raise(Event.PlayAgainClicked, true);
    }
}
