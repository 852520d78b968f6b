using Whirlwind.Engine;

namespace Components.UI.View;

/// <summary>
/// Drives the menu on top without a pointer: up and down move the focus, left and right step an option, Enter or Space
/// click, Esc goes back. Runs while the game is paused, since the pause menu is played this way.
/// </summary>
public class MenuInput : Component, IUpdateWhilePaused
{
    private List<MenuFocus> _menus = new();
    private MenuFocus? _lastTop;
    private int _backFrame = -1;

    /// <summary>True when the menu on top took Esc this frame, so nothing else acts on the same press.</summary>
    public bool TookBackThisFrame => _backFrame == SceneObject.Scene!.FrameCount;

    /// <summary>First-frame hook: the scene's menus, shown or not.</summary>
    protected override void Start() => _menus = SceneObject.Scene!.FindAll<MenuFocus>(includeInactive: true);

    /// <summary>The shown menu that takes the keys now, or null.</summary>
    public MenuFocus? Top
    {
        get
        {
            MenuFocus? top = null;
            for (int i = 0; i < _menus.Count; i++)
            {
                var m = _menus[i];
                if (!m.IsPresent() || !m.IsActiveAndEnabled) continue;
                if (top is null || m.priority >= top.priority) top = m;
            }
            return top;
        }
    }

    /// <summary>Frame tick: hands this frame's menu keys to the menu on top.</summary>
    protected override void Update()
    {
        var menu = Top;
        // A menu that came up this frame waits for the next press: the one that opened it is not also its first choice.
        bool fresh = !ReferenceEquals(menu, _lastTop);
        _lastTop = menu;
        if (menu is null || fresh) return;
        if (Input.GetKeyDown(Key.Up)) menu.Move(-1);
        else if (Input.GetKeyDown(Key.Down)) menu.Move(+1);
        else if (Input.GetKeyDown(Key.Left)) { if (!menu.Step(-1)) menu.Move(-1); }
        else if (Input.GetKeyDown(Key.Right)) { if (!menu.Step(+1)) menu.Move(+1); }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) menu.Confirm();
        else if (Input.GetKeyDown(Key.Escape) && menu.Back()) _backFrame = SceneObject.Scene!.FrameCount;
    }
}
