using System.Numerics;
using Quillby.Game.Cockpit;
using Quillby.Game.Content;
using Quillby.Game.Content.Models;
using Quillby.Game.Flight;
using Quillby.Game.Tests.Content;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Cockpit;

/// <summary>The panel as the cockpit camera shows it, against the on-screen controls, and its printed scales.</summary>
[Collection("Runtime")]
public class CockpitPanelTests(ITestOutputHelper output)
{
    public static TheoryData<int, int, int> AircraftAndScreens()
    {
        var d = new TheoryData<int, int, int>();
        for (int i = 0; i < AircraftCatalogue.Count; i++)
        {
            d.Add(i, 1280, 720);
            d.Add(i, 1280, 800);
            d.Add(i, 1920, 1080);
            d.Add(i, 1920, 1200);
        }
        return d;
    }

    private static GameHost CockpitView(int index, int width, int height, out GameObject root)
    {
        var host = TestFlightSceneTests.Boot(index);
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        host.RunFrames(2, GameTime.FixedStep);
        root = host.Find("Example")!;
        var aircraft = root.GetComponent<Aircraft>()!;
        var cockpit = root.GetComponentsInChildren<CockpitCam>()[0];
        aircraft.AircraftCameras[aircraft.CurrentCameraIndex].SetCameraActive(false);
        cockpit.SetCameraActive(true);
        host.RunFrames(2, GameTime.FixedStep);
        return host;
    }

    /// <summary>Every dial of the aircraft: the objects that carry a needle or the attitude ball.</summary>
    private static List<GameObject> Dials(GameObject root)
    {
        var dials = new List<GameObject>();
        foreach (var n in root.GetComponentsInChildren<NeedleInstrument>())
        {
            var dial = n.Transform.Parent!.GameObject;
            if (dial.GetComponent<NeedleInstrument>() == null && !dials.Contains(dial)) dials.Add(dial);
        }
        foreach (var a in root.GetComponentsInChildren<AttitudeIndicator>()) dials.Add(a.Transform.Parent!.GameObject);
        return dials;
    }

    [Theory]
    [MemberData(nameof(AircraftAndScreens))]
    public void Every_dial_shows_whole_clear_of_the_on_screen_controls(int index, int width, int height)
    {
        var host = CockpitView(index, width, height, out var root);
        var main = Camera.Main(host.World)!;
        var screen = new UiScreen(width, height);
        var touch = host.World.Scenes.FindComponent<TouchControls>()!;
        var blocked = new List<(string Name, UiRect Rect)>();
        for (int z = 0; z < touch.Zones.Count; z++)
        {
            var zone = touch.Zone(z);
            if (zone.Visible && zone.Size.X > 0f) blocked.Add((zone.Name, screen.ReferenceToPixel(zone.Rect)));
        }
        var slider = host.Find("ScrollValue")!.GetComponent<UiWidget>()!;
        blocked.Add(("throttle", screen.ReferenceToPixel(slider.ReferenceRect)));
        var stick = touch.Stick(0);
        // As drawn: the base reaches 18 units past the stick's travel.
        var stickCentre = screen.ReferenceToPixel(stick.Center);
        float stickRadius = (stick.Radius + 18f) * screen.Scale;

        var dials = Dials(root);
        Assert.Equal(7, dials.Count);
        foreach (var dial in dials)
            foreach (var p in dial.GetComponent<MeshRenderer>()!.Mesh!.Positions)
            {
                var s = main.WorldToScreenPoint(dial.Transform.TransformPoint(p));
                var at = new Vector2(s.X, s.Y);
                Assert.True(s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height, $"{dial.Name} runs off the screen at {at}");
                foreach (var (name, rect) in blocked)
                    Assert.False(rect.Contains(at), $"{dial.Name} shows under the {name} button at {at}");
                Assert.True(Vector2.Distance(at, stickCentre) > stickRadius, $"{dial.Name} shows under the stick at {at}");
            }
    }

