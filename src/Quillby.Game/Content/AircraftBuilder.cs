using System.Numerics;
using Quillby.Platform.Curves;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content;

/// <summary>Options for one build of an aircraft.</summary>
public sealed record AircraftBuildOptions
{
    /// <summary>Put the mission controller on "Example/Model" and the touchdown watch on the gear (every mission scene and the test flight).</summary>
    public bool WithMissionController { get; init; } = true;
    /// <summary>False for an aircraft beside the player's: it reads every control at rest and never takes the player's cameras.</summary>
    public bool PlayerControlled { get; init; } = true;
    /// <summary>Name of the root; the player's aircraft is always "Example".</summary>
    public string RootName { get; init; } = AircraftBuilder.RootName;
    /// <summary>Where the tower rig stands, relative to the aircraft's start, in world axes.</summary>
    public Vector3 TowerOffset { get; init; } = new(-70f, 12f, 260f);
}

/// <summary>
/// Builds an aircraft from its catalogue entry in three layers. The visual model (<see cref="BuildVisual"/>,
/// <see cref="BuildDisplay"/>): "Model" with the painted shape, the surfaces' skins and hinged parts, the
/// engines' propellers and the gear legs with their retraction clip. The flight model on top of it: the
/// root's rigid body, `Aircraft`, `LandingGear` and `WindAudio`, the camera rigs (cockpit, chase, fly-by,
/// tower, in that order), the body's trigger volume, wings, tail and fin with their control surfaces,
/// engines with prop wash, the wheels with brakes and steering, the centre-of-gravity marker and the
/// modelled cockpit. The mission hooks on top of that: the mission controller on "Model" and the
/// touchdown watch on the gear.
/// </summary>
public static partial class AircraftBuilder
{
    public const string RootName = "Example";
    public const string ModelName = "Model";
    public const string GearObjectName = "Gear";
    public const string GearClipName = "GearRetract";
    public const float GearCycleSeconds = 2.5f;
    /// <summary>Layer of the aircraft's own solid parts.</summary>
    public const int AirframeLayer = 8;

    /// <summary>A flyable aircraft: the visual model, the flight model and (unless told otherwise) the mission hooks.</summary>
    public static GameObject Build(World world, AircraftDesign s, Vector3 position, float headingDegrees, AircraftBuildOptions? options = null)
    {
        options ??= new AircraftBuildOptions();
        var m = BuildVisual(world, s, options.RootName, position, headingDegrees);
        bool mission = options.WithMissionController;

        // The mission parts take the places they have always had among the flight parts: components
        // run in the order they were added, and the flight controls read the handling the mission
        // controller has set earlier in the same frame.
        AddAirframe(m, s, position, options);
        if (mission) AddMissionController(m);
        AddFlightParts(m, s);
        if (mission) AddTouchdownWatch(m, s);
        AddFlightSystems(m, s);
        return m.Root;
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

    private static List<bool> Sections(int count, int first)
    {
        var list = new List<bool>(count);
        for (int i = 0; i < count; i++) list.Add(i >= first);
        return list;
    }

    /// <summary>Thrust share over airspeed: full when standing, the entry's share at cruise, falling off beyond.</summary>
    public static KeyedCurve ThrustCurve(AircraftDesign s) => KeyedCurve.Linear(
        (0f, 100f), (s.CruiseKnots, 100f * s.ThrustAtCruise), (s.CruiseKnots * ThrustFadeSpeedFactor, 100f * s.ThrustAtCruise * ThrustFadeShare));
}
