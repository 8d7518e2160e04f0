using System.Numerics;
using Quillby.Game.Content.Models;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content;

/// <summary>
/// The visible, low-poly shape of each aircraft, made once at scene build from its entry and layout
/// with the mesh kit. Meshes are in the aircraft frame unless a method says otherwise. Parts meant
/// for the body paint map into the livery textures (<see cref="LiveryLayout"/>): the fuselage and
/// wings into their bands, nacelles and glass onto the plain swatches; the fin maps into the tail texture.
/// </summary>
public static class AircraftMeshes
{
    // ---- fuselage ----

    /// <summary>The fuselage's shape, tapered as the flight layout tapers it, squarer or rounder by type.</summary>
    public static FuselageShape Shape(AircraftDesign s)
    {
        var (squareness, belly, sides) = s.Kind switch
        {
            AirframeKind.Helicopter => (0.45f, s.Index == 1 ? 0.85f : 0.55f, 12),
            AirframeKind.PropSingle => (0.3f, 0.35f, 12),
            AirframeKind.PropTwin => (0.25f, 0.3f, 12),
            AirframeKind.JetInWing => (0.2f, 0.25f, 12),
            _ => (0.08f, 0.12f, 16),
        };
        var tapered = FuselageShape.Tapered(s.FuselageLength, s.FuselageWidth, s.FuselageHeight, s.NoseLength, s.TailConeLength,
            s.TailRise, s.TailEndSize, squareness, belly);
        var stations = new List<FuselageStation>(tapered.Stations);
        // Where the pilot sits in the nose, blunt it until the eye is well inside the skin.
        bool bubble = HasBubbleCanopy(s);
        for (int round = 0; round < 4 && !bubble && !EyeInside(s, stations); round++)
        {
            float p = 0.42f - 0.07f * round;
            for (int i = 0; i < stations.Count && stations[i].T < s.NoseLength; i++)
            {
                float f = stations[i].T / s.NoseLength;
                float k = MathF.Max(0.08f, MathF.Pow(f, p) * 0.85f + 0.15f * f);
                stations[i] = stations[i] with { Width = k, Height = k };
            }
        }
        if (s.Kind == AirframeKind.PropSingle)
        {
            // A blunt cowling face for the spinner to sit on.
            for (int i = 0; i < stations.Count && stations[i].T < s.NoseLength * 0.5f; i++)
                stations[i] = stations[i] with { Width = MathF.Max(stations[i].Width, 0.42f), Height = MathF.Max(stations[i].Height, 0.42f) };
        }
        var hump = (Start: 0f, End: 0f, Height: 0f);
        if (s.IsHelicopter)
            hump = (T(s, s.WingZ) - 0.16f, T(s, s.WingZ) + 0.2f, s.FuselageHeight * 0.2f);
        else if (bubble)
        {
            // The cockpit opening under the canopy: the top comes down to the canopy's sill.
            var (length, _) = CanopyFrame(s);
            float z = s.PilotEye.Z - length * 0.12f;
            var probe = new FuselageShape(s.FuselageLength, s.FuselageWidth, s.FuselageHeight, stations);
            var (_, hh, cy) = probe.SectionAt(T(s, z));
            float sill = cy + hh * CanopySill;
            hump = (T(s, z + length * 0.45f), T(s, z - length * 0.45f), -(probe.TopAt(T(s, z)) - sill + 0.04f));
        }
        return new FuselageShape(s.FuselageLength, s.FuselageWidth, s.FuselageHeight, stations)
        {
            Sides = sides, Squareness = squareness, BellySquareness = belly,
            HumpStart = hump.Start, HumpEnd = hump.End, HumpHeight = hump.Height,
        };
    }

    private static bool EyeInside(AircraftDesign s, List<FuselageStation> stations)
    {
        var shape = new FuselageShape(s.FuselageLength, s.FuselageWidth, s.FuselageHeight, stations);
        var (hw, hh, cy) = shape.SectionAt(T(s, s.PilotEye.Z + 0.3f));
        float x = MathF.Abs(s.PilotEye.X) / hw, y = (s.PilotEye.Y + 0.15f - cy) / hh;
        return x * x + y * y <= 0.75f;
    }

    private static bool HasBubbleCanopy(AircraftDesign s) =>
        s.Kind == AirframeKind.JetInWing || (s.Kind == AirframeKind.PropSingle && s.WingY <= 0f);

    private const float CanopySill = 0.55f;

    /// <summary>Length of the canopy and the height of its top above the eye.</summary>
    private static (float Length, float Above) CanopyFrame(AircraftDesign s) =>
        (s.IsJet ? MathF.Min(s.FuselageLength * 0.2f, 3.6f) : 2.0f, 0.32f);

