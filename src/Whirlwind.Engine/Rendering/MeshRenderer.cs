namespace Whirlwind.Engine;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object with a material. <see cref="Material"/> gives the
/// renderer its own copy on first use, so changing it leaves every other renderer of the shared material as it was.
/// A pooled copy taken again refills the copy it made in its last life rather than making another.
/// </summary>
public sealed class MeshRenderer : Component, IPoolable, IPreparedAhead
{

    /// <summary>The material as authored, shared with other renderers until <see cref="Material"/> is used.</summary>
    public Material? sharedMaterial;
    /// <summary>Draws a soft round shadow on the ground under the object (for things that move).</summary>
    public bool castShadow;
    /// <summary>Multiplies the material's alpha when drawn (a fade); below 1 the object is drawn blended, at 0 not at all.</summary>
    public float opacity = 1f;

    private Material? _own;
    private MeshFilter? _filter;
    // The copy this renderer made itself (never one handed in through the setter), and, after a reuse, that copy waiting to be refilled.
    private Material? _made;
    private Material? _spare;

    /// <summary>This renderer's own material: a copy of <see cref="sharedMaterial"/> made on first access (and again if <see cref="sharedMaterial"/> is replaced).</summary>
    public Material Material
    {
        get
        {
            if (_own is null || !ReferenceEquals(sharedMaterial, _own))
            {
                if (_spare is not null && sharedMaterial is not null)
                {
                    _spare.CopyFrom(sharedMaterial);
                    _own = _spare;
                    _spare = null;
                }
                else _own = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
                _made = _own;
                sharedMaterial = _own;
            }
            return _own;
        }
        set
        {
            sharedMaterial = value;
            _own = value;
        }
    }

    /// <summary>A copy prepared ahead holds a material copy ready to be refilled, should its first life ask for one.</summary>
    void IPreparedAhead.PrepareAhead()
    {
        if (_spare is null && sharedMaterial is not null) _spare = new Material(sharedMaterial);
    }

    /// <summary>Back to a new renderer's state; the material copy it made stays for refilling (whoever held it from the last life has let go).</summary>
    void IPoolable.ResetForReuse()
    {
        _spare = _made ?? _spare;
        _made = null;
        _own = null;
        _filter = null;
    }

    /// <summary>True once this renderer draws with a material of its own.</summary>
    public bool HasOwnMaterial => _own is not null && ReferenceEquals(sharedMaterial, _own);

    /// <summary>The material the host draws with, without making a copy.</summary>
    public Material? DrawMaterial => sharedMaterial;

    /// <summary>The mesh filter on the same object (looked up once, again only if it went away).</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (!_filter.IsPresent()) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => SceneObject.Scene!.MeshRenderers.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => SceneObject.Scene!.MeshRenderers.Remove(this);
}
