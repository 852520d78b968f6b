using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Whirlwind.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: instanced, one directional light, ambient and linear distance fog. Each instance's
/// transform carries its colour in the unused bottom row (rgb) and its alpha in the corner, which the vertex shader
/// reads back and clears, so objects of one mesh and many colours draw in a single call.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragTint;
        void main() {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(m) * vertexNormal;
            fragUV = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform float twoSided;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragTint;
            float d = dot(normalize(fragNormal), -lightDir);
            d = twoSided > 0.5 ? abs(d) : max(d, 0.0);
            vec3 light = mix(ambient + lightColor * d, vec3(1.0), unlit);
            vec3 c = base.rgb * light;
            float f = clamp((distance(viewPos, fragPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), base.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange, _unlit, _twoSided;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        unsafe
        {
            Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _twoSided = Raylib.GetShaderLocation(Shader, "twoSided");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public RL.Shader Shader { get; }

    /// <summary>The one material drawn with; its diffuse colour carries the per-draw alpha.</summary>
    public RL.Material Material;

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _lightDir, lightDir, RL.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, RL.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, RL.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, RL.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, RL.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, RL.ShaderUniformDataType.Vec2);
    }

    public void SetMode(bool unlit, bool twoSided)
    {
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, RL.ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _twoSided, twoSided ? 1f : 0f, RL.ShaderUniformDataType.Float);
    }

    /// <summary>Uses <paramref name="texture"/> (or raylib's white texture) and a diffuse alpha for the next draws.</summary>
    public unsafe void SetSurface(RL.Texture2D texture, byte alpha)
    {
        Material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = texture;
        Material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = new RL.Color((byte)255, (byte)255, (byte)255, alpha);
    }

    /// <summary>An instance transform for raylib: the world matrix transposed, with colour and alpha packed in.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Whirlwind.Engine.Color color)
    {
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        return m;
    }

    public void Dispose()
    {
        // The default material's maps belong to raylib; only the shader is ours.
        Raylib.UnloadShader(Shader);
    }
}
