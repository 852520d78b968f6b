namespace Whirlwind.Engine;

/// <summary>
/// Surface look: colour properties addressed by <see cref="Shader.PropertyToID"/>. One of them, named by
/// <see cref="mainColorProperty"/>, is the main colour the renderer draws with.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>Name of the colour property the renderer draws with.</summary>
    public string mainColorProperty = "_Color";
    /// <summary>The main colour as authored.</summary>
    public Color color = Color.White;
    /// <summary>Drawn after opaque objects, back to front, blended by the colour's alpha.</summary>
    public bool transparent;
    /// <summary>Ignores the light: drawn in its flat colour (still fogged).</summary>
    public bool unlit;

    private Dictionary<int, Color>? _colors;
    private string? _mainNameSeen;
    private int _mainId;

    /// <summary>A white opaque material.</summary>
    public Material() { }

    /// <summary>A material of one main colour.</summary>
    public Material(Color mainColor) => color = mainColor;

    /// <summary>A copy of <paramref name="source"/>: same properties, changed independently from now on.</summary>
    public Material(Material source) => CopyFrom(source);

    /// <summary>Makes this material the same as <paramref name="source"/> again, keeping its own property table (no new allocation once it has one).</summary>
    public void CopyFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        mainColorProperty = source.mainColorProperty;
        color = source.color;
        transparent = source.transparent;
        unlit = source.unlit;
        AssetPath = source.AssetPath;
        _colors?.Clear();
        if (source._colors is null || source._colors.Count == 0) return;
        _colors ??= new Dictionary<int, Color>(source._colors.Count);
        foreach (var (id, value) in source._colors) _colors[id] = value;
    }

    /// <summary>The id of the main colour property.</summary>
    public int MainColorId
    {
        get
        {
            // Content may rename the main property after construction; re-resolve only when the name changes.
            if (!ReferenceEquals(_mainNameSeen, mainColorProperty))
            {
                _mainId = Shader.PropertyToID(mainColorProperty);
                _mainNameSeen = mainColorProperty;
            }
            return _mainId;
        }
    }

    /// <summary>The main colour.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>Sets a colour property; setting the main property changes <see cref="Color"/>.</summary>
    public void SetColor(int id, Color value)
    {
        if (id == MainColorId) { color = value; return; }
        (_colors ??= new Dictionary<int, Color>())[id] = value;
    }

    /// <summary>Sets a colour property by name.</summary>
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    /// <summary>A colour property's value; transparent black for a property never set.</summary>
    public Color GetColor(int id)
    {
        if (id == MainColorId) return color;
        return _colors is not null && _colors.TryGetValue(id, out var c) ? c : Color.Clear;
    }

    /// <summary>A colour property's value by name.</summary>
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    /// <summary>True for the main colour property and for every property that has been set.</summary>
    public bool HasProperty(int id) => id == MainColorId || (_colors is not null && _colors.ContainsKey(id));

    /// <summary>True when the property called <paramref name="name"/> exists.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
}
