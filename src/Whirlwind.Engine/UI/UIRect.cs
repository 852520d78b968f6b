using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// A layout rectangle inside its parent's rectangle (or the canvas): anchors as fractions of the parent, a pivot as a
/// fraction of itself, the pivot's offset from the anchors (<see cref="anchoredPosition"/>) and the size beyond the
/// anchors' span (<see cref="sizeDelta"/>). Units are canvas units, y up.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of this rectangle that is placed, as a fraction of its size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size added to the span between the anchors.</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Offset of the pivot from the anchor point.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>Size added to the span between the anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>The canvas this rectangle lays out in, or null outside any canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Lays out a child rectangle in <paramref name="parent"/>.</summary>
    public static Rect Layout(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var aMin = parent.Min + parent.Size * anchorMin;
        var aMax = parent.Min + parent.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var pivotAt = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var min = pivotAt - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>This rectangle laid out in <paramref name="parent"/>.</summary>
    public Rect LayoutIn(Rect parent) => Layout(parent, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);

    /// <summary>The rectangle of the parent layout (nearest rectangle above, or the whole canvas) in canvas units.</summary>
    public Rect GetParentCanvasRect(Vector2 screenSize)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null) return canvas.RectFor(screenSize);
            var rect = t.SceneObject.GetComponent<UIRect>();
            if (rect is not null) return rect.GetCanvasRect(screenSize);
        }
        return new Rect(0, 0, screenSize.X, screenSize.Y);
    }

    /// <summary>This rectangle in canvas units for a window of <paramref name="screenSize"/>.</summary>
    public Rect GetCanvasRect(Vector2 screenSize)
    {
        // The canvas object itself always covers the whole canvas.
        var own = GetComponent<Canvas>();
        if (own is not null) return own.RectFor(screenSize);
        return LayoutIn(GetParentCanvasRect(screenSize));
    }

    /// <summary>This rectangle in canvas units for the current window.</summary>
    public Rect GetCanvasRect() => GetCanvasRect(Input.ScreenSize);

    /// <summary>This rectangle in window pixels (origin top left) for a window of <paramref name="screenSize"/>.</summary>
    public Rect GetScreenRect(Vector2 screenSize)
    {
        var canvas = Canvas;
        var r = GetCanvasRect(screenSize);
        return canvas is null ? new Rect(r.X, screenSize.Y - r.Y - r.Height, r.Width, r.Height) : canvas.CanvasToScreen(r, screenSize);
    }

    /// <summary>This rectangle in window pixels for the current window.</summary>
    public Rect GetScreenRect() => GetScreenRect(Input.ScreenSize);

    /// <summary>The pivot's position in window pixels.</summary>
    public Vector2 GetScreenPivot(Vector2 screenSize)
    {
        var r = GetCanvasRect(screenSize);
        var p = r.Min + r.Size * pivot;
        var canvas = Canvas;
        return canvas is null ? new Vector2(p.X, screenSize.Y - p.Y) : canvas.CanvasToScreen(p, screenSize);
    }

    /// <summary>
    /// The <see cref="anchoredPosition"/> that would put this rectangle's pivot on a window pixel, given its anchors in
    /// its parent layout.
    /// </summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screenPoint, Vector2 screenSize)
    {
        var canvas = Canvas;
        var p = canvas is null ? new Vector2(screenPoint.X, screenSize.Y - screenPoint.Y) : canvas.ScreenToCanvas(screenPoint, screenSize);
        var parent = GetParentCanvasRect(screenSize);
        var anchorRef = parent.Min + parent.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
        return p - anchorRef;
    }
}
