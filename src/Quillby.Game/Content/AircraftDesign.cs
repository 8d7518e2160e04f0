using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content;

/// <summary>How an airframe is shaped and driven: decides the engine and gear models that are drawn.</summary>
public enum AirframeKind
{
    Helicopter,
    PropSingle,
    PropTwin,
    /// <summary>Jets in pods under the wings.</summary>
    JetUnderWing,
    /// <summary>Jets in pods on the rear fuselage, with a T-tail.</summary>
    JetRear,
    /// <summary>Jets in nacelles through the wings.</summary>
    JetInWing,
}

public enum GearLayout
{
    Tricycle,
    TailWheel,
}

/// <summary>
/// Everything that makes one aircraft of the catalogue: its shape, mass, wings, engines, gear,
/// handling, cameras and livery. Positions are metres in the aircraft frame (x right, y up,
/// z forward) with the origin at the centre of gravity.
/// </summary>
public sealed record AircraftDesign
{
    public required int Index { get; init; }
    public required string Name { get; init; }
    public required AirframeKind Kind { get; init; }
    public int ModelNumber => Index + 1;

    // ---- mass ----
    /// <summary>Kilograms; derived from the stall speed by <see cref="AircraftSizing"/>.</summary>
    public float Mass { get; init; }
    /// <summary>Radii of gyration (pitch, yaw, roll) in metres; the inertia is mass × radius².</summary>
    public required Vector3 Gyration { get; init; }

    // ---- fuselage: nose at +z ----
    public required float FuselageLength { get; init; }
    public required float FuselageWidth { get; init; }
    public required float FuselageHeight { get; init; }
    /// <summary>Where the nose tip lies ahead of the centre of gravity.</summary>
    public required float NoseZ { get; init; }
    public float NoseLength { get; init; } = 0.18f;
    public float TailConeLength { get; init; } = 0.35f;
    /// <summary>How far the tail cone rises, as a fraction of the fuselage height.</summary>
    public float TailRise { get; init; } = 0.3f;
    /// <summary>Fraction of the fuselage height the tail cone keeps at its end.</summary>
    public float TailEndSize { get; init; } = 0.2f;

    // ---- main wing (or rotor disc) ----
    public required float WingSpan { get; init; }
    public required float WingRootChord { get; init; }
    public float WingTaper { get; init; } = 0.6f;
    /// <summary>Forward offset of the tip chord's centre; negative sweeps the wing back.</summary>
    public float WingSweep { get; init; }
    public float WingDihedral { get; init; } = 3f;
    public float WingIncidence { get; init; } = 2f;
    /// <summary>z of the root chord's centre.</summary>
    public required float WingZ { get; init; }
    /// <summary>Height of the wing root above the fuselage axis.</summary>
    public required float WingY { get; init; }
    public float WingThickness { get; init; } = 0.12f;
    /// <summary>Outer fraction of the span the ailerons cover.</summary>
    public float AileronSpan { get; init; } = 0.4f;
    public float AileronChord { get; init; } = 0.25f;

    // ---- tail ----
    public required float TailplaneSpan { get; init; }
    public required float TailplaneChord { get; init; }
    public required float TailplaneZ { get; init; }
    public float TailplaneY { get; init; }
    public float TailplaneIncidence { get; init; } = -1f;
    public float ElevatorChord { get; init; } = 0.4f;
    public required float FinHeight { get; init; }
    public required float FinChord { get; init; }
    public required float FinZ { get; init; }
    public float FinTaper { get; init; } = 0.6f;
    public float FinSweep { get; init; } = -0.5f;
    public float RudderChord { get; init; } = 0.35f;

