using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// The user-interface pass that <see cref="Scene.Tick(float, in InputFrame)"/> runs after taking the frame's input: lays out every active canvas, routes the primary
/// pointer's down, drag, up and click to the topmost element under it (later siblings and children lie on top; events bubble
/// up to the nearest handler), and lets the arrow keys and a gamepad's left stick deflect the active joystick. The same layout feeds the host's drawing.
/// Its state between frames is the scene's (<see cref="UIPointerState"/>).
/// </summary>
public static class UISystem
{
    /// <summary>The element under the pointer after the last pass, or null.</summary>
    public static SceneObject? Hovered(Scene scene) => scene.UIState.Hovered;

    /// <summary>Runs the pointer and keyboard-joystick events of one frame of input.</summary>
    internal static void ProcessPointer(Scene scene, in InputFrame frame)
    {
        var s = scene.UIState;
        CollectDrawList(scene, frame.ScreenSize, s.Entries);
        var pos = frame.PointerPosition;
        var hit = HitTest(s.Entries, pos);
        s.Hovered = hit;

        if (frame.PointerPressed && !s.Down) Press(s, hit, pos, frame.ScreenSize);
        if (s.Down && pos != s.LastPosition) Drag(s, pos, frame.ScreenSize);
        if (s.Down && (frame.PointerReleased || !frame.PointerHeld && !frame.PointerPressed)) Release(s, pos, frame.ScreenSize);
        s.LastPosition = pos;

        KeyboardJoystick(scene, s, frame);
    }

    /// <summary>Fills <paramref name="into"/> with every active rectangle of every enabled canvas of <paramref name="scene"/>, in drawing order.</summary>
    public static void CollectDrawList(Scene scene, Vector2 screenSize, List<UIDrawEntry> into)
    {
        into.Clear();
        int n = 0;
        var live = scene.Canvases.AsSpan();
        ref var scratch = ref scene.UIState.CanvasScratch;
        for (int i = 0; i < live.Length; i++)
        {
            var c = live[i];
            // A canvas inside another canvas is laid out as part of it.
            if (c.Transform.Parent is not null && c.Transform.Parent.SceneObject.GetComponentInParent<Canvas>() is not null) continue;
            if (n == scratch.Length) Array.Resize(ref scratch, n * 2);
            scratch[n++] = c;
        }
        // Stable insertion sort by order: few canvases, no allocation.
        for (int i = 1; i < n; i++)
        {
            var c = scratch[i];
            int j = i - 1;
            while (j >= 0 && scratch[j].sortingOrder > c.sortingOrder) { scratch[j + 1] = scratch[j]; j--; }
            scratch[j + 1] = c;
        }
        for (int i = 0; i < n; i++)
        {
            var canvas = scratch[i];
            scratch[i] = null!;
            float scale = canvas.ScaleFactorFor(screenSize);
            var rect = canvas.RectFor(screenSize);
            var own = canvas.GetComponent<UIRect>();
            if (own is not null) into.Add(new UIDrawEntry(own, canvas, canvas.CanvasToScreen(rect, screenSize), scale));
            Walk(canvas.Transform, canvas, rect, scale, screenSize, into);
        }
    }

