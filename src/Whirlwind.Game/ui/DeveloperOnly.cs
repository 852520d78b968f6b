using Whirlwind.Engine;

namespace Components.UI.View;

/// <summary>Hides its object unless the game runs for a developer (<c>--debug</c>), so players never see developer tools.</summary>
public class DeveloperOnly : Component
{
    /// <summary>Creation hook: hides the object for players.</summary>
    protected override void Awake()
    {
        if (!Application.DeveloperMode) SceneObject.SetActive(false);
    }
}
