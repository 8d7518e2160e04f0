using System.Numerics;
using System.Runtime.CompilerServices;
using Quillby.Platform.Curves;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Game.Weather;

namespace Quillby.Game.Flight;

/// <summary>
/// A lifting surface cut into equal spanwise sections. Every physics step it rebuilds its planform
/// from its own transform and applies each section's lift, drag and pitching moment to the
/// aircraft's rigid body at the section's lift point.
/// </summary>
public class Wing : AircraftAttachment
{
    private const float HalfRho = Conversions.HalfAirDensity;
    private const float MomentFactor = 0.645f;
    private const float TwoPi = 6.2831855f;
    private const float DegToRad = 0.017453292f;
    private const float RadToDeg = 57.29578f;

    public Aerofoil? Aerofoil;
    public int SectionCount = 10;
    public float WingTipWidthZeroToOne = 1.0f;
    public float WingTipSweep = 0f;
    public float WingTipAngle = 0f;
    public float CDOverride = 0.045f;
    /// <summary>The planform's area, from its corners of the last step (a read-out: the sections have their own).</summary>
    public float WingArea => CalculateArea(WingRootLeadingEdge, WingTipLeadingEdge, WingTipTrailingEdge, WingRootTrailingEdge);
    public float AngleOfAttack;
    public BoxCollider? WingBoxCollider;
    public Vector3 WingRootLeadingEdge;
    public Vector3 WingRootTrailingEdge;
    public Vector3 WingTipLeadingEdge;
    public Vector3 WingTipTrailingEdge;
    // The lift line's ends, from the corners of the last step.
    public Vector3 RootLiftPosition => WingRootTrailingEdge + (WingRootLeadingEdge - WingRootTrailingEdge) * LiftLineChordPosition;
    public Vector3 TipLiftPosition => WingTipTrailingEdge + (WingTipLeadingEdge - WingTipTrailingEdge) * LiftLineChordPosition;
    public float LiftLineChordPosition = 0.75f;
    public Rigidbody? Parent;
    public Aircraft? ParentAircraft;
    public ControlSurface? AttachedControlSurface;
    public PropWash? AttachedPropWash;
    public GroundEffect? AttachedGroundEffect;

    // Each section's corners A, B, C, D in turn, for the step being computed.
    private Vector3[] _corners = Array.Empty<Vector3>();
    // Where this wing last read each curve of its aerofoil (the aerofoil may be shared).
    private int _clSpan, _cdSpan, _cmSpan;
    // The scene's moving air; null where it is still.
    private AirMass? _air;

    /// <summary>Sum of the lift forces of the last step (world, newtons); for telemetry and tests.</summary>
    public Vector3 LastLiftForce { get; private set; }
    /// <summary>Sum of the drag forces of the last step (world, newtons).</summary>
    public Vector3 LastDragForce { get; private set; }
    /// <summary>Sum of the pitching torques of the last step (world, newton-metres).</summary>
    public Vector3 LastTorque { get; private set; }

    protected override void Start()
    {
        WingBoxCollider = GetComponent<BoxCollider>();
        AttachedControlSurface = GetComponent<ControlSurface>();
        AttachedPropWash = GetComponent<PropWash>();
        AttachedGroundEffect = GetComponent<GroundEffect>();
        var root = Transform.Root.GameObject;
        Parent = root.GetComponent<Rigidbody>();
        ParentAircraft = root.GetComponent<Aircraft>();
        _air = AirMass.Of(World);
    }