    /// <summary>Moves the kit's fuselage frame (nose at +length/2) to the aircraft's (nose at <see cref="AircraftDesign.NoseZ"/>).</summary>
    public static Matrix4x4 ShapeToAircraft(AircraftDesign s) => Matrix4x4.CreateTranslation(0f, 0f, s.NoseZ - s.FuselageLength / 2f);

    /// <summary>Fraction of the length from the nose of a point at z.</summary>
    private static float T(AircraftDesign s, float z) => Math.Clamp((s.NoseZ - z) / s.FuselageLength, 0f, 1f);

    /// <summary>The painted fuselage skin with its glazing, and the fairings that belong to the type.</summary>
    public static MeshData Fuselage(AircraftDesign s)
    {
        var shape = Shape(s);
        var pose = ShapeToAircraft(s);
        var m = new MeshData { Name = s.Name + " fuselage" };
        m.Append(MeshKit.Fuselage(shape), pose);
        foreach (var glass in Glazing(s, shape)) MeshKit.AppendOnSwatch(m, glass, pose, LiverySwatch.White);
        if (s.IsHelicopter) HelicopterFairings(m, s, shape);
        if (!s.IsHelicopter && s.WingY > shape.SectionAt(T(s, s.WingZ)).HalfHeight * 0.5f) WingStruts(m, s, shape);
        return m;
    }

    /// <summary>Angle round the section from the top at which the skin passes height y at t.</summary>
    private static float AngleAtHeight(FuselageShape shape, float t, float y)
    {
        for (float a = 0f; a <= 180f; a += 2f)
            if (shape.SurfacePoint(t, a).Y <= y) return a;
        return 180f;
    }

    private static IEnumerable<MeshData> Glazing(AircraftDesign s, FuselageShape shape)
    {
        float tEye = T(s, s.PilotEye.Z);
        float aEye = AngleAtHeight(shape, tEye, s.PilotEye.Y);
        switch (s.Kind)
        {
            case AirframeKind.Helicopter:
                // A glazed nose, and big windows in the cabin doors.
                yield return MeshKit.FuselageGlass(shape, 0.03f, tEye + 0.04f, 0f, aEye + 32f);
                yield return MeshKit.Windows(shape, tEye + 0.1f, tEye + 0.24f, 2, 78f, s.FuselageHeight * 0.3f);
                break;
            case AirframeKind.JetUnderWing or AirframeKind.JetRear:
                yield return MeshKit.FuselageGlass(shape, tEye - 0.035f, tEye - 0.004f, MathF.Max(8f, aEye - 28f), aEye + 10f);
                {
                    float from = tEye + 0.06f, to = 1f - s.TailConeLength - 0.02f;
                    int count = Math.Max(4, (int)((to - from) * s.FuselageLength / 0.95f));
                    yield return MeshKit.Windows(shape, from, to, count, AngleAtHeight(shape, 0.5f, s.PilotEye.Y * 0.6f), 0.32f);
                }
                break;
            case AirframeKind.PropTwin:
                yield return MeshKit.FuselageGlass(shape, tEye - 0.06f, tEye - 0.01f, 0f, aEye + 12f);
                yield return MeshKit.Windows(shape, tEye + 0.05f, tEye + 0.22f, 3, aEye, 0.34f);
                break;
            case AirframeKind.PropSingle when s.WingY > shape.SectionAt(tEye).HalfHeight * 0.5f:
                // High wing: a windscreen below the wing and side windows.
                yield return MeshKit.FuselageGlass(shape, tEye - 0.11f, tEye - 0.04f, 0f, aEye + 18f);
                yield return MeshKit.FuselageGlass(shape, tEye - 0.04f, tEye + 0.1f, 18f, aEye + 20f);
                break;
        }
    }

    private static void HelicopterFairings(MeshData m, AircraftDesign s, FuselageShape shape)
    {
        // Twin engine housings either side of the rotor mast, over the cabin roof.
        float top = shape.TopAt(T(s, s.WingZ));
        float len = s.FuselageLength * 0.18f, r = s.FuselageWidth * 0.16f;
        for (int side = -1; side <= 1; side += 2)
        {
            var centre = new Vector3(side * s.FuselageWidth * 0.27f, top - r * 0.35f, s.WingZ - len * 0.15f);
            MeshKit.AppendOnSwatch(m, MeshKit.JetEngine(len, r, Palette.Paint), Matrix4x4.CreateTranslation(centre), LiverySwatch.Base);
        }
        if (s.Index == 1)
        {
            // Sponsons low on the hull carry the main wheels.
            var (sx, sy) = SponsonCentre(s);
            for (int side = -1; side <= 1; side += 2)
            {
                var sponson = MeshKit.PistonNacelle(2.6f, 0.5f, Palette.Paint);
                var pose = Matrix4x4.CreateScale(1f, 0.5f, 1f) * Matrix4x4.CreateTranslation(side * sx, sy, s.MainZ + 0.2f);
                MeshKit.AppendOnSwatch(m, sponson, pose, LiverySwatch.Base);
            }
        }
    }

