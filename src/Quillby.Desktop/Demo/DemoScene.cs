using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Desktop.Demo;

/// <summary>
/// A showcase scene the window can run on its own: an island with a runway, trees and clouds in a
/// sea, an aircraft flying circles with a chase camera and a fire on the shore. It exercises every
/// part of the renderer before (and besides) the game's scenes.
/// </summary>
internal static class DemoScene
{
    public const string Name = "DesktopDemo";
    public static readonly Vector3 RunwayCentre = new(0f, 6f, -300f);

    /// <summary>0: the chase camera follows the aircraft; 1: a camera at the runway's end.</summary>
    public static int View { get; set; }

    public static void Build(Scene scene)
    {
        var world = World.Current!;
        world.Render.FogStart = 1500f;
        world.Render.FogEnd = 9000f;

        var field = Island(257, 20f);
        var terrain = new GameObject("Terrain");
        var tr = terrain.AddComponent<TerrainRenderer>();
        tr.Field = field;
        tr.Material = new Material("Ground");

        var sea = new GameObject("Sea");
        var seaMesh = new MeshData { Name = "sea" };
        float s = 30000f;
        var seaColor = new Color(40, 95, 160, 200);
        seaMesh.AddQuad(new Vector3(-s, 0, -s), new Vector3(-s, 0, s), new Vector3(s, 0, s), new Vector3(s, 0, -s), seaColor);
        var seaRenderer = sea.AddComponent<MeshRenderer>();
        seaRenderer.Mesh = seaMesh;
        seaRenderer.Material = new Material("Sea") { Transparent = true };

        var runway = new GameObject("Runway");
        runway.Transform.Position = RunwayCentre;
        var rr = runway.AddComponent<MeshRenderer>();
        rr.Mesh = Runway(1400f, 40f);
        rr.Material = new Material("Runway");
        rr.IsStatic = true;

        var treeMesh = Tree();
        var treeMaterial = new Material("Trees");
        var rng = new Random(7);
        for (int i = 0; i < 400; i++)
        {
            float x = (float)(rng.NextDouble() * 3600 - 1800), z = (float)(rng.NextDouble() * 3600 - 1800);
            if (MathF.Abs(x - RunwayCentre.X) < 760 && MathF.Abs(z - RunwayCentre.Z) < 70) continue;
            float h = field.SampleHeight(x, z);
            if (h < 4f || h > 150f) continue;
            var tree = new GameObject("Tree");
            tree.Transform.Position = new Vector3(x, h - 0.5f, z);
            tree.Transform.LocalScale = new Vector3(0.8f + (float)rng.NextDouble() * 0.8f);
            tree.Transform.Rotate(Vector3.UnitY, (float)rng.NextDouble() * 360f);
            var r = tree.AddComponent<MeshRenderer>();
            r.Mesh = treeMesh;
            r.Material = treeMaterial;
            r.IsStatic = true;
        }

        var cloudMaterial = new Material("Clouds");
        for (int i = 0; i < 14; i++)
        {
            var cloud = new GameObject("Cloud");
            float a = i * 2.4f, d = 1500f + (i * 733 % 3500);
            cloud.Transform.Position = new Vector3(MathF.Cos(a) * d, 420f + (i * 97 % 220), MathF.Sin(a) * d);
            var r = cloud.AddComponent<MeshRenderer>();
            r.Mesh = Cloud(i);
            r.Material = cloudMaterial;
            r.IsStatic = true;
        }

        var plane = new GameObject("Example");
        var pr = plane.AddComponent<MeshRenderer>();
        pr.Mesh = Aircraft();
        pr.Material = new Material("Paint");
        plane.AddComponent<DemoOrbit>();

        var fire = new GameObject("Campfire");
        fire.Transform.Position = new Vector3(RunwayCentre.X - 560f, field.SampleHeight(RunwayCentre.X - 560f, RunwayCentre.Z + 45f), RunwayCentre.Z + 45f);
        fire.AddComponent<ParticleEmitter>().ApplyPreset(ParticlePreset.Fire);
        var smoke = new GameObject("Smoke");
        smoke.Transform.Position = fire.Transform.Position + new Vector3(0, 2f, 0);
        smoke.AddComponent<ParticleEmitter>().ApplyPreset(ParticlePreset.Smoke);

        DemoWidgets.Build(plane, new[] { RunwayCentre + new Vector3(700f, 0f, 0f), RunwayCentre + new Vector3(-600f, 0f, 600f), fire.Transform.Position });

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FarClip = 12000f;
        camera.FieldOfView = 60f;
        if (View == 1)
        {
            cam.Transform.Position = RunwayCentre + new Vector3(-640f, 16f, -75f);
            cam.Transform.LookAt(RunwayCentre + new Vector3(-470f, 4f, 20f));
            camera.FieldOfView = 55f;
            plane.GetComponent<DemoOrbit>()!.Angle = 3.75f;
        }
        else
        {
            var chase = cam.AddComponent<DemoChaseCamera>();
            chase.Target = plane.Transform;
            chase.Ground = field;
        }
    }

