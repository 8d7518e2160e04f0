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
    /// <summary>
    /// Totals run over all cameras of a frame, so a mesh seen by two cameras counts twice.
    /// </summary>
    public int DrawCalls;
    public int Triangles;
    public int Cameras;
    public int Particles;
}

/// <summary>
/// Draws a world's scene graph: every active camera (by depth, in its viewport) sees the terrain,
/// the mesh renderers (static scenery merged per material and area), then the sky dome behind
/// them, the translucent surfaces and the particles, lit by the scene's sun and faded by its fog.
/// Opaque things are drawn nearest first so a software renderer's depth test rejects the pixels
/// hidden behind them before shading them. Nothing is allocated per frame once the scene's meshes
/// are uploaded.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// For the frame benchmark (QUILLBY_STAGE_TIMES=1): each stage of a camera's picture, then the
    /// interface and the present, is flushed and waited for, so the software renderer's work is
    /// timed where it is asked for, as wall time and as the CPU of every thread of the process (its
    /// rasterising threads included). It costs the overlap between stages, so the stages add up to
    /// more than an ordinary frame.
    /// </summary>
    internal static readonly bool TimeStages = Environment.GetEnvironmentVariable("QUILLBY_STAGE_TIMES") == "1";
    internal static readonly string[] StageNames = { "clear", "terrain", "objects", "sky", "transparent", "particles", "interface", "present" };
    internal const int StageInterface = 6, StagePresent = 7;
    /// <summary>Stopwatch ticks per stage since the last reset (only while <see cref="TimeStages"/>).</summary>
    internal readonly long[] StageTicks = new long[StageNames.Length];
    /// <summary>CPU nanoseconds of the whole process per stage since the last reset (only while <see cref="TimeStages"/>).</summary>
    internal readonly long[] StageCpu = new long[StageNames.Length];
    /// <summary>CPU nanoseconds of the drawing thread alone per stage (the rest is the rasterising threads').</summary>
    internal readonly long[] StageMainCpu = new long[StageNames.Length];
    private long _stageStart, _stageCpuStart, _stageMainStart;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glFinish();

    private const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100, GlStencilBufferBit = 0x400;
    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _glClearLooked;

    /// <summary>
    /// Clears colour, depth and stencil at once. Depth and stencil share their words: cleared
    /// together, the software renderer writes them outright instead of keeping the stencil bits
    /// of every pixel. OpenGL's own clear, found in the system's GL library; rlgl's (colour and
    /// depth) where it is not there.
    /// </summary>
    private static void ClearAll()
    {
        if (!_glClearLooked)
        {
            _glClearLooked = true;
            string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(library, out var handle) &&
                System.Runtime.InteropServices.NativeLibrary.TryGetExport(handle, "glClear", out var clear))
                _glClear = (delegate* unmanaged<uint, void>)clear;
        }
        if (_glClear != null) _glClear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
        else Rlgl.ClearScreenBuffers();
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct ClockTime { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out ClockTime time);

    private const int ProcessCpuClock = 2, ThreadCpuClock = 3;

    /// <summary>CPU time so far of every thread of the process, or of the calling thread, in nanoseconds.</summary>
    internal static long CpuNanoseconds(bool process) =>
        ClockGetTime(process ? ProcessCpuClock : ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000L + t.Nanoseconds : 0;

    private void StageBegin()
    {
        if (!TimeStages) return;
        Rlgl.DrawRenderBatchActive();
        glFinish();
        _stageStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _stageCpuStart = CpuNanoseconds(process: true);
        _stageMainStart = CpuNanoseconds(process: false);
    }

    /// <summary>Ends a stage begun by the last stage's end (or <see cref="StageBegin"/>); the window ends the interface and the present.</summary>
    internal void StageEnd(int stage)
    {
        if (!TimeStages) return;
        Rlgl.DrawRenderBatchActive();
        glFinish();
        long now = System.Diagnostics.Stopwatch.GetTimestamp(), cpu = CpuNanoseconds(process: true), main = CpuNanoseconds(process: false);
        StageTicks[stage] += now - _stageStart;
        StageCpu[stage] += cpu - _stageCpuStart;
        StageMainCpu[stage] += main - _stageMainStart;
        _stageStart = now;
        _stageCpuStart = cpu;
        _stageMainStart = main;
    }
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly StaticBatches _static = new();
    private readonly Dictionary<HeightField, TerrainChunks> _terrain = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TerrainChunks, (int Version, List<MeshData> Meshes)> _terrainUploaded = new(ReferenceEqualityComparer.Instance);
    private readonly MeshData _terrainScratch = new() { Name = "terrain upload" };
    private readonly List<Camera> _cameras = new();
    private readonly List<Transparent> _transparent = new();
    private Opaque[] _opaque = new Opaque[256];
    private float[] _opaqueDistance = new float[256];
    private int[] _opaqueOrder = new int[256];
    private int _opaqueCount;
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly MeshData _sunGlow;
    private readonly Program _plain, _faceted, _textured;
    private Texture2D _white;
    private Texture2D _particleTexture;
    private long _frame;
    private Scene? _scene;
    private Vector3 _cameraPosition, _cameraRight, _cameraUp;
    private Matrix4x4 _viewProjection, _view, _projection;
    private float _far;
    private Program? _bound;
    private uint _boundTexture;
    private Vector3 _sunDirection;
    private RenderSettings? _settings;

    /// <summary>
    /// Reset at the start of each Render, so it holds the last frame's figures until the next one
    /// begins.
    /// </summary>
    public FrameStats Stats;

    private struct Transparent
    {
        public MeshData Mesh;
        public PMaterial Material;
        public Matrix4x4 Model;
        /// <summary>
        /// Squared distance to the centre, good only for ordering; it cannot be compared with the
        /// opaque queue's plain distances to a sphere's surface.
        /// </summary>
        public float Distance;
    }

    private struct Opaque
    {
        public MeshData Mesh;
        public PColor Color;
        public Quillby.Platform.Rendering.Texture? Texture;
        public Matrix4x4 Model;
        public int Flags;
        public bool Faceted;
    }

    /// <summary>One shader program with its material and the uniform locations the renderer sets.</summary>
    private sealed class Program
    {
        public Shader Shader;
        public RlMaterial Material;
        public readonly int SunDir, SunColor, Ambient, FogColor, FogRange, Camera, Flags;
        public readonly int Mvp, Model, View, Normal, Diffuse, Texture;
        /// <summary>
        /// The flags value this program's uniform now holds. Uniforms belong to the program, so the
        /// value survives switching to another one; -1 matches no flag combination and makes the
        /// first draw set it.
        /// </summary>
        public int CurrentFlags = -1;

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Camera = Raylib.GetShaderLocation(Shader, "cameraPos");
            Flags = Raylib.GetShaderLocation(Shader, "flags");
            Mvp = Raylib.GetShaderLocation(Shader, "mvp");
            Model = Raylib.GetShaderLocation(Shader, "matModel");
            View = Raylib.GetShaderLocation(Shader, "matView");
            Normal = Raylib.GetShaderLocation(Shader, "matNormal");
            Diffuse = Raylib.GetShaderLocation(Shader, "colDiffuse");
            Texture = Raylib.GetShaderLocation(Shader, "texture0");
        }

        public bool Ready => Raylib.IsShaderValid(Shader);

        public void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

        public void Unload(Texture2D white)
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            Raylib.UnloadShader(Shader);
        }
    }

    public SceneRenderer()
    {
        _plain = NewProgram(Shaders.Kind.Plain);
        _faceted = NewProgram(Shaders.Kind.Faceted);
        _textured = NewProgram(Shaders.Kind.Textured);
        _white = _plain.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _sunGlow = SunGlow();
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    private static Program NewProgram(Shaders.Kind kind) => new(Shaders.VertexSource(kind), Shaders.FragmentSource(kind));

    /// <summary>Meshes uploaded to the GPU so far.</summary>
    internal int MeshUploads => _meshes.Uploads;

    /// <summary>
    /// Render does not check this itself, so it is for the caller to ask.
    /// </summary>
    public bool ShaderReady => _plain.Ready && _faceted.Ready && _textured.Ready;

    /// <summary>Draws every camera of the world; the caller has begun drawing.</summary>
    public void Render(World world, int screenWidth, int screenHeight)
    {
        _frame++;
        Stats = default;
        CollectCameras(world);
        var settings = world.Render;
        _settings = settings;
        // The weather's hold on the light, once a frame for every program, camera and light batch.
        _light = WeatherPass.Environment(settings);
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(ToRl(settings.SkyHorizon));
            return;
        }
        // The scene's build leaves its garbage behind: gone before the merge and the uploads add theirs.
        if (!ReferenceEquals(world.Scenes.Active, _scene)) LoadMemory.Return();
        _static.Refresh(world);
        ApplyEnvironment(settings, _plain);
        ApplyEnvironment(settings, _faceted);
        ApplyEnvironment(settings, _textured);
        for (int i = 0; i < _cameras.Count; i++) RenderCamera(world, _cameras[i], screenWidth, screenHeight);
        // The interface draws over the whole window after this.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (_frame % 120 == 0) _meshes.Collect(_frame, 600);
        // The first frame of a scene has uploaded all its meshes: what the load and the uploads
        // left behind can go now, before the steady frames begin.
        var scene = world.Scenes.Active;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _meshes.ReleaseScratch();
            LoadMemory.Return();
        }
        else LoadMemory.AfterFrame();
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
            // Only a strictly greater depth is moved, so cameras of equal depth keep their
            // component order. Depths 1, 0, 1 become 0, 1, 1 with the first 1 still ahead. Later
            // cameras clear and draw over earlier ones where viewports overlap.
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
        Stats.Cameras = _cameras.Count;
    }

    private WeatherPass.Light _light;

    private void ApplyEnvironment(RenderSettings s, Program p)
    {
        _sunDirection = Vector3.Normalize(s.SunDirection.LengthSquared() > 0 ? s.SunDirection : -Vector3.UnitY);
        var light = _light;
        p.SetVec3(p.SunDir, _sunDirection);
        p.SetVec3(p.SunColor, light.Sun);
        p.SetVec3(p.Ambient, light.Ambient);
        p.SetVec3(p.FogColor, light.Fog);
        var range = new Vector2(s.FogStart, MathF.Max(s.FogEnd, s.FogStart + 1f));
        Raylib.SetShaderValue(p.Shader, p.FogRange, range, ShaderUniformDataType.Vec2);
    }

    private void RenderCamera(World world, Camera cam, int sw, int sh)
    {
        var vp = cam.Viewport;
        int x = (int)(vp.X * sw), y = (int)(vp.Y * sh), w = Math.Max(1, (int)(vp.Z * sw)), h = Math.Max(1, (int)(vp.W * sh));
        float aspect = w / (float)h;
        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        var view = ViewMath.View(pos, rot);
        float near = MathF.Max(cam.NearClip, 0.01f), far = MathF.Max(WeatherPass.FarClip(world.Render, cam.FarClip), near + 1f);
        var proj = cam.Orthographic ? ViewMath.Orthographic(cam.OrthographicSize, aspect, near, far) : ViewMath.Perspective(cam.FieldOfView, aspect, near, far);
        _viewProjection = view * proj;
        _far = far;
        _view = view;
        _projection = proj;
        ViewMath.FrustumPlanes(_viewProjection, _planes);
        _cameraPosition = pos;
        // Per camera, once for each program: the draws set only their own uniforms.
        _plain.SetVec3(_plain.Camera, pos);
        _faceted.SetVec3(_faceted.Camera, pos);
        _textured.SetVec3(_textured.Camera, pos);
        _cameraRight = Vector3.Transform(Vector3.UnitX, rot);
        _cameraUp = Vector3.Transform(Vector3.UnitY, rot);

        Rlgl.DrawRenderBatchActive();
        StageBegin();
        // The viewport's rectangle is cleared to the horizon colour; framebuffer y is bottom-up like the viewport's.
        // rlgl's own framebuffer size keeps the size the window opened with; raylib's render size follows resizes.
        int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
        float sx = fbw / (float)Math.Max(1, sw), sy = fbh / (float)Math.Max(1, sh);
        int px = (int)(x * sx), py = (int)(y * sy), pw = (int)(w * sx), ph = (int)(h * sy);
        Rlgl.Viewport(px, py, pw, ph);
        NightCamera(cam, ph);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(px, py, pw, ph);
        var clear = WeatherPass.ToColor(_light.Fog);
        Rlgl.ClearColor(clear.R, clear.G, clear.B, 255);
        ClearAll();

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

        _opaqueCount = 0;
        _transparent.Clear();
        CollectTerrain(world);
        CollectStatic();
        CollectRenderers(world);
        // Megabytes of vertex lists just went to the GPU alone: freed before the first draws make
        // the driver compile its shaders, so the two do not stand in memory at once.
        if (_meshes.TakeReleasedBytes() > 4_000_000) LoadMemory.Return();
        StageEnd(0);
        if (TimeStages)
        {
            // The ground first, then everything else: the same picture, each part timed.
            DrawOpaque(terrain: true, others: false);
            StageEnd(1);
            DrawOpaque(terrain: false, others: true);
            StageEnd(2);
        }
        else DrawOpaque(terrain: true, others: true);
        // The sky after the opaque scene: the depth test skips every pixel already covered, which
        // saves a software renderer shading the sky under the ground.
        DrawSky(far);
        DrawLightPoints(world);
        StageEnd(3);
        DrawTransparent();
        EndMeshes();
        StageEnd(4);
        DrawParticles(world);
        StageEnd(5);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableScissorTest();
        Raylib.EndMode3D();
    }

    private void DrawSky(float far)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float radius = DetailLevels.SkyRadius(far);
        DrawSkyDome(radius);
        DrawStarsAndMoon(radius);
        // The sun's glow: a small disc facing the camera, added onto the sky where the sun stands.
        var toSun = -_sunDirection;
        float glowAmount = SunGlowAmount;
        if (toSun.Y > -0.05f && glowAmount > 0f)
        {
            var glow = SkyBillboard(toSun, radius * 0.98f, radius * 0.09f);
            SetBlendMode(BlendMode.Additive);
            byte g = (byte)(255 * Math.Clamp(glowAmount, 0f, 1f));
            DrawMesh(_sunGlow, new PColor(g, g, g), null, glow, Shaders.FlagNoFog | Shaders.FlagUnlit, _plain);
            SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A flat disc's pose on the sky: <paramref name="distance"/> from the eye along <paramref name="toward"/>, facing it.</summary>
    private Matrix4x4 SkyBillboard(Vector3 toward, float distance, float size)
    {
        var centre = _cameraPosition + toward * distance;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toward) + new Vector3(1e-5f, 0f, 0f));
        var up = Vector3.Cross(toward, right);
        return new Matrix4x4(
            right.X * size, right.Y * size, right.Z * size, 0f,
            up.X * size, up.Y * size, up.Z * size, 0f,
            toward.X, toward.Y, toward.Z, 0f,
            centre.X, centre.Y, centre.Z, 1f);
    }

    private static MeshData SunGlow()
    {
        var m = new MeshData { Name = "sun glow" };
        const int sides = 20;
        // Vertex 0 is the centre, 1 to 20 the inner ring and 21 to 40 the outer one. Alpha falls
        // from 235 through 200 to 0, so the rim melts into the sky.
        int centre = m.AddVertex(Vector3.Zero, Vector3.UnitZ, new PColor(255, 248, 225, 235));
        for (int ring = 1; ring <= 2; ring++)
        {
            float r = ring == 1 ? 0.18f : 1f;
            var c = ring == 1 ? new PColor(255, 244, 210, 200) : new PColor(255, 230, 180, 0);
            for (int s = 0; s < sides; s++)
            {
                float a = MathF.Tau * s / sides;
                m.AddVertex(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f), Vector3.UnitZ, c);
            }
        }
        for (int s = 0; s < sides; s++)
        {
            // The modulo closes the ring: side 19 gives a 20, b 1, a2 40 and b2 21. Each side adds
            // one inner triangle and two between the rings.
            int a = 1 + s, b = 1 + (s + 1) % sides, a2 = a + sides, b2 = b + sides;
            m.Indices.Add(centre); m.Indices.Add(a); m.Indices.Add(b);
            m.Indices.Add(a); m.Indices.Add(a2); m.Indices.Add(b2);
            m.Indices.Add(a); m.Indices.Add(b2); m.Indices.Add(b);
        }
        return m;
    }

    private void CollectTerrain(World world)
    {
        var all = world.AllComponents;
        for (int n = 0; n < all.Count; n++)
        {
            if (all[n] is not TerrainRenderer t || !t.Visible || t.Field == null || !t.IsActiveAndEnabled) continue;
            var field = t.Field;
            if (!_terrain.TryGetValue(field, out var chunks)) { chunks = new TerrainChunks(); _terrain[field] = chunks; }
            chunks.Bind(field, t.ChunkCells);
            if (!_terrainUploaded.TryGetValue(chunks, out var uploaded) || uploaded.Version != chunks.Version) UploadTerrain(chunks, t.Material?.Texture != null);
            var offset = t.Transform.Position;
            var model = Matrix4x4.CreateTranslation(offset + field.Origin);
            float chunkSize = chunks.ChunkCells * field.CellSize;
            var color = t.Material?.Color ?? PColor.White;
            for (int cz = 0; cz < chunks.ChunksZ; cz++)
                for (int cx = 0; cx < chunks.ChunksX; cx++)
                {
                    chunks.ChunkBounds(cx, cz, out var centre, out var radius);
                    centre += offset;
                    float d = MathF.Max(0f, Vector3.Distance(centre, _cameraPosition) - radius);
                    chunks.Keep(cx, cz, d, _meshes, _terrainScratch, _frame, t.Material?.Texture != null);
                    if (!ViewMath.SphereVisible(_planes, centre, radius)) continue;
                    if (DetailLevels.BehindSky(d, _far)) continue;
                    int level = TerrainChunks.LevelAt(d, chunkSize);
                    AddOpaque(chunks.Key(cx, cz, level), color, t.Material?.Texture, model, 0, d, faceted: true);
                }
        }
    }

    /// <summary>Terrain stays resident on the GPU; a rebuilt field frees its old chunks.</summary>
    private void UploadTerrain(TerrainChunks chunks, bool uvs)
    {
        if (_terrainUploaded.TryGetValue(chunks, out var old))
            foreach (var m in old.Meshes) _meshes.Forget(m);
        var keys = new List<MeshData>(chunks.ChunksX * chunks.ChunksZ * TerrainChunks.Levels);
        // One mesh filled chunk after chunk: only the GPU keeps the field's vertices. The coarse
        // levels go now; the finer ones as the camera nears each chunk.
        for (int cz = 0; cz < chunks.ChunksZ; cz++)
            for (int cx = 0; cx < chunks.ChunksX; cx++)
                for (int level = 0; level < TerrainChunks.Levels; level++)
                {
                    if (level >= TerrainChunks.AlwaysSent) chunks.Send(cx, cz, level, _meshes, _terrainScratch, _frame, uvs);
                    keys.Add(chunks.Key(cx, cz, level));
                }
        _terrainUploaded[chunks] = (chunks.Version, keys);
    }

    private void CollectStatic()
    {
        var batches = _static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!ViewMath.SphereVisible(_planes, b.Centre, b.Radius)) continue;
            if (b.Material.Transparent) { QueueTransparent(b.Mesh, b.Material, Matrix4x4.Identity, b.Centre); continue; }
            float d = MathF.Max(0f, Vector3.Distance(b.Centre, _cameraPosition) - b.Radius);
            if (DetailLevels.BehindSky(d, _far)) continue;
            AddOpaque(b.Mesh, b.Material.Color, b.Material.Texture, Matrix4x4.Identity, FlagsOf(b.Material), d, faceted: false);
        }
    }

    private void CollectRenderers(World world)
    {
        var all = world.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshRenderer r || r.IsStatic || !r.Visible || r.Mesh == null || r.Material == null || !r.IsActiveAndEnabled) continue;
            // Every mesh of the scene is uploaded and kept while its renderer lives, seen or not,
            // so turning round never costs an upload in flight.
            var gpu = _meshes.Get(r.Mesh, _frame);
            if (gpu == null) continue;
            if (r.FarMesh != null) _meshes.Get(r.FarMesh, _frame);
            var model = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(gpu.BoundsCentre, model);
            float radius = gpu.BoundsRadius * MaxScale(model);
            float d = MathF.Max(0f, Vector3.Distance(centre, _cameraPosition) - radius);
            if (r.DrawDistance > 0f && d > r.DrawDistance) continue;
            if (!ViewMath.SphereVisible(_planes, centre, radius)) continue;
            if (r.Material.Transparent) { QueueTransparent(r.Mesh, r.Material, model, centre); continue; }
            // Drawn before the sky: what lies wholly behind the dome would only be painted over.
            if (DetailLevels.BehindSky(d, _far)) continue;
            AddOpaque(DetailLevels.Choose(r, d), r.Material.Color, r.Material.Texture, model, FlagsOf(r.Material), d, faceted: false);
        }
    }

    private static int FlagsOf(PMaterial m) =>
        (m.Unlit ? Shaders.FlagUnlit : 0) | (m.OnGround ? Shaders.FlagOnGround : 0) | (m.NoFog ? Shaders.FlagNoFog : 0);

    private void AddOpaque(MeshData mesh, PColor color, Quillby.Platform.Rendering.Texture? texture, in Matrix4x4 model, int flags, float distance, bool faceted)
    {
        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaque.Length * 2);
            Array.Resize(ref _opaqueDistance, _opaque.Length);
            Array.Resize(ref _opaqueOrder, _opaque.Length);
        }
        // Paving near by goes before the ground it lies on: the ground under it then fails the depth
        // test instead of being shaded and painted over (the paving is drawn a little nearer).
        if ((flags & Shaders.FlagOnGround) != 0 && distance < PavingFirstWithin) distance -= PavingFirstWithin * 2f;
        _opaqueDistance[_opaqueCount] = distance;
        _opaqueOrder[_opaqueCount] = _opaqueCount;
        _opaque[_opaqueCount++] = new Opaque { Mesh = mesh, Color = color, Texture = texture, Model = model, Flags = flags, Faceted = faceted };
    }

    /// <summary>Metres within which paving is drawn before the ground.</summary>
    private const float PavingFirstWithin = 3000f;

    /// <summary>
    /// Nearest first, so hidden pixels fail the depth test before they are shaded. With the stages
    /// timed, <paramref name="terrain"/> is the ground with the paving on it, <paramref name="others"/> the rest.
    /// </summary>
    private void DrawOpaque(bool terrain, bool others)
    {
        // Float keys with an index array: sorted without a comparer, so without allocating.
        if (terrain) Array.Sort(_opaqueDistance, _opaqueOrder, 0, _opaqueCount);
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var o = ref _opaque[_opaqueOrder[i]];
            if (o.Faceted || (o.Flags & Shaders.FlagOnGround) != 0 ? !terrain : !others) continue;
            var program = o.Texture != null ? _textured : o.Faceted ? _faceted : _plain;
            DrawMesh(o.Mesh, o.Color, o.Texture, o.Model, o.Flags, program);
            o.Mesh = null!;
            o.Texture = null;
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
            // The strict comparison leaves surfaces at equal distance in the order they were
            // queued.
            while (j >= 0 && _transparent[j].Distance < t.Distance) { _transparent[j + 1] = _transparent[j]; j--; }
            _transparent[j + 1] = t;
        }
        // Depth is still tested, so opaque things hide these surfaces, but they write none and so
        // cannot cut holes in one another.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var t = _transparent[i];
            DrawMesh(t.Mesh, t.Material.Color, t.Material.Texture, t.Model, FlagsOf(t.Material), t.Material.Texture != null ? _textured : _plain);
        }
        Rlgl.EnableDepthMask();
        _transparent.Clear();
    }

    private void DrawParticles(World world)
    {
        var all = world.AllComponents;
        bool any = false;
        // Alpha-blended emitters are all drawn before the additive ones, so the glowing particles
        // add to them and are not covered. Emitters and particles are not sorted by distance.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            for (int n = 0; n < all.Count; n++)
            {
                if (all[n] is not ParticleEmitter e || e.Count == 0 || e.Additive != additive || !e.IsActiveAndEnabled) continue;
                // State is changed only once an emitter is found, and put back after the loops on
                // the same condition.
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
                    // Half the size along each camera axis, so the four corners lie at the
                    // position plus or minus these two vectors: size 2 reaches one unit each way.
                    var r = _cameraRight * half;
                    var u = _cameraUp * half;
                    // Flushes the batch if four more vertices would not fit, so that no quad is
                    // split between two batches.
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
                // Flushed per emitter, so its quads are drawn under its own blend mode before the
                // next emitter sets another.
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

    /// <summary>Draws an uploaded mesh's parts with what is bound, and counts them.</summary>
    private void DrawParts(GpuMesh gpu)
    {
        var parts = gpu.Parts;
        for (int i = 0; i < parts.Length; i++)
        {
            Rlgl.EnableVertexArray(parts[i].Vao);
            Rlgl.DrawVertexArrayElements(0, parts[i].IndexCount, null);
        }
        Stats.DrawCalls += parts.Length;
        Stats.Triangles += gpu.Triangles;
    }

    /// <summary>
    /// Draws a mesh's vertex arrays with the program's uniforms set here (what raylib's DrawMesh
    /// would set, without its per-call state changes), leaving the program bound for the next one.
    /// </summary>
    private void DrawMesh(MeshData mesh, PColor color, Quillby.Platform.Rendering.Texture? texture, in Matrix4x4 model, int flags, Program program)
    {
        var gpu = _meshes.Get(mesh, _frame, uvs: texture != null);
        if (gpu == null) return;
        SetUniforms(program, color, texture, model, flags);
        DrawParts(gpu);
    }

    /// <summary>Binds the program and texture (when not bound already) and sets one draw's uniforms.</summary>
    private void SetUniforms(Program program, PColor color, Quillby.Platform.Rendering.Texture? texture, in Matrix4x4 model, int flags)
    {
        if (!ReferenceEquals(program, _bound))
        {
            Rlgl.EnableShader(program.Shader.Id);
            _bound = program;
        }
        if (flags != program.CurrentFlags)
        {
            Rlgl.SetUniform(program.Flags, &flags, (int)ShaderUniformDataType.Int, 1);
            program.CurrentFlags = flags;
        }
        var diffuse = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Rlgl.SetUniform(program.Diffuse, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        uint textureId = texture != null ? _textures.Get(texture).Id : _white.Id;
        if (textureId != _boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textureId);
            _boundTexture = textureId;
        }
        // The shader multiplies column vectors: it takes the transposes of System.Numerics' row-vector matrices.
        // Model and view first, as raylib does: their large translations cancel before the projection,
        // which keeps depth exact enough for paint lying on the ground.
        Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(model * _view * _projection));
        Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(model));
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(program.Normal, inverse);
    }

    /// <summary>A blend change flushes raylib's batch, which binds programs of its own.</summary>
    private void SetBlendMode(BlendMode mode)
    {
        Rlgl.SetBlendMode(mode);
        _bound = null;
        _boundTexture = 0;
    }

    /// <summary>Hands the GL state back as raylib's own drawing expects it.</summary>
    private void EndMeshes()
    {
        Rlgl.DisableVertexArray();
        // 0 means no texture is recorded as bound, so there is nothing to release.
        if (_boundTexture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
        _bound = null;
        _boundTexture = 0;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        // The rows are the transformed axes, so their lengths are the scales. Squares are compared
        // and one root taken: scales 1, 3, 2 give the root of 9, which is 3.
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    public static RlColor ToRl(PColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        Raylib.UnloadTexture(_particleTexture);
        _plain.Unload(_white);
        _faceted.Unload(_white);
        _textured.Unload(_white);
        DisposeSky();
        DisposeNight();
    }
}