    /// <summary>Braces from the lower flanks up to the middle of a high wing.</summary>
    private static void WingStruts(MeshData m, AircraftDesign s, FuselageShape shape)
    {
        foreach (bool left in new[] { false, true })
        {
            var l = AircraftLayout.Wing(s, left);
            var (le, te, _) = Chord(l, 0.5f);
            float side = left ? -1f : 1f;
            var t = T(s, s.WingZ);
            var (hw, hh, cy) = shape.SectionAt(t);
            var lowFront = new Vector3(side * hw * 0.85f, cy - hh * 0.45f, s.WingZ + l.Scale.Z * 0.12f);
            var strut = new MeshData();
            float r = MathF.Max(0.03f, s.WingThickness * 0.22f);
            var wingFront = Vector3.Lerp(le, te, 0.25f) - l.Up * (s.WingThickness * 0.3f);
            var wingBack = Vector3.Lerp(le, te, 0.7f) - l.Up * (s.WingThickness * 0.2f);
            MeshOps.Rod(strut, lowFront, wingFront, r, r, 6, Palette.Paint);
            MeshOps.Rod(strut, lowFront - new Vector3(0f, 0f, l.Scale.Z * 0.12f), wingBack, r * 0.8f, r * 0.8f, 6, Palette.Paint);
            MeshKit.AppendOnSwatch(m, strut, Matrix4x4.Identity, LiverySwatch.Base);
        }
    }

    /// <summary>A glazed canopy bubble over the pilot on the low-wing single and the fast jets; the others wear glass in the skin.</summary>
    public static MeshData? Canopy(AircraftDesign s)
    {
        if (!HasBubbleCanopy(s)) return null;
        var shape = Shape(s);
        var (length, above) = CanopyFrame(s);
        float z = s.PilotEye.Z - length * 0.12f;
        var (hw, hh, cy) = shape.SectionAt(T(s, z));
        float baseY = cy + hh * CanopySill;
        float height = MathF.Max(0.25f, s.PilotEye.Y + above - baseY);
        var m = MeshKit.Canopy(length, hw * 1.5f, height, framed: true);
        var moved = new MeshData { Name = s.Name + " canopy" };
        moved.Append(m, Matrix4x4.CreateTranslation(0f, baseY, z));
        return moved;
    }

    // ---- lifting surfaces ----

    private static (Vector3 LE, Vector3 TE, Vector3 Hinge) Chord(SurfaceLayout l, float spanFraction)
    {
        var (rl, rt, tl, tt) = l.Corners();
        var le = Vector3.Lerp(rl, tl, spanFraction);
        var te = Vector3.Lerp(rt, tt, spanFraction);
        return (le, te, te + (le - te) * l.HingeFraction);
    }

    private static bool IsMain(SurfaceLayout l) => l.Name.StartsWith("Wing", StringComparison.Ordinal);

    /// <summary>
    /// How far (as a fraction of the span, below 0) the visible root reaches past the flight model's
    /// root: wings and tailplanes run on to the centre line, the fin down into the fuselage, so no gap shows.
    /// </summary>
    private static float RootExtension(AircraftDesign s, SurfaceLayout l, bool fin)
    {
        var (rl, rt, tl, tt) = l.Corners();
        var root = (rl + rt) / 2f;
        var span = (tl + tt) / 2f - root;
        if (fin)
        {
            float depth = AircraftLayout.FuselageAt(s, s.FinZ).HalfHeight * 0.45f;
            return -depth / MathF.Max(0.1f, span.Length());
        }
        return -MathF.Abs(root.X) / MathF.Max(0.1f, MathF.Abs(span.X));
    }

    private static (float Root, float Tip) Thickness(AircraftDesign s, SurfaceLayout l, bool fin)
    {
        float root = IsMain(l) && !fin ? MathF.Max(MathF.Abs(l.Scale.Y), l.Scale.Z * 0.07f) : MathF.Max(0.05f, l.Scale.Z * 0.1f);
        return (root, root * MathF.Max(0.35f, l.TipWidth));
    }

    private static float Split(SurfaceLayout l) => (float)l.FirstControlSection / AircraftLayout.SectionsOf(l);

