using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>The scene's sun: a directional light shining along its transform's forward, with the ambient light and the blob shadow settings.</summary>
public sealed class Light : Component
{
    /// <summary>Kind of light.</summary>
    public LightType type = LightType.Directional;
    /// <summary>Colour of the direct light.</summary>
    public Color color = new(1f, 0.97f, 0.9f);
    /// <summary>Strength of the direct light.</summary>
    public float intensity = 0.85f;
    /// <summary>Light reaching every surface, whatever its facing.</summary>
    public Color ambientColor = new(0.38f, 0.42f, 0.5f);
    /// <summary>Darkness of blob shadows right under an object (0 none, 1 black).</summary>
    public float shadowStrength = 0.45f;
    /// <summary>Height of the ground blob shadows are laid on.</summary>
    public float shadowGroundHeight;

    /// <summary>The first active light of the active scene, or null.</summary>
    public static Light? Main => Scene.Active?.FindFirst<Light>();

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;
}
