namespace Components.UI.View.Panels;

/// <summary>The panel that holds the joystick; no behaviour of its own.</summary>
public class ControlUIPanel : UIPanel
{
    /// <summary>The type is known before the creation hook, so the panel manager can key this panel while it is still inactive.</summary>
    public ControlUIPanel() => PanelType = UIPanelType.Control;

    protected override void Awake() => PanelType = UIPanelType.Control;
}
