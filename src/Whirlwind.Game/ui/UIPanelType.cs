namespace Components.UI.View.Panels;

/// <summary>The kinds of panel inside the screens.</summary>
public enum UIPanelType
{
    Debug = 0,
    Tutorial = 1,
    Control = 2,
    Top = 3,
}
