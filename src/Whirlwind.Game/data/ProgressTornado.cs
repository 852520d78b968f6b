using System.Numerics;

namespace Data;

/// <summary>The tornado parameters of one progress level. The table owns these; keep your own copy with <see cref="GetProgress"/>.</summary>
[Serializable]
public class ProgressTornado
{
    /// <summary>The tornado's scale.</summary>
    public Vector3 scale;
    /// <summary>The capture radius.</summary>
    public float radius;
    /// <summary>Authored with each level and copied along; nothing in play applies it.</summary>
    public float maximumHeight;
    /// <summary>The tornado's travel speed.</summary>
    public float speed;

    /// <summary>An all-zero record, filled in by the content loader.</summary>
    public ProgressTornado() { }

    /// <summary>A record with the four values.</summary>
    public ProgressTornado(Vector3 scale, float radius, float maximumHeight, float speed)
    {
        this.scale = scale;
        this.radius = radius;
        this.maximumHeight = maximumHeight;
        this.speed = speed;
    }

    /// <summary>A new record with the same values, so the table's own record is never changed through it.</summary>
    public ProgressTornado GetProgress() => new(scale, radius, maximumHeight, speed);

    /// <summary>Takes the values of <paramref name="source"/> into this record (a holder's own copy, refilled).</summary>
    public void CopyFrom(ProgressTornado source)
    {
        scale = source.scale;
        radius = source.radius;
        maximumHeight = source.maximumHeight;
        speed = source.speed;
    }
}
