using System.Numerics;
using Quillby.Game.Cockpit;
using Quillby.Game.Content.Models;
using Quillby.Game.Flight;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Content;

// The camera rigs and the modelled cockpit of a flyable aircraft.
public static partial class AircraftBuilder
{
    // ---- cameras ----

    private static void BuildCameras(AircraftDesign s, GameObject root, Vector3 start, Vector3 towerOffset)
    {
        // At the eye, looking a little below the nose: the way ahead above the glare shield, the panel under it.
        var cockpit = Child(root, "CockpitCamera", s.PilotEye,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, CockpitView.PitchDownDegrees * MathF.PI / 180f));
        Template(cockpit, CockpitView.FieldOfView, 0.05f);
        cockpit.AddComponent<CockpitCam>();

        var chase = Child(root, "ChaseCamera", new Vector3(0f, s.ChaseHeight, -s.ChaseDistance));
        // The outside rigs stand metres from anything they show; a near clip of a metre rather than a
        // few centimetres buys the depth precision that keeps runway paint above the ground beneath it.
        Template(chase, 55f, 1f);
        var orbit = chase.AddComponent<OrbitCam>();
        orbit.CameraZOffset = s.ChaseDistance;
        orbit.CameraYOffset = s.ChaseHeight;
        orbit.CameraAngle = 180f;

        var flyBy = Child(root, "FlyByCamera", new Vector3(s.WingSpan * 0.8f, s.WingSpan * 0.4f, s.FuselageLength * 2f));
        Template(flyBy, 50f, 1f);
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

    // ---- cockpit ----

