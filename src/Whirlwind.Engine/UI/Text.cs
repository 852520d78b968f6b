namespace Whirlwind.Engine;

/// <summary>A text label in its <see cref="UIRect"/>. By default it lets the pointer through to what lies under it.</summary>
public sealed class Text : Graphic
{
    /// <summary>The text shown.</summary>
    public string text = "";
    /// <summary>Letter height in canvas units.</summary>
    public float fontSize = 28f;
    /// <summary>Placement in the rectangle.</summary>
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Drawn in the bold face.</summary>
    public bool bold;
    /// <summary>A soft dark copy under the letters, for legibility over the 3D view.</summary>
    public bool shadow = true;

    /// <summary>A label that does not catch the pointer.</summary>
    public Text() => raycastTarget = false;
}
