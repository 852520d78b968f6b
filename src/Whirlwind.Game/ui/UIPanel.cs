using Whirlwind.Engine;

namespace Components.UI.View.Panels;

/// <summary>Base of every panel; each panel is the root of its own scene object.</summary>
public abstract class UIPanel : Component
{
    /// <summary>The panel's kind; each panel class sets it, also before its creation hook so the manager can key inactive panels.</summary>
    public UIPanelType PanelType;

    /// <summary>Activates the panel's scene object.</summary>
    public virtual void Show() => SceneObject.SetActive(true);

    /// <summary>Deactivates the panel's scene object.</summary>
    public virtual void Hide() => SceneObject.SetActive(false);

    /// <summary>Resets the panel's display for a new game; nothing by default.</summary>
    public virtual void SetDefaultValue() { }
}
