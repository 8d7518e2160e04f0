using System.Numerics;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

/// <summary>
/// A lifting surface cut into equal spanwise sections. Every physics step it rebuilds its planform
/// from its own transform and applies each section's lift, drag and pitching moment to the
/// aircraft's rigid body at the section's lift point.
/// </summary>
public class Wing : AircraftAttachment
{
    private const float AirDensity = 1.29f;
    private const float HalfRho = 0.5f * AirDensity;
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
    public float WingArea;
    public float AngleOfAttack;
    public BoxCollider? WingBoxCollider;
    public Vector3 WingRootLeadingEdge;
    public Vector3 WingRootTrailingEdge;
    public Vector3 WingTipLeadingEdge;
    public Vector3 WingTipTrailingEdge;
    public Vector3 RootLiftPosition;
    public Vector3 TipLiftPosition;
    public float LiftLineChordPosition = 0.75f;
    public Rigidbody? Parent;
    public Aircraft? ParentAircraft;
    public ControlSurface? AttachedControlSurface;
    public PropWash? AttachedPropWash;
    public GroundEffect? AttachedGroundEffect;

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
    }

    public void UpdateWingGeometry()
    {
        var t = Transform;
        Vector3 p = t.Position;
        Vector3 r = t.Right;
        Vector3 f = t.Forward;
        Vector3 s = t.LocalScale;
        float w = WingTipWidthZeroToOne;
        float l = LiftLineChordPosition;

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

        RootLiftPosition = WingRootTrailingEdge + (WingRootLeadingEdge - WingRootTrailingEdge) * l;
        TipLiftPosition = WingTipTrailingEdge + (WingTipLeadingEdge - WingTipTrailingEdge) * l;
        WingArea = CalculateArea(WingRootLeadingEdge, WingTipLeadingEdge, WingTipTrailingEdge, WingRootTrailingEdge);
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

    protected override void FixedUpdate()
    {
        var body = Parent;
        if (body == null) return;
        UpdateWingGeometry();
        int n = SectionCount;
        if (n < 1) return;

        Vector3 velocity = body.Velocity;
        Vector3 omega = body.AngularVelocity;
        Vector3 centreOfMass = body.WorldCenterOfMass;
        Vector3 right = Transform.Right;
        bool mirrored = Transform.LocalScale.X < 0f;
        float rollwiseDamping = ParentAircraft != null ? ParentAircraft.RollwiseDamping : 1f;
        Vector3 wash = Vector3.Zero;
        var propWash = AttachedPropWash;
        if (propWash != null && propWash.PropWashSource != null)
            wash = propWash.PropWashSource.Thrust * propWash.PropWashStrength;

        Vector3 liftSum = Vector3.Zero, dragSum = Vector3.Zero, torqueSum = Vector3.Zero;
        float l = LiftLineChordPosition;
        float invN = 1f / n;

        for (int i = 0; i < n; i++)
        {
            float inner = i * invN, outer = (i + 1) * invN;
            Vector3 a = WingRootLeadingEdge + (WingTipLeadingEdge - WingRootLeadingEdge) * inner;
            Vector3 b = WingRootLeadingEdge + (WingTipLeadingEdge - WingRootLeadingEdge) * outer;
            Vector3 c = WingRootTrailingEdge + (WingTipTrailingEdge - WingRootTrailingEdge) * outer;
            Vector3 d = WingRootTrailingEdge + (WingTipTrailingEdge - WingRootTrailingEdge) * inner;

            AttachedControlSurface?.ModifyWingGeometry(i, ref a, ref b, ref c, ref d);

            Vector3 liftInner = d + (a - d) * l;
            Vector3 liftOuter = c + (b - c) * l;
            Vector3 liftPoint = liftInner + (liftOuter - liftInner) * 0.5f;
            Vector3 span = liftOuter - liftInner;

            Vector3 midLeading = a + (b - a) * 0.5f;
            Vector3 midTrailing = d + (c - d) * 0.5f;
            Vector3 chordVector = midLeading - midTrailing;
            float chord = chordVector.Length();
            Vector3 chordDir = VectorMath.SafeNormalize(chordVector);

            Vector3 airflow = -velocity;
            Vector3 arm = liftPoint - centreOfMass;
            Vector3 rotational = -omega.Length() * arm.Length()
                * Vector3.Cross(VectorMath.SafeNormalize(omega), VectorMath.SafeNormalize(arm));
            airflow += rotational * rollwiseDamping;

            if (propWash != null && propWash.PropWashSource != null
                && i < propWash.AffectedSections.Count && propWash.AffectedSections[i])
                airflow -= wash;

            airflow -= right * Vector3.Dot(right, airflow);

            Vector3 flowDir = VectorMath.SafeNormalize(airflow);
            float angle = MathF.Acos(Math.Clamp(-Vector3.Dot(flowDir, chordDir), -1f, 1f)) * RadToDeg;
            Vector3 normal = VectorMath.SafeNormalize(Vector3.Cross(chordDir, VectorMath.SafeNormalize(span)));
            if (mirrored) normal = -normal;
            if (Vector3.Dot(flowDir, normal) < 0f) angle = -angle;
            AngleOfAttack = angle;

            float clMultiplier = 1f, cdMultiplier = 1f;
            AttachedGroundEffect?.GetGroundEffectCoefficients(a, b, c, d, out clMultiplier, out cdMultiplier);

            float area = CalculateArea(a, b, c, d);
            float speedSq = airflow.LengthSquared();

            float lift, drag, cm;
            var aerofoil = Aerofoil;
            if (aerofoil != null)
            {
                lift = aerofoil.CL.Evaluate(angle) * clMultiplier * area * HalfRho * speedSq;
                drag = aerofoil.CD.Evaluate(angle) * cdMultiplier * HalfRho * speedSq * area;
                cm = aerofoil.CM.Evaluate(angle);
            }
            else
            {
                lift = clMultiplier * TwoPi * (angle * DegToRad) * area * HalfRho * speedSq;
                drag = CDOverride * cdMultiplier * HalfRho * speedSq * area;
                cm = 0f;
            }

            Vector3 liftForce = VectorMath.SafeNormalize(Vector3.Cross(right, airflow)) * lift;
            Vector3 dragForce = flowDir * drag;
            float moment = cm * chord * MomentFactor * speedSq * CalculateArea(a, b, c, d);
            Vector3 torque = VectorMath.SafeNormalize(Vector3.Cross(chordDir, VectorMath.SafeNormalize(liftForce))) * moment;

            body.AddForceAtPosition(liftForce, liftPoint);
            body.AddForceAtPosition(dragForce, liftPoint);
            body.AddTorque(torque);

            liftSum += liftForce;
            dragSum += dragForce;
            torqueSum += torque;
        }

        LastLiftForce = liftSum;
        LastDragForce = dragSum;
        LastTorque = torqueSum;
    }
}
