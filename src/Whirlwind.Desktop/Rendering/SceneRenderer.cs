/*
 * Turns the scene's drawables into GPU draws once per frame. Draw sets the camera, light, fog and
 * frustum first, because Gather culls against that frustum while it sorts renderers into per-mesh
 * opaque batches, a translucent list and a shadow batch. The passes then consume those lists under
 * render states that Draw switches between them and restores at the end. The lists and batches are
 * fields reused from frame to frame, so each must be emptied before it is filled again. Mesh
 * copies belong to the cache, which drops long-unused ones after drawing.
 */
using System.Numerics;
using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Whirlwind.Desktop.Rendering;

/// <summary>
/// The 3D pass: every enabled renderer of the scene, opaque ones instanced per mesh, then blob shadows, then translucent
/// ones back to front, then particles. The world is left-handed (x right, y up, z forward) and raylib right-handed, so the
/// view mirrors x and the culled face flips.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    // Above the flat decor laid on the ground (paths, plazas, patches: tops up to 0.04 up), so blobs never share its depth.
    private const float ShadowLift = 0.055f;

    private readonly LitShader _shader = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly List<GpuMesh> _used = new();
    private readonly List<Translucent> _translucent = new();
    private readonly InstanceBatch _shadows = new();
    /// <summary>
    /// Reused one-element array, so drawing a single translucent instance allocates nothing.
    /// </summary>
    private readonly Matrix4x4[] _one = new Matrix4x4[1];
    private readonly RL.Texture2D _blob;
    /// <summary>
    /// A handle to raylib's own default texture, not a texture owned here, so Dispose leaves it
    /// alone. The shader multiplies by the texture, so white leaves the instance colour unchanged.
    /// </summary>
    private readonly RL.Texture2D _white;
    private readonly GpuMesh _shadowQuad;
    private ViewFrustum _frustum;
    private int _frame;

    private struct Translucent
    {
        public GpuMesh Mesh;
        public Matrix4x4 Packed;
        public float Distance;
        public bool Unlit;
    }

    /// <summary>
    /// Needs an open raylib window, since the shader, textures and shadow quad are created on the
    /// GPU here.
    /// </summary>
    public SceneRenderer()
    {
        // White with alpha falling from full at the centre to zero at the rim; shadows and
        // particles both tint it.
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new RL.Color(255, 255, 255, 255), new RL.Color(255, 255, 255, 0));
        _blob = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_blob, RL.TextureFilter.Bilinear);
        _white = new RL.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        var quad = new Mesh();
        quad.SetVertices(new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) });
        quad.SetUVs(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });
        quad.SetTriangles(new[] { 0, 2, 1, 0, 3, 2 });
        quad.RecalculateNormals();
        // Using int.MaxValue as the last-used frame keeps the age in EvictUnused negative, so the
        // quad is never evicted although no later Get refreshes it.
        _shadowQuad = _meshes.Get(quad, int.MaxValue)!;
    }

    /// <summary>Meshes on the GPU now.</summary>
    public int MeshesOnGpu => _meshes.Count;

    /// <summary>Mesh uploads so far.</summary>
    public int Uploads => _meshes.Uploads;

    /// <summary>Objects drawn in the last frame (those in view).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>The raylib camera of the last frame (particles and tests use it).</summary>
    public RL.Camera3D LastCamera { get; private set; }

    /// <summary>Draws the scene as the scene's first active camera sees it; clears to that camera's background.</summary>
    public void Draw(Scene scene, Vector2 screenSize)
    {
        _frame++;
        var camera = scene.FindFirst<Whirlwind.Engine.Camera>();
        if (camera is null)
        {
            Raylib.ClearBackground(new RL.Color(20, 24, 32, 255));
            return;
        }
        Raylib.ClearBackground(ToRl(camera.backgroundColor));
        var ct = camera.Transform;
        var eye = camera.ViewPosition;
        var cam3 = new RL.Camera3D(eye, eye + ct.Forward, ct.Up, camera.fieldOfView, RL.CameraProjection.Perspective);
        LastCamera = cam3;

        var light = scene.FindFirst<Whirlwind.Engine.Light>();
        var lightDir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)) : Vector3.Normalize(light.Direction);
        var lightColor = light is null ? new Vector3(0.85f) : Rgb(light.color) * light.intensity;
        var ambient = light is null ? new Vector3(0.4f) : Rgb(light.ambientColor);
        // With fog off the range starts a million units away, so the shader's fog factor clamps to
        // 0 at ordinary distances. With fog on, objects fade into the background colour passed as
        // the fog colour.
        var fog = camera.fog ? new Vector2(camera.fogStart, camera.fogEnd) : new Vector2(1e6f, 2e6f);
        _shader.SetScene(lightDir, lightColor, ambient, eye, Rgb(camera.backgroundColor), fog);

        // The height is raised to at least 1 so that a zero-height window does not divide by zero.
        _frustum.Set(eye, ct.Rotation, camera.fieldOfView, screenSize.X / MathF.Max(1f, screenSize.Y), camera.nearClip, camera.farClip);
        Gather(scene, eye, light);

        Rlgl.SetClipPlanes(camera.nearClip, camera.farClip);
        Raylib.BeginMode3D(cam3);
        // Mirror x in view space: +x shows on the right of a camera looking along +z.
        Rlgl.DrawRenderBatchActive();
        // The scale goes on the projection matrix that BeginMode3D pushed, and EndMode3D pops it,
        // so the mirror lasts only for this pass. Mirroring reverses triangle winding, which is
        // why front faces are culled below.
        Rlgl.MatrixMode(RL.MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFront);

        DrawOpaque();
        Rlgl.DrawRenderBatchActive();
        // Blended surfaces still test against the opaque depth but do not write their own, so one
        // does not hide another drawn after it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawShadows(light);
        DrawTranslucent();
        DrawParticles(scene, cam3);
        // Billboards wait in raylib's batch, so they must be flushed before the depth and culling
        // states change back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();

        _meshes.EvictUnused(_frame);
    }

    /// <summary>
    /// Fills the lists for one frame. DrawOpaque has already zeroed the opaque batches of the frame
    /// before, so only the other three containers are cleared here.
    /// </summary>
    private void Gather(Scene scene, Vector3 eye, Whirlwind.Engine.Light? light)
    {
        _used.Clear();
        _translucent.Clear();
        _shadows.Count = 0;
        int drawn = 0;
        float groundY = light?.shadowGroundHeight ?? 0f;
        float strength = light?.shadowStrength ?? 0.45f;
        var live = scene.Drawables.MeshRenderers;
        for (int i = 0; i < live.Length; i++)
        {
            var r = live[i];
            var mesh = r.Filter?.Mesh;
            if (mesh is null) continue;
            // Fetched before the frustum test, so a mesh that is merely out of view still counts
            // as used and stays on the GPU.
            var gpu = _meshes.Get(mesh, _frame);
            if (gpu is null) continue;
            float opacity = r.opacity;
            if (opacity <= 0.004f) continue;
            var material = r.DrawMaterial;
            var color = material?.Color ?? Whirlwind.Engine.Color.White;
            bool unlit = material?.unlit ?? false;
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform((gpu.BoundsMin + gpu.BoundsMax) * 0.5f, world);
            var scale = r.Transform.LossyScale;
            // Half the bounds' diagonal times the largest absolute scale, a sphere that holds
            // under any rotation or mirrored scale. A unit cube scaled (2, 1, 1) gets about 0.87 *
            // 2 = 1.73.
            float radius = (gpu.BoundsMax - gpu.BoundsMin).Length() * 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            // Comes before the object's own visibility test because a shadow can be in view when
            // its caster is not; AddShadow tests the blob itself.
            if (r.castShadow) AddShadow(r.Transform, gpu, groundY, strength * MathF.Min(opacity, 1f));
            if (!_frustum.Sees(centre, radius)) continue;
            drawn++;
            // Lists each mesh once per frame however many objects share it; a second entry would
            // be redundant because its batches are emptied on the first.
            if (gpu.ListedFrame != _frame) { gpu.ListedFrame = _frame; _used.Add(gpu); }
            bool fading = opacity < 1f;
            if (material is { transparent: true } || fading)
            {
                // An opaque material's alpha is ignored, a transparent one's is multiplied: at
                // opacity 0.5, a colour alpha of 0.5 gives 0.5 for an opaque material and 0.25 for
                // a transparent one.
                var blended = fading ? color.WithAlpha((material is { transparent: true } ? color.A : 1f) * opacity) : color;
                // The squared distance orders the same way as the true one and saves a square
                // root.
                _translucent.Add(new Translucent { Mesh = gpu, Packed = LitShader.Pack(world, blended), Distance = Vector3.DistanceSquared(centre, eye), Unlit = unlit });
            }
            else gpu.Opaque[unlit ? 1 : 0].Add(LitShader.Pack(world, color.WithAlpha(1f)));
        }
        DrawnLastFrame = drawn;
    }

    /// <summary>
    /// Adds a flat, round blob under the object, sized from its scaled but unrotated bounds.
    /// Objects whose position is more than 0.25 below the ground get none.
    /// </summary>
    private void AddShadow(Whirlwind.Engine.Transform t, GpuMesh gpu, float groundY, float strength)
    {
        var p = t.Position;
        float height = p.Y - groundY;
        if (height < -0.25f) return;
        var size = (gpu.BoundsMax - gpu.BoundsMin) * t.LossyScale;
        float d = MathF.Max(0.3f, MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z)) * 1.25f);
        // Fades linearly to nothing at 10 units up: strength 0.45 at height 5 gives 0.225. The
        // clamp keeps slightly sunken objects at full strength.
        float a = strength * Math.Clamp(1f - height / 10f, 0f, 1f);
        if (a <= 0.01f) return;
        var at = new Vector3(p.X, groundY + ShadowLift, p.Z);
        // Half the width is enough as a radius, because the texture is fully transparent beyond
        // the circle inscribed in the quad.
        if (!_frustum.Sees(at, d * 0.5f)) return;
        var world = Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(at);
        _shadows.Add(LitShader.Pack(world, new Whirlwind.Engine.Color(0, 0, 0, a)));
    }

    private void DrawOpaque()
    {
        _shader.SetSurface(_white, 255);
        for (int pass = 0; pass < 2; pass++)
        {
            _shader.SetMode(unlit: pass == 1, twoSided: false);
            for (int i = 0; i < _used.Count; i++)
            {
                var b = _used[i].Opaque[pass];
                if (b.Count == 0) continue;
                Raylib.DrawMeshInstanced(_used[i].Native, _shader.Material, b.Items, b.Count);
                // Emptied once drawn, since Gather only appends; without this, instances would
                // pile up from frame to frame.
                b.Count = 0;
            }
        }
    }

    private void DrawShadows(Whirlwind.Engine.Light? light)
    {
        if (_shadows.Count == 0) return;
        _shader.SetMode(unlit: true, twoSided: true);
        _shader.SetSurface(_blob, 255);
        Raylib.DrawMeshInstanced(_shadowQuad.Native, _shader.Material, _shadows.Items, _shadows.Count);
        _shader.SetSurface(_white, 255);
    }

    private void DrawTranslucent()
    {
        if (_translucent.Count == 0) return;
        // Far to near; a handful of tornados, so a plain insertion sort without allocation.
        for (int i = 1; i < _translucent.Count; i++)
        {
            var x = _translucent[i];
            int j = i - 1;
            // The strict comparison leaves objects at equal distance in the order they were
            // gathered. Squared distances 4, 9, 1 become 9, 4, 1.
            while (j >= 0 && _translucent[j].Distance < x.Distance) { _translucent[j + 1] = _translucent[j]; j--; }
            _translucent[j + 1] = x;
        }
        _shader.SetSurface(_white, 255);
        // Null matches neither mode, so the first object always sets the shader's mode; later ones
        // set it only on a change.
        bool? unlit = null;
        // Each object's far side first, then its near side, so a funnel seen through itself blends in order.
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < _translucent.Count; i++)
        {
            var t = _translucent[i];
            if (unlit != t.Unlit) { _shader.SetMode(t.Unlit, twoSided: true); unlit = t.Unlit; }
            _one[0] = t.Packed;
            // Under the mirrored projection, culling back faces leaves the inner, far side, and
            // culling front faces leaves the outer, near side.
            Rlgl.SetCullFace(CullBack);
            Raylib.DrawMeshInstanced(t.Mesh.Native, _shader.Material, _one, 1);
            Rlgl.SetCullFace(CullFront);
            Raylib.DrawMeshInstanced(t.Mesh.Native, _shader.Material, _one, 1);
        }
        Rlgl.DisableBackfaceCulling();
    }

    private void DrawParticles(Scene scene, RL.Camera3D cam3)
    {
        var live = scene.Drawables.ParticleSystems;
        for (int i = 0; i < live.Length; i++)
        {
            var ps = live[i];
            var particles = ps.Particles;
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                // Drawn with raylib's default shader rather than the lit one, so particles take
                // neither light nor fog. Culling must be off, as the mirror reverses the
                // billboards' winding too.
                Raylib.DrawBillboard(cam3, _blob, p.Position, ps.SizeAt(p), ToRl(ps.ColorAt(p)));
            }
        }
    }

    private static Vector3 Rgb(Whirlwind.Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Adding 0.5 rounds to nearest, so 0.5 becomes 128, and clamping before the cast keeps
    /// out-of-range channels such as 1.2 at 255 instead of letting the byte conversion go wrong.
    /// </summary>
    public static RL.Color ToRl(Whirlwind.Engine.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    /// <summary>
    /// Must run while the window is still open, because each call releases GPU objects. The shadow
    /// quad is freed with the mesh cache.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadTexture(_blob);
        _shader.Dispose();
    }
}
