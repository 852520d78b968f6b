using System.Numerics;
using Whirlwind.Engine;

namespace Whirlwind.Desktop.Showcase;

/// <summary>Turns its object about the world up axis.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second (positive turns +z toward +x).</summary>
    public float degreesPerSecond = 90f;

    /// <inheritdoc/>
    protected override void Update() => Transform.RotateAround(Transform.Position, Vector3.UnitY, degreesPerSecond * Time.DeltaTime);
}
