using System.Globalization;
using Managers;
using Whirlwind.Engine;

namespace Components.UI.View.Panels;

/// <summary>The heads-up panel: characters left, the player's level, the progress toward the next one and the player's score.</summary>
public class TopUIPanel : UIPanel
{
    /// <summary>Shows the player's total score.</summary>
    public Text? score;
    /// <summary>Shows the count of characters alive.</summary>
    public Text? leftEnemies;
    /// <summary>Shows the player's progress level.</summary>
    public Text? levelText;
    /// <summary>Progress toward the next level, 0 to 1 (the engine slider: "Slider" alone names the game's slider-view namespace here).</summary>
    public Whirlwind.Engine.Slider? tornadoProgress;

    private int _leftEnemiesNumber;
    private int _shownScore = int.MinValue;
    private int _shownLevel = 1;

    /// <summary>Raised with the new level when the level shown rises (a new game's reset to level 1 is no rise).</summary>
    public event Action<int>? LevelRaised;

    public TopUIPanel() => PanelType = UIPanelType.Top;

    protected override void Awake() => SetDefaultValue();

    /// <summary>Resets the display for a new game: empty bar, level 1; the count stays as it is.</summary>
    public override void SetDefaultValue()
    {
        PanelType = UIPanelType.Top;
        tornadoProgress!.Value = 0f;
        leftEnemies!.text = Number(_leftEnemiesNumber);
        UpdateLevelText(1);
        WriteScore(0);
    }

    /// <summary>Adds <paramref name="number"/> to the count of characters alive and shows it.</summary>
    public void UpdateLeftEnemies(int number)
    {
        _leftEnemiesNumber += number;
        leftEnemies!.text = Number(_leftEnemiesNumber);
    }

    /// <summary>Shows the fraction of the level done (empty for a span of 0 or less) and the level number.</summary>
    public void UpdateTornadoProgress(int availableScore, int nextLevelScoreNumber, int playerLevel)
    {
        tornadoProgress!.Value = nextLevelScoreNumber <= 0 ? 0f : (float)availableScore / (float)nextLevelScoreNumber;
        bool raised = playerLevel > _shownLevel;
        UpdateLevelText(playerLevel);
        if (raised) LevelRaised?.Invoke(playerLevel);
        // The progress update follows every change of the player's score, so the score label is refreshed here too.
        if (PlayerFactory.Exists && PlayerFactory.I.currentPlayer.IsPresent()) WriteScore(PlayerFactory.I.currentPlayer!.availableScore);
    }

    /// <summary>Same as the base: activates the panel.</summary>
    public override void Show() => base.Show();

    /// <summary>The top panel cannot be hidden by the panel manager.</summary>
    public override void Hide() { }

    private void UpdateLevelText(int i)
    {
        _shownLevel = i;
        levelText!.text = Number(i);
    }

    private void WriteScore(int value)
    {
        if (!score.IsPresent() || value == _shownScore) return;
        _shownScore = value;
        score!.text = Number(value);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
