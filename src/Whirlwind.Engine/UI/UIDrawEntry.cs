namespace Whirlwind.Engine;

/// <summary>One laid-out rectangle of the user interface, in drawing order (later entries lie on top).</summary>
public readonly struct UIDrawEntry
{
    /// <summary>The rectangle's component.</summary>
    public readonly UIRect Rect;
    /// <summary>Its canvas.</summary>
    public readonly Canvas Canvas;
    /// <summary>Where it lies in the window, pixels, origin top left.</summary>
    public readonly Rect ScreenRect;
    /// <summary>Window pixels per canvas unit.</summary>
    public readonly float Scale;

    internal UIDrawEntry(UIRect rect, Canvas canvas, Rect screenRect, float scale)
    {
        Rect = rect;
        Canvas = canvas;
        ScreenRect = screenRect;
        Scale = scale;
    }
}
