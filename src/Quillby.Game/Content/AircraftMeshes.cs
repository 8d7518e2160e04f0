using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content;

/// <summary>
/// The visible, low-poly shape of an aircraft, made from its entry and layout. Painted parts map into
/// the livery textures (<see cref="Liveries"/>): the fuselage spans the body texture's left part, the
/// wings and nacelles take its colour swatches, the fin spans the tail texture.
/// </summary>
public static class AircraftMeshes
{
    private static readonly Color White = Color.White;
    public static readonly Color Metal = new(150, 155, 162);
    public static readonly Color Tyre = new(28, 28, 30);
    public static readonly Color Interior = new(52, 54, 58);
    public static readonly Color Blade = new(40, 40, 44);

    // ---- fuselage ----

    public static MeshData Fuselage(AircraftSpec s)
    {
        var m = new MeshData { Name = s.Name + " fuselage" };
        const int sides = 8;
        float nose = s.NoseZ, noseEnd = AircraftLayout.NoseEndZ(s), tailStart = AircraftLayout.TailStartZ(s), tailEnd = AircraftLayout.TailEndZ(s);
        var stations = new List<float> { nose };
        for (int i = 1; i <= 4; i++) stations.Add(nose + (noseEnd - nose) * i / 4f);
        for (int i = 1; i <= 3; i++) stations.Add(noseEnd + (tailStart - noseEnd) * i / 3f);
        for (int i = 1; i <= 4; i++) stations.Add(tailStart + (tailEnd - tailStart) * i / 4f);

        Vector3 Ring(float z, int k)
        {
            var (hw, hh, cy, _, _) = AircraftLayout.FuselageAt(s, z);
            float a = (k + 0.5f) * MathF.Tau / sides;
            return new Vector3(hw * MathF.Sin(a), cy + hh * MathF.Cos(a), z);
        }
        Vector2 Uv(float z, int k)
        {
            float a = (k + 0.5f) * MathF.Tau / sides;
            return new Vector2(Liveries.BodyU((nose - z) / s.FuselageLength), Liveries.BodyV((1f - MathF.Cos(a)) / 2f));
        }
        for (int st = 0; st < stations.Count - 1; st++)
        {
            float z0 = stations[st], z1 = stations[st + 1];
            var inside = new Vector3(0f, AircraftLayout.FuselageAt(s, (z0 + z1) / 2f).CentreY, (z0 + z1) / 2f);
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                MeshKit.Quad(m, Ring(z0, k), Ring(z0, k1), Ring(z1, k1), Ring(z1, k), White, Uv(z0, k), Uv(z0, k1), Uv(z1, k1), Uv(z1, k), inside);
            }
        }
        var endCentre = new Vector3(0f, AircraftLayout.FuselageAt(s, tailEnd).CentreY, tailEnd);
        for (int k = 0; k < sides; k++)
            MeshKit.Tri(m, endCentre, Ring(tailEnd, k), Ring(tailEnd, (k + 1) % sides), White, Uv(tailEnd, k), Uv(tailEnd, k), Uv(tailEnd, k), endCentre + Vector3.UnitZ);
        return m;
    }

    /// <summary>A glazed canopy over the pilot on light aircraft and fast jets; airliners and helicopters have painted windows.</summary>
    public static MeshData? Canopy(AircraftSpec s)
    {
        if (s.Kind is AirframeKind.JetUnderWing or AirframeKind.JetRear or AirframeKind.Helicopter) return null;
        var m = new MeshData { Name = s.Name + " canopy" };
        float z0 = s.PilotEye.Z - 0.9f, z1 = s.PilotEye.Z + 1.1f;
        var sec = AircraftLayout.FuselageAt(s, s.PilotEye.Z);
        float baseY = sec.Top - sec.HalfHeight * 0.25f, top = s.PilotEye.Y + 0.35f;
        float hw = sec.HalfWidth * 0.8f, tw = hw * 0.55f;
        var c = new Vector3(0f, (baseY + top) / 2f, (z0 + z1) / 2f);
        Vector3 b0 = new(-hw, baseY, z0), b1 = new(hw, baseY, z0), b2 = new(hw, baseY, z1), b3 = new(-hw, baseY, z1);
        Vector3 t0 = new(-tw, top, z0 + 0.5f), t1 = new(tw, top, z0 + 0.5f), t2 = new(tw, top, z1 - 1.0f), t3 = new(-tw, top, z1 - 1.0f);
        var glass = new Color(60, 90, 130);
        MeshKit.Quad(m, t0, t1, t2, t3, glass, default, c);
        MeshKit.Quad(m, b1, b2, t2, t1, glass, default, c);
        MeshKit.Quad(m, b0, b3, t3, t0, glass, default, c);
        MeshKit.Quad(m, b2, b3, t3, t2, glass, default, c);
        MeshKit.Quad(m, b0, b1, t1, t0, glass, default, c);
        return m;
    }

    // ---- lifting surfaces ----

    private static (Vector3 LE, Vector3 TE, Vector3 Hinge) Chord(SurfaceLayout l, float spanFraction)
    {
        var (rl, rt, tl, tt) = l.Corners();
        var le = Vector3.Lerp(rl, tl, spanFraction);
        var te = Vector3.Lerp(rt, tt, spanFraction);
        return (le, te, te + (le - te) * l.HingeFraction);
    }

    private static float Thickness(AircraftSpec s, SurfaceLayout l, float spanFraction, bool fin)
    {
        float root = fin ? MathF.Max(0.06f, l.Scale.Z * 0.1f) : MathF.Abs(l.Scale.Y);
        return root * (1f - 0.45f * spanFraction);
    }

    /// <summary>The fixed part of a surface: the full chord inboard of its control surface, leading edge to hinge over it.</summary>
    public static MeshData SurfaceFixed(AircraftSpec s, SurfaceLayout l, bool fin)
    {
        var m = new MeshData { Name = s.Name + " " + l.Name };
        float split = (float)l.FirstControlSection / AircraftLayout.SectionsOf(l);
        var (le0, te0, _) = Chord(l, 0f);
        var (leS, teS, hS) = Chord(l, split);
        var (le1, _, h1) = Chord(l, 1f);
        float th0 = Thickness(s, l, 0f, fin), thS = Thickness(s, l, split, fin), th1 = Thickness(s, l, 1f, fin);
        if (split > 0f) Panel(m, l, fin, le0, te0, leS, teS, th0, thS, 0f, 1f, 0f, split);
        Panel(m, l, fin, leS, hS, le1, h1, thS, th1, 0f, 1f - l.HingeFraction, split, 1f);
        return m;
    }

    /// <summary>The moving part (aileron, elevator, rudder) from hinge to trailing edge, in the aircraft frame.</summary>
    public static MeshData SurfaceMoving(AircraftSpec s, SurfaceLayout l, bool fin)
    {
        var m = new MeshData { Name = s.Name + " " + l.Name + " control" };
        float split = (float)l.FirstControlSection / AircraftLayout.SectionsOf(l);
        var (_, teS, hS) = Chord(l, split);
        var (_, te1, h1) = Chord(l, 1f);
        float thS = Thickness(s, l, split, fin) * 0.45f, th1 = Thickness(s, l, 1f, fin) * 0.45f;
        Panel(m, l, fin, hS, teS, h1, te1, thS, th1, 1f - l.HingeFraction, 1f, split, 1f);
        return m;
    }

    /// <summary>Origin and rotation of a control surface's model object: on its hinge, x along the hinge from root to tip.</summary>
    public static (Vector3 Origin, Quaternion Rotation) HingeFrame(SurfaceLayout l)
    {
        float split = (float)l.FirstControlSection / AircraftLayout.SectionsOf(l);
        var h0 = Chord(l, split).Hinge;
        var h1 = Chord(l, 1f).Hinge;
        var x = Vector3.Normalize(h1 - h0);
        var up = l.Up;
        var z = Vector3.Normalize(Vector3.Cross(x, up));
        var y = Vector3.Cross(z, x);
        var rot = Quaternion.CreateFromRotationMatrix(new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1));
        return ((h0 + h1) / 2f, Quaternion.Normalize(rot));
    }

    private static void Panel(MeshData m, SurfaceLayout l, bool fin, Vector3 rootLE, Vector3 rootTE, Vector3 tipLE, Vector3 tipTE,
        float thRoot, float thTip, float chordFrom, float chordTo, float spanFrom, float spanTo)
    {
        Vector2 a, b, c, d;
        if (fin)
        {
            // Tail texture: u across the chord, v down from the tip.
            a = Liveries.TailUv(chordFrom, 1f - spanFrom); b = Liveries.TailUv(chordTo, 1f - spanFrom);
            c = Liveries.TailUv(chordFrom, 1f - spanTo); d = Liveries.TailUv(chordTo, 1f - spanTo);
        }
        else
        {
            a = b = Liveries.PrimarySwatch;
            c = d = spanTo >= 0.999f ? Liveries.StripeSwatch : Liveries.PrimarySwatch;
        }
        MeshKit.Slab(m, rootLE, rootTE, tipLE, tipTE, l.Up, thRoot, thTip, White, a, b, c, d);
    }

    // ---- engines ----

    /// <summary>The nacelle or pod of an engine (none for a nose-mounted propeller or a rotor).</summary>
    public static MeshData? Nacelle(AircraftSpec s, int engine)
    {
        if (s.Kind is AirframeKind.PropSingle or AirframeKind.Helicopter) return null;
        var m = new MeshData { Name = s.Name + " nacelle " + engine };
        var p = s.Engines[engine];
        float r = s.NacelleRadius, len = s.NacelleLength;
        var uv = Liveries.SecondarySwatch;
        switch (s.Kind)
        {
            case AirframeKind.PropTwin:
                MeshKit.Cylinder(m, p + new Vector3(0f, 0f, -len), p, r * 0.6f, r, 8, White, Liveries.PrimarySwatch);
                MeshKit.Cylinder(m, p, p + new Vector3(0f, 0f, 0.35f), r, r * 0.3f, 8, White, Liveries.PrimarySwatch);
                break;
            case AirframeKind.JetUnderWing:
            {
                var front = p + new Vector3(0f, 0f, len * 0.5f);
                var back = p - new Vector3(0f, 0f, len * 0.5f);
                MeshKit.Cylinder(m, back, front, r * 0.7f, r, 10, White, uv, true, false);
                MeshKit.Cylinder(m, front - new Vector3(0f, 0f, 0.3f), front, r * 0.55f, r * 0.55f, 10, Blade);
                float wingY = s.WingY + (MathF.Abs(p.X) - AircraftLayout.WingRootX(s)) * MathF.Tan(s.WingDihedral * MathF.PI / 180f);
                MeshKit.Box(m, new Vector3(p.X, (p.Y + r + wingY) / 2f, p.Z - len * 0.2f), new Vector3(0.12f, MathF.Max(0.1f, (wingY - p.Y - r) / 2f + 0.1f), len * 0.3f), White, uv);
                break;
            }
            case AirframeKind.JetRear:
            {
                var front = p + new Vector3(0f, 0f, len * 0.5f);
                var back = p - new Vector3(0f, 0f, len * 0.5f);
                MeshKit.Cylinder(m, back, front, r * 0.75f, r, 10, White, uv, true, false);
                MeshKit.Cylinder(m, front - new Vector3(0f, 0f, 0.3f), front, r * 0.55f, r * 0.55f, 10, Blade);
                float side = MathF.Sign(p.X);
                float body = AircraftLayout.FuselageAt(s, p.Z).HalfWidth;
                MeshKit.Box(m, new Vector3(side * (body + MathF.Abs(p.X) - r) / 2f, p.Y, p.Z), new Vector3(MathF.Max(0.1f, (MathF.Abs(p.X) - r - body) / 2f + 0.15f), 0.12f, len * 0.25f), White, uv);
                break;
            }
            case AirframeKind.JetInWing:
            {
                var front = p + new Vector3(0f, 0f, len * 0.55f);
                var back = p - new Vector3(0f, 0f, len * 0.45f);
                MeshKit.Cylinder(m, back, front, r * 0.8f, r, 10, White, Liveries.PrimarySwatch, true, false);
                MeshKit.Cylinder(m, front - new Vector3(0f, 0f, 0.3f), front, r * 0.6f, r * 0.6f, 10, Blade);
                break;
            }
        }
        return m;
    }

    /// <summary>Where an engine's propeller, fan or rotor turns, and the axis it turns about (in the pivot's frame).</summary>
    public static (Vector3 Position, Vector3 Axis) Pivot(AircraftSpec s, int engine)
    {
        var p = s.Engines[engine];
        return s.Kind switch
        {
            AirframeKind.Helicopter when engine == 0 => (p + new Vector3(0f, 0.35f, 0f), Vector3.UnitY),
            AirframeKind.Helicopter => (p, Vector3.UnitX),
            AirframeKind.PropSingle or AirframeKind.PropTwin => (p + new Vector3(0f, 0f, 0.4f), Vector3.UnitZ),
            AirframeKind.JetInWing => (p + new Vector3(0f, 0f, s.NacelleLength * 0.55f - 0.35f), Vector3.UnitZ),
            _ => (p + new Vector3(0f, 0f, s.NacelleLength * 0.5f - 0.35f), Vector3.UnitZ),
        };
    }

    public static float RotorRadius(AircraftSpec s, int engine) =>
        s.IsHelicopter && engine > 0 ? s.PropRadius * 0.2f : s.PropRadius;

    public static int BladeCount(AircraftSpec s, int engine) => s.IsHelicopter && engine > 0 ? 4 : s.Blades;

    /// <summary>Blades (and a spinner) in the pivot's frame, turning about <paramref name="axis"/>.</summary>
    public static MeshData PropellerSlow(AircraftSpec s, int engine)
    {
        var (_, axis) = Pivot(s, engine);
        float radius = RotorRadius(s, engine);
        int blades = BladeCount(s, engine);
        var m = new MeshData { Name = s.Name + " blades " + engine };
        Frame(axis, out var u, out var w);
        float chord = s.IsJet ? radius * 0.25f : radius * (s.IsHelicopter ? 0.05f : 0.1f);
        float thick = MathF.Max(0.02f, chord * 0.2f);
        for (int b = 0; b < blades; b++)
        {
            float a = b * MathF.Tau / blades;
            var dir = u * MathF.Cos(a) + w * MathF.Sin(a);
            var across = Vector3.Cross(axis, dir);
            var c = dir * (radius * 0.55f);
            MeshKit.OrientedBox(m, c, dir * (radius * 0.45f), axis * thick, across * (chord / 2f), Blade);
        }
        float hub = MathF.Max(0.08f, radius * (s.IsHelicopter ? 0.05f : 0.18f));
        MeshKit.Cylinder(m, -axis * hub, axis * hub * (s.IsHelicopter ? 1f : 2f), hub, s.IsHelicopter ? hub : 0f, 8, s.IsJet ? Blade : Metal);
        return m;
    }

    /// <summary>The blurred disc shown at speed.</summary>
    public static MeshData PropellerFast(AircraftSpec s, int engine)
    {
        var (_, axis) = Pivot(s, engine);
        float radius = RotorRadius(s, engine);
        var m = new MeshData { Name = s.Name + " disc " + engine };
        Frame(axis, out var u, out var w);
        const int n = 16;
        var disc = new Color(30, 30, 34, 90);
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var p0 = (u * MathF.Cos(a0) + w * MathF.Sin(a0)) * radius;
            var p1 = (u * MathF.Cos(a1) + w * MathF.Sin(a1)) * radius;
            MeshKit.Tri(m, Vector3.Zero, p0, p1, disc, default, default, default, -axis * 0.01f);
            MeshKit.Tri(m, Vector3.Zero, p0, p1, disc, default, default, default, axis * 0.01f);
        }
        float hub = MathF.Max(0.08f, radius * (s.IsHelicopter ? 0.05f : 0.18f));
        MeshKit.Cylinder(m, -axis * hub, axis * hub * (s.IsHelicopter ? 1f : 2f), hub, s.IsHelicopter ? hub : 0f, 8, s.IsJet ? Blade : Metal);
        return m;
    }

    private static void Frame(Vector3 axis, out Vector3 u, out Vector3 w)
    {
        u = MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        w = Vector3.Normalize(Vector3.Cross(axis, u));
        u = Vector3.Cross(w, axis);
    }

    // ---- gear ----

    /// <summary>A gear leg hanging from its pivot (the origin) down to the wheel, with the wheel, in the leg's frame.</summary>
    public static MeshData GearLeg(float length, float wheelRadius, bool twinWheels)
    {
        var m = new MeshData { Name = "gear leg" };
        float r = MathF.Max(0.04f, wheelRadius * 0.18f);
        MeshKit.Cylinder(m, Vector3.Zero, new Vector3(0f, -length, 0f), r, r, 6, Metal);
        float width = wheelRadius * 0.7f;
        if (twinWheels)
        {
            Wheel(m, new Vector3(-width * 0.75f, -length, 0f), wheelRadius, width);
            Wheel(m, new Vector3(width * 0.75f, -length, 0f), wheelRadius, width);
        }
        else Wheel(m, new Vector3(0f, -length, 0f), wheelRadius, width);
        return m;
    }

    private static void Wheel(MeshData m, Vector3 centre, float radius, float width)
    {
        MeshKit.Cylinder(m, centre - new Vector3(width / 2f, 0f, 0f), centre + new Vector3(width / 2f, 0f, 0f), radius, radius, 10, Tyre);
        MeshKit.Cylinder(m, centre - new Vector3(width / 2f + 0.01f, 0f, 0f), centre + new Vector3(width / 2f + 0.01f, 0f, 0f), radius * 0.5f, radius * 0.5f, 8, Metal);
    }

    // ---- cockpit ----

    public static MeshData PanelBox(Vector3 half)
    {
        var m = new MeshData { Name = "instrument panel" };
        MeshKit.Box(m, Vector3.Zero, half, Interior);
        return m;
    }

    /// <summary>A round dial face looking back at the pilot (toward −z), its front at z = 0.</summary>
    public static MeshData Dial(float radius)
    {
        var m = new MeshData { Name = "dial" };
        MeshKit.Cylinder(m, new Vector3(0f, 0f, 0.012f), new Vector3(0f, 0f, -0.001f), radius * 1.1f, radius * 1.1f, 12, new Color(200, 200, 205));
        MeshKit.Cylinder(m, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -0.004f), radius, radius, 12, new Color(18, 18, 22));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
            MeshKit.OrientedBox(m, dir * radius * 0.85f + new Vector3(0f, 0f, -0.005f), dir * radius * 0.1f, Vector3.Cross(dir, Vector3.UnitZ) * 0.003f, new Vector3(0f, 0f, 0.001f), White);
        }
        return m;
    }

    /// <summary>A needle pointing up (+y) from its hub, just in front of the dial.</summary>
    public static MeshData Needle(float length, Color color)
    {
        var m = new MeshData { Name = "needle" };
        MeshKit.Box(m, new Vector3(0f, length * 0.4f, -0.008f), new Vector3(length * 0.06f, length * 0.5f, 0.002f), color);
        return m;
    }

    public static MeshData AttitudeBall(float radius)
    {
        var m = new MeshData { Name = "attitude ball" };
        MeshKit.Ball(m, Vector3.Zero, radius, new Color(60, 130, 220), new Color(140, 90, 40));
        MeshKit.Box(m, new Vector3(0f, 0f, -radius * 0.98f), new Vector3(radius * 0.9f, 0.003f, 0.003f), White);
        return m;
    }

    /// <summary>A control column from the floor up to the yoke, in the yoke's frame (the yoke at the origin).</summary>
    public static MeshData YokeColumn(float height)
    {
        var m = new MeshData { Name = "yoke column" };
        MeshKit.Cylinder(m, new Vector3(0f, -height, 0.1f), Vector3.Zero, 0.025f, 0.025f, 6, Interior);
        return m;
    }

    public static MeshData YokeWheel()
    {
        var m = new MeshData { Name = "yoke wheel" };
        MeshKit.Box(m, Vector3.Zero, new Vector3(0.16f, 0.02f, 0.02f), new Color(25, 25, 28));
        MeshKit.Box(m, new Vector3(-0.16f, 0.05f, 0f), new Vector3(0.02f, 0.07f, 0.025f), new Color(25, 25, 28));
        MeshKit.Box(m, new Vector3(0.16f, 0.05f, 0f), new Vector3(0.02f, 0.07f, 0.025f), new Color(25, 25, 28));
        return m;
    }

    public static MeshData ThrottleLever()
    {
        var m = new MeshData { Name = "throttle lever" };
        MeshKit.Box(m, new Vector3(0f, 0.08f, 0f), new Vector3(0.008f, 0.08f, 0.008f), Metal);
        MeshKit.Box(m, new Vector3(0f, 0.17f, 0f), new Vector3(0.03f, 0.02f, 0.02f), new Color(20, 20, 20));
        return m;
    }

    public static MeshData Pedal()
    {
        var m = new MeshData { Name = "pedal" };
        MeshKit.Box(m, Vector3.Zero, new Vector3(0.05f, 0.08f, 0.015f), Interior);
        return m;
    }

    public static MeshData CockpitFloor(float width, float length)
    {
        var m = new MeshData { Name = "cockpit floor" };
        MeshKit.Box(m, Vector3.Zero, new Vector3(width / 2f, 0.02f, length / 2f), Interior);
        return m;
    }
}
