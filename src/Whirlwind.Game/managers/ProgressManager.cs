using Constants;
using Data;
using Entitys;
using Infrastructure.System;
using Whirlwind.Engine;

namespace Managers;

/// <summary>
/// Turns catches into score and score into progress levels: credits the tornado's owner with the item kind's
/// score, finds the owner's level for the new total and hands it to the owner. Every character gets its first
/// level when it respawns.
/// </summary>
public class ProgressManager : SceneSingleton<ProgressManager>, IContentLoaded
{
    /// <summary>The progress level table, loaded on construction and shared class-wide (the stage manager reads it too).</summary>
    public static ProgressLevelSettings? setting;

    private static Dictionary<ItemType, int> itemScoreSetting = new();

    private UIPanelManager _panelManager = null!;

    protected override void Construct()
    {
        _panelManager = UIPanelManager.I;
        setting = SettingsProvider.GetProgressLevel();
        itemScoreSetting = new Dictionary<ItemType, int>
        {
            [ItemType.Enemy] = 12,
            [ItemType.Building] = 0,
            [ItemType.LittleObstacle] = 2,
            [ItemType.MediumObstacle] = 4,
            [ItemType.LargeObstacle] = 0,
        };
        GameEventsSystem<Character.Event, Character>.Instance.Subscribe(Character.Event.Respawn, OnCharacterRespawn);
        base.Construct();
    }

    /// <summary>A scene with a progress manager needs the progress table: refuse the scene when it is missing.</summary>
    void IContentLoaded.OnContentLoaded()
    {
        if (SettingsProvider.GetProgressLevel() is null)
            throw new InvalidOperationException($"there is no progress table: no {nameof(ProgressLevelSettings)} asset at {ProgressTablePath} in the content folder.");
    }

    private static string ProgressTablePath => $"Resources/{ApplicationConstants.SETTINGS_PATH}GamePlay/ProgressLevelSettings.json";

    private void OnCharacterRespawn(Character character) => UpdateProgress(character, 0);

    /// <summary>The score of one item kind.</summary>
    public int GetScore(ItemType type) => itemScoreSetting[type];

    /// <summary>Credits <paramref name="updateTarget"/> with <paramref name="increaseScore"/> and hands it the level of its new total.</summary>
    public void UpdatePlayerProgress(Target updateTarget, int increaseScore) => Credit(updateTarget, increaseScore);

    /// <summary>The same credit as <see cref="UpdatePlayerProgress(Target, int)"/>; every respawn runs it with 0.</summary>
    public void UpdateProgress(Target updateTarget, int increaseScore) => Credit(updateTarget, increaseScore);

    /// <summary>Hands <paramref name="levelSetting"/> straight to the target, leaving its score alone.</summary>
    public void UpdateProgress(Target updateTarget, ProgressLevel levelSetting) => updateTarget.UpdateProgress(levelSetting);

    /// <summary>
    /// The player's display update: announces the level's camera offset, then shows how far the player is within
    /// the level. Past the last threshold the bar stays full.
    /// </summary>
    public void UpdatePlayerProgress(int availableScore, ProgressLevel levelSetting)
    {
        GameEventsSystem<Character.Event, ProgressPlayer>.Instance.Raise(Character.Event.ScoreUp, levelSetting.playerSettings);
        var levels = Levels();
        // No threshold left above the player's total: the span ends at the total itself, so the bar reads full.
        int nextThreshold = availableScore;
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i].score >= availableScore)
            {
                nextThreshold = levels[i].score;
                break;
            }
        }
        _panelManager.UpdateTornadoProgress(availableScore - levelSetting.score, nextThreshold - levelSetting.score, levelSetting.levelNumber);
    }

    private void Credit(Target updateTarget, int increaseScore)
    {
        // A tornado can outlive its owner; a credit for a character that is gone changes nothing.
        if (!updateTarget.IsPresent()) return;
        int total = updateTarget.IncreaseScore(increaseScore);
        updateTarget.UpdateProgress(LevelFor(total));
    }

    // The last level, in table order, whose threshold the total has reached.
    private static ProgressLevel LevelFor(int total)
    {
        var levels = Levels();
        for (int i = levels.Length - 1; i >= 0; i--)
            if (levels[i].score <= total) return levels[i];
        throw new InvalidOperationException(FormattableString.Invariant($"ProgressManager: no progress level starts at or below a score of {total}; the table must begin at 0."));
    }

    private static ProgressLevel[] Levels()
        => setting?.progressLavelData
           ?? throw new InvalidOperationException($"ProgressManager: no progress level table at {ApplicationConstants.SETTINGS_PATH}GamePlay/ProgressLevelSettings.");
}
