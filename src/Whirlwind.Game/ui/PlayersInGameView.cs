using Entitys;
using Infrastructure.System;
using Whirlwind.Engine;

namespace Components.UI.View.Panels;

/// <summary>A second count of the characters alive, from the characters' own announcements; never below 0.</summary>
public class PlayersInGameView : Component
{
    /// <summary>Shows the count.</summary>
    public Text? playersCountText;
    private int _playersCount;

    /// <summary>The count shown.</summary>
    public int PlayersCount => _playersCount;

    protected override void Start()
    {
        GameEventsSystem<Character.Event, Character>.Instance.Subscribe(Character.Event.Respawn, OnRespawn);
        GameEventsSystem<Character.Event, Character>.Instance.Subscribe(Character.Event.Death, OnDeath);
    }

    private void OnRespawn(Character _) => UpdatePlayersCount(Math.Max(_playersCount + 1, 0));

    private void OnDeath(Character _) => UpdatePlayersCount(Math.Max(_playersCount - 1, 0));

    private void UpdatePlayersCount(int players)
    {
        _playersCount = players;
        playersCountText!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", _playersCount);
    }
}
