using System.Collections;
using Managers;
using Whirlwind.Engine;

namespace Components.UI.View.Panels;

/// <summary>The how-to-play panel: hides itself after a few seconds or when its finish button is tapped.</summary>
public class TutorialUIPanel : UIPanel
{
    private UIPanelManager _manager = null!;
    /// <summary>Seconds the tutorial stays up.</summary>
    public float tutorialDuration = 3f;

    public TutorialUIPanel() => PanelType = UIPanelType.Tutorial;

    protected override void Awake()
    {
        _manager = UIPanelManager.I;
        PanelType = UIPanelType.Tutorial;
    }

    /// <summary>Shows the panel and, when it is visible, starts its timer.</summary>
    public override void Show()
    {
        base.Show();
        if (SceneObject.ActiveInHierarchy) StartCoroutine(ShowTipsFor(tutorialDuration));
    }

    private IEnumerator ShowTipsFor(float duration)
    {
        yield return new WaitForSeconds(duration);
        OnClickFinishTutorial();
    }

    /// <summary>Finish button (and the timer): the tutorial counts as completed and the panel hides.</summary>
    public void OnClickFinishTutorial()
    {
        _manager.StoreTutorialCompleted();
        Hide();
    }
}
