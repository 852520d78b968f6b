namespace Components.UI.View.Panels;

/// <summary>Developer actions announced on the bus.</summary>
public enum DebugAction
{
    ResetData = 0,
}
