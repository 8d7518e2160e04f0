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
        if (_physics == null) return false;
        _direction = VectorMath.SafeNormalize(Vector3.Transform(RayCastAxis, Transform.Rotation));
        return true;
    }

    /// <summary>One section's multipliers, along the direction of the last <see cref="BeginProbes"/>.</summary>
    internal void Probe(Vector3 PointA, Vector3 PointB, Vector3 PointC, Vector3 PointD,
        out float clMultiplier, out float cdMultiplier)
    {
        clMultiplier = 1f;
        cdMultiplier = 1f;
        Vector3 origin = ((PointA + PointD) * 0.5f + (PointB + PointC) * 0.5f) * 0.5f;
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
