namespace Whirlwind.Engine;

/// <summary>Animation controller parameters: bools and floats addressed by <see cref="StringToHash"/> ids. Pose components read them.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, bool> _bools = new();
    private readonly Dictionary<int, float> _floats = new();

    /// <summary>The id of the parameter called <paramref name="name"/>; the same name always gives the same id.</summary>
    public static int StringToHash(string name) => NameIds.Get(name);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(int id, bool value) => _bools[id] = value;

    /// <summary>Sets a bool parameter by name.</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    /// <summary>A bool parameter; false if never set.</summary>
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;

    /// <summary>A bool parameter by name.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(int id, float value) => _floats[id] = value;

    /// <summary>A float parameter; 0 if never set.</summary>
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
}
