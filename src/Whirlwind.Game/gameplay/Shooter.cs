using System.Numerics;
using Components.UI.View.Slider;
using Data;
using Entitys;
using Infrastructure.System;
using Managers;
using Whirlwind.Engine;

/// <summary>
/// The character's launcher: cools down, then fires a tornado at the first target its field of view holds,
/// or straight ahead when the player asks, with the owner's colour and the tornado parameters of its level.
/// </summary>
public class Shooter : Component
{
    // The template's value is both the first wait and the length of every cool-down (copied on the first frame).
    [SerializeField] private float shootInterval = 0f;
    [SerializeField] private Tornado? bullet = null;
    [SerializeField] private RadialSlider? cooldownAttackSlider = null;
    [SerializeField] private FieldOfView? fieldOfView = null;
    [SerializeField] private bool isAutomaticShootingEnabled = true;
    [SerializeField] private List<ParticleSystem> shootingParticleSystems = new();
    [SerializeField] private Transform? tornadoSpawnPoint = null;
    // An owned copy, so nothing done to it reaches the progress table.
    private ProgressTornado? tornadoParameters;
    [SerializeField] private Target? shoter = null;
    [SerializeField, ReadOnly] private float fixedInterval;
    [SerializeField] private Color tornadoColor = Color.Clear;

    /// <summary>Whether shots are allowed; follows the character's play state.</summary>
    public bool IsActive = true;

    /// <summary>Keeps a copy of the tornado parameters of the owner's current level for every later shot.</summary>
    /// <remarks>Every credit the owner gets lands here: the launcher's own copy is refilled rather than made anew.</remarks>
    public void UpdateParameters(ProgressTornado tornadoSetting)
    {
        if (tornadoParameters is null) tornadoParameters = tornadoSetting.GetProgress();
        else tornadoParameters.CopyFrom(tornadoSetting);
    }

    /// <summary>Enables or disables the launcher component (its ticks), leaving <see cref="IsActive"/> alone.</summary>
    public void SetActive(bool active) => Enabled = active;

    /// <summary>Sets the colour of the tornados fired from now on.</summary>
    public void UpdateColor(Color skinColor) => tornadoColor = skinColor;

    /// <summary>The launcher's sensor.</summary>
    public FieldOfView? GetFieldOfView() => fieldOfView;

    /// <summary>Shows or hides the cone of the launcher's field of view.</summary>
    public void SetVisualizationEnabled(bool enabled)
    {
        if (fieldOfView.IsPresent()) fieldOfView!.SetVisualizationEnabled(enabled);
    }

    /// <summary>First-frame hook: the cool-down length, and the owner if the template names none.</summary>
    protected override void Start()
    {
        fixedInterval = shootInterval;
        if (!shoter.IsPresent()) shoter = GetComponentInParent<Target>();
    }

    /// <summary>Frame tick: counts down and, when ready, fires at the first target in view.</summary>
    protected override void Update()
    {
        UpdateTimer();
        // A launcher without a sensor has nothing to fire at by itself.
        if (isAutomaticShootingEnabled && shootInterval <= 0f && IsActive && fieldOfView.IsPresent() && fieldOfView!.HashNext())
            Shoot(fieldOfView.GetNextTarget());
    }

    /// <summary>Late frame tick: the cool-down indicator, when one is attached.</summary>
    protected override void LateUpdate() => UpdateUI();

    /// <summary>Fires one tornado at <paramref name="target"/>, or straight ahead without one, if the launcher is active and ready.</summary>
    public void Shoot(Target? target)
    {
        if (!CanShoot()) return;
        if (tornadoParameters is null)
            throw new InvalidOperationException($"Shooter on '{Name}' has no tornado parameters yet: its owner's progress level was never applied.");

        var o = Transform.Position;
        var d = Transform.Forward;
        if (target.IsPresent()) d = SafeNormalize(target!.targetTransform!.Position - o);
        // Tornados travel level, whatever the height of the target.
        d.Y = 0f;
        var rotation = Transform.LookRotation(d, Vector3.UnitY);

        Vector3 spawn;
        if (tornadoSpawnPoint.IsPresent())
            spawn = tornadoSpawnPoint!.Position + tornadoSpawnPoint.Forward * tornadoParameters.scale.Length();
        else
            spawn = new Vector3(o.X, o.Y - 1.8f, o.Z + 1f);

        var tornado = Instantiate(bullet!, spawn, rotation, StageManager.I.GetStageTransform());
        tornado.UpdateColor(tornadoColor);
        tornado.UpdateParameters(tornadoParameters, shoter!);
        GameEventsSystem<TornadoEvent, Tornado>.Instance.Raise(TornadoEvent.Launched, tornado);
        ResetTimer();
        // Restart the muzzle effects, also those still playing from the last shot.
        for (int i = 0; i < shootingParticleSystems.Count; i++)
        {
            var effect = shootingParticleSystems[i];
            effect.Stop();
            effect.Play();
        }
    }

    private void UpdateTimer() => shootInterval -= Time.DeltaTime;

    private bool CanShoot() => IsActive && shootInterval <= 0f;

    private void ResetTimer() => shootInterval = fixedInterval;

    private void UpdateUI()
    {
        if (cooldownAttackSlider.IsPresent()) cooldownAttackSlider!.UpdateValue(shootInterval, fixedInterval);
    }

    // A target at the launcher's own position gives no direction (and so the identity rotation), not NaN.
    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
