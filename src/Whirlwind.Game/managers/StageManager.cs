using System.Globalization;
using Components.UI.View.Screen;
using Infrastructure.System;
using Whirlwind.Engine;

namespace Managers;

/// <summary>
/// Holds the stage templates, creates the current stage inside its container, places the player on it and
/// remembers which stage comes next: after a win the next one, after a loss the same one with a new player.
/// Stages are played in list order and start again at the first after the last.
/// </summary>
public class StageManager : SceneSingleton<StageManager>, IContentLoaded
{
    private const string CURRENT_LEVEL_DATA_KEY = "CurrentLevel";

    [SerializeField] private Transform? _stageBased = null;
    [SerializeField] private BaseStage[]? _stages = null;
    private PlayerFactory _playerFactory = null!;
    private ProgressManager _progressManager = null!;
    private BaseStage? _currentBaseStage;
    private int stageIndex;
    /// <summary>Kept for saved scenes; nothing reads or changes it.</summary>
    public int counter = 1;

    void IContentLoaded.OnContentLoaded() => StageListCheck.Check(_stages);

    /// <summary>The transform of the stage now in the scene; tornados are made its children so they go with it.</summary>
    public Transform GetStageTransform() => _currentBaseStage!.Transform;

    /// <summary>The index of the current stage.</summary>
    public int CurrentLevel() => stageIndex;

    /// <summary>The stage templates, in playing order.</summary>
    public IReadOnlyList<BaseStage> Stages => _stages ?? Array.Empty<BaseStage>();

    /// <summary>Takes a fresh copy of the stage list (read again from content) and restarts the current stage from it.</summary>
    public void ReloadStages(BaseStage[] stages)
    {
        StageListCheck.Check(stages);
        _stages = stages;
        LoadStage(stageIndex);
    }

    protected override void Construct()
    {
        if (_stages is null || _stages.Length == 0)
            throw new NullReferenceException("Although one stage in the StageManager must be initialized");
        _playerFactory = PlayerFactory.I;
        _progressManager = ProgressManager.I;
        stageIndex = StoredStageIndex();
        GameEventsSystem<CompletedUIScreen.Event, bool>.Instance.Subscribe(CompletedUIScreen.Event.ContinueGameClicked, OnContinueGameClicked);
        GameEventsSystem<LostUIScreen.Event, bool>.Instance.Subscribe(LostUIScreen.Event.PlayAgainClicked, OnPlayAgainClicked);
        CleanContainer();
        base.Construct();
    }

    // A damaged or hand-edited save must not keep the game from starting: a negative index reads as the first stage.
    private static int StoredStageIndex()
    {
        int stored = StoredSettings.GetInt(CURRENT_LEVEL_DATA_KEY, 0);
        if (stored >= 0) return stored;
        DebugLog.Warning(FormattableString.Invariant($"StageManager: stored {CURRENT_LEVEL_DATA_KEY} {stored} is negative; starting from stage 0."));
        return 0;
    }

    /// <summary>First-frame hook: loads the stored stage and places the player on it.</summary>
    protected override void Start() => LoadStage(stageIndex);

    /// <summary>Destroys, at the end of this frame, whatever the scene's author left in the stage container.</summary>
    protected void CleanContainer()
    {
        if (!_stageBased.IsPresent()) return;
        for (int i = 0; i < _stageBased!.ChildCount; i++) Destroy(_stageBased.GetChild(i).SceneObject);
    }

    private void OnContinueGameClicked(bool _)
    {
        stageIndex++;
        StoredSettings.SetInt(CURRENT_LEVEL_DATA_KEY, stageIndex);
        LoadStage(stageIndex);
    }

    private void OnPlayAgainClicked(bool _)
    {
        _playerFactory.CreatePlayer();
        LoadStage(stageIndex);
    }

    private void LoadStage(int stageIndex)
    {
        if (stageIndex < 0)
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "StageManager: Invalid stage number. You load stage:{0}, available stages: {1}", stageIndex, _stages!.Length));
        int index = stageIndex % _stages!.Length;
        // The old stage goes first and at once: its characters announce their deaths here, before the new stage's respawns.
        if (_currentBaseStage.IsPresent()) DestroyImmediate(_currentBaseStage!.SceneObject);
        // Every stage starts with a living player: one that died after the round was decided (a win while a
        // tornado held it) or was caught and never let go is replaced here, as a retry replaces a lost one.
        var player = _playerFactory.currentPlayer;
        if (!player.IsPresent() || !player!.IsAlive())
        {
            if (player.IsPresent()) DestroyImmediate(player!.SceneObject);
            player = _playerFactory.CreatePlayer();
        }
        player.availableScore = 0;
        _progressManager.UpdateProgress(player, ProgressManager.setting!.progressLavelData[0]);
        _currentBaseStage = Instantiate(_stages[index], _stageBased);
        _currentBaseStage.SceneObject.SetActive(true);
        player.Transform.Position = _currentBaseStage.playerStartPosition!.Position;
        this.stageIndex = index;
    }
}
