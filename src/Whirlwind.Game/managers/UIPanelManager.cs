using Components.UI.View.Panels;
using Entitys;
using Infrastructure.System;
using Whirlwind.Engine;

namespace Managers;

/// <summary>Knows every panel by type, decides which show at start, feeds the top panel, and keeps the tutorial flag.</summary>
public class UIPanelManager : SceneSingleton<UIPanelManager>
{
    private readonly Dictionary<UIPanelType, UIPanel> _panels = new();
    private readonly string IS_TUTORIAL_COMPLETED_DATA_KEY = "isTutorialCompleted";
    private bool _isTutorialCompleted;

    /// <summary>Whether the tutorial counts as completed (in memory).</summary>
    public bool IsTutorialCompleted => _isTutorialCompleted;

    protected override void Construct()
    {
        LoadData();
        var panels = SceneObject.Scene!.FindAll<UIPanel>(includeInactive: true);
        for (int i = 0; i < panels.Count; i++) _panels.Add(panels[i].PanelType, panels[i]);
        GameEventsSystem<Character.Event, Character>.Instance.Subscribe(Character.Event.Respawn, OnCharacterRespawn);
        GameEventsSystem<Character.Event, Character>.Instance.Subscribe(Character.Event.Death, OnCharacterDeath);
        GameEventsSystem<DebugAction, bool>.Instance.Subscribe(DebugAction.ResetData, OnResetDataRaised);
        UpdatePanels();
        base.Construct();
    }

    // The manager leaves no line in the log when it goes.
    protected override void Destroy() { }

    private void OnCharacterRespawn(Character _) => UpdateLeftEnemies(1);

    private void OnCharacterDeath(Character _) => UpdateLeftEnemies(-1);

    private void OnResetDataRaised(bool _) => ResetData();

    /// <summary>Forwards the player's progress within the level to the top panel.</summary>
    public void UpdateTornadoProgress(int availableScore, int totalScore, int levelNumber)
        => ((TopUIPanel)_panels[UIPanelType.Top]).UpdateTornadoProgress(availableScore, totalScore, levelNumber);

    private void UpdateLeftEnemies(int increaseNumber)
        => ((TopUIPanel)_panels[UIPanelType.Top]).UpdateLeftEnemies(increaseNumber);

    /// <summary>Resets every panel's display after a loss.</summary>
    public void ResetUIData()
    {
        foreach (var panel in _panels.Values) panel.SetDefaultValue();
    }

    private void UpdatePanels()
    {
        foreach (var panel in _panels.Values)
        {
            if (panel.PanelType == UIPanelType.Tutorial && !_isTutorialCompleted) panel.Show();
            else panel.Hide();
        }
    }

    /// <summary>Marks the tutorial completed in memory.</summary>
    public void TutorilaCompleated() => _isTutorialCompleted = true;

    /// <summary>Marks the tutorial completed and stores it, so a returning player does not get it at start.</summary>
    public void StoreTutorialCompleted()
    {
        _isTutorialCompleted = true;
        SaveData();
    }

    private void LoadData() => _isTutorialCompleted = StoredSettings.GetInt(IS_TUTORIAL_COMPLETED_DATA_KEY, 0) > 0;

    private void SaveData()
    {
        StoredSettings.SetInt(IS_TUTORIAL_COMPLETED_DATA_KEY, _isTutorialCompleted ? 1 : 0);
        StoredSettings.Save();
    }

    /// <summary>Forgets the tutorial flag, in memory and in stored settings.</summary>
    public void ResetData()
    {
        _isTutorialCompleted = false;
        StoredSettings.SetInt(IS_TUTORIAL_COMPLETED_DATA_KEY, 0);
        StoredSettings.Save();
    }
}
