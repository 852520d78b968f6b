using Components.UI.View.Options;
using Whirlwind.Engine;

namespace Components.UI.View;

/// <summary>
/// Makes the menu on its object playable without a pointer: the buttons and option rows under it, in layout order, can
/// be focused one at a time; the focused one is lit. <see cref="MenuInput"/> drives the menu on top.
/// </summary>
public class MenuFocus : Component
{
    /// <summary>Among menus shown at once, the highest takes the keys (an overlay above the screen under it).</summary>
    public int priority;
    /// <summary>Clicked on Esc or the gamepad's B; none leaves those keys to others.</summary>
    public Button? backButton;
    /// <summary>How much lighter the focused item is drawn, 0 to 1.</summary>
    public float focusLighten = 0.35f;
    /// <summary>Background of the focused option row (rows are drawn faint, so lightening would not show).</summary>
    public Color rowFocusColor = new(1f, 0.72f, 0.28f, 0.35f);

    private readonly List<Component> _items = new();
    private Image? _litImage;
    private Color _litImageColor;
    private int _focus;

    /// <summary>The item with focus (a <see cref="Button"/> or an <see cref="OptionRow"/>), or null for an empty menu.</summary>
    public Component? Focused => _focus >= 0 && _focus < _items.Count ? _items[_focus] : null;

    /// <summary>The focusable items, in layout order.</summary>
    public IReadOnlyList<Component> Items => _items;

    /// <summary>Enable hook: focus starts on the first item.</summary>
    protected override void OnEnable()
    {
        Collect();
        _focus = 0;
        Light();
    }

    /// <summary>Disable hook: the lit item goes back to its own colour.</summary>
    protected override void OnDisable() => Unlight();

    /// <summary>Moves the focus by <paramref name="step"/> items, wrapping round.</summary>
    public void Move(int step)
    {
        Collect();
        if (_items.Count == 0) return;
        _focus = ((_focus + step) % _items.Count + _items.Count) % _items.Count;
        Light();
    }

    /// <summary>Clicks the focused button (an option row steps up).</summary>
    public void Confirm()
    {
        switch (Focused)
        {
            case Button b when b.interactable: b.Click(); break;
            case OptionRow row: row.Step(+1); break;
        }
    }

    /// <summary>Steps the focused option row by <paramref name="direction"/>; returns false when the focus is not on a row.</summary>
    public bool Step(int direction)
    {
        if (Focused is not OptionRow row) return false;
        row.Step(direction);
        return true;
    }

    /// <summary>Clicks the back button; returns false when the menu has none.</summary>
    public bool Back()
    {
        if (!backButton.IsPresent() || !backButton!.SceneObject.ActiveInHierarchy) return false;
        backButton.Click();
        return true;
    }

    // Items can appear and go (a confirm inside the menu), so the list is rebuilt on every move; menus are small.
    private void Collect()
    {
        var keep = Focused;
        _items.Clear();
        AddItems(Transform);
        int at = keep is null ? -1 : _items.IndexOf(keep);
        _focus = at >= 0 ? at : Math.Clamp(_focus, 0, Math.Max(_items.Count - 1, 0));
    }

    private void AddItems(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            // A menu shown inside this one drives itself.
            if (child.GetComponent<MenuFocus>() is not null) continue;
            var row = child.GetComponent<OptionRow>();
            if (row is not null) { _items.Add(row); continue; }
            var button = child.GetComponent<Button>();
            if (button is not null && button.interactable) _items.Add(button);
            AddItems(child.Transform);
        }
    }

    private void Light()
    {
        Unlight();
        var item = Focused;
        if (item is null) return;
        var image = item.GetComponent<Image>();
        if (image is null) return;
        _litImage = image;
        _litImageColor = image.color;
        var c = image.color;
        image.color = item is OptionRow ? rowFocusColor : Color.Lerp(c, Color.White, focusLighten) with { A = MathF.Max(c.A, 0.9f) };
    }

    private void Unlight()
    {
        if (_litImage.IsPresent()) _litImage!.color = _litImageColor;
        _litImage = null;
    }
}
