using System.Numerics;
using System.Runtime.CompilerServices;
using Quillby.Platform.Curves;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

/// <summary>Lift and drag multipliers for the wing on the same object from each section's height above the ground.</summary>
public class GroundEffect : AircraftAttachment
{
    public KeyedCurve CLHeightVsChord = new(new Keyframe(0f, 1f));
    public KeyedCurve CDHeightVsSpan = new(new Keyframe(0f, 1f));
    public Vector3 RayCastAxis = new(0f, -1f, 0f);
    public int RayCastLayers = 1;
    public float Wingspan = 10f;

    private PhysicsWorld? _physics;
    private Vector3 _direction;
    private bool _allMiss;

    protected override void Start()
    {
        RayCastAxis = VectorMath.SafeNormalize(RayCastAxis);
        _physics = PhysicsWorld.Of(World);
    }

    public void GetGroundEffectCoefficients(Vector3 PointA, Vector3 PointB, Vector3 PointC, Vector3 PointD,
        out float clMultiplier, out float cdMultiplier)
    {
        clMultiplier = 1f;
        cdMultiplier = 1f;
        if (!BeginProbes()) return;
        Probe(PointA, PointB, PointC, PointD, out clMultiplier, out cdMultiplier);
    }

    /// <summary>
    /// Readies the probes of one step: the probe direction is the same for every section, so it is
    /// worked out once here. False when there is nothing to probe (no physics).
    /// </summary>
    internal bool BeginProbes()
    {
        _allMiss = false;
        if (_physics == null) return false;
        _direction = VectorMath.SafeNormalize(Vector3.Transform(RayCastAxis, Transform.Rotation));
        return true;
    }

    /// <summary>
    /// As <see cref="BeginProbes()"/>, for the sections whose corners (A, B, C, D of each, in turn) are
    /// given. Aloft no probe can reach anything: one test of the region all of them sweep then stands
    /// in for the ray casts, which would all miss.
    /// </summary>
    internal bool BeginProbes(ReadOnlySpan<Vector3> corners)
    {
        if (!BeginProbes()) return false;
        float length = Wingspan;
        if (!(length > 0f) || corners.Length < 4)
        {
            // A ray cast of no length misses.
            _allMiss = true;
            return true;
        }
        if (!float.IsFinite(length)) return true;

        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i + 3 < corners.Length; i += 4)
        {
            Vector3 origin = ProbeOrigin(corners[i], corners[i + 1], corners[i + 2], corners[i + 3]);
            min = Vector3.Min(min, origin);
            max = Vector3.Max(max, origin);
        }
        Vector3 reach = _direction * length;
        min = Vector3.Min(min, min + reach);
        max = Vector3.Max(max, max + reach);
        // Room for the rounding of the casts themselves.
        float scale = MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(min.Y)), MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.X)));
        scale = MathF.Max(scale, MathF.Max(MathF.Abs(max.Y), MathF.Abs(max.Z)));
        Vector3 pad = new(0.01f + 1e-5f * (scale + length));
        _allMiss = !_physics!.CouldHit(min - pad, max + pad, RayCastLayers);
        return true;
    }

    private static Vector3 ProbeOrigin(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => ((a + d) * 0.5f + (b + c) * 0.5f) * 0.5f;

    /// <summary>One section's multipliers, along the direction of the last <see cref="BeginProbes"/>.</summary>
    internal void Probe(Vector3 PointA, Vector3 PointB, Vector3 PointC, Vector3 PointD,
        out float clMultiplier, out float cdMultiplier)
    {
        clMultiplier = 1f;
        cdMultiplier = 1f;
        if (_allMiss) return;
        Vector3 origin = ProbeOrigin(PointA, PointB, PointC, PointD);
        Vector3 dir = _direction;

        if (!_physics!.Raycast(origin, dir, Wingspan, RayCastLayers, out var hit)) return;

        float innerChord = Vector3.Distance(PointA, PointD);
        float outerChord = Vector3.Distance(PointB, PointC);
        float h = hit.Distance;
        float facing = Math.Clamp(-Vector3.Dot(dir, hit.Normal), 0f, 1f);
        float meanChord = (innerChord + outerChord) * 0.5f;
        float heightOverChord = meanChord > 0f ? Math.Clamp(h / meanChord, 0f, 1f) : 1f;
        float heightOverSpan = Wingspan > 0f ? Math.Clamp(h / Wingspan, 0f, 1f) : 1f;
        float xc = 1f - facing * (1f - heightOverChord);
        float xs = 1f - facing * (1f - heightOverSpan);
        clMultiplier = CLHeightVsChord.Evaluate(xc);
        cdMultiplier = CDHeightVsSpan.Evaluate(xs);
    }
}
