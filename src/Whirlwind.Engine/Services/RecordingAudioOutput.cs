namespace Whirlwind.Engine;

/// <summary>Keeps every sound played and the latest volume of every loop, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<SoundPlay> _plays = new();
    private readonly Dictionary<string, float> _loops = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);

    /// <inheritdoc/>
    public bool IsReady => true;

    /// <summary>The sounds played so far, in order.</summary>
    public IReadOnlyList<SoundPlay> Plays => _plays;

    /// <summary>The names of the clips loaded.</summary>
    public IReadOnlyCollection<string> Loaded => _loaded;

    /// <summary>How many times <paramref name="sound"/> was played.</summary>
    public int CountOf(string sound)
    {
        int n = 0;
        for (int i = 0; i < _plays.Count; i++)
            if (_plays[i].Sound == sound) n++;
        return n;
    }

    /// <summary>The plays of <paramref name="sound"/>, in order.</summary>
    public List<SoundPlay> PlaysOf(string sound) => _plays.FindAll(p => p.Sound == sound);

    /// <summary>The last volume given to the loop <paramref name="loop"/> (0 when never started or stopped).</summary>
    public float LoopVolume(string loop) => _loops.TryGetValue(loop, out var v) ? v : 0f;

    /// <inheritdoc/>
    public void Load(SoundClip clip) => _loaded.Add(clip.Name);

    /// <inheritdoc/>
    public void Play(SoundClip clip, in SoundPlay play) => _plays.Add(play);

    /// <inheritdoc/>
    public void SetLoop(SoundClip clip, float volume) => _loops[clip.Name] = volume;

    /// <summary>Forgets the plays (the loops' volumes stay).</summary>
    public void Clear() => _plays.Clear();
}
