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
        body.AngularDrag = AngularDrag;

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
        // wheels never reaches the ground but a belly, nose or tail in the dirt does.
        var model = m.Body;
        float tailEnd = AircraftLayout.TailEndZ(s), noseZ = s.NoseZ;
        float front = noseZ - HullNoseInset * s.FuselageLength, back = tailEnd + HullTailInset * s.FuselageLength;
        var mid = AircraftLayout.FuselageAt(s, (front + back) / 2f);
        var trigger = model.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, mid.CentreY, (front + back) / 2f);
        trigger.Size = new Vector3(s.FuselageWidth * HullSection, s.FuselageHeight * HullSection, front - back);

        // A smaller solid core so a wrecked aircraft comes to rest on the ground. It lies on its own
        // layer so the wings' ground-effect probes, which look at the first layer only, pass through it.
        var core = Child(model, "Core", Vector3.Zero);
        core.Layer = AirframeLayer;
        var solid = core.AddComponent<BoxCollider>();
        solid.Center = trigger.Center;
        solid.Size = trigger.Size * CoreShare;
    }

    /// <summary>Aerofoils, engines, the five lifting surfaces and the wheels.</summary>
    private static void AddFlightParts(AircraftModel m, AircraftDesign s)
    {
        var root = m.Root;
        var wingFoil = Aerofoil(root, "WingSection", AircraftAerofoils.WingLift(s.CLMax), AircraftAerofoils.WingDrag(s.CLMax, s.ProfileDrag), AircraftAerofoils.WingMoment());
        var tailFoil = Aerofoil(root, "TailSection", AircraftAerofoils.TailLift(), AircraftAerofoils.TailDrag(), AircraftAerofoils.TailMoment());

        var engines = AddEngines(s, m);

        BuildSurface(s, m, AircraftLayout.Wing(s, false), wingFoil, "Roll", invert: false, engines, main: true);
        BuildSurface(s, m, AircraftLayout.Wing(s, true), wingFoil, "Roll", invert: false, engines, main: true);
        BuildSurface(s, m, AircraftLayout.Tailplane(s, false), tailFoil, "Pitch", invert: true, engines, main: false);
        BuildSurface(s, m, AircraftLayout.Tailplane(s, true), tailFoil, "Pitch", invert: false, engines, main: false);
        BuildSurface(s, m, AircraftLayout.Fin(s), tailFoil, "Yaw", invert: false, engines, main: false, fin: true);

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

        var wing = go.AddComponent<Wing>();
        wing.Aerofoil = foil;
        wing.SectionCount = sections;
        wing.WingTipWidthZeroToOne = l.TipWidth;
        wing.WingTipSweep = l.TipSweep;
        wing.WingTipAngle = main ? WingWashoutDegrees : 0f;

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
            if (!l.Mirrored)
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
            var engine = e.Node.AddComponent<Engine>();
            engine.AnimatedPropellerPivot = e.Pivot;
            engine.AnimatedPropellerPivotRotateAxis = e.SpinAxis;
            engine.SlowPropeller = e.SlowPropeller;
            engine.FastPropeller = e.FastPropeller;
            engine.IdleRPM = s.IdleRPM;
            engine.MaxRPM = s.MaxRPM;
            engine.RPMToUseFastProp = FastPropellerRpm(s);
            engine.ForceAtMaxRPM = AircraftSizing.EngineThrusts(s, i) ? s.ThrustPerEngine : 0f;
            engine.PercentageForceAppliedVSAirspeedKTS = ThrustCurve(s);
            engine.RPMToAddPerKTOfSpeed = (s.MaxRPM - s.IdleRPM) / MathF.Max(100f, s.TopKnots) * RunSoundSpeedShare;
            engine.RPMLerpSpeed = s.IsJet ? JetSpoolRate : PropSpoolRate;
            engine.EngineStartClip = ClipLibrary.Get(ClipLibrary.EngineStart);
            engine.EngineRunClip = ClipLibrary.Get(ClipLibrary.EngineRun);
            engine.PitchAtIdleRPM = s.IsJet ? JetPitchAtIdle : PropPitchAtIdle;
            engine.PitchAtMaxRPM = s.IsJet ? JetPitchAtMax : PropPitchAtMax;
            list.Add(engine);
        }
        return list;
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
