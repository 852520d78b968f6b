using System.Numerics;

namespace Extensions;

/// <summary>Vector helpers.</summary>
public static class VectorExtension
{
    /// <summary>The horizontal unit direction for <paramref name="angle"/> degrees from +x toward +z, at height <paramref name="horizont"/>.</summary>
    public static Vector3 GetHorizontalVectorFromAngle(float angle, float horizont = 0f)
    {
        float radians = angle * 0.017453292f;
        return new Vector3(MathF.Cos(radians), horizont, MathF.Sin(radians));
    }
}