    public void UpdateWingGeometry()
    {
        var t = Transform;
        Quaternion q = t.Rotation;
        UpdateWingGeometry(t.Position, Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitZ, q), t.LocalScale);
    }

    private void UpdateWingGeometry(Vector3 p, Vector3 r, Vector3 f, Vector3 s)
    {
        float w = WingTipWidthZeroToOne;

        Vector3 rootCentre = p - r * (s.X * 0.5f);
        WingRootLeadingEdge = rootCentre + f * (s.Z * 0.5f);
        WingRootTrailingEdge = rootCentre - f * (s.Z * 0.5f);

        Vector3 tipCentre = p + r * (s.X * 0.5f) + f * WingTipSweep;
        Vector3 tipLeading = tipCentre + f * (w * s.Z * 0.5f);
        Vector3 tipTrailing = tipCentre - f * (w * s.Z * 0.5f);

        Vector3 v = tipLeading - tipTrailing;
        if (WingTipAngle != 0f)
            v = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(r, WingTipAngle * DegToRad));
        WingTipLeadingEdge = tipCentre + v * 0.5f;
        WingTipTrailingEdge = tipCentre - v * 0.5f;
    }

    /// <summary>Area of a quadrilateral by Brahmagupta's formula (exact for a cyclic one).</summary>
    public static float CalculateArea(Vector3 pointA, Vector3 pointB, Vector3 pointC, Vector3 pointD)
    {
        float a = Vector3.Distance(pointA, pointB);
        float b = Vector3.Distance(pointB, pointC);
        float c = Vector3.Distance(pointC, pointD);
        float d = Vector3.Distance(pointD, pointA);
        float s = (a + b + c + d) * 0.5f;
        float product = (s - a) * (s - b) * (s - c) * (s - d);
        // Rounding can push a degenerate quadrilateral's product just below zero.
        return product > 0f ? MathF.Sqrt(product) : 0f;
    }

    /// <summary>What every section of one step shares: read once, before the first section.</summary>
    private struct StepInputs
    {
        public Rigidbody Body;
        public GroundEffect? GroundEffect;
        public KeyedCurve? CL, CD, CM;
        public List<bool>? Washed;
        public int WashedCount;
        public Vector3 Right, Velocity, CentreOfMass, OmegaDir, Wash;
        public Vector3 RootLeading, RootTrailing, LeadingSpan, TrailingSpan;
        public float OmegaLength, RollwiseDamping, LiftLine, InvN;
        public bool Mirrored;
        public Vector3 LiftSum, DragSum, TorqueSum;
        public float Angle;
    }

    protected override void FixedUpdate()
    {
        var body = Parent;
        if (body == null) return;
        // One read of the transform for the whole step: every section uses the same axes.
        var t = Transform;
        Quaternion rotation = t.Rotation;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 scale = t.LocalScale;
        UpdateWingGeometry(t.Position, right, Vector3.Transform(Vector3.UnitZ, rotation), scale);
        int n = SectionCount;
        if (n < 1) return;

        var step = new StepInputs
        {
            Body = body,
            Right = right,
            // Through the air, read once at the wing's centre: every section shares it.
            Velocity = AirMass.Relative(_air, body.Velocity, t.Position),
            CentreOfMass = body.WorldCenterOfMass,
            Mirrored = scale.X < 0f,
            RollwiseDamping = ParentAircraft != null ? ParentAircraft.RollwiseDamping : 1f,
            LiftLine = LiftLineChordPosition,
            InvN = 1f / n,
            RootLeading = WingRootLeadingEdge,
            RootTrailing = WingRootTrailingEdge,
            LeadingSpan = WingTipLeadingEdge - WingRootLeadingEdge,
            TrailingSpan = WingTipTrailingEdge - WingRootTrailingEdge,
            Angle = AngleOfAttack,
        };
        Vector3 omega = body.AngularVelocity;
        step.OmegaLength = omega.Length();
        step.OmegaDir = VectorMath.SafeNormalize(omega);

        var propWash = AttachedPropWash;
        if (propWash != null && propWash.PropWashSource != null)
        {
            step.Wash = propWash.PropWashSource.Thrust * propWash.PropWashStrength;
            step.Washed = propWash.AffectedSections;
            step.WashedCount = step.Washed.Count;
        }
        var aerofoil = Aerofoil;
        if (aerofoil != null)
        {
            step.CL = aerofoil.CL;
            step.CD = aerofoil.CD;
            step.CM = aerofoil.CM;
        }

        // The corners first, all of them: the ground probes can then tell at once whether any could hit.
        if (_corners.Length < 4 * n) _corners = new Vector3[4 * n];
        var corners = _corners;
        var controlSurface = AttachedControlSurface;
        for (int i = 0; i < n; i++)
        {
            float inner = i * step.InvN, outer = (i + 1) * step.InvN;
            Vector3 a = step.RootLeading + step.LeadingSpan * inner;
            Vector3 b = step.RootLeading + step.LeadingSpan * outer;
            Vector3 c = step.RootTrailing + step.TrailingSpan * outer;
            Vector3 d = step.RootTrailing + step.TrailingSpan * inner;
            controlSurface?.ModifyWingGeometry(i, ref a, ref b, ref c, ref d);
            int k = 4 * i;
            corners[k] = a;
            corners[k + 1] = b;
            corners[k + 2] = c;
            corners[k + 3] = d;
        }
        var groundEffect = AttachedGroundEffect;
        if (groundEffect != null && groundEffect.BeginProbes(corners.AsSpan(0, 4 * n))) step.GroundEffect = groundEffect;

        for (int i = 0; i < n; i++) Section(ref step, i);

        AngleOfAttack = step.Angle;
        LastLiftForce = step.LiftSum;
        LastDragForce = step.DragSum;
        LastTorque = step.TorqueSum;
    }

    private static float Length(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);

    /// <summary>The vector over its given length, zero when that is 0.00001 or less (as a safe normalisation).</summary>
    private static Vector3 Normalized(Vector3 v, float length) => length <= 0.00001f ? Vector3.Zero : v / length;

    // Kept out of the step's own body: as one method the whole step is too large for the JIT to
    // inline the small vector helpers, and they are left as calls.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Section(ref StepInputs step, int i)
    {
        var corners = _corners;
        int k = 4 * i;
        Vector3 a = corners[k], b = corners[k + 1], c = corners[k + 2], d = corners[k + 3];

        float l = step.LiftLine;
        Vector3 liftInner = d + (a - d) * l;
        Vector3 liftOuter = c + (b - c) * l;
        Vector3 liftPoint = liftInner + (liftOuter - liftInner) * 0.5f;
        Vector3 span = liftOuter - liftInner;

        Vector3 midLeading = a + (b - a) * 0.5f;
        Vector3 midTrailing = d + (c - d) * 0.5f;
        Vector3 chordVector = midLeading - midTrailing;
        // Each length is taken once and serves both as the length and for the normalisation.
        float chord = Length(chordVector);
        Vector3 chordDir = Normalized(chordVector, chord);

        Vector3 airflow = -step.Velocity;
        Vector3 arm = liftPoint - step.CentreOfMass;
        float armLength = Length(arm);
        Vector3 rotational = -step.OmegaLength * armLength * Vector3.Cross(step.OmegaDir, Normalized(arm, armLength));
        airflow += rotational * step.RollwiseDamping;

        if (i < step.WashedCount && step.Washed![i]) airflow -= step.Wash;

        Vector3 right = step.Right;
        airflow -= right * Vector3.Dot(right, airflow);

        float speedSq = airflow.X * airflow.X + airflow.Y * airflow.Y + airflow.Z * airflow.Z;
        Vector3 flowDir = Normalized(airflow, MathF.Sqrt(speedSq));
        float angle = MathF.Acos(Math.Clamp(-Vector3.Dot(flowDir, chordDir), -1f, 1f)) * RadToDeg;
        Vector3 normal = VectorMath.SafeNormalize(Vector3.Cross(chordDir, VectorMath.SafeNormalize(span)));
        if (step.Mirrored) normal = -normal;
        if (Vector3.Dot(flowDir, normal) < 0f) angle = -angle;
        step.Angle = angle;

        float clMultiplier = 1f, cdMultiplier = 1f;
        step.GroundEffect?.Probe(a, b, c, d, out clMultiplier, out cdMultiplier);

        float area = CalculateArea(a, b, c, d);

        float lift, drag, cm;
        if (step.CL != null)
        {
            lift = step.CL.Evaluate(angle, ref _clSpan) * clMultiplier * area * HalfRho * speedSq;
            drag = step.CD!.Evaluate(angle, ref _cdSpan) * cdMultiplier * HalfRho * speedSq * area;
            cm = step.CM!.Evaluate(angle, ref _cmSpan);
        }
        else
        {
            lift = clMultiplier * TwoPi * (angle * DegToRad) * area * HalfRho * speedSq;
            drag = CDOverride * cdMultiplier * HalfRho * speedSq * area;
            cm = 0f;
        }

        Vector3 liftForce = VectorMath.SafeNormalize(Vector3.Cross(right, airflow)) * lift;
        Vector3 dragForce = flowDir * drag;
        float moment = cm * chord * MomentFactor * speedSq * area;
        Vector3 torque = VectorMath.SafeNormalize(Vector3.Cross(chordDir, VectorMath.SafeNormalize(liftForce))) * moment;

        // As forces at the lift point: the centre of mass read once for the step, not twice per section.
        var body = step.Body;
        body.AddForce(liftForce);
        body.AddTorque(Vector3.Cross(arm, liftForce));
        body.AddForce(dragForce);
        body.AddTorque(Vector3.Cross(arm, dragForce));
        body.AddTorque(torque);

        step.LiftSum += liftForce;
        step.DragSum += dragForce;
        step.TorqueSum += torque;
    }
}
