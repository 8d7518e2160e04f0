using System.Numerics;
using Quillby.Game.Cockpit;
using Quillby.Game.Content.Models;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Platform.Animation;
using Quillby.Platform.Audio;
using Quillby.Platform.Curves;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content;

/// <summary>Options for one build of an aircraft.</summary>
public sealed record AircraftBuildOptions
{
    /// <summary>Put the mission controller on "Example/Model" (every mission scene and the test flight).</summary>
    public bool WithMissionController { get; init; } = true;
    /// <summary>Where the tower rig stands, relative to the aircraft's start, in world axes.</summary>
    public Vector3 TowerOffset { get; init; } = new(-70f, 12f, 260f);
}

/// <summary>
/// Builds the scene hierarchy of a flyable aircraft from its catalogue entry: the root "Example" with
/// its rigid body, `Aircraft`, `LandingGear` and `WindAudio`; the camera rigs (cockpit, chase, fly-by,
/// tower, in that order); "Model" with the body's trigger volume and the painted shape; wings, tail and
/// fin with their control surfaces; engines with propellers and prop wash; the gear with its wheels,
/// brakes, steering and retraction; the centre-of-gravity marker and the modelled cockpit.
/// </summary>
public static class AircraftBuilder
{
    public const string RootName = "Example";
    public const string ModelName = "Model";
    public const string GearObjectName = "Gear";
    public const string GearClipName = "GearRetract";
    public const float GearCycleSeconds = 2.5f;
    /// <summary>Layer of the aircraft's own solid parts.</summary>
    public const int AirframeLayer = 8;