    /// <summary>An island of hills rising from the sea, with a flat strip for the runway.</summary>
    public static HeightField Island(int samples, float cell)
    {
        float half = (samples - 1) * cell * 0.5f;
        var f = new HeightField(samples, samples, cell, new Vector3(-half, 0f, -half));
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
            {
                float x = f.Origin.X + i * cell, z = f.Origin.Z + j * cell;
                float r = MathF.Sqrt(x * x * 0.8f + z * z) / 2100f;
                float island = 1f - Smooth(0.55f, 1.1f, r);
                float hills = Noise(x * 0.0016f, z * 0.0016f) * 0.65f + Noise(x * 0.005f, z * 0.005f) * 0.35f;
                float h = -28f + island * (34f + hills * 120f * Smooth(0.15f, 0.7f, 1f - r));
                // Flatten the runway strip and blend it into the hills.
                float dx = MathF.Max(0f, MathF.Abs(x - RunwayCentre.X) - 700f), dz = MathF.Max(0f, MathF.Abs(z - RunwayCentre.Z) - 30f);
                float strip = Smooth(0f, 260f, MathF.Sqrt(dx * dx + dz * dz));
                h = h * strip + (RunwayCentre.Y - 0.4f) * (1f - strip);
                f.SetSample(i, j, h, GroundColor(h, hills, i * 31 + j * 17));
            }
        f.MarkChanged();
        return f;
    }

    private static Color GroundColor(float h, float hills, int salt)
    {
        float jitter = (((uint)salt * 2654435761u) >> 24) / 255f * 0.08f - 0.04f;
        Color c;
        if (h < -12f) c = new Color(30, 70, 120);
        else if (h < 0.5f) c = Color.Lerp(new Color(40, 110, 150), new Color(120, 200, 190), (h + 12f) / 12.5f);
        else if (h < 3.5f) c = new Color(226, 208, 150);
        else if (h < 90f) c = Color.Lerp(new Color(96, 160, 70), new Color(60, 125, 55), (h - 3.5f) / 86f + hills * 0.3f);
        else if (h < 140f) c = Color.Lerp(new Color(60, 118, 55), new Color(120, 118, 100), (h - 90f) / 50f);
        else c = Color.Lerp(new Color(130, 126, 112), new Color(235, 235, 235), (h - 140f) / 60f);
        return Color.FromFloats(c.R / 255f + jitter, c.G / 255f + jitter, c.B / 255f + jitter);
    }

    /// <summary>Runway surface along x with threshold bars, a dashed centre line and end numbers.</summary>
    public static MeshData Runway(float length, float width)
    {
        var m = new MeshData { Name = "runway" };
        var grey = new Color(92, 94, 98);
        var white = new Color(240, 240, 240);
        MeshShapes.Box(m, new Vector3(0, 0.1f, 0), new Vector3(length + 40f, 0.2f, width + 10f), new Color(70, 110, 60));
        MeshShapes.Box(m, new Vector3(0, 0.25f, 0), new Vector3(length, 0.3f, width), grey);
        float top = 0.55f;
        for (float x = -length / 2 + 120f; x < length / 2 - 120f; x += 60f)
            Flat(m, new Vector3(x + 15f, top, 0), 30f, 0.9f, white);
        for (int side = -1; side <= 1; side += 2)
        {
            float end = side * (length / 2 - 18f);
            for (int k = 0; k < 8; k++)
            {
                float z = -width / 2 + 3.5f + k * (width - 7f) / 7f;
                Flat(m, new Vector3(end, top, z), 26f, 1.8f, white);
            }
            Digits(m, side < 0 ? "09" : "27", new Vector3(end - side * 48f, top, 0), side, white);
        }
        Flat(m, new Vector3(0, top, width / 2 - 1f), length, 0.6f, white);
        Flat(m, new Vector3(0, top, -width / 2 + 1f), length, 0.6f, white);
        return m;
    }

    private static void Flat(MeshData m, Vector3 c, float sx, float sz, Color color)
    {
        float hx = sx / 2, hz = sz / 2;
        m.AddQuad(c + new Vector3(-hx, 0, -hz), c + new Vector3(-hx, 0, hz), c + new Vector3(hx, 0, hz), c + new Vector3(hx, 0, -hz), color);
    }

