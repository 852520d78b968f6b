using Components.UI.View.Panels;
using Infrastructure.Extensions.Log;
using Managers;
using Whirlwind.Engine;

namespace Whirlwind.Testing;

/// <summary>
/// The pieces a scene built in code needs before the game's managers can run: the heads-up panel (the panel manager
/// feeds it and counts characters through it) and the managers' object with the logger, the panel manager and the
/// progress manager. Objects are returned unadded, so callers place them and add what else their scene needs.
/// </summary>
public static class ManagersRig
{
    /// <summary>A heads-up panel with its score, enemies and level labels and the progress bar, each on a child of its own.</summary>
    public static SceneObject HeadsUpPanel(string name = "Top") => HeadsUpPanel(name, out _);

    /// <inheritdoc cref="HeadsUpPanel(string)"/>
    public static SceneObject HeadsUpPanel(string name, out TopUIPanel panel)
    {
        var hud = new SceneObject(name);
        panel = hud.AddComponent<TopUIPanel>();
        panel.score = Child(hud, "Score").AddComponent<Text>();
        panel.leftEnemies = Child(hud, "Left").AddComponent<Text>();
        panel.levelText = Child(hud, "Level").AddComponent<Text>();
        panel.tornadoProgress = Child(hud, "Progress").AddComponent<Slider>();
        return hud;
    }

    /// <summary>
    /// The managers' object: the logger, then (with <paramref name="game"/>) the game manager and its roster, then the
    /// panel and progress managers. Component order is hook order, so callers append the managers that come after.
    /// </summary>
    public static SceneObject Managers(string name = "Managers", bool game = false)
    {
        var managers = new SceneObject(name);
        managers.AddComponent<Loger>();
        if (game)
        {
            managers.AddComponent<GameManager>();
            managers.AddComponent<GameState>();
        }
        managers.AddComponent<UIPanelManager>();
        managers.AddComponent<ProgressManager>();
        return managers;
    }

    /// <summary>The heads-up panel and the managers' object, added to <paramref name="scene"/> in that order.</summary>
    public static SceneObject AddTo(Scene scene, bool game = false)
    {
        scene.Add(HeadsUpPanel());
        var managers = Managers(game: game);
        scene.Add(managers);
        return managers;
    }

    /// <summary>A new object below <paramref name="parent"/>.</summary>
    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