    public static GameObject Build(World world, AircraftDesign s, Vector3 position, float headingDegrees, AircraftBuildOptions? options = null)
    {
        options ??= new AircraftBuildOptions();
        AircraftPaint.Register(world.Resources);
        var paint = AircraftPaint.TwinPaint(world);
        var tail = AircraftPaint.TwinTail(world);
        var plain = AircraftMaterials.Get(world, AircraftMaterials.Plain);
        var glass = AircraftMaterials.Get(world, AircraftMaterials.Glass);
        var blur = AircraftMaterials.Get(world, AircraftMaterials.Blur);

        var root = new GameObject(RootName, world);
        root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f));

        var body = root.AddComponent<Rigidbody>();
        body.Mass = s.Mass;
        body.Drag = s.GearDownDrag;
        body.AngularDrag = 0.2f;

        // Camera rigs first: the aircraft lists them in hierarchy order and gives indices 0..2 fixed roles.
        BuildCameras(s, root, position, options.TowerOffset);

        var aircraft = root.AddComponent<Aircraft>();
        aircraft.OverrideInertiaTensor = true;
        aircraft.InertiaTensor = s.Mass * s.Gyration * s.Gyration;
        aircraft.RollwiseDamping = s.RollwiseDamping;
        // The buttons are the touch zones (the keyboard drives them too); no named button is bound.
        aircraft.ChangeCameraController.Source = InputSource.Manual;

        var model = Child(root, ModelName, Vector3.Zero);
        BuildBody(s, model, paint, glass);
        if (options.WithMissionController)
        {
            model.AddComponent<CollisionScript>();
        }

        var wingFoil = Aerofoil(root, "WingSection", AircraftAerofoils.WingLift(s.CLMax), AircraftAerofoils.WingDrag(s.CLMax), AircraftAerofoils.WingMoment());
        var tailFoil = Aerofoil(root, "TailSection", AircraftAerofoils.TailLift(), AircraftAerofoils.TailDrag(), AircraftAerofoils.TailMoment());

        var engines = BuildEngines(s, root, paint, plain, blur);

        BuildSurface(s, root, model, AircraftLayout.Wing(s, false), wingFoil, paint, "Roll", invert: false, engines, main: true);
        BuildSurface(s, root, model, AircraftLayout.Wing(s, true), wingFoil, paint, "Roll", invert: false, engines, main: true);
        BuildSurface(s, root, model, AircraftLayout.Tailplane(s, false), tailFoil, paint, "Pitch", invert: true, engines, main: false);
        BuildSurface(s, root, model, AircraftLayout.Tailplane(s, true), tailFoil, paint, "Pitch", invert: false, engines, main: false);
        // A positive rudder deflection swings the trailing edge left and the nose left, so the stick's right reads inverted.
        BuildSurface(s, root, model, AircraftLayout.Fin(s), tailFoil, tail, "Yaw", invert: true, engines, main: false, fin: true);

        BuildGear(s, root, plain);

        var cog = Child(root, "CenterOfGravity", Vector3.Zero);
        cog.AddComponent<CenterOfGravity>();

        BuildCockpit(s, root, plain);

        var gear = root.AddComponent<LandingGear>();
        gear.ToggleLandingGearClip = ClipLibrary.Get(ClipLibrary.GearMotor);
        gear.ToggleLandingGearAnimationGameObject = root.Transform.Find(GearObjectName)?.GameObject;
        gear.ToggleLandingGearAnimationName = GearClipName;
        gear.GearDownDrag = s.GearDownDrag;
        gear.GearUpDrag = s.GearUpDrag;
        gear.LandingGearController.Source = InputSource.Manual;

        var wind = root.AddComponent<WindAudio>();
        wind.WindClip = ClipLibrary.Get(ClipLibrary.Wind);
        wind.VelocityForMaxVolume = MathF.Max(60f, s.CruiseKnots * AircraftSizing.KnotsToMetersPerSecond);
        return root;
    }

    // ---- helpers ----

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = new GameObject(name, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        return go;
    }

    private static MeshRenderer Draw(GameObject go, MeshData mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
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

    private static List<bool> Sections(int count, int first)
    {
        var list = new List<bool>(count);
        for (int i = 0; i < count; i++) list.Add(i >= first);
        return list;
    }

    // ---- cameras ----

    private static void BuildCameras(AircraftDesign s, GameObject root, Vector3 start, Vector3 towerOffset)
    {
        // At the eye, looking down onto the panel: the gauges show above the on-screen controls.
        var cockpit = Child(root, "CockpitCamera", s.PilotEye,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, CockpitView.PitchDownDegrees * MathF.PI / 180f));
        Template(cockpit, CockpitView.FieldOfView, 0.05f);
        cockpit.AddComponent<CockpitCam>();

        var chase = Child(root, "ChaseCamera", new Vector3(0f, s.ChaseHeight, -s.ChaseDistance));
        Template(chase, 55f, 0.3f);
        var orbit = chase.AddComponent<OrbitCam>();
        orbit.CameraZOffset = s.ChaseDistance;
        orbit.CameraYOffset = s.ChaseHeight;
        orbit.CameraAngle = 180f;

        var flyBy = Child(root, "FlyByCamera", new Vector3(s.WingSpan * 0.8f, s.WingSpan * 0.4f, s.FuselageLength * 2f));
        Template(flyBy, 50f, 0.3f);
        var velocity = flyBy.AddComponent<VelocityCam>();
        velocity.StartOffset = new Vector3(s.WingSpan * 0.9f, MathF.Max(3f, s.FuselageHeight * 1.5f), s.FuselageLength * 2.5f);

        var tower = Child(root, "TowerCamera", Vector3.Zero);
        // The tower stands where it was placed in the world: offset from the aircraft's start in world axes.
        tower.Transform.Position = start + towerOffset;
        // Far from the aircraft the lens is long, so the near plane can sit well out for depth precision.
        var towerTemplate = Template(tower, 40f, 2f);
        towerTemplate.Enabled = false;
        var towerCam = tower.AddComponent<TowerCam>();
        towerCam.FramedSize = MathF.Max(s.WingSpan, s.FuselageLength);
        towerCam.FramedFraction = 0.3f;
        towerCam.MinFOV = 1.5f;
        towerCam.MaxFOV = 60f;
    }

    private static Camera Template(GameObject go, float fov, float near)
    {
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClip = near;
        cam.FarClip = 12000f;
        return cam;
    }

    // ---- body ----

    private static void BuildBody(AircraftDesign s, GameObject model, Material paint, Material glass)
    {
        Draw(model, AircraftMeshes.Fuselage(s), paint);
        var canopy = AircraftMeshes.Canopy(s);
        if (canopy != null) Draw(Child(model, "Canopy", Vector3.Zero), canopy, glass);

        // The body's trigger volume: the fuselage less its pointed ends, so a firm touchdown on the
        // wheels never reaches the ground but a belly, nose or tail in the dirt does.
        float tailEnd = AircraftLayout.TailEndZ(s), noseZ = s.NoseZ;
        float front = noseZ - 0.05f * s.FuselageLength, back = tailEnd + 0.12f * s.FuselageLength;
        var mid = AircraftLayout.FuselageAt(s, (front + back) / 2f);
        var trigger = model.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, mid.CentreY, (front + back) / 2f);
        trigger.Size = new Vector3(s.FuselageWidth * 0.9f, s.FuselageHeight * 0.9f, front - back);

        // A smaller solid core so a wrecked aircraft comes to rest on the ground. It lies on its own
        // layer so the wings' ground-effect probes, which look at the first layer only, pass through it.
        var core = Child(model, "Core", Vector3.Zero);
        core.Layer = AirframeLayer;
        var solid = core.AddComponent<BoxCollider>();
        solid.Center = trigger.Center;
        solid.Size = trigger.Size * 0.7f;
    }

    // ---- surfaces ----

    private static void BuildSurface(AircraftDesign s, GameObject root, GameObject model, SurfaceLayout l, Aerofoil foil, Material material,
        string axis, bool invert, List<Engine> engines, bool main, bool fin = false)
    {
        int sections = AircraftLayout.SectionsOf(l);
        var go = Child(root, l.Name, l.Position, l.Rotation);
        go.Transform.LocalScale = l.Scale;
        if (l.Mirrored) go.AddComponent<MirrorWing>();

        var wing = go.AddComponent<Wing>();
        wing.Aerofoil = foil;
        wing.SectionCount = sections;
        wing.WingTipWidthZeroToOne = l.TipWidth;
        wing.WingTipSweep = l.TipSweep;
        wing.WingTipAngle = main ? 2f : 0f;

        // The visible surface: the fixed part on the model, the moving part on its hinge.
        bool visible = !(main && s.IsHelicopter);
        GameObject? hingeModel = null;
        if (visible)
        {
            Draw(Child(model, l.Name + "Skin", Vector3.Zero), AircraftMeshes.SurfaceFixed(s, l, fin), material);
            var (origin, rotation) = AircraftMeshes.HingeFrame(l);
            hingeModel = Child(model, l.Name + (fin ? "Rudder" : main ? "Aileron" : "Elevator"), origin, rotation);
            Draw(hingeModel, AircraftMeshes.ToLocal(AircraftMeshes.SurfaceMoving(s, l, fin), origin, rotation), material);
        }

        var surface = go.AddComponent<ControlSurface>();
        surface.MaxDeflectionDegrees = fin ? s.RudderDegrees : main ? s.AileronDegrees : s.ElevatorDegrees;
        surface.RootHingeDistanceFromTrailingEdge = l.HingeFraction;
        surface.TipHingeDistanceFromTrailingEdge = l.HingeFraction;
        surface.AffectedSections = Sections(sections, l.FirstControlSection);
        surface.Model = hingeModel;
        surface.ModelRotationAxis = new Vector3(1f, 0f, 0f);
        surface.InputCurve = AircraftAerofoils.ControlResponse();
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
                horn.AngleOfAttackToTrigger = (s.CLMax - AircraftAerofoils.CamberLift) / AircraftAerofoils.LiftSlope - 5f;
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

    private static List<Engine> BuildEngines(AircraftDesign s, GameObject root, Material paint, Material plain, Material blur)
    {
        var list = new List<Engine>();
        var model = root.Transform.Find(ModelName)!.GameObject;
        for (int i = 0; i < s.Engines.Length; i++)
        {
            var go = Child(root, "Engine" + (i + 1), s.Engines[i]);
            var nacelle = AircraftMeshes.Nacelle(s, i);
            if (nacelle != null) Draw(Child(model, "Nacelle" + (i + 1), Vector3.Zero), nacelle, paint);

            var (pivotPos, axis) = AircraftMeshes.Pivot(s, i);
            var pivot = Child(go, "PropellerPivot", pivotPos - s.Engines[i]);
            var slow = Child(pivot, "SlowPropeller", Vector3.Zero);
            Draw(slow, AircraftMeshes.PropellerSlow(s, i), plain);
            var fast = Child(pivot, "FastPropeller", Vector3.Zero);
            Draw(fast, AircraftMeshes.PropellerFast(s, i), blur);
            fast.SetActive(false);
            if (s.IsHelicopter && i == 0)
                Draw(Child(model, "RotorMast", Vector3.Zero), AircraftMeshes.Mast(s), plain);

            var engine = go.AddComponent<Engine>();
            engine.AnimatedPropellerPivot = pivot.Transform;
            engine.AnimatedPropellerPivotRotateAxis = axis;
            engine.SlowPropeller = slow;
            engine.FastPropeller = fast;
            engine.IdleRPM = s.IdleRPM;
            engine.MaxRPM = s.MaxRPM;
            engine.RPMToUseFastProp = s.IdleRPM + (s.MaxRPM - s.IdleRPM) * 0.15f;
            engine.ForceAtMaxRPM = AircraftSizing.EngineThrusts(s, i) ? s.ThrustPerEngine : 0f;
            engine.PercentageForceAppliedVSAirspeedKTS = ThrustCurve(s);
            engine.RPMToAddPerKTOfSpeed = (s.MaxRPM - s.IdleRPM) / MathF.Max(100f, s.CruiseKnots) * 0.3f;
            engine.RPMLerpSpeed = s.IsJet ? 1.0f : 1.5f;
            engine.EngineStartClip = ClipLibrary.Get(ClipLibrary.EngineStart);
            engine.EngineRunClip = ClipLibrary.Get(ClipLibrary.EngineRun);
            engine.PitchAtIdleRPM = s.IsJet ? 0.7f : 0.5f;
            engine.PitchAtMaxRPM = s.IsJet ? 1.3f : 1.0f;
            list.Add(engine);
        }
        return list;
    }

    /// <summary>Thrust share over airspeed: full when standing, the entry's share at cruise, falling off beyond.</summary>
    public static KeyedCurve ThrustCurve(AircraftDesign s) => KeyedCurve.Linear(
        (0f, 100f), (s.CruiseKnots, 100f * s.ThrustAtCruise), (s.CruiseKnots * 1.6f, 100f * s.ThrustAtCruise * 0.4f));

    // ---- gear ----

    private static void BuildGear(AircraftDesign s, GameObject root, Material plain)
    {
        var gearRoot = Child(root, GearObjectName, Vector3.Zero);
        var animation = gearRoot.AddComponent<Animation>();
        var clip = new AnimationClip(GearClipName, GearCycleSeconds);

        float total = s.Mass * AircraftSizing.Gravity;
        float span = MathF.Abs(s.SteerZ - s.MainZ);
        float steerShare = total * MathF.Abs(s.MainZ) / span;
        float mainShare = (total - steerShare) / 2f;
        float brake = 0.25f * s.Mass * AircraftSizing.Gravity * s.WheelRadius;

        Wheel(s, root, gearRoot, plain, clip, "WheelLeft", "LegLeft", new Vector3(-s.MainTrack / 2f, 0f, s.MainZ), mainShare, brake, steer: false);
        Wheel(s, root, gearRoot, plain, clip, "WheelRight", "LegRight", new Vector3(s.MainTrack / 2f, 0f, s.MainZ), mainShare, brake, steer: false);
        bool tailWheel = s.Gear == GearLayout.TailWheel;
        Wheel(s, root, gearRoot, plain, clip, tailWheel ? "TailWheel" : "NoseWheel", tailWheel ? "LegTail" : "LegNose",
            new Vector3(0f, 0f, s.SteerZ), steerShare, 0f, steer: true);

        animation.AddClip(clip);

        // The wheels' own trigger, watching for the destination.
        var watch = gearRoot.AddComponent<WheelCollisionScript>();
        var box = gearRoot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, -s.RideHeight + s.WheelRadius, (s.MainZ + s.SteerZ) / 2f);
        box.Size = new Vector3(s.MainTrack + 0.5f, s.WheelRadius * 2f, MathF.Abs(s.SteerZ - s.MainZ) + 1f);
        _ = watch;
    }

    private static void Wheel(AircraftDesign s, GameObject root, GameObject gearRoot, Material plain, AnimationClip clip,
        string wheelName, string legName, Vector3 groundPoint, float load, float brakeTorque, bool steer)
    {
        float radius = steer ? s.WheelRadius * 0.8f : s.WheelRadius;
        float travel = MathF.Max(0.15f, s.RideHeight * 0.16f);
        float spring = load / (0.4f * travel);
        float perWheelMass = load / AircraftSizing.Gravity;
        float damper = 2f * 0.6f * MathF.Sqrt(spring * perWheelMass);
        // The ray starts at the top of the travel; at rest the spring is 40% compressed.
        float top = -s.RideHeight + radius + travel - 0.4f * travel;

        var wheelGo = Child(root, wheelName, new Vector3(groundPoint.X, top, groundPoint.Z));
        var wheel = wheelGo.AddComponent<WheelCollider>();
        wheel.Radius = radius;
        wheel.SuspensionDistance = travel;
        wheel.Spring = spring;
        wheel.Damper = damper;
        wheel.TargetPosition = 0f;
        wheel.Mass = MathF.Max(5f, perWheelMass * 0.02f);
        wheel.Center = Vector3.Zero;
        wheel.GroundLayers = LayerMask.Default;
        var sideways = wheel.SidewaysFriction;
        sideways.Stiffness = 1.2f;
        wheel.SidewaysFriction = sideways;

        var audio = wheelGo.AddComponent<WheelAudio>();
        audio.WheelRollClip = ClipLibrary.Get(ClipLibrary.WheelRoll);
        audio.RPMForMaxVolume = 30f / radius * 60f / MathF.Tau;
        audio.MaxVolume = 0.25f;

        if (brakeTorque > 0f)
        {
            var brake = wheelGo.AddComponent<WheelBrake>();
            brake.BrakeTorque = brakeTorque;
            brake.Controller.Source = InputSource.Manual;
        }

        // The visible leg hangs from a pivot inside the body and folds up into it.
        var (legTop, lean) = AircraftMeshes.GearAttachment(s, groundPoint, steer);
        float wheelCentreY = -s.RideHeight + radius + 0.06f * travel;
        float length = MathF.Max(0.1f, legTop - wheelCentreY);
        var leg = Child(gearRoot, legName, new Vector3(groundPoint.X, legTop, groundPoint.Z));
        bool twin = s.Mass > 20000f || (s.IsJet && !steer && s.Kind != AirframeKind.JetInWing);
        if (steer)
        {
            var tyre = Child(leg, wheelName + "Model", Vector3.Zero);
            Draw(tyre, AircraftMeshes.GearLeg(length, radius, twin, lean), plain);
            var steering = wheelGo.AddComponent<SteerableNosewheel>();
            steering.MaxDeflectionDegrees = s.NoseWheelDegrees;
            steering.Model = tyre;
            // A tail wheel turns the other way round: its right swings the tail right and the nose left.
            steering.Controller.Invert = s.Gear == GearLayout.TailWheel;
        }
        else Draw(leg, AircraftMeshes.GearLeg(length, radius, twin, lean), plain);

        // Retraction: main legs fold inward, the steered leg folds forward (or back for a tail wheel).
        var folded = steer
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, (s.Gear == GearLayout.TailWheel ? -1f : 1f) * MathF.PI * 0.5f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sign(groundPoint.X) * MathF.PI * 0.5f);
        clip.SetRotationKeys(legName, (0f, Quaternion.Identity), (GearCycleSeconds, folded));
    }

    // ---- cockpit ----

    private static void BuildCockpit(AircraftDesign s, GameObject root, Material plain)
    {
        var eye = s.PilotEye;
        var cockpit = Child(root, "Cockpit", eye);
        var layout = PanelLayout.For(s.Kind switch
        {
            AirframeKind.Helicopter => PanelStyle.Helicopter,
            AirframeKind.JetInWing => PanelStyle.Jet,
            AirframeKind.JetUnderWing or AirframeKind.JetRear => PanelStyle.Airliner,
            _ => PanelStyle.Light,
        });

        // The gauges fill the band the cockpit camera keeps clear of the on-screen controls: two rows
        // on an upright panel this far ahead of the eye, centred across it.
        const float ahead = 0.72f;
        float top = CockpitView.HeightOnPanel(CockpitView.GaugesTopDegrees, ahead);
        float bottom = CockpitView.HeightOnPanel(CockpitView.DegreesBelowAt(CockpitView.GaugesBottomFraction), ahead);
        float rowPitch = (top - bottom) / PanelLayout.Rows;
        float radius = rowPitch * 0.4f;
        float pitch = radius * 2.2f;
        // Bezels stand 8% proud of the face's radius.
        var (left, right) = layout.Extent(radius * 1.08f / pitch);
        float room = CockpitView.HalfWidthOnPanel(bottom, ahead);
        float fit = MathF.Min(1f, room / (MathF.Max(-left, right) * pitch));
        radius *= fit;
        pitch *= fit;
        float shift = -(left + right) * 0.5f * pitch;

        float margin = rowPitch * 0.12f;

        // The skin must not come between the eye and the gauges (under a bubble the eye sits above the
        // sunken deck ahead): the cockpit shrinks toward the eye until every gauge corner is in sight.
        var skin = root.Transform.Find(ModelName)?.GameObject.GetComponent<MeshRenderer>()?.Mesh;
        float scale = AircraftMeshes.CockpitScale(s);
        var (edgeLeft, edgeRight) = layout.Extent(radius * 1.08f / pitch);
        Span<Vector3> corners =
        [
            new(shift + edgeLeft * pitch, bottom, ahead), new(shift + edgeRight * pitch, bottom, ahead), new(0f, bottom, ahead),
            new(shift + edgeLeft * pitch, top, ahead), new(shift + edgeRight * pitch, top, ahead),
        ];
        while (skin != null && scale > 0.3f && Hidden(skin, eye, corners, scale)) scale -= 0.02f;
        cockpit.Transform.LocalScale = Vector3.One * scale;
        // Across the cabin (the width the cockpit's scale was fitted to), wider only if the dials need it.
        float width = MathF.Max(0.88f, (right - left) * pitch + 2f * margin);
        Draw(Child(cockpit, "Panel", new Vector3(0f, (top + bottom) * 0.5f, ahead)),
            MeshKit.InstrumentPanel(width, top - bottom + 2f * margin, layout.Face, layout.Shield, 0.05f), plain);
        // Below the panel down to the floor, so the runway does not show through the cockpit.
        float knee = bottom - margin;
        Draw(Child(cockpit, "LowerPanel", new Vector3(0f, (knee - 0.93f) * 0.5f, ahead + 0.02f)),
            MeshKit.InstrumentPanel(0.6f, knee + 0.93f, layout.Face, layout.Shield, 0f), plain);
        Draw(Child(cockpit, "Floor", new Vector3(0f, -0.95f, 0.3f)), AircraftMeshes.CockpitFloor(0.9f, 1.4f), plain);
        float face = ahead - 0.001f;

        foreach (var slot in layout.Slots)
        {
            var at = new Vector3(shift + slot.Column * pitch, top - (slot.Row + 0.5f) * rowPitch, face);
            float r = radius * slot.Size;
            switch (slot.Dial)
            {
                case PanelDial.Airspeed:
                {
                    // Three-figure numerals need more room: fewer of them.
                    float step = DialMarks.NiceStep(MathF.Max(160f, s.CruiseKnots * 1.3f), 6);
                    float max = MathF.Ceiling(MathF.Max(160f, s.CruiseKnots * 1.3f) / step) * step;
                    Gauge(cockpit, plain, layout, "Airspeed", at, r, DialMarks.Linear(0f, max, 0f, 320f, step), false, "KNOTS",
                        InstrumentSource.AirspeedKnots, 0f, max, 0f, 320f);
                    break;
                }
                case PanelDial.Attitude:
                    AttitudeBall(cockpit, plain, layout, at, r);
                    break;
                case PanelDial.Altimeter:
                {
                    var marks = DialMarks.Linear(0f, 9f, 0f, 324f, 1f);
                    var alt = Gauge(cockpit, plain, layout, "Altimeter", at, r, marks, true, "ALT",
                        InstrumentSource.AltitudeHundredsFeet, 0f, 10f, 0f, 360f);
                    Hand(alt, plain, "AltimeterThousands", InstrumentSource.AltitudeThousandsFeet, 0f, 10f, 0f, 360f, r * 0.47f, new Color(255, 200, 60));
                    break;
                }
                case PanelDial.Climb:
                    Gauge(cockpit, plain, layout, "Climb", at, r, DialMarks.Climb(2000f, 170f), true, "VSI",
                        InstrumentSource.RateOfClimbFPM, -2000f, 2000f, -170f, 170f);
                    break;
                case PanelDial.Rpm:
                {
                    float max = s.MaxRPM * 1.1f;
                    float per = max > 4000f ? 1000f : 100f;
                    float step = MathF.Max(1f, DialMarks.NiceStep(max / per, 8));
                    Gauge(cockpit, plain, layout, "RPM", at, r, DialMarks.Linear(0f, max / per, -135f, 135f, step), false, "RPM",
                        InstrumentSource.EngineRPM, 0f, max, -135f, 135f);
                    break;
                }
                case PanelDial.Heading:
                    Gauge(cockpit, plain, layout, "Heading", at, r, DialMarks.Compass(), true, "HDG",
                        InstrumentSource.Heading, 0f, 360f, 0f, 360f);
                    break;
                case PanelDial.Bank:
                {
                    var marks = new List<(float, string)>();
                    for (int a = -90; a <= 90; a += 30) marks.Add((a, Math.Abs(a).ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    Gauge(cockpit, plain, layout, "Bank", at, r, marks, false, "BANK",
                        InstrumentSource.Bank, -90f, 90f, -90f, 90f);
                    break;
                }
            }
        }

        if (layout.Style is PanelStyle.Jet or PanelStyle.Helicopter)
        {
            // A stick from the floor: its base slides with pitch, the stick tilts about it with roll.
            var stickBase = Child(cockpit, "Yoke", new Vector3(0f, -0.88f, 0.36f));
            Draw(stickBase, MeshKit.StickBoot(), plain);
            Controls(stickBase, 0.06f, 25f, MeshKit.ControlStick(0.58f), plain);
        }
        else
        {
            // Column and wheel, low in front of the pilot: the column slides with pitch, the wheel on it turns with roll.
            var yoke = Child(cockpit, "Yoke", new Vector3(0f, -0.5f, 0.4f));
            Draw(yoke, AircraftMeshes.YokeColumn(0.6f), plain);
            Controls(yoke, 0.08f, 45f, AircraftMeshes.YokeWheel(), plain);
        }

        var lever = Child(cockpit, "ThrottleLever", new Vector3(0.28f, -0.5f, 0.45f));
        Draw(lever, AircraftMeshes.ThrottleLever(), plain);
        var throttle = lever.AddComponent<ThrottleStick>();
        throttle.MaxDeflectionDegrees = 40f;
        throttle.ThrottleAxis = Vector3.UnitX;

        var rudder = root.Transform.Find("Fin")?.GameObject.GetComponent<ControlSurface>();
        Pedal(cockpit, plain, "PedalLeft", new Vector3(-0.12f, -0.85f, 0.75f), rudder, invert: false);
        Pedal(cockpit, plain, "PedalRight", new Vector3(0.12f, -0.85f, 0.75f), rudder, invert: true);
    }

    // Whether the skin crosses the sight line from the eye to any of the points (cockpit frame, scaled).
    private static bool Hidden(MeshData skin, Vector3 eye, ReadOnlySpan<Vector3> points, float scale)
    {
        foreach (var p in points)
        {
            var dir = p * scale;
            var pos = skin.Positions;
            var idx = skin.Indices;
            for (int i = 0; i + 2 < idx.Count; i += 3)
            {
                var a = pos[idx[i]];
                var e1 = pos[idx[i + 1]] - a;
                var e2 = pos[idx[i + 2]] - a;
                var pv = Vector3.Cross(dir, e2);
                float det = Vector3.Dot(e1, pv);
                if (MathF.Abs(det) < 1e-12f) continue;
                var tv = eye - a;
                float u = Vector3.Dot(tv, pv) / det;
                if (u < 0f || u > 1f) continue;
                var q = Vector3.Cross(tv, e1);
                float v = Vector3.Dot(dir, q) / det;
                if (v < 0f || u + v > 1f) continue;
                float t = Vector3.Dot(e2, q) / det;
                if (t > 0.02f && t < 0.98f) return true;
            }
        }
        return false;
    }

    private static void Controls(GameObject column, float travel, float turn, MeshData handle, Material plain)
    {
        var slide = column.AddComponent<Yoke>();
        slide.MaxPitchTranslationMeters = travel;
        slide.MaxRollDeflectionDegrees = 0f;
        slide.PitchAxis = Vector3.UnitZ;
        slide.PitchController.AxisName = "Pitch";
        var wheelGo = Child(column, "YokeWheel", Vector3.Zero);
        Draw(wheelGo, handle, plain);
        var wheel = wheelGo.AddComponent<Yoke>();
        wheel.MaxPitchTranslationMeters = 0f;
        wheel.MaxRollDeflectionDegrees = turn;
        // Turning about the pilot's line of sight (+z) would roll the wheel (or stick) left for a right input.
        wheel.RollAxis = -Vector3.UnitZ;
        wheel.RollController.AxisName = "Roll";
    }

    private static GameObject Gauge(GameObject cockpit, Material plain, PanelLayout layout, string name, Vector3 at, float radius,
        IReadOnlyList<(float Degrees, string Text)> marks, bool wrap, string label,
        InstrumentSource source, float min, float max, float minAngle, float maxAngle)
    {
        var dial = Child(cockpit, name, at);
        Draw(dial, MeshKit.Gauge(radius, marks, wrap, label, layout.Bezel), plain);
        Hand(dial, plain, name + "Needle", source, min, max, minAngle, maxAngle, radius * 0.87f, Color.White);
        return dial;
    }

    private static void Hand(GameObject dial, Material plain, string name, InstrumentSource source,
        float min, float max, float minAngle, float maxAngle, float length, Color color)
    {
        var go = Child(dial, name, new Vector3(0f, 0f, -0.002f * (color == Color.White ? 1f : 2f)));
        Draw(go, AircraftMeshes.Needle(length, color), plain);
        var needle = go.AddComponent<NeedleInstrument>();
        needle.Source = source;
        needle.MinValue = min;
        needle.MaxValue = max;
        needle.MinAngleDegrees = minAngle;
        needle.MaxAngleDegrees = maxAngle;
        // About −z (toward the pilot) a positive turn runs clockwise on the dial.
        needle.RotationAxis = -Vector3.UnitZ;
    }

    private static void AttitudeBall(GameObject cockpit, Material plain, PanelLayout layout, Vector3 at, float radius)
    {
        var dial = Child(cockpit, "AttitudeDial", at);
        // Bank marks round the top: 10, 20, 30 and 60 degrees each way.
        var marks = new List<(float, string)>();
        foreach (var a in new[] { -60f, -30f, -20f, -10f, 0f, 10f, 20f, 30f, 60f }) marks.Add((a, ""));
        Draw(dial, MeshKit.Gauge(radius, marks, false, "", layout.Bezel), plain);
        var ball = Child(dial, "AttitudeBall", new Vector3(0f, 0f, radius * 0.27f));
        Draw(ball, AircraftMeshes.AttitudeBall(radius * 0.8f), plain);
        ball.AddComponent<AttitudeIndicator>();
    }

    private static void Pedal(GameObject cockpit, Material plain, string name, Vector3 at, ControlSurface? rudder, bool invert)
    {
        var go = Child(cockpit, name, at);
        Draw(go, AircraftMeshes.Pedal(), plain);
        var pedal = go.AddComponent<RudderPedal>();
        pedal.DeflectionMeters = 0.06f;
        pedal.TranslateAxis = Vector3.UnitZ;
        // The pedals show the rudder's own input (negative for a right turn): the right one goes forward.
        pedal.Controller.Source = InputSource.Reflected;
        pedal.Controller.ReflectedComponent = rudder;
        pedal.Controller.ReflectedFieldName = "input";
        pedal.Controller.Invert = invert;
    }
}
