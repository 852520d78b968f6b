namespace Whirlwind.Desktop.Tests;

/// <summary>What the window tests of the game share: where the shipped layout puts an element, and a real click.</summary>
internal static class GameWindow
{
    /// <summary>The window size the game tests open.</summary>
    public static readonly Vector2 Size = new(1280, 720);

    /// <summary>Where a named element of the game scene lies in a 1280 × 720 window, read from the shipped layout (as an inert template: no hooks run).</summary>
    public static Vector2 CentreInGameScene(string path)
    {
        Content.Root = Path.Combine(AppContext.BaseDirectory, "Content");
        var game = Content.LoadTemplate("Scenes/Game");
        var element = game.Transform.Find(path) ?? throw new InvalidOperationException($"no {path} in the game scene");
        return element.SceneObject.GetComponent<UIRect>()!.GetScreenRect(Size).Center;
    }

    /// <summary>A real mouse click at <paramref name="at"/> in the window, then a moment for the game to take it.</summary>
    public static void Click(string display, string window, Vector2 at)
    {
        Tool.XDoTool(display, "mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString());
        Thread.Sleep(100);
        Tool.XDoTool(display, "mousedown", "1");
        Thread.Sleep(80); // held over a few frames: a press and release inside one poll are lost
        Tool.XDoTool(display, "mouseup", "1");
        Thread.Sleep(150);
    }
}