    // ---- engines: one entry per engine ----
    public required Vector3[] Engines { get; init; }
    /// <summary>Static thrust of each engine, newtons; derived from the top speed.</summary>
    public float ThrustPerEngine { get; init; }
    /// <summary>Design stall speed, wing at its largest lift.</summary>
    public required float StallKnots { get; init; }
    public float MaxRPM { get; init; } = 2700f;
    public float IdleRPM { get; init; } = 600f;
    /// <summary>Share of static thrust left at the top speed (props lose thrust with speed, jets little).</summary>
    public float ThrustAtCruise { get; init; } = 0.7f;
    /// <summary>Design top speed in level flight at full throttle; the thrust is sized for it.</summary>
    public required float TopKnots { get; init; }
    /// <summary>Throttle at which the aircraft, hands off (levelled by the stick's release), holds its height.</summary>
    public float CruiseThrottle { get; init; } = 0.6f;
    /// <summary>Speed of level flight at the cruise throttle.</summary>
    public required float CruiseKnots { get; init; }
    public float PropRadius { get; init; } = 0.9f;
    public int Blades { get; init; } = 2;
    public float NacelleRadius { get; init; } = 0.45f;
    public float NacelleLength { get; init; } = 2f;
    /// <summary>Extra oncoming air at full thrust over the sections behind the propellers, m/s.</summary>
    public float PropWashSpeed { get; init; } = 6f;

    // ---- rotor (helicopters) ----
    /// <summary>Throttle (collective) at which the rotor's lift equals the weight: it hovers hands off.</summary>
    public float HoverThrottle { get; init; }
    /// <summary>How far the stick at full travel tilts the rotor's lift, degrees.</summary>
    public float CyclicDegrees { get; init; }
    /// <summary>How far the rotor's lift leans back from the air crossing it, degrees per m/s: the stick then sets a speed.</summary>
    public float FlapbackDegreesPerSpeed { get; init; }
    /// <summary>Span and chord of the tail rotor's vane, which steers in the rotor's wash at the hover, metres.</summary>
    public float TailVaneSpan { get; init; }
    public float TailVaneChord { get; init; }

    // ---- landing gear ----
    public required GearLayout Gear { get; init; }
    public required float MainTrack { get; init; }
    public required float MainZ { get; init; }
    /// <summary>z of the nose wheel (tricycle) or of the tail wheel.</summary>
    public required float SteerZ { get; init; }
    /// <summary>Height of the centre of gravity above the ground at rest.</summary>
    public required float RideHeight { get; init; }
    public float WheelRadius { get; init; } = 0.3f;
    public bool Retracts { get; init; } = true;
    public float GearDownDrag { get; init; } = 0.02f;
    public float GearUpDrag { get; init; } = 0.012f;
    /// <summary>Force each main wheel's brake can push back with, as a share of the aircraft's weight.</summary>
    public float BrakeGrip { get; init; } = 0.25f;
    /// <summary>Brake torque of each main wheel, N·m; derived from the grip by <see cref="AircraftSizing"/>.</summary>
    public float BrakeTorque { get; init; }

    // ---- handling ----
    public float CLMax { get; init; } = 1.4f;
    /// <summary>The wing's drag coefficient at small angles: clean jets lower, props and rotors higher.</summary>
    public float ProfileDrag { get; init; } = 0.022f;
    public float AileronDegrees { get; init; } = 18f;
    public float ElevatorDegrees { get; init; } = 20f;
    public float RudderDegrees { get; init; } = 25f;
    public float NoseWheelDegrees { get; init; } = 25f;
    /// <summary>Scale of the rotational airflow every wing section feels (roll and pitch damping).</summary>
    public float RollwiseDamping { get; init; } = 1f;

    // ---- cockpit and cameras ----
    public required Vector3 PilotEye { get; init; }
    public float ChaseDistance { get; init; } = 14f;
    public float ChaseHeight { get; init; } = 3.5f;

    // ---- livery ----
    public required Color Primary { get; init; }
    public required Color Secondary { get; init; }
    public required Color Stripe { get; init; }
    public required Color TailColor { get; init; }

    public bool IsHelicopter => Kind == AirframeKind.Helicopter;

    /// <summary>Share of the stall speed at which a pull on the take-off roll lifts the aircraft off.</summary>
    public const float LiftOffShare = 1.1f;

    /// <summary>
    /// The speed of the take-off roll at which the stick is pulled and the aircraft lifts off: a tenth
    /// above the stall. Zero for a helicopter, which lifts off without a roll.
    /// </summary>
    public float LiftOffKnots => IsHelicopter ? 0f : LiftOffShare * StallKnots;
    public bool IsJet => Kind is AirframeKind.JetUnderWing or AirframeKind.JetRear or AirframeKind.JetInWing;
}
