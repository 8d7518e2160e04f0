using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content;

/// <summary>
/// An aircraft's lights after dark: red on the left wing tip, green on the right, white on the tail,
/// a white landing light in the nose, and a red beacon on top that flashes. Over the world at night the
/// landing light throws a pale patch on the ground ahead, near enough to matter on a landing.
/// </summary>
public sealed class AircraftLights : Component
{
    public const string ObjectName = "Lights";
    public const float FlashPeriod = 1.2f, FlashOn = 0.15f;

    public static readonly Color Left = new(255, 30, 24);
    public static readonly Color Right = new(40, 255, 90);
    public static readonly Color Tail = new(255, 255, 250);
    public static readonly Color Landing = new(255, 252, 240);
    public static readonly Color Beacon = new(255, 40, 20);

    /// <summary>How far ahead of the nose the landing light lights the ground when rolling, and the height above which it no longer reaches, metres.</summary>
    public const float PatchAhead = 45f, PatchHeight = 90f;

    public LightPoints Steady { get; private set; } = null!;
    public LightPoints Flashing { get; private set; } = null!;
    /// <summary>The lit patch on the ground; made the first time the lights are on over the world.</summary>
    public MeshRenderer? Patch { get; private set; }
    private Vector3 _nose;
    private static readonly Lazy<MeshData> PatchMesh = new(BuildPatch);

    /// <summary>Adds the lights under the aircraft's painted body, placed from its entry.</summary>
    public static AircraftLights Add(GameObject body, AircraftDesign s)
    {
        var go = new GameObject(ObjectName, body.World);
        go.Transform.SetParent(body.Transform, false);
        var lights = go.AddComponent<AircraftLights>();
        lights.Steady = go.AddComponent<LightPoints>();
        var beacon = new GameObject("Beacon", body.World);
        beacon.Transform.SetParent(go.Transform, false);
        lights.Flashing = beacon.AddComponent<LightPoints>();

        Vector3 leftTip, rightTip;
        if (s.IsHelicopter)
        {
            float hw = s.FuselageWidth * 0.5f + 0.05f;
            leftTip = new Vector3(-hw, 0f, s.WingZ);
            rightTip = new Vector3(hw, 0f, s.WingZ);
        }
        else
        {
            var (_, _, ltl, ltt) = AircraftLayout.Wing(s, true).Corners();
            var (_, _, rtl, rtt) = AircraftLayout.Wing(s, false).Corners();
            leftTip = (ltl + ltt) * 0.5f - Vector3.UnitX * 0.1f;
            rightTip = (rtl + rtt) * 0.5f + Vector3.UnitX * 0.1f;
        }
        float tailZ = s.NoseZ - s.FuselageLength;
        var tail = AircraftLayout.FuselageAt(s, tailZ + 0.05f);
        var mid = AircraftLayout.FuselageAt(s, s.WingZ);
        var nose = AircraftLayout.FuselageAt(s, s.NoseZ - s.FuselageLength * 0.08f);
        lights.Steady.Add(leftTip, Left, 0.25f, 2f);
        lights.Steady.Add(rightTip, Right, 0.25f, 2f);
        lights.Steady.Add(new Vector3(0f, tail.CentreY, tailZ - 0.05f), Tail, 0.25f, 2f);
        lights._nose = new Vector3(0f, nose.Bottom + nose.HalfHeight * 0.4f, s.NoseZ + 0.05f);
        lights.Steady.Add(lights._nose, Landing, 0.5f, 3f);
        lights.Flashing.Add(new Vector3(0f, mid.Top + 0.08f, s.WingZ - 0.3f), Beacon, 0.35f, 2.5f);
        return lights;
    }

    protected override void Update()
    {
        float t = (float)(World.Time.Time % FlashPeriod);
        Flashing.Visible = t < FlashOn;
    }

    protected override void LateUpdate()
    {
        bool on = World.Render.NightLights;
        if (!on && Patch == null) return;
        Patch ??= MakePatch();
        var nose = Transform.TransformPoint(_nose);
        float height = nose.Y - Map.WorldMap.HeightAt(nose.X, nose.Z);
        var forward = Transform.Forward;
        var flat = new Vector2(forward.X, forward.Z);
        if (!on || height > PatchHeight || flat.LengthSquared() < 0.01f)
        {
            Patch.Visible = false;
            return;
        }
        // The beam falls farther ahead and wider the higher the aircraft, and fades as it climbs away.
        flat = Vector2.Normalize(flat);
        float ahead = PatchAhead + 3f * MathF.Max(0f, height);
        float x = nose.X + flat.X * ahead, z = nose.Z + flat.Y * ahead;
        Patch.Transform.Position = new Vector3(x, Map.WorldMap.HeightAt(x, z) + 0.05f, z);
        Patch.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Y));
        Patch.Transform.LocalScale = new Vector3(16f + ahead * 0.15f, 1f, 36f + ahead * 0.35f);
        byte a = (byte)(170f * Math.Clamp(1f - height / PatchHeight, 0f, 1f));
        Patch.Material!.Color = new Color(255, 250, 232, a);
        Patch.Visible = true;
    }

    private MeshRenderer MakePatch()
    {
        var go = new GameObject("LandingLightPatch", World);
        go.Transform.SetParent(Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PatchMesh.Value;
        r.Material = new Material("landing light") { Unlit = true, Transparent = true, OnGround = true };
        r.CastsShadow = false;
        r.Visible = false;
        return r;
    }

    /// <summary>A soft disc of unit diameter lying flat, brightest in the middle.</summary>
    private static MeshData BuildPatch()
    {
        var m = new MeshData { Name = "landing light patch" };
        const int sides = 16;
        int centre = m.AddVertex(Vector3.Zero, Vector3.UnitY, new Color(255, 255, 255, 255));
        for (int ring = 1; ring <= 2; ring++)
        {
            float r = ring == 1 ? 0.25f : 0.5f;
            var c = ring == 1 ? new Color(255, 255, 255, 150) : new Color(255, 255, 255, 0);
            for (int k = 0; k < sides; k++)
            {
                float a = MathF.Tau * k / sides;
                m.AddVertex(new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r), Vector3.UnitY, c);
            }
        }
        for (int k = 0; k < sides; k++)
        {
            int a = 1 + k, b = 1 + (k + 1) % sides, a2 = a + sides, b2 = b + sides;
            m.Indices.Add(centre); m.Indices.Add(b); m.Indices.Add(a);
            m.Indices.Add(a); m.Indices.Add(b2); m.Indices.Add(a2);
            m.Indices.Add(a); m.Indices.Add(b); m.Indices.Add(b2);
        }
        // Seen from either side: the renderer's culling need not know which way it was wound.
        int n = m.Indices.Count;
        for (int i = 0; i < n; i += 3) { m.Indices.Add(m.Indices[i]); m.Indices.Add(m.Indices[i + 2]); m.Indices.Add(m.Indices[i + 1]); }
        return m;
    }
}
