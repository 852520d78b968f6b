namespace Whirlwind.Engine;

/// <summary>The sounds a game can play, by name.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, int> _indexByName = new(StringComparer.Ordinal);
    private readonly List<SoundClip> _clips = new();

    /// <summary>Every clip, in the order added; a clip's position is its index.</summary>
    public IReadOnlyList<SoundClip> Clips => _clips;

    /// <summary>Adds <paramref name="clip"/>; a second clip of the same name is an error.</summary>
    public SoundBank Add(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_indexByName.TryAdd(clip.Name, _clips.Count)) throw new ArgumentException($"Sound bank already holds a sound named '{clip.Name}'.", nameof(clip));
        _clips.Add(clip);
        return this;
    }

    /// <summary>The index of the clip named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => _indexByName.TryGetValue(name, out var i) ? i : -1;

    /// <summary>The clip named <paramref name="name"/>; a missing one fails with the name and the names there are.</summary>
    public SoundClip Get(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new KeyNotFoundException($"Sound bank has no sound named '{name}' (it has: {string.Join(", ", _indexByName.Keys)}).");
        return _clips[i];
    }
}
