using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// Root of a screen-space user interface. Layout runs in canvas units against <see cref="referenceResolution"/>;
/// the canvas scales to the window by matching its width, its height or a blend (<see cref="matchWidthOrHeight"/>),
/// so the layout holds in any window size. Canvas space has its origin at the bottom left, y up.
/// </summary>
public sealed class Canvas : Component
{

    /// <summary>The window size the layout is authored for.</summary>
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 scales with the window width, 1 with its height, between blends the two.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Canvases with higher orders draw on top and get pointer events first.</summary>
    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit in a window of <paramref name="screenSize"/>.</summary>
    public float ScaleFactorFor(Vector2 screenSize)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0) return 1f;
        float logW = MathF.Log2(screenSize.X / referenceResolution.X);
        float logH = MathF.Log2(screenSize.Y / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>Screen pixels per canvas unit in the current window.</summary>
    public float ScaleFactor => ScaleFactorFor(Input.ScreenSize);

    /// <summary>The whole canvas in canvas units for a window of <paramref name="screenSize"/>.</summary>
    public Rect RectFor(Vector2 screenSize)
    {
        float s = ScaleFactorFor(screenSize);
        return new Rect(0, 0, screenSize.X / s, screenSize.Y / s);
    }

    /// <summary>A window pixel (origin top left, y down) in canvas units (origin bottom left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen, Vector2 screenSize)
    {
        float s = ScaleFactorFor(screenSize);
        return new Vector2(screen.X / s, (screenSize.Y - screen.Y) / s);
    }

    /// <summary>A canvas point as a window pixel.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas, Vector2 screenSize)
    {
        float s = ScaleFactorFor(screenSize);
        return new Vector2(canvas.X * s, screenSize.Y - canvas.Y * s);
    }

    /// <summary>A canvas rectangle as a window rectangle (origin top left).</summary>
    public Rect CanvasToScreen(Rect canvas, Vector2 screenSize)
    {
        float s = ScaleFactorFor(screenSize);
        return new Rect(canvas.X * s, screenSize.Y - (canvas.Y + canvas.Height) * s, canvas.Width * s, canvas.Height * s);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => SceneObject.Scene!.Canvases.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => SceneObject.Scene!.Canvases.Remove(this);
}
