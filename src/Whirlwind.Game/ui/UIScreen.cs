using Managers;
using Whirlwind.Engine;

namespace Components.UI.View.Screen;

/// <summary>Base of the four full-size screens; each is the root of a scene object holding its layout.</summary>
public class UIScreen : Component
{
    /// <summary>The screen's kind. Screen classes set it on construction as well, so the manager can key screens that start inactive.</summary>
    [SerializeField] protected ScreenType type;

    /// <summary>The screen manager, fetched on the creation hook.</summary>
    protected UIScreenManager manager = null!;

    /// <summary>The screen's kind.</summary>
    public ScreenType Type => type;

    /// <summary>Creation hook; every override runs this first.</summary>
    protected override void Awake()
    {
        manager = UIScreenManager.I;
    }

    /// <summary>Activates the screen's scene object if it still exists.</summary>
    public void Show()
    {
        if (SceneObject.IsPresent()) SceneObject.SetActive(true);
    }

    /// <summary>Deactivates the screen's scene object.</summary>
    public void Hide() => SceneObject.SetActive(false);
}
