using Entitys;
using Infrastructure.System;

namespace Managers;

/// <summary>The roster of characters on the stage; turns deaths into a win or a loss.</summary>
public class GameState : SceneSingleton<GameState>
{
    private readonly List<Character> _characters = new();
    private GameManager _gameManager = null!;

    /// <summary>The roster itself (not a copy).</summary>
    public List<Character> GetAllCharacters() => _characters;

    /// <summary>Activates or deactivates every character, in roster order.</summary>
    public void SetAllActive(bool active)
    {
        // A character's SetActive never changes the roster, but iterate by index to be safe against re-entrant bus calls.
        for (int i = 0; i < _characters.Count; i++) _characters[i].SetActive(active);
    }

    protected override void Construct()
    {
        _gameManager = GameManager.I;
        GameEventsSystem<Character.Event, Character>.Instance.Subscribe(Character.Event.Respawn, OnCharacterRespawn);
        GameEventsSystem<Character.Event, Character>.Instance.Subscribe(Character.Event.Death, OnCharacterDeath);
        base.Construct();
    }

    private void OnCharacterRespawn(Character character) => _characters.Add(character);

    private void OnCharacterDeath(Character character)
    {
        _characters.Remove(character);
        if (character.CharacterType == Character.Type.Player) _gameManager.PlayerLost();
        if (_characters.Count == 1) _gameManager.PlayerWon(_characters[0]);
    }
}
