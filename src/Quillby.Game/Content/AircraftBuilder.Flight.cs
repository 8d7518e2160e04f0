using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Audio;
using Quillby.Platform.Curves;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content;

// The flight model on a visual model: rigid body, aircraft root, cameras, surfaces, engines, wheels.
public static partial class AircraftBuilder
{
    /// <summary>The root's rigid body and `Aircraft`, the camera rigs and the body's collision volumes.</summary>
    private static void AddAirframe(AircraftModel m, AircraftDesign s, Vector3 start, AircraftBuildOptions options)
    {
        var root = m.Root;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = s.Mass;
        body.Drag = s.GearDownDrag;
        // A rotor resists being turned far more than the air over a fixed wing at the hover does.
        body.AngularDrag = s.IsHelicopter ? RotorAngularDrag : AngularDrag;

        // Camera rigs first: the aircraft lists them in hierarchy order and gives indices 0..2 fixed roles.
        BuildCameras(s, root, start, options.TowerOffset);

        var aircraft = root.AddComponent<Aircraft>();
        aircraft.OverrideInertiaTensor = true;
        aircraft.InertiaTensor = s.Mass * s.Gyration * s.Gyration;
        aircraft.RollwiseDamping = s.RollwiseDamping;
        // The buttons are the touch zones (the keyboard drives them too); no named button is bound.
        aircraft.ChangeCameraController.Source = InputSource.Manual;
        // An aircraft beside the player's is never switched on: it takes no cameras and no controls.
        aircraft.AircraftEnabledAtStart = options.PlayerControlled;
        var inputs = root.AddComponent<FlightInputs>();
        inputs.PlayerControlled = options.PlayerControlled;
        inputs.Helicopter = s.IsHelicopter;

        // The body's trigger volume: the fuselage less its pointed ends, so a firm touchdown on the
        // wheels never reaches the ground but a belly, nose or tail in the dirt does. The tail cone
        // rises and narrows, so it gets boxes of its own that follow it: a rotation touches the
        // ground where the drawn tail does, not where a straight belly would.
        var model = m.Body;
        float tailEnd = AircraftLayout.TailEndZ(s), noseZ = s.NoseZ;
        float front = noseZ - HullNoseInset * s.FuselageLength, back = tailEnd + HullTailInset * s.FuselageLength;
        float coneStart = MathF.Min(front, MathF.Max(back, AircraftLayout.TailStartZ(s)));
        var mid = AircraftLayout.FuselageAt(s, (front + coneStart) / 2f);
        var trigger = model.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, mid.CentreY, (front + coneStart) / 2f);
        trigger.Size = new Vector3(s.FuselageWidth * HullSection, s.FuselageHeight * HullSection, front - coneStart);
        float step = (coneStart - back) / HullConeBoxes;
        for (int i = 0; i < HullConeBoxes && step > 0.01f; i++)
        {
            float zf = coneStart - i * step, zr = zf - step;
            var a = AircraftLayout.FuselageAt(s, zf);
            var b = AircraftLayout.FuselageAt(s, zr);
            // Inside the drawn cone over the whole segment: its higher bottom, its lower top, its narrower side.
            float bottom = MathF.Max(a.Bottom, b.Bottom), top = MathF.Min(a.Top, b.Top);
            float width = 2f * MathF.Min(a.HalfWidth, b.HalfWidth);
            var cone = model.AddComponent<BoxCollider>();
            cone.IsTrigger = true;
            cone.Center = new Vector3(0f, (bottom + top) / 2f, (zf + zr) / 2f);
            cone.Size = new Vector3(width * HullSection, MathF.Max(0.05f, (top - bottom) * HullSection), step);
        }

