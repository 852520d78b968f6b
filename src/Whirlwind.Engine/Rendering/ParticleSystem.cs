using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// A particle effect simulated in the engine (so tests can count live particles) and drawn by the host as soft dots.
/// <see cref="Play"/> emits <see cref="burstCount"/> particles at once and, with <see cref="emissionRate"/>, keeps emitting
/// for <see cref="duration"/> seconds (for ever with <see cref="loop"/>); <see cref="Stop"/> ends emission and lets live particles fade out.
/// Randomness comes from the system's own generator, so effects never disturb the game's shared random sequence.
/// </summary>
public sealed class ParticleSystem : Component, IPoolable, IPreparedAhead
{
    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool playOnAwake = true;
    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int burstCount = 20;
    /// <summary>Particles per second while playing, after the burst.</summary>
    public float emissionRate;
    /// <summary>Seconds of emission at <see cref="emissionRate"/>.</summary>
    public float duration = 1f;
    /// <summary>Emission repeats for ever.</summary>
    public bool loop;
    /// <summary>Seconds each particle lives.</summary>
    public float lifetime = 1f;
    /// <summary>Start speed, units per second.</summary>
    public float speed = 4f;
    /// <summary>Random spread of the start speed, as a fraction (0.3 = ±30 %).</summary>
    public float speedVariation = 0.3f;
    /// <summary>Diameter at birth.</summary>
    public float size = 0.3f;
    /// <summary>Diameter at death as a fraction of the birth size.</summary>
    public float endSizeFactor = 0.4f;
    /// <summary>Colour at birth.</summary>
    public Color startColor = Color.White;
    /// <summary>Colour at death (fade the alpha to make particles vanish softly).</summary>
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>Downward acceleration, units per second squared.</summary>
    public float gravity;
    /// <summary>Fraction of velocity lost per second (air drag).</summary>
    public float drag = 0.5f;
    /// <summary>Directions particles leave in.</summary>
    public ParticleShape shape = ParticleShape.Sphere;
    /// <summary>Half-angle of the cone shape, degrees.</summary>
    public float coneAngle = 25f;
    /// <summary>Particles start this far from the centre, at most.</summary>
    public float startRadius = 0.1f;
    /// <summary>At most this many particles live at once; further emission is dropped.</summary>
    public int maxParticles = 500;
    /// <summary>Seed of this system's own generator; 0 picks a new one per system.</summary>
    public int seed;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private bool _playing;
    private float _emitTime;
    private float _emitCarry;
    private ReseedableRandom? _rng;
    // Set on a reuse: the next emission draws a new seed as a new system would, into the generator already made.
    private bool _reseed;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a finite effect has emitted everything and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.NormalizedAge);

    /// <summary>Diameter of a particle at its age.</summary>
    public float SizeAt(in Particle p) => p.Size * (1f + (endSizeFactor - 1f) * p.NormalizedAge);

    /// <summary>Starts the effect: emits the burst now and begins timed emission.</summary>
    public void Play()
    {
        _playing = true;
        _emitting = true;
        _emitTime = 0f;
        _emitCarry = 0f;
        Emit(burstCount);
        if (emissionRate <= 0f && !loop) _emitting = false;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        _emitting = false;
        _playing = false;
    }

    /// <summary>Back to a new system's state; the particle buffer is kept, which is what a pooled copy saves.</summary>
    void IPoolable.ResetForReuse()
    {
        _count = 0;
        _emitting = false;
        _playing = false;
        _emitTime = 0f;
        _emitCarry = 0f;
        // A new system draws the scene's next particle seed on its first emission.
        _reseed = true;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the effect is playing.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureCapacity();
        var rng = _rng;
        if (rng is null || _reseed)
        {
            int drawn = seed != 0 ? seed : SceneObject.Scene?.NextParticleSeed() ?? 7919;
            if (rng is null) _rng = rng = new ReseedableRandom(drawn);
            else rng.Reseed(drawn);
            _reseed = false;
        }
        var origin = Transform.Position;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            var dir = Direction(rng);
            float s = speed * (1f + speedVariation * (float)(rng.NextDouble() * 2 - 1));
            _particles[_count++] = new Particle
            {
                Position = origin + dir * (startRadius * (float)rng.NextDouble()),
                Velocity = dir * s,
                Age = 0f,
                Lifetime = MathF.Max(0.01f, lifetime * (0.8f + 0.4f * (float)rng.NextDouble())),
                Size = size,
            };
        }
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the frame tick calls this).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_emitting && emissionRate > 0f)
        {
            _emitTime += dt;
            _emitCarry += emissionRate * dt;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
            if (!loop && _emitTime >= duration) _emitting = false;
        }
        float damp = MathF.Max(0f, 1f - drag * dt);
        var g = new Vector3(0, -gravity * dt, 0);
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            ref var p = ref _particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = p.Velocity * damp + g;
            p.Position += p.Velocity * dt;
            if (w != r) _particles[w] = p;
            w++;
        }
        _count = w;
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    /// <summary>Creation hook: the particle buffer and the generator are made with the system, not on its first emission in
    /// the middle of play (a launcher's muzzle first fires seconds into a fight). The seed is still drawn on that emission.</summary>
    protected internal override void Awake() => MakeBuffers();

    /// <summary>A copy prepared ahead has its buffer and generator before its first life.</summary>
    void IPreparedAhead.PrepareAhead() => MakeBuffers();

    private void MakeBuffers()
    {
        EnsureCapacity();
        if (_rng is not null) return;
        _rng = new ReseedableRandom(0);
        _reseed = true;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        SceneObject.Scene!.ParticleSystems.Add(this);
        if (playOnAwake) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => SceneObject.Scene!.ParticleSystems.Remove(this);

    /// <inheritdoc/>
    protected internal override void Update() => Simulate(Time.DeltaTime);

    private void EnsureCapacity()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles.Length != cap)
        {
            var next = new Particle[cap];
            int keep = Math.Min(_count, cap);
            Array.Copy(_particles, next, keep);
            _particles = next;
            _count = keep;
        }
    }

    private Vector3 Direction(ReseedableRandom rng)
    {
        switch (shape)
        {
            case ParticleShape.Cone:
                {
                    float half = coneAngle * MathF.PI / 180f;
                    float cosMax = MathF.Cos(half);
                    float z = cosMax + (1f - cosMax) * (float)rng.NextDouble();
                    float phi = MathF.Tau * (float)rng.NextDouble();
                    float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                    var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
                    return Vector3.Transform(local, Transform.Rotation);
                }
            default:
                {
                    // Uniform on the unit sphere.
                    float z = (float)(rng.NextDouble() * 2 - 1);
                    float phi = MathF.Tau * (float)rng.NextDouble();
                    float r = MathF.Sqrt(1f - z * z);
                    var d = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
                    if (shape == ParticleShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                    return d;
                }
        }
    }
}
