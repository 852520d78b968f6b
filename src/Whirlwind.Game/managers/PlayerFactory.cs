using Components.GamePlay;
using Components.GamePlay.Player;
using Entitys;
using Infrastructure.System;
using Whirlwind.Engine;

namespace Managers;

/// <summary>Knows the player's character: adopts the scene's or makes one, and makes a new one after a lost game.</summary>
public class PlayerFactory : SceneSingleton<PlayerFactory>
{
    [SerializeField] private Character? _playerTemplate = null;
    [SerializeField] private InputController? _inputController = null;
    [SerializeField] private Transform? _playerBased = null;
    [SerializeField] private FollowTarget? _followTarget = null;
    /// <summary>The player's character now in use; may be preset in the scene.</summary>
    public Character? currentPlayer;

    protected override void Construct()
    {
        if (!currentPlayer.IsPresent())
        {
            // The last player character found wins; one whose creation hook has not run yet reads Player, the default.
            var characters = Scene.Active!.FindAll<Character>();
            for (int i = 0; i < characters.Count; i++)
                if (characters[i].CharacterType == Character.Type.Player) currentPlayer = characters[i];
            if (!currentPlayer.IsPresent() && _playerTemplate.IsPresent()) currentPlayer = Instantiate(_playerTemplate!);
            if (!currentPlayer.IsPresent()) throw new Exception("PlayerFactory: Player not inited.");
        }
        base.Construct();
    }

    /// <summary>Makes a new player's character under the players' container and connects the joystick and the camera to it.</summary>
    public Character CreatePlayer()
    {
        currentPlayer = Instantiate(_playerTemplate!);
        currentPlayer.Transform.SetParent(_playerBased, keepWorld: true);
        _inputController!.UpdateCharacter(currentPlayer);
        _followTarget!.targetTransform = currentPlayer.Transform;
        return currentPlayer;
    }
}
