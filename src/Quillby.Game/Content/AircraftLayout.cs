using System.Numerics;

namespace Quillby.Game.Content;

/// <summary>One lifting surface: the pose and scale of its wing object (relative to the aircraft root) and its planform.</summary>
public readonly record struct SurfaceLayout(
    string Name,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Scale,
    float TipWidth,
    float TipSweep,
    /// <summary>Hinge of the control surface as a fraction of the chord from the trailing edge.</summary>
    float HingeFraction,
    /// <summary>First section (of <see cref="AircraftLayout.Sections"/>) the control surface bends.</summary>
    int FirstControlSection)
{
    public bool Mirrored => Scale.X < 0f;
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Planform corners in the aircraft frame, as the wing computes them: root LE, root TE, tip LE, tip TE.</summary>
    public (Vector3 RootLE, Vector3 RootTE, Vector3 TipLE, Vector3 TipTE) Corners()
    {
        var r = Right; var f = Forward;
        var rootC = Position - r * (Scale.X / 2f);
        var tipC = Position + r * (Scale.X / 2f) + f * TipSweep;
        return (rootC + f * (Scale.Z / 2f), rootC - f * (Scale.Z / 2f),
                tipC + f * (TipWidth * Scale.Z / 2f), tipC - f * (TipWidth * Scale.Z / 2f));
    }

    public float Area
    {
        get
        {
            var (rl, rt, tl, tt) = Corners();
            float span = Vector3.Distance((rl + rt) / 2f, (tl + tt) / 2f);
            return span * (Vector3.Distance(rl, rt) + Vector3.Distance(tl, tt)) / 2f;
        }
    }
}

/// <summary>Where an aircraft's parts go, worked out once from its entry; shared by the builder and the meshes.</summary>
public static class AircraftLayout
{
    public const int Sections = 10;
    public const int TailSections = 4;

    /// <summary>Sections of a surface: the main wings are cut finer than the tail surfaces.</summary>
    public static int SectionsOf(SurfaceLayout l) => l.Name.StartsWith("Wing", StringComparison.Ordinal) ? Sections : TailSections;

    private static Quaternion Rot(float rollDeg, float pitchDeg) =>
        Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDeg * MathF.PI / 180f) *
                             Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDeg * MathF.PI / 180f));

    public static float WingRootX(AircraftDesign s) => s.IsHelicopter ? 0.35f : s.FuselageWidth * 0.45f;

    public static float WingHalfSpan(AircraftDesign s) => s.WingSpan / 2f - WingRootX(s);

    public static SurfaceLayout Wing(AircraftDesign s, bool left)
    {
        float hs = WingHalfSpan(s);
        float dihedral = left ? -s.WingDihedral : s.WingDihedral;
        var rot = Rot(dihedral, -s.WingIncidence);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var root = new Vector3(left ? -WingRootX(s) : WingRootX(s), s.WingY, s.WingZ);
        var centre = root + (left ? -right : right) * (hs / 2f);
        int first = (int)MathF.Round(Sections * (1f - s.AileronSpan));
        return new SurfaceLayout(left ? "WingLeft" : "WingRight", centre, rot,
            new Vector3(left ? -hs : hs, s.WingThickness, s.WingRootChord), s.WingTaper, s.WingSweep, s.AileronChord, first);
    }

    public static float TailRootX(AircraftDesign s) => IsTTail(s) ? 0.1f : MathF.Max(0.15f, FuselageAt(s, s.TailplaneZ).HalfWidth * 0.8f);

    public static bool IsTTail(AircraftDesign s) => s.TailplaneY > FuselageAt(s, s.FinZ).Top + s.FinHeight * 0.5f;

    public static SurfaceLayout Tailplane(AircraftDesign s, bool left)
    {
        float hs = s.TailplaneSpan / 2f - TailRootX(s);
        var rot = Rot(0f, -s.TailplaneIncidence);
        var root = new Vector3(left ? -TailRootX(s) : TailRootX(s), s.TailplaneY, s.TailplaneZ);
        var centre = root + new Vector3(left ? -hs / 2f : hs / 2f, 0f, 0f);
        float taper = s.IsJet ? 0.45f : 0.7f;
        float sweep = s.IsJet ? -s.TailplaneChord * 0.45f : -s.TailplaneChord * 0.1f;
        return new SurfaceLayout(left ? "TailplaneLeft" : "TailplaneRight", centre, rot,
            new Vector3(left ? -hs : hs, 0.08f, s.TailplaneChord), taper, sweep, s.ElevatorChord, 0);
    }

    /// <summary>The fin: a wing turned so its span points up.</summary>
    public static SurfaceLayout Fin(AircraftDesign s)
    {
        float baseY = FuselageAt(s, s.FinZ).Top - 0.1f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var centre = new Vector3(0f, baseY + s.FinHeight / 2f, s.FinZ);
        return new SurfaceLayout("Fin", centre, rot, new Vector3(s.FinHeight, 0.1f, s.FinChord), s.FinTaper, s.FinSweep, s.RudderChord, 0);
    }

    public static float WingArea(AircraftDesign s) => 2f * Wing(s, false).Area;
    public static float TailplaneArea(AircraftDesign s) => 2f * Tailplane(s, false).Area;
    public static float FinArea(AircraftDesign s) => Fin(s).Area;

    public static float NoseEndZ(AircraftDesign s) => s.NoseZ - s.NoseLength * s.FuselageLength;
    public static float TailStartZ(AircraftDesign s) => s.NoseZ - (1f - s.TailConeLength) * s.FuselageLength;
    public static float TailEndZ(AircraftDesign s) => s.NoseZ - s.FuselageLength;

    /// <summary>Half width, half height and centre height of the fuselage's cross-section at z.</summary>
    public static (float HalfWidth, float HalfHeight, float CentreY, float Top, float Bottom) FuselageAt(AircraftDesign s, float z)
    {
        float hw = s.FuselageWidth / 2f, hh = s.FuselageHeight / 2f, cy = 0f;
        float noseEnd = NoseEndZ(s), tailStart = TailStartZ(s), tailEnd = TailEndZ(s);
        if (z > noseEnd)
        {
            float t = Math.Clamp((s.NoseZ - z) / MathF.Max(0.01f, s.NoseZ - noseEnd), 0f, 1f);
            float k = MathF.Sqrt(t) * 0.85f + 0.15f * t;
            hw *= MathF.Max(0.08f, k); hh *= MathF.Max(0.08f, k);
            cy = -(1f - t) * s.FuselageHeight * 0.1f;
        }
        else if (z < tailStart)
        {
            float t = Math.Clamp((tailStart - z) / MathF.Max(0.01f, tailStart - tailEnd), 0f, 1f);
            float k = 1f - (1f - s.TailEndSize) * t;
            hw *= k; hh *= k;
            cy = t * s.TailRise * s.FuselageHeight;
        }
        return (hw, hh, cy, cy + hh, cy - hh);
    }
}