    [Theory]
    [MemberData(nameof(AircraftLookTests.Indices), MemberType = typeof(AircraftLookTests))]
    public void No_skin_stands_between_the_eye_and_a_dial(int index)
    {
        var host = CockpitView(index, 1280, 720, out var root);
        var eye = Camera.Main(host.World)!.Transform.Position;
        var model = root.Transform.Find("Model")!;
        var skin = model.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        foreach (var dial in Dials(root))
        {
            var r = dial.GetComponent<MeshRenderer>()!.Mesh!;
            // Centre and the lowest point of the bezel.
            var low = Vector3.Zero;
            foreach (var p in r.Positions) if (p.Y < low.Y) low = p;
            foreach (var target in new[] { dial.Transform.Position, dial.Transform.TransformPoint(low * 0.95f) })
            {
                float hit = Nearest(skin, model, eye, target);
                Assert.True(hit >= 0.98f, $"{dial.Name}: the skin crosses the line of sight at {hit:0.00} of the way");
            }
        }
    }

    // Fraction of the way from a to b at which the first triangle of the mesh is crossed (1 for none).
    private static float Nearest(MeshData mesh, Transform frame, Vector3 a, Vector3 b)
    {
        var dir = b - a;
        float best = 1f;
        for (int i = 0; i + 2 < mesh.Indices.Count; i += 3)
        {
            var p0 = frame.TransformPoint(mesh.Positions[mesh.Indices[i]]);
            var e1 = frame.TransformPoint(mesh.Positions[mesh.Indices[i + 1]]) - p0;
            var e2 = frame.TransformPoint(mesh.Positions[mesh.Indices[i + 2]]) - p0;
            var pv = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-12f) continue;
            var tv = a - p0;
            float u = Vector3.Dot(tv, pv) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(dir, q) / det;
            if (v < 0f || u + v > 1f) continue;
            float t = Vector3.Dot(e2, q) / det;
            if (t > 0.001f && t < best) best = t;
        }
        return best;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    public void The_way_ahead_shows_over_the_glare_shield(int width, int height)
    {
        for (int index = 0; index < AircraftCatalogue.Count; index++)
        {
            var host = CockpitView(index, width, height, out var root);
            var main = Camera.Main(host.World)!;
            float panelTop = float.MaxValue;
            foreach (var p in root.Transform.Find("Cockpit/Panel")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Positions)
                panelTop = MathF.Min(panelTop, main.WorldToScreenPoint(root.Transform.Find("Cockpit/Panel")!.TransformPoint(p)).Y);
            // 5° below the nose: a landing approach sees its runway there.
            var eye = main.Transform.Position;
            var nose = root.Transform.Forward;
            var below = Vector3.Transform(nose, Quaternion.CreateFromAxisAngle(root.Transform.Right, 5f * MathF.PI / 180f));
            float y = main.WorldToScreenPoint(eye + below * 100f).Y;
            Assert.True(y < panelTop, $"aircraft {index}: 5° below the nose shows at {y}, the glare shield at {panelTop}");
            Assert.True(main.WorldToScreenPoint(eye + nose * 100f).Y > height * 0.1f, "the nose's line shows below the readings");
        }
    }

