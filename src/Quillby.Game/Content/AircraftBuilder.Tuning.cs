namespace Quillby.Game.Content;

// The builder's tuning values that are not part of an aircraft's entry, in one place.
public static partial class AircraftBuilder
{
    // ---- display ----

    /// <summary>How fast a display model's propellers turn: slow enough to see the blades.</summary>
    public const float DisplayPropellerRpm = 90f;

    // ---- body ----

    private const float AngularDrag = 0.2f;
    /// <summary>The body's trigger volume starts this share of the fuselage behind the nose and ends this share ahead of the tail.</summary>
    private const float HullNoseInset = 0.05f, HullTailInset = 0.12f;
    /// <summary>The trigger volume's width and height as a share of the fuselage's.</summary>
    private const float HullSection = 0.9f;
    /// <summary>Boxes the trigger volume's tail cone is made of, each following the cone's rise.</summary>
    private const int HullConeBoxes = 3;
    /// <summary>The solid core's size as a share of the trigger volume.</summary>
    private const float CoreShare = 0.7f;

    // ---- surfaces ----

    /// <summary>The main wings' tips are set this far below their roots, so the roots stall first.</summary>
    private const float WingWashoutDegrees = 2f;
    /// <summary>The stall horn sounds this much below the tip section's stall angle.</summary>
    private const float StallWarningMarginDegrees = 5f;

    // ---- engines ----

    /// <summary>Above this share of the way from idle to full RPM an engine shows its blurred disc.</summary>
    private const float FastPropellerShare = 0.15f;
    /// <summary>The run sound's extra RPM per knot: this share of the RPM range over the cruise speed.</summary>
    private const float RunSoundSpeedShare = 0.3f;
    /// <summary>Rates (per second) at which a jet and a propeller engine follow the throttle.</summary>
    private const float JetSpoolRate = 1.0f, PropSpoolRate = 1.5f;
    private const float JetPitchAtIdle = 0.7f, JetPitchAtMax = 1.3f;
    private const float PropPitchAtIdle = 0.5f, PropPitchAtMax = 1.0f;
    /// <summary>The thrust curve falls to this share of its cruise value at this multiple of the cruise speed.</summary>
    private const float ThrustFadeSpeedFactor = 1.6f, ThrustFadeShare = 0.4f;

    // ---- rotor ----

    /// <summary>A helicopter's climb at full throttle, m/s, where the air drawn through the rotor costs it its spare lift.</summary>
    public const float RotorFullThrottleClimb = 9f;
    /// <summary>The body's angular drag with a rotor turning over it, per second.</summary>
    private const float RotorAngularDrag = 7f;
    /// <summary>
    /// Height above the centre of gravity the rotor's lift acts at, metres: the lever its tilt turns
    /// the body with. Short, so the stick leans the lift at once and the body follows it gently.
    /// </summary>
    private const float RotorLever = 0.5f;
    /// <summary>The stick's sideways travel tilts the rotor this share of its fore-and-aft tilt.</summary>
    private const float LateralCyclicShare = 1.4f;
    /// <summary>The rotor's lift on the ground over its lift in free air: a gentle cushion, so a little less throttle still lands.</summary>
    private const float RotorCushionAtGround = 1.08f;
    /// <summary>Which way each hinge turns for the stick: pushed forward tilts the lift forward, to the right tilts it right.</summary>
    private const bool RotorPitchInverted = false, RotorRollInverted = true;

    // ---- gear ----

    /// <summary>The steered wheel is this much smaller than the mains.</summary>
    private const float SteeredWheelShare = 0.8f;
    private const float MinSuspensionTravel = 0.15f, SuspensionShareOfRideHeight = 0.16f;
    /// <summary>Share of the travel the spring is compressed at rest under its share of the weight.</summary>
    private const float RestCompression = 0.4f;
    private const float WheelDampingRatio = 0.6f;
    private const float MinWheelMass = 5f, WheelMassShare = 0.02f;
    private const float WheelSideStiffness = 1.2f;
    /// <summary>The drawn leg shows the wheel this share of the travel above the bottom of its stroke.</summary>
    private const float LegDrawnCompression = 0.06f;
    /// <summary>Aircraft heavier than this stand on twin wheels.</summary>
    private const float TwinWheelsAboveKg = 20000f;

    // ---- sounds ----

    /// <summary>Ground speed (m/s) at which the wheels' rolling sound is loudest, and how loud it gets.</summary>
    private const float LoudestRollingSpeed = 30f, RollingMaxVolume = 0.25f;
    /// <summary>The wind is loudest at the cruise speed, or at this speed (m/s) for slow aircraft.</summary>
    private const float LoudestWindSpeed = 60f;

    private static float FastPropellerRpm(AircraftDesign s) => s.IdleRPM + (s.MaxRPM - s.IdleRPM) * FastPropellerShare;
}
