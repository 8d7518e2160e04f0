using System.Numerics;
using System.Runtime.CompilerServices;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Raylib_cs;
using PColor = Quillby.Platform.Rendering.Color;
using PMaterial = Quillby.Platform.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Quillby.Desktop.Rendering;

/// <summary>What the last frame cost the GPU side.</summary>
public struct FrameStats
{
    public int DrawCalls;
    public int Triangles;
    public int Cameras;
    public int Particles;
}

/// <summary>
/// Draws a world's scene graph: every active camera (by depth, in its viewport) sees the sky, the
/// terrain, the mesh renderers (static scenery merged per material and area) and the particles,
/// lit by the scene's sun and faded by its fog. Nothing is allocated per frame once the scene's
/// meshes are uploaded.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly StaticBatches _static = new();
    private readonly Dictionary<HeightField, TerrainChunks> _terrain = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TerrainChunks, (int Version, List<MeshData> Meshes)> _terrainUploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _cameras = new();
    private readonly List<Transparent> _transparent = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly MeshData _skyDome;
    private Shader _shader;
    private RlMaterial _material;
    private Texture2D _white;
    private Texture2D _particleTexture;
    private readonly int _locSunDir, _locSunColor, _locAmbient, _locFogColor, _locFogRange, _locSkyTop, _locSkyHorizon, _locCamera, _locFlags;
    private long _frame;
    private Vector3 _cameraPosition, _cameraRight, _cameraUp;
    private Matrix4x4 _viewProjection;
    private int _currentFlags = -1;

    public FrameStats Stats;

    private struct Transparent
    {
        public MeshData Mesh;
        public PMaterial Material;
        public Matrix4x4 Model;
        public float Distance;
    }

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _locSunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locSkyTop = Raylib.GetShaderLocation(_shader, "skyTop");
        _locSkyHorizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _locCamera = Raylib.GetShaderLocation(_shader, "cameraPos");
        _locFlags = Raylib.GetShaderLocation(_shader, "flags");
        _skyDome = MeshShapes.Sphere(new MeshData { Name = "sky" }, Vector3.Zero, 1f, 24, 12, PColor.White, inward: true);
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    public bool ShaderReady => Raylib.IsShaderValid(_shader);

    /// <summary>Draws every camera of the world; the caller has begun drawing.</summary>
    public void Render(World world, int screenWidth, int screenHeight)
    {
        _frame++;
        Stats = default;
        CollectCameras(world);
        var settings = world.Render;
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(ToRl(settings.SkyHorizon));
            return;
        }
        _static.Refresh(world);
        ApplyEnvironment(settings);
        for (int i = 0; i < _cameras.Count; i++) RenderCamera(world, _cameras[i], screenWidth, screenHeight);
        // The interface draws over the whole window after this.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (_frame % 120 == 0) _meshes.Collect(_frame, 600);
    }

    private void CollectCameras(World world)
    {
        _cameras.Clear();
        var all = world.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Camera cam && cam.IsActiveAndEnabled) _cameras.Add(cam);
        // Insertion sort by depth keeps the frame allocation-free.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
        Stats.Cameras = _cameras.Count;
    }

    private void ApplyEnvironment(RenderSettings s)
    {
        SetVec3(_locSunDir, Vector3.Normalize(s.SunDirection.LengthSquared() > 0 ? s.SunDirection : -Vector3.UnitY));
        SetVec3(_locSunColor, ToVec3(s.SunColor));
        SetVec3(_locAmbient, ToVec3(s.AmbientColor));
        SetVec3(_locFogColor, ToVec3(s.FogColor));
        var range = new Vector2(s.FogStart, MathF.Max(s.FogEnd, s.FogStart + 1f));
        Raylib.SetShaderValue(_shader, _locFogRange, range, ShaderUniformDataType.Vec2);
        SetVec3(_locSkyTop, ToVec3(s.SkyTop));
        SetVec3(_locSkyHorizon, ToVec3(s.SkyHorizon));
    }

    private void RenderCamera(World world, Camera cam, int sw, int sh)
    {
        var vp = cam.Viewport;
        int x = (int)(vp.X * sw), y = (int)(vp.Y * sh), w = Math.Max(1, (int)(vp.Z * sw)), h = Math.Max(1, (int)(vp.W * sh));
        float aspect = w / (float)h;
        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        var view = ViewMath.View(pos, rot);
        float near = MathF.Max(cam.NearClip, 0.01f), far = MathF.Max(cam.FarClip, near + 1f);
        var proj = cam.Orthographic ? ViewMath.Orthographic(cam.OrthographicSize, aspect, near, far) : ViewMath.Perspective(cam.FieldOfView, aspect, near, far);
        _viewProjection = view * proj;
        ViewMath.FrustumPlanes(_viewProjection, _planes);
        _cameraPosition = pos;
        _cameraRight = Vector3.Transform(Vector3.UnitX, rot);
        _cameraUp = Vector3.Transform(Vector3.UnitY, rot);
        SetVec3(_locCamera, pos);

        Rlgl.DrawRenderBatchActive();
        // The viewport's rectangle is cleared to the horizon colour; framebuffer y is bottom-up like the viewport's.
        // rlgl's own framebuffer size keeps the size the window opened with; raylib's render size follows resizes.
        int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
        float sx = fbw / (float)Math.Max(1, sw), sy = fbh / (float)Math.Max(1, sh);
        int px = (int)(x * sx), py = (int)(y * sy), pw = (int)(w * sx), ph = (int)(h * sy);
        Rlgl.Viewport(px, py, pw, ph);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(px, py, pw, ph);
        var clear = world.Render.FogColor;
        Rlgl.ClearColor(clear.R, clear.G, clear.B, 255);
        Rlgl.ClearScreenBuffers();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront); // the z mirror flips every winding

        DrawTerrain(world);
        DrawStatic();
        DrawRenderers(world);
        // The sky after the opaque scene: the depth test skips every pixel already covered, which
        // saves a software renderer shading the sky under the ground.
        DrawSky(far);
        DrawTransparent();
        DrawParticles(world);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableScissorTest();
        Raylib.EndMode3D();
    }

    private void DrawSky(float far)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var model = Matrix4x4.CreateScale(far * 0.8f) * Matrix4x4.CreateTranslation(_cameraPosition);
        DrawMesh(_skyDome, PColor.White, null, model, Shaders.FlagSky | Shaders.FlagNoFog | Shaders.FlagUnlit);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawTerrain(World world)
    {
        var all = world.AllComponents;
        for (int n = 0; n < all.Count; n++)
        {
            if (all[n] is not TerrainRenderer t || !t.Visible || t.Field == null || !t.IsActiveAndEnabled) continue;
            var field = t.Field;
            if (!_terrain.TryGetValue(field, out var chunks)) { chunks = new TerrainChunks(); _terrain[field] = chunks; }
            chunks.Bind(field, t.ChunkCells);
            if (!_terrainUploaded.TryGetValue(chunks, out var uploaded) || uploaded.Version != chunks.Version) UploadTerrain(chunks);
            var offset = t.Transform.Position;
            var model = Matrix4x4.CreateTranslation(offset + field.Origin);
            float chunkSize = chunks.ChunkCells * field.CellSize;
            var color = t.Material?.Color ?? PColor.White;
            for (int cz = 0; cz < chunks.ChunksZ; cz++)
                for (int cx = 0; cx < chunks.ChunksX; cx++)
                {
                    chunks.ChunkBounds(cx, cz, out var centre, out var radius);
                    centre += offset;
                    if (!ViewMath.SphereVisible(_planes, centre, radius)) continue;
                    float d = MathF.Max(0f, Vector3.Distance(centre, _cameraPosition) - radius);
                    int level = d < chunkSize * 0.75f ? 0 : d < chunkSize * 2f ? 1 : d < chunkSize * 4.5f ? 2 : 3;
                    DrawMesh(chunks.Mesh(cx, cz, level), color, t.Material?.Texture, model, Shaders.FlagFaceNormals);
                }
        }
    }

    /// <summary>Terrain stays resident on the GPU; a rebuilt field frees its old chunks.</summary>
    private void UploadTerrain(TerrainChunks chunks)
    {
        if (_terrainUploaded.TryGetValue(chunks, out var old))
            foreach (var m in old.Meshes) _meshes.Forget(m);
        var list = new List<MeshData>(chunks.AllMeshes());
        foreach (var m in list) _meshes.Pin(m, _frame);
        _terrainUploaded[chunks] = (chunks.Version, list);
    }

    private void DrawStatic()
    {
        var batches = _static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Material.Transparent) { QueueTransparent(b.Mesh, b.Material, Matrix4x4.Identity, b.Centre); continue; }
            if (!ViewMath.SphereVisible(_planes, b.Centre, b.Radius)) continue;
            DrawMesh(b.Mesh, b.Material.Color, b.Material.Texture, Matrix4x4.Identity, b.Material.Unlit ? Shaders.FlagUnlit : 0);
        }
    }

    private void DrawRenderers(World world)
    {
        _transparent.Clear();
        var all = world.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshRenderer r || r.IsStatic || !r.Visible || r.Mesh == null || r.Material == null || !r.IsActiveAndEnabled) continue;
            var model = r.Transform.LocalToWorld;
            var gpu = _meshes.Get(r.Mesh, _frame);
            if (gpu == null) continue;
            var centre = Vector3.Transform(gpu.BoundsCentre, model);
            float scale = MaxScale(model);
            if (!ViewMath.SphereVisible(_planes, centre, gpu.BoundsRadius * scale)) continue;
            if (r.Material.Transparent) { QueueTransparent(r.Mesh, r.Material, model, centre); continue; }
            DrawMesh(r.Mesh, r.Material.Color, r.Material.Texture, model, r.Material.Unlit ? Shaders.FlagUnlit : 0);
        }
    }

    private void QueueTransparent(MeshData mesh, PMaterial material, Matrix4x4 model, Vector3 centre)
    {
        _transparent.Add(new Transparent { Mesh = mesh, Material = material, Model = model, Distance = Vector3.DistanceSquared(centre, _cameraPosition) });
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        // Far to near; insertion sort, since List.Sort makes a delegate per call.
        for (int i = 1; i < _transparent.Count; i++)
        {
            var t = _transparent[i];
            int j = i - 1;
            while (j >= 0 && _transparent[j].Distance < t.Distance) { _transparent[j + 1] = _transparent[j]; j--; }
            _transparent[j + 1] = t;
        }
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var t = _transparent[i];
            DrawMesh(t.Mesh, t.Material.Color, t.Material.Texture, t.Model, t.Material.Unlit ? Shaders.FlagUnlit : 0);
        }
        Rlgl.EnableDepthMask();
        _transparent.Clear();
    }

    private void DrawParticles(World world)
    {
        var all = world.AllComponents;
        bool any = false;
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            for (int n = 0; n < all.Count; n++)
            {
                if (all[n] is not ParticleEmitter e || e.Count == 0 || e.Additive != additive || !e.IsActiveAndEnabled) continue;
                if (!any)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.DisableDepthMask();
                    any = true;
                }
                Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                Rlgl.SetTexture(_particleTexture.Id);
                Rlgl.Begin(DrawMode.Quads);
                var ps = e.Particles;
                for (int i = 0; i < ps.Length; i++)
                {
                    float half = e.SizeOf(ps[i]) * 0.5f;
                    var c = e.ColorOf(ps[i]);
                    var p = ps[i].Position;
                    var r = _cameraRight * half;
                    var u = _cameraUp * half;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.TexCoord2f(0f, 0f); Vertex(p - r + u);
                    Rlgl.TexCoord2f(0f, 1f); Vertex(p - r - u);
                    Rlgl.TexCoord2f(1f, 1f); Vertex(p + r - u);
                    Rlgl.TexCoord2f(1f, 0f); Vertex(p + r + u);
                }
                Rlgl.End();
                Stats.Particles += ps.Length;
                Stats.Triangles += ps.Length * 2;
                Rlgl.DrawRenderBatchActive();
                Stats.DrawCalls++;
                Rlgl.SetTexture(0);
            }
        }
        if (any)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private void DrawMesh(MeshData mesh, PColor color, Quillby.Platform.Rendering.Texture? texture, in Matrix4x4 model, int flags)
    {
        var gpu = _meshes.Get(mesh, _frame);
        if (gpu == null) return;
        if (flags != _currentFlags)
        {
            Raylib.SetShaderValue(_shader, _locFlags, flags, ShaderUniformDataType.Int);
            _currentFlags = flags;
        }
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRl(color);
        map->Texture = texture != null ? _textures.Get(texture) : _white;
        // raylib's matrices are the transpose of System.Numerics' row-vector form.
        var m = Matrix4x4.Transpose(model);
        var parts = gpu.Parts;
        for (int i = 0; i < parts.Length; i++) Raylib.DrawMesh(parts[i], _material, m);
        Stats.DrawCalls += parts.Length;
        Stats.Triangles += gpu.Triangles;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 ToVec3(PColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public static RlColor ToRl(PColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        Raylib.UnloadTexture(_particleTexture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Raylib.UnloadShader(_shader);
    }
}