    /// <summary>Seven-segment numbers painted across the runway, read by a pilot landing toward -side.</summary>
    private static void Digits(MeshData m, string text, Vector3 centre, int side, Color color)
    {
        // Segment masks a..g for 0-9.
        ReadOnlySpan<byte> masks = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];
        const float H = 18f, W = 9f, T = 1.6f;
        for (int d = 0; d < text.Length; d++)
        {
            int mask = masks[text[d] - '0'];
            // Digit slots across the runway (z), glyph "up" points along -side·x toward the far end.
            float slot = (d - (text.Length - 1) * 0.5f) * (W + 5f);
            Vector3 Pt(float gx, float gy) => centre + new Vector3(-side * (gy - H / 2), 0, side * (gx - W / 2) + slot * side);
            void Seg(float x0, float y0, float x1, float y1)
            {
                var a = Pt(x0, y0); var b = Pt(x1, y1);
                var c = (a + b) * 0.5f;
                float sx = MathF.Abs(b.X - a.X) + T, sz = MathF.Abs(b.Z - a.Z) + T;
                Flat(m, c, sx, sz, color);
            }
            if ((mask & 1) != 0) Seg(0, H, W, H);
            if ((mask & 2) != 0) Seg(W, H, W, H / 2);
            if ((mask & 4) != 0) Seg(W, H / 2, W, 0);
            if ((mask & 8) != 0) Seg(0, 0, W, 0);
            if ((mask & 16) != 0) Seg(0, H / 2, 0, 0);
            if ((mask & 32) != 0) Seg(0, H, 0, H / 2);
            if ((mask & 64) != 0) Seg(0, H / 2, W, H / 2);
        }
    }

    public static MeshData Tree()
    {
        var m = new MeshData { Name = "tree" };
        var trunk = MeshShapes.Tube(new MeshData(), 0f, 0.5f, 4f, 0.35f, 5, new Color(110, 80, 50));
        m.Append(trunk, Matrix4x4.CreateRotationX(-MathF.PI / 2));
        var crown = MeshShapes.Tube(new MeshData(), 2.5f, 3.6f, 11f, 0f, 7, new Color(50, 120, 60));
        m.Append(crown, Matrix4x4.CreateRotationX(-MathF.PI / 2));
        return m;
    }

    public static MeshData Cloud(int seed)
    {
        var m = new MeshData { Name = "cloud" };
        var rng = new Random(seed * 13 + 1);
        int puffs = 4 + seed % 4;
        for (int i = 0; i < puffs; i++)
        {
            var c = new Vector3((float)(rng.NextDouble() * 160 - 80), (float)(rng.NextDouble() * 20), (float)(rng.NextDouble() * 80 - 40));
            float r = 35f + (float)rng.NextDouble() * 40f;
            var puff = MeshShapes.Sphere(new MeshData(), Vector3.Zero, r, 9, 6, new Color(250, 250, 252));
            m.Append(puff, Matrix4x4.CreateScale(1f, 0.55f, 1f) * Matrix4x4.CreateTranslation(c));
        }
        return m;
    }

    /// <summary>A small single-engine aircraft along +z: red fuselage, white wings with red tips, a blue tail.</summary>
    public static MeshData Aircraft()
    {
        var m = new MeshData { Name = "demo aircraft" };
        var red = new Color(215, 40, 45);
        var white = new Color(245, 245, 245);
        var blue = new Color(40, 80, 190);
        var dark = new Color(40, 40, 45);
        MeshShapes.Tube(m, -4.2f, 0.25f, 0.5f, 0.65f, 10, red, caps: true);
        MeshShapes.Tube(m, 0.5f, 0.65f, 2.2f, 0.6f, 10, red, caps: false);
        MeshShapes.Tube(m, 2.2f, 0.6f, 2.9f, 0.25f, 10, white, caps: true);
        // Canopy.
        m.Append(MeshShapes.Sphere(new MeshData(), Vector3.Zero, 1f, 10, 6, new Color(120, 170, 210)), Matrix4x4.CreateScale(0.5f, 0.45f, 1.1f) * Matrix4x4.CreateTranslation(0, 0.55f, 0.6f));
        // Wings, tips and tail.
        MeshShapes.Panel(m, new Vector3(0.5f, 0.1f, 0.6f), 1.8f, new Vector3(4.6f, 0.35f, 0.4f), 1.1f, 0.16f, white);
        MeshShapes.Panel(m, new Vector3(-0.5f, 0.1f, 0.6f), 1.8f, new Vector3(-4.6f, 0.35f, 0.4f), 1.1f, 0.16f, white);
        MeshShapes.Panel(m, new Vector3(4.5f, 0.35f, 0.4f), 1.15f, new Vector3(5.2f, 0.4f, 0.35f), 0.9f, 0.17f, red);
        MeshShapes.Panel(m, new Vector3(-4.5f, 0.35f, 0.4f), 1.15f, new Vector3(-5.2f, 0.4f, 0.35f), 0.9f, 0.17f, red);
        MeshShapes.Panel(m, new Vector3(0.2f, 0.1f, -3.8f), 0.9f, new Vector3(1.8f, 0.1f, -3.95f), 0.55f, 0.1f, white);
        MeshShapes.Panel(m, new Vector3(-0.2f, 0.1f, -3.8f), 0.9f, new Vector3(-1.8f, 0.1f, -3.95f), 0.55f, 0.1f, white);
        var fin = MeshShapes.Panel(new MeshData(), new Vector3(0f, 0f, 0f), 1.1f, new Vector3(1.5f, 0f, -0.4f), 0.6f, 0.1f, blue);
        m.Append(fin, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.3f, -3.7f));
        // Propeller disc hub and gear legs.
        MeshShapes.Tube(m, 2.9f, 0.12f, 3.1f, 0.12f, 6, dark);
        m.Append(MeshShapes.Box(new MeshData(), Vector3.Zero, new Vector3(2.6f, 0.18f, 0.06f), dark), Matrix4x4.CreateTranslation(0, 0, 3.05f));
        for (int side = -1; side <= 1; side += 2)
        {
            m.Append(MeshShapes.Box(new MeshData(), Vector3.Zero, new Vector3(0.1f, 1.0f, 0.1f), dark), Matrix4x4.CreateTranslation(side * 1.1f, -0.7f, 0.9f));
            m.Append(MeshShapes.Tube(new MeshData(), -0.1f, 0.3f, 0.1f, 0.3f, 8, dark), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(side * 1.1f, -1.2f, 0.9f));
        }
        return m;
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Smooth value noise in [0, 1].</summary>
    private static float Noise(float x, float z)
    {
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float tx = x - xi, tz = z - zi;
        tx = tx * tx * (3 - 2 * tx); tz = tz * tz * (3 - 2 * tz);
        float a = Hash(xi, zi), b = Hash(xi + 1, zi), c = Hash(xi, zi + 1), d = Hash(xi + 1, zi + 1);
        return (a + (b - a) * tx) * (1 - tz) + (c + (d - c) * tx) * tz;
    }

    private static float Hash(int x, int z)
    {
        uint h = (uint)(x * 374761393 + z * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}

/// <summary>Flies its object in a banked circle around the island.</summary>
internal sealed class DemoOrbit : Component
{
    public float Radius = 650f;
    public float Altitude = 230f;
    public float Speed = 55f;
    public float Angle = 2.2f;

    protected override void Start() => Place();

    protected override void Update()
    {
        Angle += Speed / Radius * World.Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var pos = new Vector3(MathF.Cos(Angle) * Radius, Altitude + 20f * MathF.Sin(Angle * 2f), MathF.Sin(Angle) * Radius);
        // Heading along the circle's tangent (angle grows, so it turns left), banked into the turn.
        var tangent = new Vector3(-MathF.Sin(Angle), 0f, MathF.Cos(Angle));
        float yaw = MathF.Atan2(tangent.X, tangent.Z);
        float bank = MathF.Atan(Speed * Speed / (Radius * 9.81f));
        // Banking left lifts the right wing: a positive rotation about forward turns up toward −x.
        Transform.SetPositionAndRotation(pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bank));
    }
}

/// <summary>Follows a target from behind and above, smoothly, never dipping below the ground.</summary>
internal sealed class DemoChaseCamera : Component
{
    public Transform? Target;
    public HeightField? Ground;
    public float Distance = 16f;
    public float Height = 4.5f;
    private bool _placed;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var fwd = Target.Forward;
        var flatFwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z) + new Vector3(0, 0, 1e-4f));
        var want = Target.Position - flatFwd * Distance + Vector3.UnitY * Height;
        float dt = World.Time.DeltaTime;
        var pos = _placed ? Vector3.Lerp(Transform.Position, want, 1f - MathF.Exp(-6f * dt)) : want;
        _placed = true;
        if (Ground != null) pos.Y = MathF.Max(pos.Y, Ground.SampleHeight(pos.X, pos.Z) + 2f);
        Transform.Position = pos;
        Transform.LookAt(Target.Position + Vector3.UnitY * 1.2f);
    }
}
