using System.Numerics;
using Quillby.Game.Content.Models;
using Quillby.Game.Flight;
using Quillby.Platform.Animation;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content;

/// <summary>One engine of a visual model: where it sits and the propeller (or rotor) it turns.</summary>
public sealed record EngineModel(GameObject Node, Transform Pivot, Vector3 SpinAxis, GameObject SlowPropeller, GameObject FastPropeller);

/// <summary>The parts of a built visual model that the flight model attaches to.</summary>
public sealed class AircraftModel
{
    public required GameObject Root { get; init; }
    /// <summary>"Model": the painted shape, with the surfaces' skins and hinged parts below it.</summary>
    public required GameObject Body { get; init; }
    /// <summary>"Gear": the legs and their retraction clip.</summary>
    public required GameObject Gear { get; init; }
    public required Material Plain { get; init; }
    public List<EngineModel> Engines { get; } = new();
    /// <summary>The moving part of each surface (aileron, elevator, rudder) by the surface's name; none on a rotor.</summary>
    public Dictionary<string, GameObject> Hinges { get; } = new();
    /// <summary>The steered leg's tyre, turned by the steering.</summary>
    public GameObject? SteerTyre { get; set; }
}

public static partial class AircraftBuilder
{
    /// <summary>
    /// A model to look at (the hangar's carousel, the menu's scenery): the visual model with its
    /// propellers turning at <paramref name="propellerRpm"/> and the gear down or up. It has no rigid
    /// body and no flight or mission part, so it never moves and reads no control.
    /// </summary>
    public static GameObject BuildDisplay(World world, AircraftDesign s, string name, Vector3 position, float headingDegrees,
        bool gearDown = true, float propellerRpm = DisplayPropellerRpm)
    {
        var m = BuildVisual(world, s, name, position, headingDegrees, gearDown);
        foreach (var e in m.Engines)
        {
            var spinner = e.Node.AddComponent<PropellerSpinner>();
            spinner.Pivot = e.Pivot;
            spinner.SpinAxis = e.SpinAxis;
            spinner.SlowPropeller = e.SlowPropeller;
            spinner.FastPropeller = e.FastPropeller;
            spinner.RPM = propellerRpm;
            spinner.RPMToUseFastProp = FastPropellerRpm(s);
        }
        return m.Root;
    }