    [Theory]
    [MemberData(nameof(AircraftLookTests.Indices), MemberType = typeof(AircraftLookTests))]
    public void In_level_flight_the_horizon_shows_over_the_panel_inside_the_windscreen(int index)
    {
        const int width = 1280, height = 720;
        var host = CockpitView(index, width, height, out var root);
        // Level flight: the aircraft's heading kept, its pitch and roll on the ground taken out.
        var flat = CockpitMath.HorizontalDirection(root.Transform.Forward);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
        var rig = root.Transform.Find("CockpitCamera")!;
        var main = Camera.Main(host.World)!;
        main.Transform.SetPositionAndRotation(rig.Position, rig.Rotation);

        var eye = rig.Position;
        var horizon = main.WorldToScreenPoint(eye + flat * 5000f);
        var panel = root.Transform.Find("Cockpit/Panel")!;
        float panelTop = float.MaxValue;
        foreach (var p in panel.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Positions)
            panelTop = MathF.Min(panelTop, main.WorldToScreenPoint(panel.TransformPoint(p)).Y);
        output.WriteLine($"aircraft {index}: horizon at {horizon.Y / height:0.000} of the height, panel top at {panelTop / height:0.000}");
        // In the upper half, with the sky above it: not squeezed into the top of the screen by the panel.
        Assert.True(horizon.Z > 0f && horizon.Y < height * 0.5f && horizon.Y > height * 0.25f, $"the horizon shows at {horizon.Y} of {height}");
        Assert.True(panelTop > horizon.Y, $"the panel's top at {panelTop} reaches over the horizon at {horizon.Y}");

        // Legible: every dial at least 100 px across, so its numerals stand some ten pixels high.
        foreach (var dial in Dials(root))
        {
            float l = float.MaxValue, r = float.MinValue;
            foreach (var p in dial.GetComponent<MeshRenderer>()!.Mesh!.Positions)
            {
                float x = main.WorldToScreenPoint(dial.Transform.TransformPoint(p)).X;
                l = MathF.Min(l, x);
                r = MathF.Max(r, x);
            }
            Assert.True(r - l > 100f, $"aircraft {index}: {dial.Name} is only {r - l:0} px across");
        }

        // The frame: clear straight ahead, a pillar each side along the horizon, the header above it.
        var frame = root.Transform.Find("Cockpit/Windscreen");
        var mesh = frame?.GameObject.GetComponent<MeshRenderer>()?.Mesh;
        Assert.True(frame != null && mesh != null, $"aircraft {index} has no windscreen frame");
        bool Framed(float x, float y)
        {
            var (o, d) = main.ScreenPointToRay(new Vector2(x, y));
            return Nearest(mesh!, frame!, o, o + d * 5f) < 1f;
        }
        Assert.False(Framed(horizon.X, horizon.Y), "the frame stands in the way ahead");
        foreach (var (dx, dy, where) in new[] { (-1f, 0f, "left"), (1f, 0f, "right"), (0f, -1f, "above") })
        {
            bool found = false;
            for (float k = 8f; k < width && !found; k += 4f)
            {
                float x = horizon.X + dx * k, y = horizon.Y + dy * k;
                if (x < 0f || x > width || y < 0f) break;
                found = Framed(x, y);
            }
            Assert.True(found, $"aircraft {index}: no frame {where} of the way ahead");
        }
    }

    [Fact]
    public void Each_family_of_aircraft_has_its_own_panel()
    {
        var expected = new Dictionary<AirframeKind, PanelStyle>
        {
            [AirframeKind.Helicopter] = PanelStyle.Helicopter,
            [AirframeKind.PropSingle] = PanelStyle.Light,
            [AirframeKind.PropTwin] = PanelStyle.Light,
            [AirframeKind.JetUnderWing] = PanelStyle.Airliner,
            [AirframeKind.JetRear] = PanelStyle.Airliner,
            [AirframeKind.JetInWing] = PanelStyle.Jet,
        };
        var seen = new HashSet<PanelStyle>();
        for (int index = 0; index < AircraftCatalogue.Count; index++)
        {
            var design = AircraftCatalogue.Get(index);
            var host = TestFlightSceneTests.Boot(index);
            var root = host.Find("Example")!;
            var style = expected[design.Kind];
            seen.Add(style);
            var layout = PanelLayout.For(style);
            var panel = root.Transform.Find("Cockpit/Panel")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
            Assert.Contains(layout.Face, panel.Colors);
            // The dials stand where the layout puts them: the same order left to right, row by row.
            var cockpit = root.Transform.Find("Cockpit")!;
            foreach (var slot in layout.Slots)
            {
                var dial = cockpit.Find(DialName(slot.Dial));
                Assert.NotNull(dial);
                foreach (var other in layout.Slots)
                {
                    var o = cockpit.Find(DialName(other.Dial))!;
                    if (other.Row == slot.Row && other.Column > slot.Column)
                        Assert.True(o.LocalPosition.X > dial!.LocalPosition.X, $"{design.Name}: {other.Dial} is not right of {slot.Dial}");
                    if (other.Row > slot.Row)
                        Assert.True(o.LocalPosition.Y < dial!.LocalPosition.Y, $"{design.Name}: {other.Dial} is not below {slot.Dial}");
                }
            }
        }
        Assert.Equal(4, seen.Count);

        // Four arrangements and four colourings, none the same as another.
        var styles = Enum.GetValues<PanelStyle>();
        foreach (var a in styles)
            foreach (var b in styles)
            {
                if (a >= b) continue;
                var la = PanelLayout.For(a);
                var lb = PanelLayout.For(b);
                Assert.NotEqual(la.Face, lb.Face);
                Assert.False(la.Slots.SequenceEqual(lb.Slots), $"{a} and {b} share a layout");
            }
    }

