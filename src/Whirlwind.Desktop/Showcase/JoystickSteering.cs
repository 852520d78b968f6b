using System.Numerics;
using Whirlwind.Engine;

namespace Whirlwind.Desktop.Showcase;

/// <summary>Moves its object over the ground by a joystick's deflection (up is +z), turning it to face where it goes.</summary>
public sealed class JoystickSteering : Component
{
    /// <summary>The joystick read every frame.</summary>
    public JoystickBase? joystick;
    /// <summary>Units per second at full deflection.</summary>
    public float speed = 7f;
    /// <summary>The object stays within this distance of the origin.</summary>
    public float areaRadius = 24f;
    /// <summary>Turn rate, degrees per second.</summary>
    public float turnRate = 540f;

    private Animator? _animator;

    /// <inheritdoc/>
    protected override void Start() => _animator = GetComponent<Animator>();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!joystick.IsPresent()) return;
        var d = joystick!.Direction;
        bool moving = d.LengthSquared() > 0.01f;
        if (_animator.IsPresent()) _animator!.SetBool(CharacterPose.IsMovingId, moving);
        if (!moving) return;
        var step = new Vector3(d.X, 0, d.Y) * speed * Time.DeltaTime;
        var p = Transform.Position + step;
        var flat = new Vector2(p.X, p.Z);
        if (flat.Length() > areaRadius) { flat = Vector2.Normalize(flat) * areaRadius; p = new Vector3(flat.X, p.Y, flat.Y); }
        Transform.Position = p;
        var want = Transform.LookRotation(new Vector3(d.X, 0, d.Y), Vector3.UnitY);
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Transform.Rotation, want)), 0f, 1f)) * 180f / MathF.PI;
        float t = angle < 1e-3f ? 1f : MathF.Min(1f, turnRate * Time.DeltaTime / angle);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, t);
    }
}