    private static void BuildCockpit(AircraftDesign s, GameObject root, Material plain)
    {
        var eye = s.PilotEye;
        var cockpit = Child(root, "Cockpit", eye);
        var dials = cockpit.AddComponent<Cockpit.PanelLamp>().Dials;
        var layout = PanelLayout.For(s.Kind switch
        {
            AirframeKind.Helicopter => PanelStyle.Helicopter,
            AirframeKind.JetInWing => PanelStyle.Jet,
            AirframeKind.JetUnderWing or AirframeKind.JetRear => PanelStyle.Airliner,
            _ => PanelStyle.Light,
        });

        // The gauges fill the lower middle of the view, between the on-screen stick and the brake
        // button, under the glare shield: two rows on an upright panel this far ahead of the eye.
        const float ahead = 0.72f;
        const float bezel = 1.08f;
        float shieldTop = CockpitView.HeightOnPanel(CockpitView.ShieldDegrees, ahead);
        float top = CockpitView.HeightOnPanel(CockpitView.GaugesTopDegrees, ahead);
        float lowest = CockpitView.OnPanel(new Vector2(0f, CockpitView.ClearBottom), ahead).Y;
        // The largest dials that all show whole clear of the on-screen controls, the panel slid
        // sideways to the middle of the room it has: shrink from the height the rows could take.
        var controls = FlightTouch.AddFlightLayout(new TouchControls());
        float radius = (top - lowest) / (PanelLayout.Rows * 2.5f);
        float rowPitch = 0f, pitch = 0f, shift = 0f;
        for (; radius > 0.005f; radius *= 0.98f)
        {
            rowPitch = radius * 2.5f;
            pitch = radius * 2.2f;
            float first = float.NaN, last = float.NaN;
            for (float x = -0.4f * ahead; x <= 0.4f * ahead; x += 0.005f)
            {
                if (!DialsShow(layout, x, top, rowPitch, pitch, radius * bezel, ahead, controls)) continue;
                if (float.IsNaN(first)) first = x;
                last = x;
            }
            if (float.IsNaN(first)) continue;
            shift = (first + last) * 0.5f;
            if (!DialsShow(layout, shift, top, rowPitch, pitch, radius * bezel, ahead, controls)) shift = first;
            break;
        }
        var (left, right) = layout.Extent(radius * bezel / pitch);
        float bottom = top - PanelLayout.Rows * rowPitch;
        float margin = rowPitch * 0.12f;

        // The skin must not come between the eye and the gauges (under a bubble the eye sits above the
        // sunken deck ahead): the cockpit shrinks toward the eye until every gauge corner is in sight.
        var skin = root.Transform.Find(ModelName)?.GameObject.GetComponent<MeshRenderer>()?.Mesh;
        float scale = AircraftMeshes.CockpitScale(s);
        Span<Vector3> corners =
        [
            new(shift + left * pitch, bottom, ahead), new(shift + right * pitch, bottom, ahead), new(0f, bottom, ahead),
            new(shift + left * pitch, top, ahead), new(shift + right * pitch, top, ahead),
        ];
        while (skin != null && scale > 0.3f && Hidden(skin, eye, corners, scale)) scale -= 0.02f;
        cockpit.Transform.LocalScale = Vector3.One * scale;
        // Across the cabin (the width the cockpit's scale was fitted to), wider only if the dials need it.
        float width = MathF.Max(0.88f, 2f * MathF.Max(-(shift + left * pitch), shift + right * pitch) + 2f * margin);
        float panelTop = shieldTop - 0.012f;
        float knee = bottom - margin;
        Draw(Child(cockpit, "Panel", new Vector3(0f, (panelTop + knee) * 0.5f, ahead)),
            MeshKit.InstrumentPanel(width, panelTop - knee, layout.Face, layout.Shield, 0.05f), plain);
        // Below the panel down to the floor, so the runway does not show through the cockpit; a
        // helicopter's chin windows show the ground either side of its pedestal.
        Draw(Child(cockpit, "LowerPanel", new Vector3(0f, (knee - 0.93f) * 0.5f, ahead + 0.02f)),
            MeshKit.InstrumentPanel(layout.Style == PanelStyle.Helicopter ? 0.6f : width, knee + 0.93f, layout.Face, layout.Shield, 0f), plain);
        Draw(Child(cockpit, "Floor", new Vector3(0f, -0.95f, 0.3f)), AircraftMeshes.CockpitFloor(0.9f, 1.4f), plain);
        Windscreen(cockpit, plain, layout, width * 0.5f, shieldTop, ahead);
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
                    float step = DialMarks.NiceStep(MathF.Max(160f, s.TopKnots * 1.15f), 6);
                    float max = MathF.Ceiling(MathF.Max(160f, s.TopKnots * 1.15f) / step) * step;
                    Gauge(cockpit, dials, layout, "Airspeed", at, r, DialMarks.Linear(0f, max, 0f, 320f, step), false, "KNOTS",
                        InstrumentSource.AirspeedKnots, 0f, max, 0f, 320f);
                    break;
                }
                case PanelDial.Attitude:
                    AttitudeBall(cockpit, dials, layout, at, r);
                    break;
                case PanelDial.Altimeter:
                {
                    var marks = DialMarks.Linear(0f, 9f, 0f, 324f, 1f);
                    var alt = Gauge(cockpit, dials, layout, "Altimeter", at, r, marks, true, "ALT",
                        InstrumentSource.AltitudeHundredsFeet, 0f, 10f, 0f, 360f);
                    Hand(alt, dials, "AltimeterThousands", InstrumentSource.AltitudeThousandsFeet, 0f, 10f, 0f, 360f, r * 0.47f, new Color(255, 200, 60));
                    break;
                }
                case PanelDial.Climb:
                    Gauge(cockpit, dials, layout, "Climb", at, r, DialMarks.Climb(2000f, 170f), true, "VSI",
                        InstrumentSource.RateOfClimbFPM, -2000f, 2000f, -170f, 170f);
                    break;
                case PanelDial.Rpm:
                {
                    float max = s.MaxRPM * 1.1f;
                    float per = max > 4000f ? 1000f : 100f;
                    float step = MathF.Max(1f, DialMarks.NiceStep(max / per, 8));
                    Gauge(cockpit, dials, layout, "RPM", at, r, DialMarks.Linear(0f, max / per, -135f, 135f, step), false, "RPM",
                        InstrumentSource.EngineRPM, 0f, max, -135f, 135f);
                    break;
                }
                case PanelDial.Heading:
                    Gauge(cockpit, dials, layout, "Heading", at, r, DialMarks.Compass(), true, "HDG",
                        InstrumentSource.Heading, 0f, 360f, 0f, 360f);
                    break;
                case PanelDial.Bank:
                {
                    var marks = new List<(float, string)>();
                    for (int a = -90; a <= 90; a += 30) marks.Add((a, Math.Abs(a).ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    Gauge(cockpit, dials, layout, "Bank", at, r, marks, false, "BANK",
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
            // Column and wheel, low in front of the pilot (under the gauges): the column slides with pitch, the wheel on it turns with roll.
            var yoke = Child(cockpit, "Yoke", new Vector3(0f, -0.6f, 0.4f));
            Draw(yoke, AircraftMeshes.YokeColumn(0.6f), plain);
            Controls(yoke, 0.08f, 45f, AircraftMeshes.YokeWheel(), plain);
        }

        var lever = Child(cockpit, "ThrottleLever", new Vector3(0.28f, -0.5f, 0.45f));
        Draw(lever, AircraftMeshes.ThrottleLever(), plain);
        var throttle = lever.AddComponent<ThrottleStick>();
        throttle.MaxDeflectionDegrees = 40f;
        throttle.ThrottleAxis = Vector3.UnitX;

        var rudder = root.Transform.Find("Fin")?.GameObject.GetComponent<ControlSurface>();
        Pedal(cockpit, plain, "PedalLeft", new Vector3(-0.12f, -0.85f, 0.75f), rudder, invert: true);
        Pedal(cockpit, plain, "PedalRight", new Vector3(0.12f, -0.85f, 0.75f), rudder, invert: false);
    }

    // Whether every dial's bezel shows whole, clear of the on-screen controls.
    private static bool DialsShow(PanelLayout layout, float shift, float top, float rowPitch, float pitch, float rim, float ahead,
        TouchControls controls)
    {
        foreach (var slot in layout.Slots)
        {
            var c = new Vector3(shift + slot.Column * pitch, top - (slot.Row + 0.5f) * rowPitch, ahead);
            float r = rim * slot.Size;
            // As finely round as the bezel is turned.
            for (int k = 0; k < 24; k++)
            {
                float a = k * MathF.Tau / 24f;
                var p = CockpitView.OnScreen(c + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f));
                if (!CockpitView.ClearOfControls(p, controls)) return false;
            }
        }
        return true;
    }

    // The windscreen's frame: pillars from the coaming's ends back to a header above the view. A
    // helicopter's bubble has slim posts and glass down to the floor, a jet's canopy a slim bow; the
    // others have broad pillars and cabin walls.
    private static void Windscreen(GameObject cockpit, Material plain, PanelLayout layout, float halfWidth, float coaming, float ahead)
    {
        bool bubble = layout.Style == PanelStyle.Helicopter;
        float pillar = layout.Style switch { PanelStyle.Helicopter => 0.035f, PanelStyle.Jet => 0.04f, _ => 0.05f };
        float headerAhead = ahead * 0.65f;
        float header = headerAhead * MathF.Tan(CockpitView.HeaderDegrees * MathF.PI / 180f);
        var frame = Child(cockpit, "Windscreen", Vector3.Zero);
        Draw(frame, MeshKit.WindscreenFrame(halfWidth, coaming, ahead, halfWidth * 0.55f, header, headerAhead,
            pillar, -0.93f, !bubble, layout.Shield, layout.Face), plain);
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
        // The pedals show the rudder's own input (positive for a right turn): the right one goes forward.
        pedal.Controller.Source = InputSource.Reflected;
        pedal.Controller.ReflectedComponent = rudder;
        pedal.Controller.ReflectedFieldName = "input";
        pedal.Controller.Invert = invert;
    }
}