    /// <summary>The fixed part of a surface: full chord inboard of its control surface, leading edge to hinge over it.</summary>
    public static MeshData SurfaceFixed(AircraftDesign s, SurfaceLayout l, bool fin)
    {
        var m = new MeshData { Name = s.Name + " " + l.Name };
        float split = Split(l), ext = RootExtension(s, l, fin);
        var (thRoot, thTip) = Thickness(s, l, fin);
        float Th(float f) => thRoot + (thTip - thRoot) * Math.Clamp(f, 0f, 1f);
        float chordTo = 1f - l.HingeFraction;
        var (leE, teE, _) = Chord(l, ext);
        var (le0, te0, _) = Chord(l, 0f);
        var (leS, teS, _) = Chord(l, split);
        var (le1, te1, _) = Chord(l, 1f);
        bool cambered = IsMain(l) && !fin;
        MeshKit.SurfacePanel(m, leE, teE, le0, te0, l.Up, Th(0f), Th(0f), 0f, 1f, 0f, 0f, fin, cambered);
        if (split > 0f) MeshKit.SurfacePanel(m, le0, te0, leS, teS, l.Up, Th(0f), Th(split), 0f, 1f, 0f, split, fin, cambered);
        MeshKit.SurfacePanel(m, leS, teS, le1, te1, l.Up, Th(split), Th(1f), 0f, chordTo, split, 1f, fin, cambered);
        if (IsMain(l) && !fin) WingTip(m, s, l, le1, te1, Th(1f));
        return m;
    }

    /// <summary>A navigation light on the tip (red on the left, green on the right), and the airliner's winglet.</summary>
    private static void WingTip(MeshData m, AircraftDesign s, SurfaceLayout l, Vector3 le, Vector3 te, float thickness)
    {
        int from = m.VertexCount;
        var outward = Vector3.Normalize(l.Mirrored ? -l.Right : l.Right);
        float size = Math.Clamp(Vector3.Distance(le, te) * 0.05f, 0.04f, 0.14f);
        var at = Vector3.Lerp(le, te, 0.12f) - outward * size;
        MeshOps.Box(m, at - new Vector3(size), at + new Vector3(size), l.Mirrored ? Palette.NavRed : Palette.NavGreen);
        MeshKit.OnSwatch(m, from, LiverySwatch.White);
        if (s.Index != 3) return;
        // Blended winglets rising from the tips.
        float height = AircraftLayout.WingHalfSpan(s) * 0.12f;
        var back = te - le;
        var tipLE = le + back * 0.45f + l.Up * height;
        var tipTE = le + back * 0.95f + l.Up * height;
        MeshKit.SurfacePanel(m, le + back * 0.05f, te, tipLE, tipTE, outward, thickness * 0.8f, thickness * 0.35f, 0f, 1f, 1f, 1f, false, false);
    }

    /// <summary>The moving part (aileron, elevator, rudder) from hinge to trailing edge, in the aircraft frame.</summary>
    public static MeshData SurfaceMoving(AircraftDesign s, SurfaceLayout l, bool fin)
    {
        var m = new MeshData { Name = s.Name + " " + l.Name + " control" };
        float split = Split(l);
        var (thRoot, thTip) = Thickness(s, l, fin);
        float Th(float f) => thRoot + (thTip - thRoot) * f;
        var (leS, teS, _) = Chord(l, split);
        var (le1, te1, _) = Chord(l, 1f);
        // A hair short of the hinge so the two parts never fight over the same face.
        float from = 1f - l.HingeFraction + 0.004f;
        MeshKit.SurfacePanel(m, leS, teS, le1, te1, l.Up, Th(split), Th(1f), from, 1f, split, 1f, fin, IsMain(l) && !fin);
        return m;
    }

