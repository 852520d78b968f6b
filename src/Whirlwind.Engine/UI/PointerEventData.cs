using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>One pointer event: where the pointer is, where it went down and how far it moved since the last event. Positions are window pixels, origin top left.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer position now.</summary>
    public Vector2 position;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;
    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 delta;
    /// <summary>Pointer button (0 primary).</summary>
    public int button;
    /// <summary>Which pointer: -1 the mouse, -2 the arrow keys, otherwise a touch's finger id.</summary>
    public int pointerId = -1;
    /// <summary>The camera of the user interface; null for screen-space canvases.</summary>
    public Camera? pressEventCamera;
    /// <summary>The window size the positions refer to.</summary>
    public Vector2 screenSize = new(1280, 720);
    /// <summary>The object the press went to.</summary>
    public SceneObject? pointerPress;
    /// <summary>The object under the pointer when the event was raised.</summary>
    public SceneObject? pointerCurrentRaycast;
}