        // A smaller solid core so a wrecked aircraft comes to rest on the ground. It lies on its own
        // layer so the wings' ground-effect probes, which look at the first layer only, pass through it.
        var core = Child(model, "Core", Vector3.Zero);
        core.Layer = AirframeLayer;
        var solid = core.AddComponent<BoxCollider>();
        var whole = AircraftLayout.FuselageAt(s, (front + back) / 2f);
        solid.Center = new Vector3(0f, whole.CentreY, (front + back) / 2f);
        solid.Size = new Vector3(s.FuselageWidth * HullSection, s.FuselageHeight * HullSection, front - back) * CoreShare;
    }

    /// <summary>Aerofoils, engines, the five lifting surfaces and the wheels.</summary>
    private static void AddFlightParts(AircraftModel m, AircraftDesign s)
    {
        var root = m.Root;
        // A helicopter's wing stands for its rotor disc: the lift is the rotor's (its engine's thrust),
        // and the disc drags the same from every side; the rotor itself damps a climb, a sink and a roll.
        var wingFoil = s.IsHelicopter
            ? Aerofoil(root, "WingSection", KeyedCurve.Linear((0f, 0f)), KeyedCurve.Linear((0f, s.ProfileDrag)), KeyedCurve.Linear((0f, 0f)))
            : Aerofoil(root, "WingSection", AircraftAerofoils.WingLift(s.CLMax), AircraftAerofoils.WingDrag(s.CLMax, s.ProfileDrag), AircraftAerofoils.WingMoment());
        var tailFoil = Aerofoil(root, "TailSection", AircraftAerofoils.TailLift(), AircraftAerofoils.TailDrag(), AircraftAerofoils.TailMoment());

        var engines = AddEngines(s, m);

        BuildSurface(s, m, AircraftLayout.Wing(s, false), wingFoil, "Roll", invert: false, engines, main: true);
        BuildSurface(s, m, AircraftLayout.Wing(s, true), wingFoil, "Roll", invert: false, engines, main: true);
        BuildSurface(s, m, AircraftLayout.Tailplane(s, false), tailFoil, "Pitch", invert: true, engines, main: false);
        BuildSurface(s, m, AircraftLayout.Tailplane(s, true), tailFoil, "Pitch", invert: false, engines, main: false);
        BuildSurface(s, m, AircraftLayout.Fin(s), tailFoil, "Yaw", invert: false, engines, main: false, fin: true);
        if (s.IsHelicopter) AddTailVane(s, m, VaneFoil(root), engines[0]);

        AddWheels(s, m);
    }

    /// <summary>The centre of gravity, the cockpit, the gear's retraction and the wind.</summary>
    private static void AddFlightSystems(AircraftModel m, AircraftDesign s)
    {
        var root = m.Root;
        var cog = Child(root, "CenterOfGravity", Vector3.Zero);
        cog.AddComponent<CenterOfGravity>();

        BuildCockpit(s, root, m.Plain);

        var gear = root.AddComponent<LandingGear>();
        gear.ToggleLandingGearClip = ClipLibrary.Get(ClipLibrary.GearMotor);
        gear.ToggleLandingGearAnimationGameObject = m.Gear;
        gear.ToggleLandingGearAnimationName = GearClipName;
        gear.GearDownDrag = s.GearDownDrag;
        gear.GearUpDrag = s.GearUpDrag;
        gear.LandingGearController.Source = InputSource.Manual;

        var wind = root.AddComponent<WindAudio>();
        wind.WindClip = ClipLibrary.Get(ClipLibrary.Wind);
        wind.VelocityForMaxVolume = MathF.Max(LoudestWindSpeed, s.TopKnots * AircraftSizing.KnotsToMetersPerSecond);
    }

    private static Aerofoil Aerofoil(GameObject root, string name, KeyedCurve cl, KeyedCurve cd, KeyedCurve cm)
    {
        var go = Child(root, name, Vector3.Zero);
        var foil = go.AddComponent<Aerofoil>();
        foil.CL = cl;
        foil.CD = cd;
        foil.CM = cm;
        return foil;
    }

    // ---- surfaces ----

    /// <summary>
    /// The rudder's response: the fin's hinge runs up from its root, so a positive bend swings the
    /// trailing edge left and the nose left. Its response runs negative, so that a positive yaw input
    /// (stick or tilt) turns the nose right, as a positive steer of every wheel does.
    /// </summary>
    private static KeyedCurve RudderResponse()
    {
        var keys = AircraftAerofoils.ControlResponse().Keys;
        var turned = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            turned[i] = new Keyframe(k.Time, k.Value == 0f ? 0f : -k.Value, -k.InTangent, -k.OutTangent);
        }
        return new KeyedCurve(turned);
    }

    private static void BuildSurface(AircraftDesign s, AircraftModel m, SurfaceLayout l, Aerofoil foil,
        string axis, bool invert, List<Engine> engines, bool main, bool fin = false)
    {
        int sections = AircraftLayout.SectionsOf(l);
        var go = Child(m.Root, l.Name, l.Position, l.Rotation);
        go.Transform.LocalScale = l.Scale;
        if (l.Mirrored) go.AddComponent<MirrorWing>();

        // A helicopter's tailplane sits in the rotor's wash and steers nothing: its elevator only shows the stick.
        if (!(s.IsHelicopter && !main && !fin))
        {
            var wing = go.AddComponent<Wing>();
            wing.Aerofoil = foil;
            wing.SectionCount = sections;
            wing.WingTipWidthZeroToOne = l.TipWidth;
            wing.WingTipSweep = l.TipSweep;
            wing.WingTipAngle = main ? WingWashoutDegrees : 0f;
        }

        var surface = go.AddComponent<ControlSurface>();
        surface.MaxDeflectionDegrees = fin ? s.RudderDegrees : main ? s.AileronDegrees : s.ElevatorDegrees;
        surface.RootHingeDistanceFromTrailingEdge = l.HingeFraction;
        surface.TipHingeDistanceFromTrailingEdge = l.HingeFraction;
        surface.AffectedSections = Sections(sections, l.FirstControlSection);
        surface.Model = m.Hinges.GetValueOrDefault(l.Name);
        surface.ModelRotationAxis = new Vector3(1f, 0f, 0f);
        surface.InputCurve = fin ? RudderResponse() : AircraftAerofoils.ControlResponse();
        surface.Controller.AxisName = axis;
        surface.Controller.Invert = invert;

        if (main)
        {
            var ground = go.AddComponent<GroundEffect>();
            ground.CLHeightVsChord = AircraftAerofoils.GroundEffectLift();
            ground.CDHeightVsSpan = AircraftAerofoils.GroundEffectDrag();
            ground.Wingspan = s.WingSpan;
            // A rotor's "wing" only drags: its angle to the downwash is no stall, and the horn would sound at every hover.
            if (!l.Mirrored && !s.IsHelicopter)
            {
                var horn = go.AddComponent<StallWarner>();
                horn.StallWarnerClip = ClipLibrary.Get(ClipLibrary.StallHorn);
                // The horn listens to the tip section, which the washout keeps a little below the root: warn some knots early.
                horn.AngleOfAttackToTrigger = (s.CLMax - AircraftAerofoils.CamberLift) / AircraftAerofoils.LiftSlope - StallWarningMarginDegrees;
            }
        }

        var wash = WashSource(s, l, engines, main, out var washed);
        if (wash != null)
        {
            var pw = go.AddComponent<PropWash>();
            pw.PropWashSource = wash;
            pw.AffectedSections = washed;
            pw.PropWashStrength = s.PropWashSpeed / MathF.Max(1f, s.ThrustPerEngine);
        }
    }

    /// <summary>Which engine blows over a surface: the nose propeller over the tail, a wing propeller over the sections behind it.</summary>
    private static Engine? WashSource(AircraftDesign s, SurfaceLayout l, List<Engine> engines, bool main, out List<bool> sections)
    {
        int count = AircraftLayout.SectionsOf(l);
        sections = new List<bool>(count);
        if (s.PropWashSpeed <= 0f || engines.Count == 0 || s.IsJet || s.IsHelicopter) return null;
        if (s.Kind == AirframeKind.PropSingle)
        {
            if (main) return null;
            for (int i = 0; i < count; i++) sections.Add(i < count - 1);
            return engines[0];
        }
        if (!main) return null;
        // Twin: the propeller on this wing's side washes the sections within its radius.
        var (rl, rt, tl, tt) = l.Corners();
        Engine? source = null;
        float bestX = float.MaxValue;
        foreach (var e in engines)
        {
            float ex = e.Transform.LocalPosition.X;
            if (MathF.Sign(ex) != MathF.Sign(l.Position.X)) continue;
            float d = MathF.Abs(ex - l.Position.X);
            if (d < bestX) { bestX = d; source = e; }
        }
        if (source == null) return null;
        float engineX = MathF.Abs(source.Transform.LocalPosition.X);
        for (int i = 0; i < count; i++)
        {
            float f = (i + 0.5f) / count;
            float x = MathF.Abs(Vector3.Lerp((rl + rt) / 2f, (tl + tt) / 2f, f).X);
            sections.Add(MathF.Abs(x - engineX) < s.PropRadius);
        }
        return source;
    }

    // ---- engines ----

    private static List<Engine> AddEngines(AircraftDesign s, AircraftModel m)
    {
        var list = new List<Engine>();
        for (int i = 0; i < m.Engines.Count; i++)
        {
            var e = m.Engines[i];
            var engine = (s.IsHelicopter && i == 0 ? RotorHead(s, m) : e.Node).AddComponent<Engine>();
            engine.AnimatedPropellerPivot = e.Pivot;
            engine.AnimatedPropellerPivotRotateAxis = e.SpinAxis;
            engine.SlowPropeller = e.SlowPropeller;
            engine.FastPropeller = e.FastPropeller;
            engine.IdleRPM = s.IdleRPM;
            engine.MaxRPM = s.MaxRPM;
            engine.RPMToUseFastProp = FastPropellerRpm(s);
            engine.ForceAtMaxRPM = AircraftSizing.EngineThrusts(s, i) ? s.ThrustPerEngine : 0f;
            // A rotor's lift does not fade with speed as a propeller's thrust does: its lean sets the speed.
            engine.PercentageForceAppliedVSAirspeedKTS = s.IsHelicopter ? KeyedCurve.Linear((0f, 100f)) : ThrustCurve(s);
            engine.RPMToAddPerKTOfSpeed = (s.MaxRPM - s.IdleRPM) / MathF.Max(100f, s.TopKnots) * RunSoundSpeedShare;
            engine.RPMLerpSpeed = s.IsJet ? JetSpoolRate : PropSpoolRate;
            engine.EngineStartClip = ClipLibrary.Get(ClipLibrary.EngineStart);
            engine.EngineRunClip = ClipLibrary.Get(ClipLibrary.EngineRun);
            engine.PitchAtIdleRPM = s.IsJet ? JetPitchAtIdle : PropPitchAtIdle;
            engine.PitchAtMaxRPM = s.IsJet ? JetPitchAtMax : PropPitchAtMax;
            if (s.IsHelicopter && i == 0)
            {
                engine.ThrustLossPerClimbSpeed = (1f - s.HoverThrottle) / RotorFullThrottleClimb;
                engine.FlapbackDegreesPerSpeed = s.FlapbackDegreesPerSpeed;
                engine.GroundCushion = RotorCushion(engine.GameObject, s);
                engine.GroundCushionRadius = s.PropRadius;
            }
            list.Add(engine);
        }
        return list;
    }

    // ---- rotor ----

    /// <summary>
    /// Where a helicopter's rotor pushes from: straight up through the centre of gravity, a short
    /// lever above it, on two hinges the stick tilts (the cyclic), so the lift leans the way the
    /// stick is pushed and rolls or pitches the body after it.
    /// </summary>
    private static GameObject RotorHead(AircraftDesign s, AircraftModel m)
    {
        var pitch = Child(m.Root, "RotorPitch", new Vector3(0f, RotorLever, 0f));
        Cyclic(pitch, "Pitch", Vector3.UnitX, s.CyclicDegrees, RotorPitchInverted);
        var roll = Child(pitch, "RotorRoll", Vector3.Zero);
        Cyclic(roll, "Roll", Vector3.UnitZ, s.CyclicDegrees * LateralCyclicShare, RotorRollInverted);
        // The engine's thrust line is its forward axis: turned to point up.
        return Child(roll, "Rotor", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
    }

    /// <summary>The probe of the rotor's ground cushion: it looks down from the rotor (whose forward points up).</summary>
    private static GroundEffect RotorCushion(GameObject rotor, AircraftDesign s)
    {
        var probe = rotor.AddComponent<GroundEffect>();
        probe.RayCastAxis = -Vector3.UnitZ;
        probe.Wingspan = 2f * s.PropRadius;
        probe.CLHeightVsChord = KeyedCurve.Smooth((0f, RotorCushionAtGround), (0.5f, 1f + (RotorCushionAtGround - 1f) * 0.25f), (1f, 1f));
        return probe;
    }

    private static void Cyclic(GameObject hinge, string axis, Vector3 turnAxis, float degrees, bool invert)
    {
        var tilt = hinge.AddComponent<ControlSurface>();
        tilt.MaxDeflectionDegrees = degrees;
        tilt.Model = hinge;
        tilt.ModelRotationAxis = turnAxis;
        tilt.InputCurve = AircraftAerofoils.ControlResponse();
        tilt.Controller.AxisName = axis;
        tilt.Controller.Invert = invert;
    }

    /// <summary>The tail rotor's vane: the tail's section, with no drag edge-on, so the wash through it pitches nothing.</summary>
    private static Aerofoil VaneFoil(GameObject root) => Aerofoil(root, "VaneSection", AircraftAerofoils.TailLift(),
        KeyedCurve.Smooth((-180f, 0.05f), (-90f, 1.5f), (-30f, 0.6f), (-14f, 0.08f), (0f, 0f), (14f, 0.08f), (30f, 0.6f), (90f, 1.5f), (180f, 0.05f)),
        AircraftAerofoils.TailMoment());

    /// <summary>
    /// The tail rotor's stand-in: a vane on the tail boom with its chord upright in the rotor's wash,
    /// so its rudder turns the nose at the hover; edge-on to the air of forward flight.
    /// </summary>
    private static void AddTailVane(AircraftDesign s, AircraftModel m, Aerofoil foil, Engine rotor)
    {
        // Span along the boom (x to z), chord upright (z to y).
        var rotation = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            0f, 0f, 1f, 0f,
            1f, 0f, 0f, 0f,
            0f, 1f, 0f, 0f,
            0f, 0f, 0f, 1f));
        var go = Child(m.Root, "TailRotorVane", new Vector3(0f, 0f, s.FinZ), rotation);
        go.Transform.LocalScale = new Vector3(s.TailVaneSpan, 0.05f, s.TailVaneChord);
        var vane = go.AddComponent<Wing>();
        vane.Aerofoil = foil;
        vane.SectionCount = AircraftLayout.TailSections;

        var rudder = go.AddComponent<ControlSurface>();
        rudder.MaxDeflectionDegrees = s.RudderDegrees;
        rudder.RootHingeDistanceFromTrailingEdge = s.RudderChord;
        rudder.TipHingeDistanceFromTrailingEdge = s.RudderChord;
        // Its hinge runs along the boom, not up the fin: a positive bend swings the nose right as it is.
        rudder.InputCurve = AircraftAerofoils.ControlResponse();
        rudder.Controller.AxisName = "Yaw";

        var wash = go.AddComponent<PropWash>();
        wash.PropWashSource = rotor;
        wash.PropWashStrength = s.PropWashSpeed / MathF.Max(1f, s.ThrustPerEngine);
    }

    // ---- wheels ----

    private static void AddWheels(AircraftDesign s, AircraftModel m)
    {
        float total = s.Mass * AircraftSizing.Gravity;
        float span = MathF.Abs(s.SteerZ - s.MainZ);
        float steerShare = total * MathF.Abs(s.MainZ) / span;
        float mainShare = (total - steerShare) / 2f;
        float brake = s.BrakeTorque;
        foreach (var w in GearWheels(s))
            Wheel(s, m, w, w.Steer ? steerShare : mainShare, w.Steer ? 0f : brake);
    }

    private static void Wheel(AircraftDesign s, AircraftModel m, GearWheel w, float load, float brakeTorque)
    {
        float radius = WheelRadius(s, w.Steer);
        float travel = SuspensionTravel(s);
        float spring = load / (RestCompression * travel);
        float perWheelMass = load / AircraftSizing.Gravity;
        float damper = 2f * WheelDampingRatio * MathF.Sqrt(spring * perWheelMass);
        // The ray starts at the top of the travel; at rest the spring is 40% compressed.
        float top = -s.RideHeight + radius + travel - RestCompression * travel;

        var wheelGo = Child(m.Root, w.WheelName, new Vector3(w.GroundPoint.X, top, w.GroundPoint.Z));
        var wheel = wheelGo.AddComponent<WheelCollider>();
        wheel.Radius = radius;
        wheel.SuspensionDistance = travel;
        wheel.Spring = spring;
        wheel.Damper = damper;
        wheel.TargetPosition = 0f;
        wheel.Mass = MathF.Max(MinWheelMass, perWheelMass * WheelMassShare);
        wheel.Center = Vector3.Zero;
        wheel.GroundLayers = LayerMask.Default;
        var sideways = wheel.SidewaysFriction;
        sideways.Stiffness = WheelSideStiffness;
        wheel.SidewaysFriction = sideways;

        var audio = wheelGo.AddComponent<WheelAudio>();
        audio.WheelRollClip = ClipLibrary.Get(ClipLibrary.WheelRoll);
        audio.RPMForMaxVolume = LoudestRollingSpeed / radius * 60f / MathF.Tau;
        audio.MaxVolume = RollingMaxVolume;

        if (brakeTorque > 0f)
        {
            var brake = wheelGo.AddComponent<WheelBrake>();
            brake.BrakeTorque = brakeTorque;
            brake.Controller.Source = InputSource.Manual;
        }

        if (w.Steer)
        {
            var steering = wheelGo.AddComponent<SteerableNosewheel>();
            steering.MaxDeflectionDegrees = s.NoseWheelDegrees;
            steering.Model = m.SteerTyre;
            // A tail wheel turns about down: a positive steer swings the tail left and the nose right, as a nose wheel does.
            if (s.Gear == GearLayout.TailWheel)
            {
                steering.SteerAxis = -Vector3.UnitY;
                steering.ModelRotationAxis = -Vector3.UnitY;
            }
        }
    }
}