    private static string DialName(PanelDial dial) => dial switch
    {
        PanelDial.Airspeed => "Airspeed",
        PanelDial.Attitude => "AttitudeDial",
        PanelDial.Altimeter => "Altimeter",
        PanelDial.Climb => "Climb",
        PanelDial.Rpm => "RPM",
        PanelDial.Heading => "Heading",
        PanelDial.Bank => "Bank",
        _ => "",
    };

    [Fact]
    public void Scales_print_their_numerals_at_the_needles_angles()
    {
        var speed = DialMarks.Linear(0f, 160f, 0f, 320f, 40f);
        Assert.Equal(new[] { "0", "40", "80", "120", "160" }, speed.Select(m => m.Text));
        Assert.Equal(new[] { 0f, 80f, 160f, 240f, 320f }, speed.Select(m => m.Degrees));

        var rpm = DialMarks.Linear(0f, 8.8f, -135f, 135f, 1f);
        Assert.Equal(9, rpm.Count);
        Assert.Equal(-135f, rpm[0].Degrees, 3);
        Assert.Equal("8", rpm[^1].Text);
        Assert.Equal(CockpitMath.NeedleAngle(8000f, 0f, 8800f, -135f, 135f), rpm[^1].Degrees, 3);

        var compass = DialMarks.Compass();
        Assert.Equal(new[] { "N", "3", "6", "E", "12", "15", "S", "21", "24", "W", "30", "33" }, compass.Select(m => m.Text));
        Assert.Equal(90f, compass[3].Degrees);

        // Both ways from 0 at the top; the end of the scale once, at the bottom.
        var climb = DialMarks.Climb(2000f, 170f);
        Assert.Equal(new[] { "15", "10", "5", "0", "5", "10", "15", "20" }, climb.Select(m => m.Text));
        Assert.Equal(CockpitMath.NeedleAngle(1000f, -2000f, 2000f, -170f, 170f), climb[5].Degrees, 3);
        Assert.Equal(180f, climb[^1].Degrees);

        Assert.Equal(40f, DialMarks.NiceStep(231f, 6));
        Assert.Equal(5f, DialMarks.NiceStep(30f, 8));
    }

    [Fact]
    public void Block_letters_are_one_quad_per_lit_run_and_centred()
    {
        var m = new MeshData();
        // "1": rows ..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###. are seven runs.
        MeshKit.Text(m, "1", new Vector3(0.3f, -0.2f, -0.01f), 0.07f, Color.White);
        Assert.Equal(7 * 6, m.Indices.Count);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        // The glyph's own cells span columns 1..3 of five; the line is centred on the point.
        Assert.Equal(0.3f - 0.025f + 0.01f, min.X, 4);
        Assert.Equal(0.3f - 0.025f + 0.04f, max.X, 4);
        Assert.Equal(-0.2f + 0.035f, max.Y, 4);
        Assert.Equal(-0.2f - 0.035f, min.Y, 4);
        Assert.All(m.Normals, n => Assert.Equal(-1f, n.Z, 4));
        Assert.Equal(0.07f * 29f / 7f, MeshKit.TextWidth("KNOTS", 0.07f), 4);
    }

    [Fact]
    public void A_dial_prints_one_glyph_run_set_per_numeral_and_its_name()
    {
        var marks = DialMarks.Linear(0f, 160f, 0f, 320f, 40f);
        int plain = MeshKit.Gauge(0.06f, new List<(float, string)>(), false, "").Indices.Count;
        int ticks = MeshKit.Gauge(0.06f, marks.Select(m => (m.Degrees, "")).ToList(), false, "").Indices.Count;
        int printed = MeshKit.Gauge(0.06f, marks, false, "KNOTS").Indices.Count;
        // A long tick per mark and a short one between neighbours.
        Assert.Equal(plain + (5 + 4) * 6, ticks);
        var text = new MeshData();
        foreach (var (_, t) in marks) MeshKit.Text(text, t, Vector3.Zero, 0.01f, Color.White);
        MeshKit.Text(text, "KNOTS", Vector3.Zero, 0.01f, Color.White);
        Assert.Equal(ticks + text.Indices.Count, printed);
    }
}
