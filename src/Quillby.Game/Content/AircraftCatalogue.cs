/*
 * Holds the fixed table of flyable aircraft and hands out its entries by slot number or as a whole
 * list. The table is built once, when the type is initialised: Build fills in each design by hand,
 * passes it through AircraftSizing.Size, and the results are stored in one static array. Both ways
 * of reading share that array, so no sizing work is repeated on a lookup. An entry's position in
 * the array, its Index member and the number passed to Get must all agree, and Count must match
 * the number of entries, because nothing here checks either rule at run time.
 */
using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Content;

/// <summary>
/// The ten aircraft of the hangar, index 0..9. Each entry sets the shape and the design speeds of its
/// real type, compressed to the game's scale (the prices do not rank them: a light single is slow,
/// the Buccaneer the fastest); <see cref="AircraftSizing"/> derives the mass from the stall speed, the
/// thrust from the top speed and the brakes from the weight. The cruise throttle is where the aircraft
/// holds its height hands off, at the cruise speed.
/// </summary>
public static class AircraftCatalogue
{
    /// <summary>
    /// Upper limit for the clamp in Get, kept by hand rather than taken from the array, so it has
    /// to change together with the entries in Build. If it were 11 with ten entries, Get(10) would
    /// pass the clamp and throw an IndexOutOfRangeException; if it were 9, Get(9) would return the
    /// entry at 8 and the last aircraft could be reached only through All. Being a const, it is
    /// copied into code that uses it at compile time, so other assemblies must be rebuilt after a
    /// change, and reading it does not cause the table to be built.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// Filled by the type's static initialisation, which the runtime runs once and guards against
    /// several threads arriving together. An exception thrown while any entry is being built or
    /// sized therefore reaches the caller as a TypeInitializationException, and every later use of
    /// the table fails in the same way, not just the faulty aircraft. Static initialisers run in
    /// the order they are written, so if Build comes to read another static field, that field must
    /// be declared above this one, or Build will see its default value. The readonly keyword fixes
    /// the reference to the array, not its elements.
    /// </summary>
    private static readonly AircraftDesign[] Designs = Build();

    /// <summary>
    /// Returns the shared array itself through a read-only interface, so each read is cheap and
    /// yields the same list in slot order, 0 for the UH-60 up to 9 for the Fokker 100. Its length
    /// comes from the entries in Build and not from the Count constant. Unlike Get, indexing this
    /// list does no clamping: position 10 throws, where Get(10) gives the last aircraft. Use it to
    /// walk through the aircraft, and use Get when the index may be out of range.
    /// </summary>
    public static IReadOnlyList<AircraftDesign> All => Designs;

    /// <summary>
    /// Clamping means a bad index yields a real aircraft instead of an exception: Get(-3) becomes 0
    /// and returns the UH-60, Get(4) returns the Baron, and Get(12) becomes 9 and returns the
    /// Fokker 100. A caller that needs to know whether its index was valid must test it before the
    /// call, or compare it with the Index of the design returned. Since lookup goes by array
    /// position and does not search on Index, reordering the entries changes which aircraft a
    /// stored number refers to.
    /// </summary>
    public static AircraftDesign Get(int index) => Designs[Math.Clamp(index, 0, Count - 1)];

