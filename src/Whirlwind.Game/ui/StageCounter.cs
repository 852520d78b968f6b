using System.Globalization;
using Components.UI.View.Screen;
using Infrastructure.System;
using Whirlwind.Engine;

namespace Components.UI.View;

/// <summary>
/// Counts the stages the player has reached, 1 for the first, for "STAGE n": each Continue after a win adds one. The
/// stage list repeats once the last stage is won, so this count keeps rising where the stage index starts over.
/// </summary>
public class StageCounter : Component
{
    /// <summary>Stored-settings key of the count.</summary>
    public const string StageNumberKey = "StageNumber";
    private const string CurrentLevelKey = "CurrentLevel";

    private Action<bool>? _onContinue;

    /// <summary>The stage the player is on, 1 for the first.</summary>
    public int Number { get; private set; } = 1;

    /// <summary>Creation hook: reads the stored count and counts each Continue.</summary>
    protected override void Awake()
    {
        Number = StoredNumber();
        _onContinue = _ =>
        {
            Number++;
            StoredSettings.SetInt(StageNumberKey, Number);
        };
        GameEventsSystem<CompletedUIScreen.Event, bool>.Instance.Subscribe(CompletedUIScreen.Event.ContinueGameClicked, _onContinue);
    }

    /// <summary>Destruction hook: stops counting.</summary>
    protected override void OnDestroy()
    {
        if (_onContinue is not null)
            GameEventsSystem<CompletedUIScreen.Event, bool>.Instance.UnSubscribe(CompletedUIScreen.Event.ContinueGameClicked, _onContinue);
    }

    // A game saved before the count existed starts it from the stored stage index.
    private static int StoredNumber()
    {
        int fromIndex = Math.Max(StoredSettings.GetInt(CurrentLevelKey, 0), 0) + 1;
        if (!StoredSettings.HasKey(StageNumberKey)) return fromIndex;
        int stored = StoredSettings.GetInt(StageNumberKey, 0);
        if (stored >= 1) return stored;
        DebugLog.Warning(string.Create(CultureInfo.InvariantCulture, $"Stored {StageNumberKey} {stored} is not a stage number; showing stage {fromIndex}."));
        return fromIndex;
    }
}
