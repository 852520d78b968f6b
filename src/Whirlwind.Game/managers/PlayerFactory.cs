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
        RemoveRemainsOfPlayer(currentPlayer);
        currentPlayer = Instantiate(_playerTemplate!);
        currentPlayer.Transform.SetParent(_playerBased, keepWorld: true);
        _inputController!.UpdateCharacter(currentPlayer);
        _followTarget!.targetTransform = currentPlayer.Transform;
        return currentPlayer;
    }

    // A player whose character component alone was destroyed (the debug panel's lose command) leaves its body
    // behind; it must not linger into the next game.
    private static void RemoveRemainsOfPlayer(Character? previous)
    {
        if (ReferenceEquals(previous, null) || !previous.IsDestroyed) return;
        if (previous.SceneObject.IsPresent()) DestroyImmediate(previous.SceneObject);
    }
}
