/*
 * Shared helpers for the physics tests: two components that record callbacks or push a body along,
 * and extension methods that build simple scenes and advance them. A test places boxes and a
 * ground, calls Step to tick the scene by Dt, then reads the recorder's lists or the transforms.
 */
namespace Whirlwind.Engine.Tests.PhysicsTests;

/// <summary>Records the physics callbacks its object receives.</summary>
internal sealed class PhysicsRecorder : Component
{
    public readonly List<(string Kind, Collider Other)> Triggers = new();
    public readonly List<(Collider Other, int Layer, Vector3 Normal)> Collisions = new();

    /// <summary>
    /// Compares by reference, so another collider of the same name is not counted.
    /// </summary>
    public int Count(string kind, Collider other) => Triggers.Count(t => t.Kind == kind && ReferenceEquals(t.Other, other));

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(("enter", other));
    protected internal override void OnTriggerExit(Collider other) => Triggers.Add(("exit", other));
    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add((collision.Collider, collision.Layer, collision.Normal));
}

/// <summary>Moves its kinematic body by a fixed offset on every physics tick.</summary>
internal sealed class BodyMover : Component
{
    public Vector3 StepOffset;
    /// <summary>
    /// Chooses between writing the transform directly and asking the body to move, so a test can
    /// cover both ways.
    /// </summary>
    public bool ByTransform;
    private Rigidbody _body = null!;

    protected internal override void Awake() => _body = GetComponent<Rigidbody>()!;

    protected internal override void FixedUpdate()
    {
        if (ByTransform) Transform.Position += StepOffset;
        else _body.MovePosition(_body.Position + StepOffset);
    }
}

/// <summary>Small scene builders for physics tests; the scene steps one physics step per frame.</summary>
internal static class PhysicsKit
{
    public const float Dt = 0.02f;

    public static void Step(this Scene scene, int frames = 1)
    {
        for (int i = 0; i < frames; i++) scene.Tick(Dt);
    }

    public static SceneObject Ground(this Scene scene, int layer = 8, float size = 40f)
    {
        var g = scene.CreateObject("Ground");
        g.Layer = layer;
        // The box is 1 thick, so a centre at -0.5 puts its top at y 0.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1, size);
        return g;
    }

    public static SceneObject Box(this Scene scene, string name, Vector3 position, Vector3? size = null, bool body = false, bool kinematic = false, int layer = 0)
    {
        var o = scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        // Without a size the collider keeps its default, a unit cube.
        if (size.HasValue) box.size = size.Value;
        if (body)
        {
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = kinematic;
        }
        return o;
    }

    public static float TiltDegrees(Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The angle between the turned and the world's up axis: pure yaw gives 0, a quarter turn
        // about x gives 90. Clamping keeps rounding from making Acos return NaN.
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
    }
}
