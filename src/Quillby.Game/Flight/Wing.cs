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
    public float AngleOfAttack;
    public BoxCollider? WingBoxCollider;
    // The planform in the world, worked out where it is read: a step works in the wing's own frame.
    public float WingArea => Planform().Area;
    public Vector3 WingRootLeadingEdge => Planform().RootLeading;
    public Vector3 WingRootTrailingEdge => Planform().RootTrailing;
    public Vector3 WingTipLeadingEdge => Planform().TipLeading;
    public Vector3 WingTipTrailingEdge => Planform().TipTrailing;
    public Vector3 RootLiftPosition => Planform().RootLift;
    public Vector3 TipLiftPosition => Planform().TipLift;
    public float LiftLineChordPosition = 0.75f;
    public Rigidbody? Parent;
    public Aircraft? ParentAircraft;
    public ControlSurface? AttachedControlSurface;
    public PropWash? AttachedPropWash;
    public GroundEffect? AttachedGroundEffect;

    // Where this wing last read each curve of its aerofoil (the aerofoil may be shared).
    private int _clSpan, _cdSpan, _cmSpan;
    // The scene's moving air; null where it is still.
    private AirMass? _air;

    /// <summary>Sum of the lift forces of the last step (world, newtons); for telemetry and tests.</summary>
    public Vector3 LastLiftForce => _lastAxes.ToWorld(_lastLift);
    /// <summary>Sum of the drag forces of the last step (world, newtons).</summary>
    public Vector3 LastDragForce => _lastAxes.ToWorld(_lastDrag);
    /// <summary>Sum of the pitching torques of the last step (world, newton-metres).</summary>
    public Vector3 LastTorque => _lastAxes.ToWorld(_lastTorque);

    // The last step's sums in the wing's frame and that frame's axes: turned into the world when read.
    private Vector3 _lastLift, _lastDrag, _lastTorque;
    private StepInputs _lastAxes;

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

    /// <summary>The wing's corners, lift line ends and area in the world, from its transform as it is now.</summary>
    public readonly record struct PlanformInWorld(Vector3 RootLeading, Vector3 RootTrailing, Vector3 TipLeading, Vector3 TipTrailing,
        Vector3 RootLift, Vector3 TipLift, float Area);

    public PlanformInWorld Planform()
    {
        var t = Transform;
        Quaternion q = t.Rotation;
        Vector3 p = t.Position, r = Vector3.Transform(Vector3.UnitX, q), f = Vector3.Transform(Vector3.UnitZ, q), s = t.LocalScale;
        float w = WingTipWidthZeroToOne;
        float l = LiftLineChordPosition;

        Vector3 rootCentre = p - r * (s.X * 0.5f);
        Vector3 rootLeading = rootCentre + f * (s.Z * 0.5f);
        Vector3 rootTrailing = rootCentre - f * (s.Z * 0.5f);

        Vector3 tipCentre = p + r * (s.X * 0.5f) + f * WingTipSweep;
        Vector3 v = tipCentre + f * (w * s.Z * 0.5f) - (tipCentre - f * (w * s.Z * 0.5f));
        if (WingTipAngle != 0f)
            v = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(r, WingTipAngle * DegToRad));
        Vector3 tipLeading = tipCentre + v * 0.5f;
        Vector3 tipTrailing = tipCentre - v * 0.5f;

        return new PlanformInWorld(rootLeading, rootTrailing, tipLeading, tipTrailing,
            rootTrailing + (rootLeading - rootTrailing) * l, tipTrailing + (tipLeading - tipTrailing) * l,
            CalculateArea(rootLeading, tipLeading, tipTrailing, rootTrailing));
    }

    /// <summary>Area of a quadrilateral by Brahmagupta's formula (exact for a cyclic one).</summary>
    public static float CalculateArea(Vector3 pointA, Vector3 pointB, Vector3 pointC, Vector3 pointD)
    {
        float a = Vector3.Distance(pointA, pointB);
        float b = Vector3.Distance(pointB, pointC);
        float c = Vector3.Distance(pointC, pointD);
        float d = Vector3.Distance(pointD, pointA);
        return Brahmagupta(a, b, c, d);
    }

    private static float Brahmagupta(float a, float b, float c, float d)
    {
        float s = (a + b + c + d) * 0.5f;
        float product = (s - a) * (s - b) * (s - c) * (s - d);
        // Rounding can push a degenerate quadrilateral's product just below zero.
        return product > 0f ? MathF.Sqrt(product) : 0f;
    }

    /// <summary>
    /// One section's shape in the wing's own frame (the wing's rotation, its scale applied): it moves
    /// with the wing, so it is worked out again only when the planform or the control surface's
    /// deflection changes, not every step; and for a deflection, only in the sections that bend.
    /// </summary>
    private struct SectionShape
    {
        public Vector3 A, B, C, D, LiftPoint, ChordDir, Normal, ProbeOrigin;
        public float Chord, Area, LeadingEdge;
        // Unbent, the trailing corners and the hinge line the control surface turns them about.
        public Vector3 FlatC, FlatD, RootHinge, TipHinge, HingeAxis;
        public bool Bends;
    }

    /// <summary>What the cached section shapes were worked out from, the deflection apart.</summary>
    private struct ShapeKey
    {
        public Vector3 Scale;
        public float TipWidth, TipSweep, TipAngle, LiftLine, RootHinge, TipHinge;
        public int Sections;
        public ulong Bent;
        public ControlSurface? Surface;
    }

    private SectionShape[] _shapes = Array.Empty<SectionShape>();
    // The box round every section's probe start, in the wing's frame.
    private Vector3 _probeMin, _probeMax;
    private ShapeKey _shapeKey;
    private bool _shapesValid;
    private int _deflectionBits;
    // The hinge line of the last section that bends, in the wing's frame, for the control surface's read-out.
    private Vector3 _rootHinge, _tipHinge;
    private bool _hasHinge;

    private ShapeKey CurrentKey(Vector3 scale, int n)
    {
        var surface = AttachedControlSurface;
        var key = new ShapeKey
        {
            Scale = scale,
            TipWidth = WingTipWidthZeroToOne,
            TipSweep = WingTipSweep,
            TipAngle = WingTipAngle,
            LiftLine = LiftLineChordPosition,
            Sections = n,
            Surface = surface,
        };
        if (surface != null)
        {
            key.RootHinge = surface.RootHingeDistanceFromTrailingEdge;
            key.TipHinge = surface.TipHingeDistanceFromTrailingEdge;
            var affected = surface.AffectedSections;
            int count = Math.Min(Math.Min(affected.Count, n), 64);
            for (int i = 0; i < count; i++)
                if (affected[i]) key.Bent |= 1UL << i;
        }
        return key;
    }

    private static bool Same(in ShapeKey x, in ShapeKey y) =>
        x.Scale.Equals(y.Scale) && x.TipWidth.Equals(y.TipWidth) && x.TipSweep.Equals(y.TipSweep) && x.TipAngle.Equals(y.TipAngle)
        && x.LiftLine.Equals(y.LiftLine) && x.RootHinge.Equals(y.RootHinge) && x.TipHinge.Equals(y.TipHinge)
        && x.Sections == y.Sections && x.Bent == y.Bent && ReferenceEquals(x.Surface, y.Surface);

    /// <summary>The sections' shapes in the wing's frame: the planform as <see cref="Planform"/> gives it, cut and bent.</summary>
    private void BuildShapes(Vector3 s, int n)
    {
        if (_shapes.Length < n) _shapes = new SectionShape[n];
        float w = WingTipWidthZeroToOne;
        Vector3 rootLeading = new(-s.X * 0.5f, 0f, s.Z * 0.5f);
        Vector3 rootTrailing = new(-s.X * 0.5f, 0f, -s.Z * 0.5f);
        Vector3 tipCentre = new(s.X * 0.5f, 0f, WingTipSweep);
        Vector3 v = new(0f, 0f, w * s.Z);
        if (WingTipAngle != 0f)
            v = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitX, WingTipAngle * DegToRad));
        Vector3 leadingSpan = tipCentre + v * 0.5f - rootLeading;
        Vector3 trailingSpan = tipCentre - v * 0.5f - rootTrailing;
        bool mirrored = s.X < 0f;
        float invN = 1f / n;
        var surface = AttachedControlSurface;
        _hasHinge = false;
        for (int i = 0; i < n; i++)
        {
            float inner = i * invN, outer = (i + 1) * invN;
            ref var shape = ref _shapes[i];
            shape.A = rootLeading + leadingSpan * inner;
            shape.B = rootLeading + leadingSpan * outer;
            shape.FlatC = rootTrailing + trailingSpan * outer;
            shape.FlatD = rootTrailing + trailingSpan * inner;
            shape.LeadingEdge = Length(shape.B - shape.A);
            shape.Bends = false;
            if (surface != null && surface.Affects(i))
            {
                surface.HingeOf(shape.A, shape.B, shape.FlatC, shape.FlatD, out shape.RootHinge, out shape.TipHinge);
                _rootHinge = shape.RootHinge;
                _tipHinge = shape.TipHinge;
                _hasHinge = true;
                shape.HingeAxis = VectorMath.SafeNormalize(shape.TipHinge - shape.RootHinge);
                shape.Bends = shape.HingeAxis != Vector3.Zero;
            }
            Shape(ref shape, mirrored);
        }
        BoxProbes(n);
    }

    private void BoxProbes(int n)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            min = Vector3.Min(min, _shapes[i].ProbeOrigin);
            max = Vector3.Max(max, _shapes[i].ProbeOrigin);
        }
        _probeMin = min;
        _probeMax = max;
    }

    /// <summary>The bent sections again, after a change of the control surface's deflection alone.</summary>
    private void BendShapes(int n, bool mirrored)
    {
        var shapes = _shapes;
        for (int i = 0; i < n; i++)
            if (shapes[i].Bends) Shape(ref shapes[i], mirrored);
        BoxProbes(n);
    }

    /// <summary>A section's trailing corners bent by the current deflection, and what follows from its four corners.</summary>
    private void Shape(ref SectionShape shape, bool mirrored)
    {
        Vector3 a = shape.A, b = shape.B, c = shape.FlatC, d = shape.FlatD;
        if (shape.Bends) AttachedControlSurface!.BendAbout(shape.RootHinge, shape.TipHinge, shape.HingeAxis, ref c, ref d);
        shape.C = c;
        shape.D = d;
        float l = LiftLineChordPosition;
        Vector3 liftInner = d + (a - d) * l;
        Vector3 liftOuter = c + (b - c) * l;
        shape.LiftPoint = liftInner + (liftOuter - liftInner) * 0.5f;
        Vector3 chordVector = a + (b - a) * 0.5f - (d + (c - d) * 0.5f);
        shape.Chord = Length(chordVector);
        shape.ChordDir = Normalized(chordVector, shape.Chord);
        // Square to the chord and the lift line: one normalisation of their cross does for three.
        Vector3 normal = shape.Chord <= 0.00001f ? Vector3.Zero : VectorMath.SafeNormalize(Vector3.Cross(chordVector, liftOuter - liftInner));
        shape.Normal = mirrored ? -normal : normal;
        // The leading edge (A to B) never bends: its length is kept.
        shape.Area = Brahmagupta(shape.LeadingEdge, Length(b - c), Length(c - d), Length(d - a));
        shape.ProbeOrigin = GroundEffect.ProbeOrigin(a, b, c, d);
    }

    /// <summary>What every section of one step shares, in the wing's frame: read once, before the first section.</summary>
    private struct StepInputs
    {
        public GroundEffect? GroundEffect;
        public KeyedCurve? CL, CD, CM;
        public List<bool>? Washed;
        public int WashedCount;
        // The wing's axes in the world, and where it is: a point of its frame is Position + X·AxisX + Y·AxisY + Z·AxisZ.
        public Vector3 AxisX, AxisY, AxisZ, Position;
        public Vector3 Velocity, CentreOfMass, Omega, Wash;
        public float RollwiseDamping;
        public Vector3 LiftSum, DragSum, TorqueSum, ForceSum, MomentSum;
        public float Angle;

        public readonly Vector3 ToWorld(Vector3 v) => AxisX * v.X + AxisY * v.Y + AxisZ * v.Z;
        public readonly Vector3 ToWing(Vector3 v) => new(Vector3.Dot(v, AxisX), Vector3.Dot(v, AxisY), Vector3.Dot(v, AxisZ));
    }

    protected override void FixedUpdate()
    {
        var body = Parent;
        if (body == null) return;
        // One read of the transform for the whole step: every section uses the same axes.
        var t = Transform;
        Quaternion rotation = t.Rotation;
        Vector3 position = t.Position;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 scale = t.LocalScale;
        int n = SectionCount;
        if (n < 1) return;

        var key = CurrentKey(scale, n);
        int deflectionBits = AttachedControlSurface != null ? BitConverter.SingleToInt32Bits(AttachedControlSurface.CurrentDeflection) : 0;
        if (!_shapesValid || !Same(key, _shapeKey) || n > 64)
        {
            BuildShapes(scale, n);
            _shapeKey = key;
            _shapesValid = true;
        }
        else if (deflectionBits != _deflectionBits) BendShapes(n, scale.X < 0f);
        _deflectionBits = deflectionBits;

        // The whole step is worked in the wing's frame, where the sections' shapes stay put; the sums
        // go back to the world once, at the end.
        var step = new StepInputs
        {
            AxisX = right,
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = forward,
            Position = position,
            RollwiseDamping = ParentAircraft != null ? ParentAircraft.RollwiseDamping : 1f,
            Angle = AngleOfAttack,
        };
        // Through the air, read once at the wing's centre: every section shares it.
        step.Velocity = step.ToWing(AirMass.Relative(_air, body.Velocity, position));
        step.CentreOfMass = step.ToWing(body.WorldCenterOfMass - position);
        step.Omega = step.ToWing(body.AngularVelocity);

        var propWash = AttachedPropWash;
        if (propWash != null && propWash.PropWashSource != null)
        {
            step.Wash = step.ToWing(propWash.PropWashSource.Thrust * propWash.PropWashStrength);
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

        var shapes = _shapes;
        var groundEffect = AttachedGroundEffect;
        if (groundEffect != null)
        {
            // A box in the world round the probes' starts: the ground probes can then tell at once whether any could hit.
            Vector3 centre = position + step.ToWorld((_probeMin + _probeMax) * 0.5f);
            Vector3 half = (_probeMax - _probeMin) * 0.5f;
            Vector3 reach = Vector3.Abs(step.AxisX) * half.X + Vector3.Abs(step.AxisY) * half.Y + Vector3.Abs(step.AxisZ) * half.Z;
            if (groundEffect.BeginProbesIn(centre - reach, centre + reach)) step.GroundEffect = groundEffect;
        }
        var surface = AttachedControlSurface;
        if (surface != null && _hasHinge)
        {
            surface.WingRootAileronHingePos = position + step.ToWorld(_rootHinge);
            surface.WingTipAileronHingePos = position + step.ToWorld(_tipHinge);
        }

        for (int i = 0; i < n; i++) Section(ref step, i);

        AngleOfAttack = step.Angle;
        _lastLift = step.LiftSum;
        _lastDrag = step.DragSum;
        _lastTorque = step.TorqueSum;
        _lastAxes.AxisX = step.AxisX;
        _lastAxes.AxisY = step.AxisY;
        _lastAxes.AxisZ = step.AxisZ;
        body.AddForce(step.ToWorld(step.ForceSum));
        body.AddTorque(step.ToWorld(step.MomentSum));
    }

    private static float Length(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);

    /// <summary>The vector over its given length, zero when that is 0.00001 or less (as a safe normalisation).</summary>
    private static Vector3 Normalized(Vector3 v, float length) => length <= 0.00001f ? Vector3.Zero : v / length;

    // Kept out of the step's own body: as one method the whole step is too large for the JIT to
    // inline the small vector helpers, and they are left as calls.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Section(ref StepInputs step, int i)
    {
        ref readonly var shape = ref _shapes[i];

        // The air over the section: the wing's own motion through it, turning included, and any wash.
        Vector3 arm = shape.LiftPoint - step.CentreOfMass;
        Vector3 airflow = -step.Velocity - Vector3.Cross(step.Omega, arm) * step.RollwiseDamping;
        if (i < step.WashedCount && step.Washed![i]) airflow -= step.Wash;
        // Only the air across the span counts: in the wing's frame the span is its x axis.
        airflow.X = 0f;

        float speedSq = airflow.Y * airflow.Y + airflow.Z * airflow.Z;
        float speed = MathF.Sqrt(speedSq);
        // One reciprocal serves the air's direction and the lift's, both of the air's length.
        float perSpeed = speed <= 0.00001f ? 0f : 1f / speed;
        float flowY = airflow.Y * perSpeed, flowZ = airflow.Z * perSpeed;
        Vector3 flowDir = new(0f, flowY, flowZ);
        float angle = MathF.Acos(Math.Clamp(-(flowY * shape.ChordDir.Y + flowZ * shape.ChordDir.Z), -1f, 1f)) * RadToDeg;
        if (flowY * shape.Normal.Y + flowZ * shape.Normal.Z < 0f) angle = -angle;
        step.Angle = angle;

        float clMultiplier = 1f, cdMultiplier = 1f;
        if (step.GroundEffect != null)
        {
            Vector3 p = step.Position;
            step.GroundEffect.Probe(p + step.ToWorld(shape.A), p + step.ToWorld(shape.B), p + step.ToWorld(shape.C), p + step.ToWorld(shape.D),
                out clMultiplier, out cdMultiplier);
        }

        float area = shape.Area;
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

        // Lift stands square to the span and the air: the span's cross with the air, whose length is the speed.
        Vector3 liftDir = new(0f, -flowZ, flowY);
        Vector3 liftForce = liftDir * lift;
        Vector3 dragForce = flowDir * drag;
        float moment = cm * shape.Chord * MomentFactor * speedSq * area;
        // The pitching moment turns about the chord's cross with the lift's own direction (a unit one,
        // turned round when the lift pulls the other way; none when there is no lift to speak of).
        float liftSign = MathF.Abs(lift) <= 0.00001f ? 0f : MathF.Sign(lift);
        Vector3 torque = VectorMath.SafeNormalize(Vector3.Cross(shape.ChordDir, liftDir * liftSign)) * moment;

        Vector3 force = liftForce + dragForce;
        step.ForceSum += force;
        step.MomentSum += Vector3.Cross(arm, force) + torque;
        step.LiftSum += liftForce;
        step.DragSum += dragForce;
        step.TorqueSum += torque;
    }
}
