namespace Whirlwind.Engine;

/// <summary>Requests from the game to the program around it: quitting, and whether the player is a developer.</summary>
public static class Application
{
    private static volatile bool _quitRequested;

    /// <summary>Asks the host to close the program after this frame (stored settings are saved on the way out).</summary>
    public static void Quit() => _quitRequested = true;

    /// <summary>True once <see cref="Quit"/> has been asked for and not taken back.</summary>
    public static bool QuitRequested => _quitRequested;

    /// <summary>Takes back a quit request; tests and hosts that run several games in one process call it.</summary>
    public static void CancelQuit() => _quitRequested = false;

    /// <summary>Set by the host when the program runs for a developer (<c>--debug</c>): developer tools show.</summary>
    public static bool DeveloperMode { get; set; }
}
