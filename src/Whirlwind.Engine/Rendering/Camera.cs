using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>A perspective camera looking along its transform's forward; the host renders through the first active one.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Near clip distance.</summary>
    public float nearClip = 0.1f;
    /// <summary>Far clip distance.</summary>
    public float farClip = 500f;
    /// <summary>Colour the view is cleared to, also the fog colour.</summary>
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f);
    /// <summary>Blends distant surfaces into <see cref="backgroundColor"/>.</summary>
    public bool fog = true;
    /// <summary>Distance from the camera where fog begins.</summary>
    public float fogStart = 45f;
    /// <summary>Distance from the camera where fog hides everything.</summary>
    public float fogEnd = 160f;

    /// <summary>Added to the camera's position in the drawn view only (a shake): the transform, and whatever follows or reads it, never moves.</summary>
    public Vector3 viewOffset;

    /// <summary>Where the view is drawn from: the transform's position plus <see cref="viewOffset"/>.</summary>
    public Vector3 ViewPosition => Transform.Position + viewOffset;

    /// <summary>The first active camera of the active scene, or null.</summary>
    public static Camera? Main => Scene.Active?.FindFirst<Camera>();

    /// <summary>A ray from the camera through a window pixel (origin top left) of a window of <see cref="Input.ScreenSize"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, Input.ScreenSize);

    /// <summary>A ray from the camera through a window pixel of a window of <paramref name="screenSize"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        float aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float ndcX = screenPoint.X / screenSize.X * 2f - 1f;
        float ndcY = 1f - screenPoint.Y / screenSize.Y * 2f;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>The window pixel of a world point in a window of <see cref="Input.ScreenSize"/>, and its depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Input.ScreenSize);

    /// <summary>The window pixel of a world point as drawn (from <see cref="ViewPosition"/>) and its depth along the view (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Vector3.Transform(world - ViewPosition, Quaternion.Conjugate(Transform.Rotation));
        float aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        float ndcX = local.X / (local.Z * tanHalf * aspect);
        float ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, local.Z);
    }
}
