using System.Numerics;
using Entitys;
using Infrastructure.System;
using Whirlwind.Engine;

/// <summary>
/// A bot's proximity sensor: keeps the characters inside its trigger volume, in order of entry, and tells its bot
/// about every tornado that enters the volume. It does not tell the player from bots, nor its own tornados from
/// others': the listener filters.
/// </summary>
public class EnemyTracker : Component
{
    private readonly List<Character> _characters = new();
    // Made once, so that joining and leaving the bus builds no delegate.
    private readonly Action<Character> _onCharacterDeath;

    /// <summary>Makes the tracker's bus handler.</summary>
    public EnemyTracker() => _onCharacterDeath = OnCharacterDeath;

    /// <summary>Raised for every tornado that enters the volume; listeners run in the order they were added.</summary>
    public event Action<Tornado>? OnTornadoDetected;

    /// <summary>Whether <paramref name="character"/> is inside the volume.</summary>
    public bool HasTarget(Character? character)
    {
        return character.IsPresent() && IndexOf(character!) >= 0;
    }

    /// <summary>The tracked character farthest from the tracker (the first listed of equals), or null.</summary>
    public Character? SelectNearestTarget()
    {
        if (_characters.Count == 0) return null;
        var p = Transform.Position;
        var choice = _characters[0];
        if (!choice.IsPresent()) return null;
        float best = Vector3.Distance(p, choice.Transform.Position);
        for (int i = 0; i < _characters.Count; i++)
        {
            var c = _characters[i];
            if (!c.IsPresent()) continue;
            float d = Vector3.Distance(p, c.Transform.Position);
            if (best < d)
            {
                choice = c;
                best = d;
            }
        }
        return choice;
    }

    /// <summary>A random tracked character, never the last listed unless it is the only one; null when none.</summary>
    public Character? GetRandomTarget()
    {
        if (_characters.Count == 0) return null;
        return _characters[SharedRandom.Range(0, _characters.Count - 1)];
    }

    protected override void Start()
    {
        GameEventsSystem<Character.Event, Character>.Instance.Subscribe(Character.Event.Death, _onCharacterDeath);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        var tornado = obj.GetComponent<Tornado>();
        if (tornado.IsPresent()) OnTornadoDetected?.Invoke(tornado!);
        var character = obj.GetComponent<Character>();
        if (character.IsPresent() && IndexOf(character!) < 0) _characters.Add(character!);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var character = other.SceneObject.GetComponent<Character>();
        if (character.IsPresent()) Remove(character!);
    }

    private void OnCharacterDeath(Character character) => Remove(character);

    // A destroyed tracker must not hear later deaths; the bus would skip it, but there is no reason to stay listed.
    protected override void OnDestroy()
    {
        GameEventsSystem<Character.Event, Character>.Instance.UnSubscribe(Character.Event.Death, _onCharacterDeath);
    }

    private void Remove(Character character)
    {
        int at = IndexOf(character);
        if (at >= 0) _characters.RemoveAt(at);
    }

    private int IndexOf(Character character)
    {
        for (int i = 0; i < _characters.Count; i++)
            if (ReferenceEquals(_characters[i], character)) return i;
        return -1;
    }
}
