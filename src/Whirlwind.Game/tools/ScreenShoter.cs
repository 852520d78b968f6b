using System.Globalization;
using Whirlwind.Engine;

/// <summary>Developer tool: saves a numbered picture of the screen each time the S key goes down.</summary>
public class ScreenShoter : Component
{
    // Shared by every screenshot tool of the run; starts at 0 with the program and only grows.
    private static int currentNumber;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.S)) return;
        ScreenCapture.CaptureScreenshot("ScreenShot_" + currentNumber.ToString(CultureInfo.InvariantCulture) + ".png");
        currentNumber++;
    }
}