    /// <summary>
    /// Each initialiser is complete before Size receives it, and what Size returns is stored.
    /// Omitted members keep AircraftDesign's defaults; only the helicopters give Mass and
    /// HoverThrottle, the latter equal to CruiseThrottle. Their MaxRPM is a product whose second
    /// factor matches Blades: 258 × 4 = 1032. Positive Z points to the nose and positive Y up, so
    /// tail positions are negative Z. Paired engines mirror in X, as -4.8 and 4.8. Tricycle gear
    /// needs SteerZ ahead of MainZ (6.5 against -1.0), tail-wheel gear behind it (-7.6 against
    /// 1.6). Speeds keep stall ≤ cruise &lt; top: 78, 129, 192.
    /// </summary>
    private static AircraftDesign[] Build() =>
    [
        AircraftSizing.Size(new AircraftDesign
        {
            Index = 0, Name = "UH-60 Black Hawk", Kind = AirframeKind.Helicopter, Mass = 1180f,
            Gyration = new Vector3(3.2f, 3.6f, 1.6f),
            FuselageLength = 15.5f, FuselageWidth = 2.3f, FuselageHeight = 2.4f, NoseZ = 5.2f,
            NoseLength = 0.12f, TailConeLength = 0.52f, TailRise = 0.35f, TailEndSize = 0.22f,
            WingSpan = 13.5f, WingRootChord = 2.4f, WingTaper = 1f, WingDihedral = 0f, WingIncidence = 0f,
            WingZ = -0.6f, WingY = 0.4f, WingThickness = 0.04f, AileronSpan = 0.45f, AileronChord = 0.3f,
            TailplaneSpan = 4.4f, TailplaneChord = 1.1f, TailplaneZ = -9.2f, TailplaneIncidence = 0f, TailplaneY = 0.2f,
            FinHeight = 2.2f, FinChord = 1.5f, FinZ = -9.4f, FinSweep = -0.9f,
            Engines = [new Vector3(0f, 2.05f, 0.25f), new Vector3(-0.45f, 1.25f, -9.75f)],
            StallKnots = 42f, TopKnots = 148f, ThrustAtCruise = 0.75f, CruiseKnots = 42f, CruiseThrottle = 0.55f,
            MaxRPM = 258f * 4f, IdleRPM = 120f, PropRadius = 8.2f, Blades = 4, PropWashSpeed = 60f,
            HoverThrottle = 0.55f, CyclicDegrees = 25f, FlapbackDegreesPerSpeed = 0.32f, TailVaneSpan = 2.2f, TailVaneChord = 1.4f,
            Gear = GearLayout.TailWheel, MainTrack = 2.7f, MainZ = 1.6f, SteerZ = -7.6f, RideHeight = 1.55f,
            WheelRadius = 0.36f, GearDownDrag = 0.03f, GearUpDrag = 0.025f,
            PilotEye = new Vector3(-0.5f, 0.55f, 3.6f), ChaseDistance = 24f, ChaseHeight = 6f,
            Primary = new Color(46, 62, 40), Secondary = new Color(30, 34, 30), Stripe = new Color(240, 200, 40), TailColor = new Color(46, 62, 40),
        }),
        AircraftSizing.Size(new AircraftDesign
        {
            Index = 1, Name = "Sikorsky S61N", Kind = AirframeKind.Helicopter, Mass = 1380f,
            Gyration = new Vector3(3.6f, 4.0f, 1.7f),
            FuselageLength = 17.5f, FuselageWidth = 2.2f, FuselageHeight = 2.5f, NoseZ = 6.2f,
            NoseLength = 0.1f, TailConeLength = 0.42f, TailRise = 0.4f, TailEndSize = 0.25f,
            WingSpan = 15f, WingRootChord = 2.5f, WingTaper = 1f, WingDihedral = 0f, WingIncidence = 0f,
            WingZ = -0.62f, WingY = 0.4f, WingThickness = 0.04f, AileronSpan = 0.45f, AileronChord = 0.3f,
            TailplaneSpan = 3.2f, TailplaneChord = 1.0f, TailplaneZ = -10.6f, TailplaneIncidence = 0f, TailplaneY = 0.6f,
            FinHeight = 2.5f, FinChord = 1.6f, FinZ = -10.6f, FinSweep = -0.9f,
            Engines = [new Vector3(0f, 2.15f, 0.2f), new Vector3(-0.45f, 1.9f, -11.0f)],
            StallKnots = 42f, TopKnots = 130f, ThrustAtCruise = 0.7f, CruiseKnots = 46f, CruiseThrottle = 0.6f, ElevatorDegrees = 28f,
            MaxRPM = 203f * 5f, IdleRPM = 100f, PropRadius = 9.4f, Blades = 5, PropWashSpeed = 60f,
            HoverThrottle = 0.6f, CyclicDegrees = 25f, FlapbackDegreesPerSpeed = 0.35f, TailVaneSpan = 2.4f, TailVaneChord = 1.4f,
            Gear = GearLayout.TailWheel, MainTrack = 4.0f, MainZ = 1.5f, SteerZ = -8.2f, RideHeight = 1.5f,
            WheelRadius = 0.36f, GearDownDrag = 0.028f, GearUpDrag = 0.022f,
            PilotEye = new Vector3(0.5f, 0.6f, 4.8f), ChaseDistance = 26f, ChaseHeight = 6f,
            Primary = new Color(235, 235, 230), Secondary = new Color(20, 60, 150), Stripe = new Color(230, 40, 40), TailColor = new Color(20, 60, 150),
        }),
        AircraftSizing.Size(new AircraftDesign
        {
            Index = 2, Name = "Canberra T17", Kind = AirframeKind.JetInWing,
            Gyration = new Vector3(4.0f, 5.0f, 3.6f),
            FuselageLength = 20f, FuselageWidth = 1.9f, FuselageHeight = 2.2f, NoseZ = 9.6f,
            NoseLength = 0.16f, TailConeLength = 0.3f, TailRise = 0.1f, TailEndSize = 0.25f,
            WingSpan = 19.5f, WingRootChord = 5.8f, WingTaper = 0.42f, WingSweep = -0.6f, WingDihedral = 2f, WingIncidence = 2f,
            WingZ = -0.5f, WingY = 0f, WingThickness = 0.45f, AileronSpan = 0.35f, AileronChord = 0.25f,
            TailplaneSpan = 8.5f, TailplaneChord = 2.0f, TailplaneZ = -9f, TailplaneY = 0.6f, TailplaneIncidence = -1.5f,
            FinHeight = 3.4f, FinChord = 3.0f, FinZ = -8.6f, FinSweep = -1.2f,
            Engines = [new Vector3(-4.8f, -0.1f, 0.6f), new Vector3(4.8f, -0.1f, 0.6f)],
            StallKnots = 102f, TopKnots = 305f, ThrustAtCruise = 0.9f, CruiseKnots = 199f, CruiseThrottle = 0.42f, ProfileDrag = 0.012f,
            MaxRPM = 8000f, IdleRPM = 1500f, PropRadius = 0.5f, Blades = 9, NacelleRadius = 0.62f, NacelleLength = 7.2f,
            Gear = GearLayout.Tricycle, MainTrack = 9.6f, MainZ = -1.0f, SteerZ = 6.5f, RideHeight = 1.6f,
            WheelRadius = 0.45f, GearDownDrag = 0.006f, GearUpDrag = 0.003f,
            PilotEye = new Vector3(0f, 0.85f, 6.4f), ChaseDistance = 28f, ChaseHeight = 5f,
            Primary = new Color(200, 205, 210), Secondary = new Color(60, 60, 70), Stripe = new Color(230, 60, 30), TailColor = new Color(230, 60, 30),
        }),
        AircraftSizing.Size(new AircraftDesign
        {
            Index = 3, Name = "Boeing 737NG", Kind = AirframeKind.JetUnderWing,
            Gyration = new Vector3(10.5f, 9.5f, 6.5f),
            FuselageLength = 33.6f, FuselageWidth = 3.76f, FuselageHeight = 4.0f, NoseZ = 15.6f,
            NoseLength = 0.1f, TailConeLength = 0.24f, TailRise = 0.35f, TailEndSize = 0.18f,
            WingSpan = 34.3f, WingRootChord = 7.2f, WingTaper = 0.3f, WingSweep = -6.5f, WingDihedral = 6f, WingIncidence = 2f,
            WingZ = 0.4f, WingY = -1.3f, WingThickness = 0.6f, AileronSpan = 0.3f, AileronChord = 0.22f,
            TailplaneSpan = 14.4f, TailplaneChord = 3.6f, TailplaneZ = -15.2f, TailplaneY = 0.7f, TailplaneIncidence = -4.0f,
            FinHeight = 7.2f, FinChord = 5.4f, FinZ = -14.8f, FinSweep = -3.6f,
            Engines = [new Vector3(-5.0f, -2.5f, 3.6f), new Vector3(5.0f, -2.5f, 3.6f)],
            StallKnots = 95f, TopKnots = 300f, ThrustAtCruise = 0.85f, CruiseKnots = 194f, CruiseThrottle = 0.4f, ProfileDrag = 0.012f,
            MaxRPM = 5200f, IdleRPM = 1000f, PropRadius = 0.78f, Blades = 12, NacelleRadius = 0.95f, NacelleLength = 4.2f,
            Gear = GearLayout.Tricycle, MainTrack = 5.7f, MainZ = -1.3f, SteerZ = 13.0f, RideHeight = 3.0f,
            WheelRadius = 0.55f, GearDownDrag = 0.014f, GearUpDrag = 0.003f,
            PilotEye = new Vector3(-0.55f, 0.95f, 13.6f), ChaseDistance = 48f, ChaseHeight = 9f,
            Primary = new Color(245, 245, 250), Secondary = new Color(25, 50, 130), Stripe = new Color(250, 170, 20), TailColor = new Color(25, 50, 130),
        }),
        AircraftSizing.Size(new AircraftDesign
        {
            Index = 4, Name = "Beech Baron", Kind = AirframeKind.PropTwin,
            Gyration = new Vector3(2.2f, 2.8f, 2.2f),
            FuselageLength = 9.1f, FuselageWidth = 1.3f, FuselageHeight = 1.45f, NoseZ = 3.6f,
            NoseLength = 0.2f, TailConeLength = 0.42f, TailRise = 0.3f, TailEndSize = 0.22f,
            WingSpan = 11.5f, WingRootChord = 2.1f, WingTaper = 0.55f, WingSweep = 0f, WingDihedral = 6f, WingIncidence = 2.5f,
            WingZ = 0.2f, WingY = -0.45f, WingThickness = 0.2f, AileronSpan = 0.4f, AileronChord = 0.25f,
            TailplaneSpan = 4.8f, TailplaneChord = 1.15f, TailplaneZ = -4.6f, TailplaneY = 0.2f, TailplaneIncidence = 2.0f,
            FinHeight = 1.8f, FinChord = 1.5f, FinZ = -4.5f, FinSweep = -0.9f,
            Engines = [new Vector3(-2.4f, -0.3f, 1.9f), new Vector3(2.4f, -0.3f, 1.9f)],
            StallKnots = 78f, TopKnots = 192f, ThrustAtCruise = 0.55f, CruiseKnots = 129f, CruiseThrottle = 0.37f,
            MaxRPM = 2700f, IdleRPM = 500f, PropRadius = 1.0f, Blades = 3, NacelleRadius = 0.36f, NacelleLength = 2.3f,
            Gear = GearLayout.Tricycle, MainTrack = 2.95f, MainZ = -0.35f, SteerZ = 2.9f, RideHeight = 1.15f,
            WheelRadius = 0.3f, GearUpDrag = 0.006f,
            PilotEye = new Vector3(-0.3f, 0.45f, 1.4f), ChaseDistance = 15f, ChaseHeight = 3.5f,
            Primary = new Color(250, 250, 245), Secondary = new Color(180, 20, 30), Stripe = new Color(200, 160, 60), TailColor = new Color(180, 20, 30),
        }),
        AircraftSizing.Size(new AircraftDesign
        {
            Index = 5, Name = "Buccaneer", Kind = AirframeKind.JetInWing,
            Gyration = new Vector3(3.6f, 5.0f, 2.6f),
            FuselageLength = 19.3f, FuselageWidth = 1.8f, FuselageHeight = 2.0f, NoseZ = 9.2f,
            NoseLength = 0.2f, TailConeLength = 0.3f, TailRise = 0.15f, TailEndSize = 0.3f,
            WingSpan = 13.4f, WingRootChord = 5.2f, WingTaper = 0.5f, WingSweep = -2.6f, WingDihedral = 0f, WingIncidence = 2f,
            WingZ = -0.1f, WingY = 0.1f, WingThickness = 0.4f, AileronSpan = 0.35f, AileronChord = 0.25f,
            TailplaneSpan = 4.4f, TailplaneChord = 1.8f, TailplaneZ = -9.4f, TailplaneY = 4.0f, TailplaneIncidence = -4.0f,
            FinHeight = 3.2f, FinChord = 3.2f, FinZ = -8.6f, FinSweep = -1.6f,
            Engines = [new Vector3(-1.55f, -0.1f, 0.4f), new Vector3(1.55f, -0.1f, 0.4f)],
            StallKnots = 99f, TopKnots = 350f, ThrustAtCruise = 0.92f, CruiseKnots = 199f, CruiseThrottle = 0.33f, ProfileDrag = 0.012f, ElevatorDegrees = 25f,
            MaxRPM = 8500f, IdleRPM = 1500f, PropRadius = 0.45f, Blades = 9, NacelleRadius = 0.62f, NacelleLength = 6.5f,
            Gear = GearLayout.Tricycle, MainTrack = 3.6f, MainZ = -1.5f, SteerZ = 6.5f, RideHeight = 1.6f,
            WheelRadius = 0.45f, GearDownDrag = 0.006f, GearUpDrag = 0.003f,
            PilotEye = new Vector3(0f, 0.8f, 6.2f), ChaseDistance = 26f, ChaseHeight = 5f,
            Primary = new Color(60, 80, 110), Secondary = new Color(200, 200, 205), Stripe = new Color(240, 240, 245), TailColor = new Color(60, 80, 110),
        }),
        AircraftSizing.Size(new AircraftDesign
        {
            Index = 6, Name = "BAC 111", Kind = AirframeKind.JetRear,
            Gyration = new Vector3(9f, 8.4f, 5.5f),
            FuselageLength = 28.5f, FuselageWidth = 3.2f, FuselageHeight = 3.4f, NoseZ = 12.8f,
            NoseLength = 0.1f, TailConeLength = 0.26f, TailRise = 0.3f, TailEndSize = 0.2f,
            WingSpan = 27f, WingRootChord = 6.4f, WingTaper = 0.32f, WingSweep = -4.5f, WingDihedral = 4f, WingIncidence = 2f,
            WingZ = 0.4f, WingY = -1.1f, WingThickness = 0.55f, AileronSpan = 0.3f, AileronChord = 0.22f,
            TailplaneSpan = 10.4f, TailplaneChord = 3.0f, TailplaneZ = -14.6f, TailplaneY = 6.4f, TailplaneIncidence = -3.4f,
            FinHeight = 5.0f, FinChord = 5.0f, FinZ = -12.2f, FinSweep = -3.2f,
            Engines = [new Vector3(-2.5f, 0.9f, -9.2f), new Vector3(2.5f, 0.9f, -9.2f)],
            StallKnots = 100f, TopKnots = 290f, ThrustAtCruise = 0.88f, CruiseKnots = 201f, CruiseThrottle = 0.46f, ProfileDrag = 0.012f,
            MaxRPM = 8200f, IdleRPM = 1500f, PropRadius = 0.6f, Blades = 12, NacelleRadius = 0.75f, NacelleLength = 4.4f,
            Gear = GearLayout.Tricycle, MainTrack = 4.4f, MainZ = -1.3f, SteerZ = 10.8f, RideHeight = 2.5f,
            WheelRadius = 0.5f, GearDownDrag = 0.008f, GearUpDrag = 0.003f,
            PilotEye = new Vector3(-0.5f, 0.85f, 11.2f), ChaseDistance = 42f, ChaseHeight = 8f,
            Primary = new Color(250, 250, 250), Secondary = new Color(200, 30, 40), Stripe = new Color(40, 40, 50), TailColor = new Color(200, 30, 40),
        }),
        AircraftSizing.Size(new AircraftDesign
        {
            Index = 7, Name = "Katana DA20", Kind = AirframeKind.PropSingle,
            Gyration = new Vector3(1.8f, 2.2f, 1.8f),
            FuselageLength = 7.2f, FuselageWidth = 1.05f, FuselageHeight = 1.2f, NoseZ = 2.3f,
            NoseLength = 0.22f, TailConeLength = 0.5f, TailRise = 0.25f, TailEndSize = 0.2f,
            WingSpan = 10.9f, WingRootChord = 1.55f, WingTaper = 0.6f, WingSweep = 0.1f, WingDihedral = 5f, WingIncidence = 2.5f,
            WingZ = 0.15f, WingY = -0.35f, WingThickness = 0.16f, AileronSpan = 0.4f, AileronChord = 0.26f,
            TailplaneSpan = 3.0f, TailplaneChord = 0.85f, TailplaneZ = -4.55f, TailplaneY = 1.55f, TailplaneIncidence = 2.0f,
            FinHeight = 1.35f, FinChord = 1.0f, FinZ = -4.2f, FinSweep = -0.5f,
            Engines = [new Vector3(0f, 0f, 2.35f)],
            StallKnots = 49f, TopKnots = 128f, ThrustAtCruise = 0.6f, CruiseKnots = 82f, CruiseThrottle = 0.34f,
            MaxRPM = 2600f, IdleRPM = 500f, PropRadius = 0.85f, Blades = 2, PropWashSpeed = 8f,
            Gear = GearLayout.Tricycle, MainTrack = 1.9f, MainZ = -0.3f, SteerZ = 1.8f, RideHeight = 0.95f,
            WheelRadius = 0.25f, GearUpDrag = 0.006f,
            PilotEye = new Vector3(-0.28f, 0.55f, 0.3f), ChaseDistance = 12f, ChaseHeight = 3f,
            Primary = new Color(250, 250, 250), Secondary = new Color(30, 140, 220), Stripe = new Color(250, 120, 20), TailColor = new Color(30, 140, 220),
        }),
        AircraftSizing.Size(new AircraftDesign
        {
            Index = 8, Name = "Cessna A150", Kind = AirframeKind.PropSingle,
            Gyration = new Vector3(1.8f, 2.2f, 1.7f),
            FuselageLength = 7.3f, FuselageWidth = 1.1f, FuselageHeight = 1.4f, NoseZ = 2.4f,
            NoseLength = 0.18f, TailConeLength = 0.5f, TailRise = 0.3f, TailEndSize = 0.2f,
            WingSpan = 10.1f, WingRootChord = 1.65f, WingTaper = 0.75f, WingSweep = 0f, WingDihedral = 1.5f, WingIncidence = 2.5f,
            WingZ = 0.1f, WingY = 0.72f, WingThickness = 0.16f, AileronSpan = 0.4f, AileronChord = 0.26f,
            TailplaneSpan = 3.3f, TailplaneChord = 1.0f, TailplaneZ = -4.4f, TailplaneY = 0.05f, TailplaneIncidence = 1.5f,
            FinHeight = 1.45f, FinChord = 1.2f, FinZ = -4.3f, FinSweep = -0.9f,
            Engines = [new Vector3(0f, 0f, 2.45f)],
            StallKnots = 49f, TopKnots = 112f, ThrustAtCruise = 0.45f, CruiseKnots = 85f, CruiseThrottle = 0.43f,
            MaxRPM = 2750f, IdleRPM = 550f, PropRadius = 0.88f, Blades = 2, PropWashSpeed = 8f,
            Gear = GearLayout.Tricycle, MainTrack = 2.0f, MainZ = -0.4f, SteerZ = 1.9f, RideHeight = 1.05f,
            WheelRadius = 0.26f, GearUpDrag = 0.006f,
            PilotEye = new Vector3(-0.28f, 0.5f, 0.45f), ChaseDistance = 12f, ChaseHeight = 3f,
            Primary = new Color(250, 250, 250), Secondary = new Color(220, 30, 30), Stripe = new Color(250, 200, 30), TailColor = new Color(220, 30, 30),
        }),
        AircraftSizing.Size(new AircraftDesign
        {
            Index = 9, Name = "Fokker 100", Kind = AirframeKind.JetRear,
            Gyration = new Vector3(11f, 9.8f, 6f),
            FuselageLength = 35.5f, FuselageWidth = 3.3f, FuselageHeight = 3.5f, NoseZ = 16.0f,
            NoseLength = 0.1f, TailConeLength = 0.24f, TailRise = 0.3f, TailEndSize = 0.2f,
            WingSpan = 28.1f, WingRootChord = 6.6f, WingTaper = 0.3f, WingSweep = -4.2f, WingDihedral = 3.5f, WingIncidence = 2f,
            WingZ = 0.4f, WingY = -1.15f, WingThickness = 0.55f, AileronSpan = 0.3f, AileronChord = 0.22f,
            TailplaneSpan = 10.0f, TailplaneChord = 3.0f, TailplaneZ = -18.2f, TailplaneY = 6.8f, TailplaneIncidence = -2.6f,
            FinHeight = 5.4f, FinChord = 5.0f, FinZ = -15.8f, FinSweep = -3.4f,
            Engines = [new Vector3(-2.6f, 0.9f, -11.8f), new Vector3(2.6f, 0.9f, -11.8f)],
            StallKnots = 101f, TopKnots = 285f, ThrustAtCruise = 0.88f, CruiseKnots = 198f, CruiseThrottle = 0.46f, ProfileDrag = 0.012f,
            MaxRPM = 8400f, IdleRPM = 1500f, PropRadius = 0.62f, Blades = 12, NacelleRadius = 0.78f, NacelleLength = 4.6f,
            Gear = GearLayout.Tricycle, MainTrack = 5.0f, MainZ = -1.3f, SteerZ = 12.6f, RideHeight = 2.6f,
            WheelRadius = 0.52f, GearDownDrag = 0.006f, GearUpDrag = 0.003f,
            PilotEye = new Vector3(-0.5f, 0.9f, 14.4f), ChaseDistance = 48f, ChaseHeight = 9f,
            Primary = new Color(250, 250, 250), Secondary = new Color(30, 120, 200), Stripe = new Color(30, 60, 140), TailColor = new Color(30, 60, 140),
        }),
    ];
}
