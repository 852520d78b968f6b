using Infrastructure.System;
using Managers;
using Whirlwind.Engine;

namespace Components.UI.View.Panels;

/// <summary>Developer cheats behind a toggle: win, lose and reset of the stored tutorial flag.</summary>
public class DebugUIPanel : UIPanel
{
    /// <summary>The inner panel with the cheat buttons.</summary>
    public SceneObject? debugPanel;
    private UIPanelManager _manager = null!;

    public DebugUIPanel() => PanelType = UIPanelType.Debug;

    protected override void Awake()
    {
        _manager = UIPanelManager.I;
        PanelType = UIPanelType.Debug;
        if (debugPanel.IsPresent()) debugPanel!.SetActive(false);
        Hide();
    }

    /// <summary>Toggle button: shows or hides the cheat buttons.</summary>
    public void OnDebugButtonClick()
    {
        if (debugPanel.IsPresent()) debugPanel!.SetActive(!debugPanel.ActiveSelf);
    }

    /// <summary>Announces a win without changing the game manager's status.</summary>
    public void CheatWinGame() => GameEventsSystem<GameStatus, GameManager>.Instance.Raise(GameStatus.Win, null!);

    /// <summary>Destroys the player's character component, then announces a loss.</summary>
    public void CheatLoseGame()
    {
        Destroy(PlayerFactory.I.currentPlayer);
        GameEventsSystem<GameStatus, GameManager>.Instance.Raise(GameStatus.Lose, null!);
    }

    /// <summary>Reset button: forgets the tutorial flag.</summary>
    public void OnResetData() => _manager.ResetData();
}