    /// <summary>
    /// The visual model alone: fuselage and canopy, the surfaces' skins and hinged parts, nacelles,
    /// propellers (or rotor and mast), and the gear legs with their retraction clip, painted with the
    /// shared livery materials.
    /// </summary>
    public static AircraftModel BuildVisual(World world, AircraftDesign s, string name, Vector3 position, float headingDegrees, bool gearDown = true)
    {
        AircraftPaint.Register(world.Resources);
        var paint = AircraftPaint.TwinPaint(world);
        var tail = AircraftPaint.TwinTail(world);
        var plain = AircraftMaterials.Get(world, AircraftMaterials.Plain);
        var glass = AircraftMaterials.Get(world, AircraftMaterials.Glass);
        var blur = AircraftMaterials.Get(world, AircraftMaterials.Blur);

        var root = new GameObject(name, world);
        root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f));

        var model = Child(root, ModelName, Vector3.Zero);
        Draw(model, AircraftMeshes.Fuselage(s), paint);
        var canopy = AircraftMeshes.Canopy(s);
        if (canopy != null) Draw(Child(model, "Canopy", Vector3.Zero), canopy, glass);

        var gearRoot = Child(root, GearObjectName, Vector3.Zero);
        var m = new AircraftModel { Root = root, Body = model, Gear = gearRoot, Plain = plain };

        for (int i = 0; i < s.Engines.Length; i++)
        {
            var node = Child(root, "Engine" + (i + 1), s.Engines[i]);
            var nacelle = AircraftMeshes.Nacelle(s, i);
            if (nacelle != null) Draw(Child(model, "Nacelle" + (i + 1), Vector3.Zero), nacelle, paint);

            var (pivotPos, axis) = AircraftMeshes.Pivot(s, i);
            var pivot = Child(node, "PropellerPivot", pivotPos - s.Engines[i]);
            var slow = Child(pivot, "SlowPropeller", Vector3.Zero);
            Draw(slow, AircraftMeshes.PropellerSlow(s, i), plain);
            var fast = Child(pivot, "FastPropeller", Vector3.Zero);
            Draw(fast, AircraftMeshes.PropellerFast(s, i), blur);
            fast.SetActive(false);
            if (s.IsHelicopter && i == 0)
                Draw(Child(model, "RotorMast", Vector3.Zero), AircraftMeshes.Mast(s), plain);
            m.Engines.Add(new EngineModel(node, pivot.Transform, axis, slow, fast));
        }

        foreach (var (l, main, fin) in Surfaces(s))
        {
            // A helicopter's main lifting surfaces are its rotor: nothing to draw.
            if (main && s.IsHelicopter) continue;
            var material = fin ? tail : paint;
            Draw(Child(model, l.Name + "Skin", Vector3.Zero), AircraftMeshes.SurfaceFixed(s, l, fin), material);
            var (origin, rotation) = AircraftMeshes.HingeFrame(l);
            var hinge = Child(model, l.Name + (fin ? "Rudder" : main ? "Aileron" : "Elevator"), origin, rotation);
            Draw(hinge, AircraftMeshes.ToLocal(AircraftMeshes.SurfaceMoving(s, l, fin), origin, rotation), material);
            m.Hinges[l.Name] = hinge;
        }

        BuildLegs(s, m, plain, gearDown);
        AircraftLights.Add(model, s);
        return m;
    }

    /// <summary>The five lifting surfaces in build order: right and left wing, right and left tailplane, fin.</summary>
    private static (SurfaceLayout Layout, bool Main, bool Fin)[] Surfaces(AircraftDesign s) =>
    [
        (AircraftLayout.Wing(s, false), true, false),
        (AircraftLayout.Wing(s, true), true, false),
        (AircraftLayout.Tailplane(s, false), false, false),
        (AircraftLayout.Tailplane(s, true), false, false),
        (AircraftLayout.Fin(s), false, true),
    ];

    /// <summary>One wheel of the gear: the names of its collider and leg, where it meets the ground, and whether it steers.</summary>
    private readonly record struct GearWheel(string WheelName, string LegName, Vector3 GroundPoint, bool Steer);

    private static GearWheel[] GearWheels(AircraftDesign s)
    {
        bool tailWheel = s.Gear == GearLayout.TailWheel;
        return
        [
            new("WheelLeft", "LegLeft", new Vector3(-s.MainTrack / 2f, 0f, s.MainZ), false),
            new("WheelRight", "LegRight", new Vector3(s.MainTrack / 2f, 0f, s.MainZ), false),
            new(tailWheel ? "TailWheel" : "NoseWheel", tailWheel ? "LegTail" : "LegNose", new Vector3(0f, 0f, s.SteerZ), true),
        ];
    }

    private static float WheelRadius(AircraftDesign s, bool steer) => steer ? s.WheelRadius * SteeredWheelShare : s.WheelRadius;

    private static float SuspensionTravel(AircraftDesign s) => MathF.Max(MinSuspensionTravel, s.RideHeight * SuspensionShareOfRideHeight);

    private static void BuildLegs(AircraftDesign s, AircraftModel m, Material plain, bool gearDown)
    {
        var animation = m.Gear.AddComponent<Animation>();
        var clip = new AnimationClip(GearClipName, GearCycleSeconds);
        foreach (var w in GearWheels(s))
        {
            float radius = WheelRadius(s, w.Steer);
            float travel = SuspensionTravel(s);
            // The visible leg hangs from a pivot inside the body and folds up into it.
            var (legTop, lean) = AircraftMeshes.GearAttachment(s, w.GroundPoint, w.Steer);
            float wheelCentreY = -s.RideHeight + radius + LegDrawnCompression * travel;
            float length = MathF.Max(0.1f, legTop - wheelCentreY);
            var leg = Child(m.Gear, w.LegName, new Vector3(w.GroundPoint.X, legTop, w.GroundPoint.Z));
            bool twin = s.Mass > TwinWheelsAboveKg || (s.IsJet && !w.Steer && s.Kind != AirframeKind.JetInWing);
            if (w.Steer)
            {
                var tyre = Child(leg, w.WheelName + "Model", Vector3.Zero);
                Draw(tyre, AircraftMeshes.GearLeg(length, radius, twin, lean), plain);
                m.SteerTyre = tyre;
            }
            else Draw(leg, AircraftMeshes.GearLeg(length, radius, twin, lean), plain);

            // Retraction: main legs fold inward, the steered leg folds forward (or back for a tail wheel).
            var folded = w.Steer
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, (s.Gear == GearLayout.TailWheel ? -1f : 1f) * MathF.PI * 0.5f)
                : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sign(w.GroundPoint.X) * MathF.PI * 0.5f);
            clip.SetRotationKeys(w.LegName, (0f, Quaternion.Identity), (GearCycleSeconds, folded));
            if (!gearDown) leg.Transform.LocalRotation = folded;
        }
        animation.AddClip(clip);
    }
}
