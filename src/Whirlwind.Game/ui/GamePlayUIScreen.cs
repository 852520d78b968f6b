using Components.UI.View.Panels;

namespace Components.UI.View.Screen;

/// <summary>The gameplay screen: shows all of its panels each time it becomes visible.</summary>
public class GamePlayUIScreen : UIScreen
{
    private UIPanel[] _panels = Array.Empty<UIPanel>();

    public GamePlayUIScreen() => type = ScreenType.GamePlay;

    protected override void Awake()
    {
        base.Awake();
        type = ScreenType.GamePlay;
        _panels = SceneObject.GetComponentsInChildren<UIPanel>(true).ToArray();
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < _panels.Length; i++) _panels[i].Show();
    }
}