    private static void Walk(Transform parent, Canvas canvas, Rect parentRect, float scale, Vector2 screenSize, List<UIDrawEntry> into)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child.SceneObject;
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) continue;
            // A scan of the object's few components, without allocation.
            var rect = obj.GetComponent<UIRect>();
            if (rect is null)
            {
                Walk(child, canvas, parentRect, scale, screenSize, into);
                continue;
            }
            var r = rect.LayoutIn(parentRect);
            into.Add(new UIDrawEntry(rect, canvas, canvas.CanvasToScreen(r, screenSize), scale));
            Walk(child, canvas, r, scale, screenSize, into);
        }
    }

    /// <summary>The topmost element under a window pixel that catches the pointer, or null.</summary>
    public static SceneObject? HitTest(Scene scene, Vector2 screenPoint, Vector2 screenSize)
    {
        var s = scene.UIState;
        CollectDrawList(scene, screenSize, s.Entries);
        return HitTest(s.Entries, screenPoint);
    }

    private static SceneObject? HitTest(List<UIDrawEntry> entries, Vector2 point)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.ScreenRect.Contains(point)) continue;
            var obj = e.Rect.SceneObject;
            if (CatchesPointer(obj)) return obj;
        }
        return null;
    }

    private static bool CatchesPointer(SceneObject obj)
    {
        var comps = obj.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Graphic g) { if (g.raycastTarget) return true; }
            else if (c is IPointerDownHandler or IPointerUpHandler or IDragHandler or IPointerClickHandler) return true;
        }
        return false;
    }

    // The nearest enabled handler of kind T on the object or above it.
    private static T? HandlerFor<T>(SceneObject? obj) where T : class
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is T h && comps[k].Enabled && !comps[k].IsDestroyed) return h;
        }
        return null;
    }

    private static void Press(UIPointerState s, SceneObject? hit, Vector2 pos, Vector2 screenSize)
    {
        s.Down = true;
        s.LastPosition = pos;
        s.PressObject = hit;
        var e = s.Event;
        Reset(e, pos, screenSize);
        e.pressPosition = pos;
        e.pointerPress = hit;
        var down = HandlerFor<IPointerDownHandler>(hit);
        s.UpTarget = down as IPointerUpHandler ?? HandlerFor<IPointerUpHandler>(hit);
        s.DragTarget = HandlerFor<IDragHandler>(hit);
        s.ClickTarget = HandlerFor<IPointerClickHandler>(hit);
        if (down is not null) Dispatch(down, e, "OnPointerDown");
    }

    private static void Drag(UIPointerState s, Vector2 pos, Vector2 screenSize)
    {
        var e = s.Event;
        e.delta = pos - s.LastPosition;
        e.position = pos;
        e.screenSize = screenSize;
        if (s.DragTarget is not null && IsLive(s.DragTarget)) Dispatch(s.DragTarget, e, "OnDrag");
    }

    private static void Release(UIPointerState s, Vector2 pos, Vector2 screenSize)
    {
        s.Down = false;
        var e = s.Event;
        e.delta = pos - s.LastPosition;
        e.position = pos;
        e.screenSize = screenSize;
        var up = s.UpTarget;
        var click = s.ClickTarget;
        s.UpTarget = null;
        s.DragTarget = null;
        s.ClickTarget = null;
        if (up is not null && IsLive(up)) Dispatch(up, e, "OnPointerUp");
        // A click needs the release over the element that took the press.
        if (click is not null && IsLive(click))
        {
            var releasedOver = HandlerFor<IPointerClickHandler>(HitTest(s.Entries, pos));
            if (ReferenceEquals(releasedOver, click)) Dispatch(click, e, "OnPointerClick");
        }
        s.PressObject = null;
    }

    // The arrows push the joystick all the way; a gamepad's left stick as far as it is pushed, so the joystick's own dead
    // zone and range apply to it as to the mouse. The stick takes the joystick past StickEngage and lets go (a release,
    // which launches) back under StickRest, so a stick resting a little off centre neither steers nor launches.
    private const float StickEngage = 0.2f, StickRest = 0.1f;

    private static void KeyboardJoystick(Scene scene, UIPointerState s, in InputFrame frame)
    {
        ref readonly var held = ref frame.KeysHeld;
        var dir = new Vector2(
            (held.Contains(Key.Right) ? 1 : 0) - (held.Contains(Key.Left) ? 1 : 0),
            (held.Contains(Key.Up) ? 1 : 0) - (held.Contains(Key.Down) ? 1 : 0));
        if (dir != Vector2.Zero) dir = Vector2.Normalize(dir);
        var pad = frame.Gamepad.Connected ? frame.Gamepad.LeftStick : Vector2.Zero;
        float padLength = pad.Length();
        s.StickHeld = padLength >= (s.StickHeld ? StickRest : StickEngage);
        if (dir == Vector2.Zero && s.StickHeld) dir = padLength > 1f ? pad / padLength : pad;
        var e = s.KeyEvent;
        if (s.KeyJoystick is not null && !IsLive(s.KeyJoystick)) s.KeyJoystick = null;
        if (dir == Vector2.Zero)
        {
            // Letting every arrow and the stick go is a release.
            if (s.KeyJoystick is null) return;
            var stick = s.KeyJoystick;
            s.KeyJoystick = null;
            Reset(e, s.KeyCentre, frame.ScreenSize);
            Dispatch(stick, e, "OnPointerUp");
            return;
        }
        if (s.KeyJoystick is null)
        {
            // The mouse has the stick: the keys wait.
            if (s.Down && s.DragTarget is JoystickBase) return;
            var stick = scene.FindFirst<JoystickBase>();
            if (stick is null || !stick.IsActiveAndEnabled) return;
            var ring = stick.Background;
            var rectOwner = ring.IsPresent() ? ring! : stick.GetComponent<UIRect>();
            if (rectOwner is null) return;
            s.KeyJoystick = stick;
            s.KeyCentre = rectOwner.GetScreenPivot(frame.ScreenSize);
            Reset(e, s.KeyCentre, frame.ScreenSize);
            e.pressPosition = s.KeyCentre;
            e.pointerPress = stick.SceneObject;
            Dispatch(stick, e, "OnPointerDown");
        }
        var ringRect = s.KeyJoystick.Background.IsPresent() ? s.KeyJoystick.Background! : s.KeyJoystick.GetComponent<UIRect>();
        if (ringRect is null) return;
        var radiusPx = ringRect.GetScreenRect(frame.ScreenSize).Size * 0.5f;
        // Window pixels grow downwards.
        var target = s.KeyCentre + new Vector2(dir.X * radiusPx.X, -dir.Y * radiusPx.Y);
        e.delta = target - e.position;
        e.position = target;
        Dispatch(s.KeyJoystick, e, "OnDrag");
    }

    private static void Reset(PointerEventData e, Vector2 pos, Vector2 screenSize)
    {
        e.position = pos;
        e.delta = Vector2.Zero;
        e.button = 0;
        e.screenSize = screenSize;
        e.pressEventCamera = null;
    }

    private static bool IsLive(object handler) => handler is Component c && c.IsActiveAndEnabled;

    private static void Dispatch(object handler, PointerEventData e, string hook)
    {
        try
        {
            switch (hook)
            {
                case "OnPointerDown": ((IPointerDownHandler)handler).OnPointerDown(e); break;
                case "OnDrag": ((IDragHandler)handler).OnDrag(e); break;
                case "OnPointerUp": ((IPointerUpHandler)handler).OnPointerUp(e); break;
                case "OnPointerClick": ((IPointerClickHandler)handler).OnPointerClick(e); break;
            }
        }
        catch (Exception ex)
        {
            // A failing handler ends that event only, as any hook does.
            if (handler is Component c) Scene.ReportHookError(c, hook, ex);
            else DebugLog.Error($"{ex.GetType().Name} in {handler.GetType().Name}.{hook}: {ex.Message}");
        }
    }
}
