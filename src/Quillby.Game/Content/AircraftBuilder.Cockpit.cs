using System.Numerics;
using Quillby.Game.Cockpit;
using Quillby.Game.Content.Models;
using Quillby.Game.Flight;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content;

// The camera rigs and the modelled cockpit of a flyable aircraft.
public static partial class AircraftBuilder
{
    // ---- cameras ----

    private static void BuildCameras(AircraftDesign s, GameObject root, Vector3 start, Vector3 towerOffset)
    {
        var cockpit = Child(root, "CockpitCamera", s.PilotEye + new Vector3(0f, 0.05f, 0f));
        Template(cockpit, 62f, 0.05f);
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
        var towerTemplate = Template(tower, 40f, 0.5f);
        towerTemplate.Enabled = false;
        var towerCam = tower.AddComponent<TowerCam>();
        towerCam.MinFOV = 10f;
        towerCam.MaxFOV = 70f;
    }

    private static Camera Template(GameObject go, float fov, float near)
    {
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClip = near;
        cam.FarClip = 12000f;
        return cam;
    }

    // ---- cockpit ----

    private static void BuildCockpit(AircraftDesign s, GameObject root, Material plain)
    {
        var eye = s.PilotEye;
        var cockpit = Child(root, "Cockpit", eye);
        cockpit.Transform.LocalScale = Vector3.One * AircraftMeshes.CockpitScale(s);

        var panelCentre = new Vector3(0f, -0.22f, 0.75f);
        var panelHalf = new Vector3(0.42f, 0.16f, 0.04f);
        Draw(Child(cockpit, "Panel", panelCentre), AircraftMeshes.PanelBox(panelHalf), plain);
        Draw(Child(cockpit, "Floor", new Vector3(0f, -0.95f, 0.3f)), AircraftMeshes.CockpitFloor(0.9f, 1.4f), plain);
        float face = panelCentre.Z - panelHalf.Z - 0.001f;

        // Gauges in two rows; each needle sweeps clockwise as the pilot sees it.
        Gauge(cockpit, plain, "Airspeed", new Vector3(-0.3f, -0.14f, face), InstrumentSource.AirspeedKnots, 0f, MathF.Max(160f, s.CruiseKnots * 1.3f), 0f, 320f);
        AttitudeBall(cockpit, plain, new Vector3(-0.1f, -0.14f, face));
        var alt = Gauge(cockpit, plain, "Altimeter", new Vector3(0.1f, -0.14f, face), InstrumentSource.AltitudeHundredsFeet, 0f, 10f, 0f, 360f);
        Hand(alt, plain, "AltimeterThousands", InstrumentSource.AltitudeThousandsFeet, 0f, 10f, 0f, 360f, 0.035f, new Color(255, 200, 60));
        Gauge(cockpit, plain, "Climb", new Vector3(0.3f, -0.14f, face), InstrumentSource.RateOfClimbFPM, -2000f, 2000f, -170f, 170f);
        Gauge(cockpit, plain, "RPM", new Vector3(-0.3f, -0.29f, face), InstrumentSource.EngineRPM, 0f, s.MaxRPM * 1.1f, -135f, 135f);
        Gauge(cockpit, plain, "Heading", new Vector3(-0.1f, -0.29f, face), InstrumentSource.Heading, 0f, 360f, 0f, 360f);
        Gauge(cockpit, plain, "Bank", new Vector3(0.1f, -0.29f, face), InstrumentSource.Bank, -90f, 90f, -90f, 90f);

        // Column and wheel: the column slides with pitch, the wheel on it turns with roll.
        var yoke = Child(cockpit, "Yoke", new Vector3(0f, -0.32f, 0.45f));
        Draw(yoke, AircraftMeshes.YokeColumn(0.6f), plain);
        var column = yoke.AddComponent<Yoke>();
        column.MaxPitchTranslationMeters = 0.08f;
        column.MaxRollDeflectionDegrees = 0f;
        column.PitchAxis = Vector3.UnitZ;
        column.PitchController.AxisName = "Pitch";
        var wheelGo = Child(yoke, "YokeWheel", Vector3.Zero);
        Draw(wheelGo, AircraftMeshes.YokeWheel(), plain);
        var wheel = wheelGo.AddComponent<Yoke>();
        wheel.MaxPitchTranslationMeters = 0f;
        wheel.MaxRollDeflectionDegrees = 45f;
        // Turning about the pilot's line of sight (+z) would roll the wheel left for a right input.
        wheel.RollAxis = -Vector3.UnitZ;
        wheel.RollController.AxisName = "Roll";

        var lever = Child(cockpit, "ThrottleLever", new Vector3(0.28f, -0.5f, 0.45f));
        Draw(lever, AircraftMeshes.ThrottleLever(), plain);
        var throttle = lever.AddComponent<ThrottleStick>();
        throttle.MaxDeflectionDegrees = 40f;
        throttle.ThrottleAxis = Vector3.UnitX;

        var rudder = root.Transform.Find("Fin")?.GameObject.GetComponent<ControlSurface>();
        Pedal(cockpit, plain, "PedalLeft", new Vector3(-0.12f, -0.85f, 0.75f), rudder, invert: true);
        Pedal(cockpit, plain, "PedalRight", new Vector3(0.12f, -0.85f, 0.75f), rudder, invert: false);
    }

    private static GameObject Gauge(GameObject cockpit, Material plain, string name, Vector3 at, InstrumentSource source,
        float min, float max, float minAngle, float maxAngle)
    {
        var dial = Child(cockpit, name, at);
        Draw(dial, AircraftMeshes.Dial(0.075f), plain);
        Hand(dial, plain, name + "Needle", source, min, max, minAngle, maxAngle, 0.065f, Color.White);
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

    private static void AttitudeBall(GameObject cockpit, Material plain, Vector3 at)
    {
        var dial = Child(cockpit, "AttitudeDial", at);
        Draw(dial, AircraftMeshes.Dial(0.075f), plain);
        var ball = Child(dial, "AttitudeBall", new Vector3(0f, 0f, 0.02f));
        Draw(ball, AircraftMeshes.AttitudeBall(0.06f), plain);
        ball.AddComponent<AttitudeIndicator>();
    }

    private static void Pedal(GameObject cockpit, Material plain, string name, Vector3 at, ControlSurface? rudder, bool invert)
    {
        var go = Child(cockpit, name, at);
        Draw(go, AircraftMeshes.Pedal(), plain);
        var pedal = go.AddComponent<RudderPedal>();
        pedal.DeflectionMeters = 0.06f;
        pedal.TranslateAxis = Vector3.UnitZ;
        // The pedals show the rudder's own input (positive for a right turn): the right one goes forward.
        pedal.Controller.Source = InputSource.Reflected;
        pedal.Controller.ReflectedComponent = rudder;
        pedal.Controller.ReflectedFieldName = "input";
        pedal.Controller.Invert = invert;
    }
}
