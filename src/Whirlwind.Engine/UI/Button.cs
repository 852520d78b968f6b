using System.Reflection;

namespace Whirlwind.Engine;

/// <summary>
/// A button: a press and release over it calls every handler of <see cref="onClick"/> in order (public methods named in
/// content), then the listeners added in code. The host draws the <see cref="Image"/> on the same object, tinted while
/// pressed or under the pointer.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The handlers called on a click, in order.</summary>
    public List<ButtonCall> onClick = new();
    /// <summary>Reacts to the pointer when set; otherwise it only blocks it.</summary>
    public bool interactable = true;
    /// <summary>Tint multiplied into the image while the pointer is over the button.</summary>
    public Color highlightedTint = new(0.92f, 0.92f, 0.92f);
    /// <summary>Tint multiplied into the image while pressed.</summary>
    public Color pressedTint = new(0.75f, 0.75f, 0.75f);
    /// <summary>Tint multiplied into the image while not interactable.</summary>
    public Color disabledTint = new(0.6f, 0.6f, 0.6f, 0.6f);

    private Action?[]? _resolved;
    private int _resolvedCount = -1;
    private event Action? Listeners;

    /// <summary>True between a press on the button and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Adds a handler called after the authored ones.</summary>
    public void AddListener(Action listener) => Listeners += listener;

    /// <summary>Removes a handler added with <see cref="AddListener"/>.</summary>
    public void RemoveListener(Action listener) => Listeners -= listener;

    /// <summary>Calls every handler as a click would; a failing handler is logged and the others still run.</summary>
    public void Click()
    {
        ResolveCalls();
        for (int i = 0; i < _resolved!.Length; i++)
        {
            var call = _resolved[i];
            if (call is null) continue;
            var target = onClick[i].target;
            if (!target.IsPresent()) continue;
            try { call(); }
            catch (Exception e) { DebugLog.Error($"{e.GetType().Name} in button '{SafeName()}' handler {target!.GetType().Name}.{onClick[i].method}: {e.Message}\n{e.StackTrace}"); }
        }
        var listeners = Listeners;
        if (listeners is null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { DebugLog.Error($"{e.GetType().Name} in button '{SafeName()}' listener: {e.Message}\n{e.StackTrace}"); }
        }
    }

    /// <summary>The tint the host multiplies into the button's image now.</summary>
    public Color CurrentTint(bool hovered)
    {
        if (!interactable) return disabledTint;
        if (IsPressed) return pressedTint;
        return hovered ? highlightedTint : Color.White;
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) { if (interactable) IsPressed = true; }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData) { if (interactable) Click(); }

    /// <inheritdoc/>
    protected internal override void OnDisable() => IsPressed = false;

    // Handlers are bound once by name; an unknown or unsuitable method is reported once and skipped.
    private void ResolveCalls()
    {
        if (_resolved is not null && _resolvedCount == onClick.Count) return;
        _resolved = new Action?[onClick.Count];
        _resolvedCount = onClick.Count;
        for (int i = 0; i < onClick.Count; i++)
        {
            var call = onClick[i];
            if (call is null || !call.target.IsPresent())
            {
                DebugLog.Error($"Button '{SafeName()}': handler {i} has no target.");
                continue;
            }
            var type = call.target!.GetType();
            var m = type.GetMethod(call.method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m is null)
            {
                DebugLog.Error($"Button '{SafeName()}': {type.Name} has no public method {call.method}() to call on click.");
                continue;
            }
            var target = call.target;
            _resolved[i] = m.ReturnType == typeof(void)
                ? (Action)Delegate.CreateDelegate(typeof(Action), target, m)
                : () => m.Invoke(target, null);
        }
    }

    private string SafeName()
    {
        try { return SceneObject.Name; } catch (InvalidOperationException) { return "?"; }
    }
}
