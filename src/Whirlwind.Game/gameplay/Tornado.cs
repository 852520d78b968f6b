using System.Numerics;
using Data;
using Entitys;
using Whirlwind.Engine;

/// <summary>
/// A tornado projectile: speeds up over a short random time, then travels straight along its forward direction at
/// full speed while its visual grows from nothing. Its capture radius does the catching. Copies are recycled.
/// </summary>
public class Tornado : Component, IPoolable
{
    [SerializeField] private float speed;
    [SerializeField] private float minAccelerationTimeSpeed = 0f;
    [SerializeField] private float maxAccelerationTimeSpeed = 0f;
    [SerializeField, ReadOnly] private float currentAccelerationTime;
    [SerializeField, ReadOnly] private float currentSpeed;
    [SerializeField] private BaseRadius? radiusCollider = null;
    [SerializeField] private float scaleSpeed = 2f;
    [SerializeField] private SceneObject? tornadoView = null;
    [SerializeField] private MeshRenderer? meshRenderer = null;

    /// <summary>The character that launched the tornado; it is credited for every item the tornado's radius releases.</summary>
    public Target? owner;

    /// <summary>Particle effect template left where the radius destroys a held item.</summary>
    public SceneObject? destroyParticle;

    /// <summary>World position at the start of the latest frame tick, before that tick's move.</summary>
    public Vector3 position;

    private float _time;

    /// <summary>Identifier of the tornado material's colour property.</summary>
    private static readonly int ColorHash = Shader.PropertyToID("Color_6B30AEDF");

    /// <summary>Sets the tornado's colour on its renderer's own material copy.</summary>
    public void UpdateColor(Color color) => meshRenderer!.Material.SetColor(ColorHash, color);

    /// <summary>Applies a progress level's tornado parameters and the owner; called by the launcher right after instantiation.</summary>
    public void UpdateParameters(ProgressTornado tornadoParameters, Target owner)
    {
        Transform.LocalScale = tornadoParameters.scale;
        speed = tornadoParameters.speed;
        radiusCollider!.SetRadius(tornadoParameters.radius);
        this.owner = owner;
    }

    /// <summary>A recycled tornado grows its visual from nothing again.</summary>
    void IPoolable.ResetForReuse() => _time = 0f;

    /// <summary>Sets the owner and nothing else.</summary>
    public void SetOwner(Target owner) => this.owner = owner;

    /// <summary>First-frame hook: draws the acceleration time and hides the visual.</summary>
    protected override void Start()
    {
        currentAccelerationTime = SharedRandom.Range(minAccelerationTimeSpeed, maxAccelerationTimeSpeed);
        if (tornadoView.IsPresent()) tornadoView!.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Frame tick: remembers where the tornado stood, moves it and grows its visual.</summary>
    protected override void Update()
    {
        position = Transform.Position;
        MoveTornado();
        _time += Time.DeltaTime * scaleSpeed;
        float c = Math.Clamp(_time, 0f, 1f);
        if (tornadoView.IsPresent()) tornadoView!.Transform.LocalScale = new Vector3(c, c, c);
    }

    private void MoveTornado()
    {
        float dt = Time.DeltaTime;
        float tickSpeed;
        if (currentAccelerationTime > 0.5f)
        {
            currentSpeed = speed > 0f ? MathF.Min(speed / currentAccelerationTime, speed) : speed;
            currentAccelerationTime -= dt;
            tickSpeed = currentSpeed;
        }
        else tickSpeed = speed;
        Transform.Position += Transform.Forward * (tickSpeed * dt);
    }
}
