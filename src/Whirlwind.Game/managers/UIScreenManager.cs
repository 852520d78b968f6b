using Components.UI.View.Screen;
using Infrastructure.System;
using Whirlwind.Engine;

namespace Managers;

/// <summary>Switches the screens with the game status and the screens' buttons, and announces every screen it shows.</summary>
public class UIScreenManager : SceneSingleton<UIScreenManager>
{
    private UIScreen? _currentScreen;
    private readonly Dictionary<ScreenType, UIScreen> _screens = new();
    private UIPanelManager _panelManager = null!;

    protected override void Construct()
    {
        _panelManager = UIPanelManager.I;
        var screens = SceneObject.Scene!.FindAll<UIScreen>(includeInactive: true);
        for (int i = 0; i < screens.Count; i++) _screens.Add(screens[i].Type, screens[i]);
        var status = GameEventsSystem<GameStatus, GameManager>.Instance;
        status.Subscribe(GameStatus.Menu, OnMenu);
        status.Subscribe(GameStatus.Win, OnWin);
        status.Subscribe(GameStatus.Lose, OnLose);
        base.Construct();
    }

    private void OnMenu(GameManager _) => ScreenShow(ScreenType.StartMenu);

    private void OnWin(GameManager _) => ScreenShow(ScreenType.Completed);

    private void OnLose(GameManager _) => PlayerDeath();

    /// <summary>Shows the screen of <paramref name="type"/>, then announces it.</summary>
    public void ScreenShow(ScreenType type)
    {
        OnScreenShow(_screens[type]);
        GameEventsSystem<ScreenType, bool>.Instance.Raise(type, true);
    }

    /// <summary>From the start screen to the gameplay screen; from any other screen to the start screen.</summary>
    public void NextScreenShow()
    {
        if (_currentScreen.IsPresent() && _currentScreen!.Type == ScreenType.StartMenu) ScreenShow(ScreenType.GamePlay);
        else ScreenShow(ScreenType.StartMenu);
    }

    /// <summary>Makes <paramref name="screen"/> current, hides the others and shows it.</summary>
    public void OnScreenShow(UIScreen screen)
    {
        _currentScreen = screen;
        ResetScreens();
        screen.Show();
    }

    /// <summary>Hides every screen except the current one.</summary>
    public void ResetScreens()
    {
        foreach (var screen in _screens.Values)
            if (screen.IsPresent() && !ReferenceEquals(screen, _currentScreen)) screen.Hide();
    }

    /// <summary>Shows the lost screen and resets the panels.</summary>
    public void PlayerDeath()
    {
        ScreenShow(ScreenType.Lost);
        _panelManager.ResetUIData();
    }
}