    /// <summary>Origin and rotation of a control surface's model object: on its hinge, x along the hinge from root to tip.</summary>
    public static (Vector3 Origin, Quaternion Rotation) HingeFrame(SurfaceLayout l)
    {
        float split = Split(l);
        var h0 = Chord(l, split).Hinge;
        var h1 = Chord(l, 1f).Hinge;
        var x = Vector3.Normalize(h1 - h0);
        var up = l.Up;
        var z = Vector3.Normalize(Vector3.Cross(x, up));
        var y = Vector3.Cross(z, x);
        var rot = Quaternion.CreateFromRotationMatrix(new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1));
        return ((h0 + h1) / 2f, Quaternion.Normalize(rot));
    }

    /// <summary>A copy of a mesh moved into a part's own frame.</summary>
    public static MeshData ToLocal(MeshData source, Vector3 origin, Quaternion rotation) => MeshKit.ToLocal(source, origin, rotation);

    // ---- engines ----

    /// <summary>Centre of a jet pod or piston nacelle along z.</summary>
    private static float NacelleCentreZ(AircraftDesign s, int engine) =>
        s.Kind == AirframeKind.PropTwin ? s.Engines[engine].Z - s.NacelleLength / 2f + 0.25f : s.Engines[engine].Z;

    /// <summary>Height of the wing's mid-plane at a distance x from the centre line.</summary>
    private static float WingYAt(AircraftDesign s, float x) =>
        s.WingY + MathF.Max(0f, MathF.Abs(x) - AircraftLayout.WingRootX(s)) * MathF.Tan(s.WingDihedral * MathF.PI / 180f);

    /// <summary>The nacelle or pod of an engine with its pylon (none for a nose propeller or a rotor), for the body paint.</summary>
    public static MeshData? Nacelle(AircraftDesign s, int engine)
    {
        if (s.Kind is AirframeKind.PropSingle or AirframeKind.Helicopter) return null;
        var m = new MeshData { Name = s.Name + " nacelle " + engine };
        var p = s.Engines[engine];
        float r = s.NacelleRadius, len = s.NacelleLength;
        var centre = new Vector3(p.X, p.Y, NacelleCentreZ(s, engine));
        switch (s.Kind)
        {
            case AirframeKind.PropTwin:
                MeshKit.AppendOnSwatch(m, MeshKit.PistonNacelle(len, r, Palette.Paint), Matrix4x4.CreateTranslation(centre), LiverySwatch.Base);
                break;
            case AirframeKind.JetUnderWing:
            {
                MeshKit.AppendOnSwatch(m, MeshKit.JetEngine(len, r, Palette.Paint), Matrix4x4.CreateTranslation(centre), LiverySwatch.Accent);
                float wingY = WingYAt(s, p.X);
                float height = MathF.Max(0.2f, wingY - (p.Y + r * 0.8f));
                MeshKit.AppendOnSwatch(m, MeshKit.Pylon(len * 0.7f, height, r * 0.3f, Palette.Paint),
                    Matrix4x4.CreateTranslation(p.X, wingY, p.Z - len * 0.05f), LiverySwatch.Base);
                break;
            }
            case AirframeKind.JetRear:
            {
                MeshKit.AppendOnSwatch(m, MeshKit.JetEngine(len, r, Palette.Paint), Matrix4x4.CreateTranslation(centre), LiverySwatch.Base);
                float side = MathF.Sign(p.X);
                var body = AircraftLayout.FuselageAt(s, p.Z);
                float inner = body.HalfWidth * 0.5f, outer = MathF.Abs(p.X) - r * 0.6f;
                var stub = new MeshData();
                var min = new Vector3(MathF.Min(side * inner, side * outer), p.Y - r * 0.22f, p.Z - len * 0.3f);
                var max = new Vector3(MathF.Max(side * inner, side * outer), p.Y + r * 0.22f, p.Z + len * 0.12f);
                MeshOps.Box(stub, min, max, Palette.Paint);
                MeshKit.AppendOnSwatch(m, stub, Matrix4x4.Identity, LiverySwatch.Base);
                break;
            }
            case AirframeKind.JetInWing:
                MeshKit.AppendOnSwatch(m, MeshKit.JetEngine(len, r, Palette.Paint), Matrix4x4.CreateTranslation(centre), LiverySwatch.Base);
                break;
        }
        return m;
    }

    /// <summary>Where an engine's propeller, fan or rotor turns, and the axis it turns about (in the pivot's frame).</summary>
    public static (Vector3 Position, Vector3 Axis) Pivot(AircraftDesign s, int engine)
    {
        var p = s.Engines[engine];
        switch (s.Kind)
        {
            case AirframeKind.Helicopter when engine == 0:
                return (p + new Vector3(0f, 0.35f, 0f), Vector3.UnitY);
            case AirframeKind.Helicopter:
            {
                // High on the fin's left face, clear of the boom.
                var boom = AircraftLayout.FuselageAt(s, s.FinZ);
                float x = -(MathF.Max(boom.HalfWidth, 0.1f) + 0.25f);
                return (new Vector3(MathF.Min(p.X, x), boom.Top + s.FinHeight * 0.6f, s.FinZ), Vector3.UnitX);
            }
            case AirframeKind.PropSingle:
                return (new Vector3(p.X, AircraftLayout.FuselageAt(s, s.NoseZ).CentreY, s.NoseZ + 0.1f), Vector3.UnitZ);
            case AirframeKind.PropTwin:
                return (new Vector3(p.X, p.Y, NacelleCentreZ(s, engine) + s.NacelleLength / 2f + 0.08f), Vector3.UnitZ);
            default:
                return (new Vector3(p.X, p.Y, p.Z + s.NacelleLength * 0.42f), Vector3.UnitZ);
        }
    }

    public static float RotorRadius(AircraftDesign s, int engine) =>
        s.IsHelicopter && engine > 0 ? s.PropRadius * 0.2f
        : s.IsJet ? MathF.Min(s.PropRadius, s.NacelleRadius * 0.8f)
        : s.PropRadius;

    public static int BladeCount(AircraftDesign s, int engine) => s.IsHelicopter && engine > 0 ? 4 : s.Blades;

    // A tail rotor's meshes are built turning about y, then turned so y points along x.
    private static Matrix4x4 AxisPose(Vector3 axis) =>
        axis == Vector3.UnitX ? Matrix4x4.CreateRotationZ(-MathF.PI / 2f) : Matrix4x4.Identity;

    private static float SpinnerRadius(AircraftDesign s, int engine) => s.Kind switch
    {
        AirframeKind.PropSingle => MathF.Min(s.FuselageWidth, s.FuselageHeight) * 0.2f,
        AirframeKind.PropTwin => s.NacelleRadius * 0.58f,
        _ => RotorRadius(s, engine) * 0.22f,
    };

    private static void Hub(MeshData m, AircraftDesign s, int engine)
    {
        if (s.IsHelicopter) return;
        float r = SpinnerRadius(s, engine);
        var colour = s.IsJet ? Palette.DarkMetal : LiveryColors.Of(s).Accent;
        m.Append(MeshKit.Spinner(r, r * (s.IsJet ? 1.2f : 1.6f), colour), Matrix4x4.CreateTranslation(0f, 0f, -r * 0.1f));
    }

    /// <summary>The blades (with the spinner or hub), in the pivot's frame, turning about the pivot's axis.</summary>
    public static MeshData PropellerSlow(AircraftDesign s, int engine)
    {
        var (_, axis) = Pivot(s, engine);
        float radius = RotorRadius(s, engine);
        int blades = BladeCount(s, engine);
        var m = new MeshData { Name = s.Name + " blades " + engine };
        if (s.IsHelicopter)
            m.Append(MeshKit.Rotor(blades, radius, radius * (engine == 0 ? 0.065f : 0.12f)), AxisPose(axis));
        else if (s.IsJet)
            m.Append(MeshKit.Propeller(blades, radius, Palette.MetalGrey, Palette.MetalGrey), Matrix4x4.Identity);
        else
            m.Append(MeshKit.Propeller(blades, radius), Matrix4x4.Identity);
        Hub(m, s, engine);
        return m;
    }

    /// <summary>The blurred disc shown at speed, with the same spinner or hub, for the transparent blur material.</summary>
    public static MeshData PropellerFast(AircraftDesign s, int engine)
    {
        var (_, axis) = Pivot(s, engine);
        float radius = RotorRadius(s, engine);
        var m = new MeshData { Name = s.Name + " disc " + engine };
        if (s.IsHelicopter)
        {
            m.Append(MeshKit.RotorDisc(radius), AxisPose(axis));
            float hub = MathF.Max(radius * 0.06f, 0.12f);
            var hubMesh = new MeshData();
            MeshOps.Rod(hubMesh, new Vector3(0f, -hub, 0f), new Vector3(0f, hub * 0.6f, 0f), hub, hub * 0.7f, 8, Palette.RotorHub);
            m.Append(hubMesh, AxisPose(axis));
        }
        else if (s.IsJet)
            m.Append(MeshKit.FanDisc(radius), Matrix4x4.Identity);
        else
            m.Append(MeshKit.PropDisc(radius), Matrix4x4.Identity);
        Hub(m, s, engine);
        return m;
    }

    /// <summary>The rotor mast from the cabin roof up to the main rotor's hub.</summary>
    public static MeshData Mast(AircraftDesign s)
    {
        var m = new MeshData { Name = s.Name + " mast" };
        var top = Pivot(s, 0).Position;
        var shape = Shape(s);
        float roof = shape.TopAt(T(s, top.Z)) - 0.15f;
        MeshOps.Rod(m, new Vector3(top.X, roof, top.Z), top, 0.16f, 0.11f, 8, Palette.DarkMetal);
        // The swash plate just above the roof.
        MeshOps.Rod(m, new Vector3(top.X, roof + 0.25f, top.Z), new Vector3(top.X, roof + 0.35f, top.Z), 0.3f, 0.3f, 10, Palette.MetalGrey);
        return m;
    }

    // ---- gear ----

    /// <summary>
    /// Where a gear leg hangs from (its pivot's height) and how far across (x) from its wheel it is
    /// fixed: inside the fuselage, under a low wing, or, under a high wing or a helicopter's cabin,
    /// on the fuselage's lower flank (or a sponson), leaning out to the wheel.
    /// </summary>
    public static (float Top, float LeanX) GearAttachment(AircraftDesign s, Vector3 groundPoint, bool steer)
    {
        var section = AircraftLayout.FuselageAt(s, groundPoint.Z);
        float top = MathF.Min(section.Bottom + 0.2f, s.WingY);
        float x = groundPoint.X, side = MathF.Sign(x);
        if (steer || MathF.Abs(x) <= section.HalfWidth) return (top, 0f);
        if (s.Index == 1 && s.IsHelicopter)
        {
            // From the sponson's tip.
            var (sx, sy) = SponsonCentre(s);
            return (sy, side * (sx + 0.4f) - x);
        }
        bool underWing = !s.IsHelicopter && s.WingY < section.Top - section.HalfHeight * 0.3f;
        if (underWing) return (WingYAt(s, x), 0f);
        return (section.Bottom + section.HalfHeight * 0.35f, side * section.HalfWidth * 0.75f - x);
    }

    private static (float X, float Y) SponsonCentre(AircraftDesign s)
    {
        var shape = Shape(s);
        float t = T(s, s.MainZ);
        return (shape.SectionAt(t).HalfWidth + 0.25f, shape.BottomAt(t) + s.FuselageHeight * 0.22f);
    }

    /// <summary>
    /// A gear leg hanging from its pivot down to the wheel, with the wheel, in the leg's frame: the
    /// wheel turns at (0, −length, 0) and the leg's top is fixed at (<paramref name="leanX"/>, 0, 0).
    /// </summary>
    public static MeshData GearLeg(float length, float wheelRadius, bool twinWheels, float leanX = 0f)
    {
        var m = new MeshData { Name = "gear leg" };
        float r = MathF.Max(0.035f, wheelRadius * 0.16f);
        float width = wheelRadius * 0.7f;
        if (leanX != 0f)
        {
            // A sprung leg from the flank out to a short upright over the wheel.
            var knee = new Vector3(0f, -length * 0.6f, 0f);
            MeshOps.Rod(m, new Vector3(leanX, 0f, 0f), knee, r * 1.2f, r, 6, Palette.Strut);
            MeshOps.Rod(m, knee, new Vector3(0f, -length, 0f), r, r * 0.85f, 6, Palette.Strut);
        }
        else MeshOps.Rod(m, Vector3.Zero, new Vector3(0f, -length, 0f), r, r * 0.85f, 6, Palette.Strut);
        var axle = new Vector3(0f, -length, 0f);
        if (twinWheels)
        {
            float off = width * 0.8f;
            MeshOps.Rod(m, axle - new Vector3(off, 0f, 0f), axle + new Vector3(off, 0f, 0f), r * 0.7f, r * 0.7f, 6, Palette.DarkMetal);
            m.Append(MeshKit.Wheel(wheelRadius, width), Matrix4x4.CreateTranslation(axle - new Vector3(off, 0f, 0f)));
            m.Append(MeshKit.Wheel(wheelRadius, width), Matrix4x4.CreateTranslation(axle + new Vector3(off, 0f, 0f)));
        }
        else
        {
            // A fork either side of the single wheel.
            float fork = width * 0.5f + r;
            MeshOps.Rod(m, new Vector3(-fork, -length * 0.55f, 0f), axle - new Vector3(fork, 0f, 0f), r * 0.6f, r * 0.6f, 5, Palette.Strut);
            MeshOps.Rod(m, new Vector3(fork, -length * 0.55f, 0f), axle + new Vector3(fork, 0f, 0f), r * 0.6f, r * 0.6f, 5, Palette.Strut);
            MeshOps.Box(m, new Vector3(-fork, -length * 0.55f - r, -r), new Vector3(fork, -length * 0.55f + r, r), Palette.Strut);
            m.Append(MeshKit.Wheel(wheelRadius, width), Matrix4x4.CreateTranslation(axle));
        }
        return m;
    }

    // ---- cockpit: in the frame of the "Cockpit" object at the pilot's eye, looking along +z ----

    /// <summary>
    /// The cockpit's scale: 1 where the cabin is roomy, smaller where the panel, seen from the eye at
    /// the same angle, would otherwise poke out of a narrow nose.
    /// </summary>
    public static float CockpitScale(AircraftDesign s)
    {
        var shape = Shape(s);
        for (float k = 1f; k > 0.3f; k -= 0.05f)
        {
            float z = s.PilotEye.Z + 0.72f * k;
            float y = s.PilotEye.Y - 0.22f * k;
            float floor = s.PilotEye.Y - 0.97f * k;
            var (hw, hh, cy) = shape.SectionAt(T(s, z));
            float dy = Math.Clamp((y - cy) / MathF.Max(hh, 0.05f), -1f, 1f);
            float room = hw * MathF.Sqrt(1f - dy * dy) * 0.92f;
            bool fitsAcross = MathF.Abs(s.PilotEye.X) + 0.44f * k <= room;
            bool fitsBelow = floor >= shape.BottomAt(T(s, s.PilotEye.Z + 0.3f * k)) + 0.04f;
            // Under a bubble canopy the panel's top may rise above the sunken skin.
            bool fitsAbove = HasBubbleCanopy(s) || s.PilotEye.Y - 0.04f * k <= shape.TopAt(T(s, z)) - 0.02f;
            if (fitsAcross && fitsBelow && fitsAbove) return k;
        }
        return 0.3f;
    }

    /// <summary>The instrument panel centred on the origin, its face toward the pilot at z = −half.Z, with a glare shield.</summary>
    public static MeshData PanelBox(Vector3 half)
    {
        var m = new MeshData { Name = "instrument panel" };
        m.Append(MeshKit.InstrumentPanel(half.X * 2f, half.Y * 2f), Matrix4x4.CreateTranslation(0f, 0f, -half.Z));
        return m;
    }

    /// <summary>A round dial face looking back at the pilot (toward −z), its face at z = 0.</summary>
    public static MeshData Dial(float radius) => MeshKit.Gauge(radius);

    /// <summary>A needle pointing up (+y) from its hub, a few millimetres in front of the dial face.</summary>
    public static MeshData Needle(float length, Color color)
    {
        var m = new MeshData { Name = "needle" };
        m.Append(MeshKit.Needle(length, color), Matrix4x4.CreateTranslation(0f, 0f, -0.0035f));
        return m;
    }

    public static MeshData AttitudeBall(float radius) => MeshKit.AttitudeBall(radius);

    /// <summary>The control column: from the yoke (the origin) forward into the panel.</summary>
    public static MeshData YokeColumn(float height)
    {
        var m = new MeshData { Name = "yoke column" };
        float length = MathF.Max(0.2f, height * 0.5f);
        MeshOps.Rod(m, Vector3.Zero, new Vector3(0f, 0f, length), 0.018f, 0.018f, 8, Palette.DarkMetal);
        MeshOps.Rod(m, new Vector3(0f, 0f, length * 0.7f), new Vector3(0f, 0f, length), 0.035f, 0.035f, 8, Palette.CockpitDark);
        return m;
    }

    /// <summary>The yoke's wheel: a bar with two horns, turning about z.</summary>
    public static MeshData YokeWheel()
    {
        var m = new MeshData { Name = "yoke wheel" };
        const float hw = 0.17f, bar = 0.02f;
        MeshOps.Box(m, new Vector3(-hw * 0.75f, -bar, -bar), new Vector3(hw * 0.75f, bar, bar), Palette.CockpitDark);
        MeshOps.Box(m, new Vector3(-hw, -bar * 1.5f, -bar * 1.2f), new Vector3(-hw * 0.72f, 0.1f, bar * 1.2f), Palette.KnobBlack);
        MeshOps.Box(m, new Vector3(hw * 0.72f, -bar * 1.5f, -bar * 1.2f), new Vector3(hw, 0.1f, bar * 1.2f), Palette.KnobBlack);
        MeshOps.Box(m, new Vector3(-0.03f, -0.03f, -bar * 1.6f), new Vector3(0.03f, 0.03f, -bar), Palette.Symbol);
        return m;
    }

    public static MeshData ThrottleLever() => MeshKit.ThrottleLever(0.16f, Palette.KnobBlack);

    public static MeshData Pedal() => MeshKit.Pedal();

    /// <summary>The cockpit floor with the pilot's seat behind the eye.</summary>
    public static MeshData CockpitFloor(float width, float length)
    {
        var m = new MeshData { Name = "cockpit floor" };
        MeshOps.Box(m, new Vector3(-width / 2f, -0.02f, -length / 2f), new Vector3(width / 2f, 0.02f, length / 2f), Palette.CockpitDark);
        // Seat cushion and back, under and behind the eye (the floor sits 0.95 below the eye, 0.3 ahead).
        MeshOps.Box(m, new Vector3(-0.22f, 0.3f, -0.75f), new Vector3(0.22f, 0.42f, -0.3f), Palette.CockpitGrey);
        MeshOps.Box(m, new Vector3(-0.22f, 0.42f, -0.82f), new Vector3(0.22f, 1.05f, -0.7f), Palette.CockpitGrey);
        return m;
    }
}
