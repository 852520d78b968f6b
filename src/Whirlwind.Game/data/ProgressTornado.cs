using System.Numerics;

namespace Data;

/// <summary>Tornado parameters of a progress level.</summary>
[Serializable]
public class ProgressTornado
{
    /// <summary>The tornado's scale.</summary>
    public Vector3 scale;
    /// <summary>The capture radius.</summary>
    public float radius;
    /// <summary>Authored with each level and copied; nothing applies it.</summary>
    public float maximumHeight;
    /// <summary>The tornado's travel speed.</summary>
    public float speed;

    /// <summary>An empty record for the content loader.</summary>
    public ProgressTornado() { }

    /// <summary>Stores the four values.</summary>
    public ProgressTornado(Vector3 scale, float radius, float maximumHeight, float speed)
    {
        this.scale = scale;
        this.radius = radius;
        this.maximumHeight = maximumHeight;
        this.speed = speed;
    }

    /// <summary>A copy with the same values.</summary>
    public ProgressTornado GetProgress() => new(scale, radius, maximumHeight, speed);
}
