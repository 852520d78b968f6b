using Data;
using Entitys;
using Infrastructure.System;
using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>Gives the follow camera the offset of the player's current progress level.</summary>
public class UpdateCameraView : Component
{
    /// <summary>The follow component this view drives.</summary>
    [SerializeField] private FollowTarget _cameraController = null!;

    protected override void Awake()
    {
        GameEventsSystem<Character.Event, ProgressPlayer>.Instance.Subscribe(Character.Event.ScoreUp, ChangeView);
    }

    /// <summary>Moves the follow offset to the level's camera position.</summary>
    public void ChangeView(ProgressPlayer playerSettings) => _cameraController.UpdateDefaultPosition(playerSettings.cameraPosition);
}
