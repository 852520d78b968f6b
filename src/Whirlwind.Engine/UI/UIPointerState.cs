using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>One scene's user-interface pointer state between frames: the press in progress, its targets and the keyboard's joystick.</summary>
internal sealed class UIPointerState
{
    public const int KeyboardPointerId = -2;

    public readonly List<UIDrawEntry> Entries = new();
    public readonly PointerEventData Event = new();
    public readonly PointerEventData KeyEvent = new() { pointerId = KeyboardPointerId };
    // Root canvases of one layout pass, sorted by order; kept to avoid allocating each frame.
    public Canvas[] CanvasScratch = new Canvas[8];
    public bool Down;
    public Vector2 LastPosition;
    public SceneObject? PressObject;
    public IPointerUpHandler? UpTarget;
    public IDragHandler? DragTarget;
    public IPointerClickHandler? ClickTarget;
    public SceneObject? Hovered;
    public JoystickBase? KeyJoystick;
    public Vector2 KeyCentre;
    public bool StickHeld;
}
