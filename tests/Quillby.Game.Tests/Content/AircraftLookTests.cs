/*
 * Checks the generated aircraft models against the catalogue entries they are built from:
 * geometry, livery mapping, cockpit placement, propeller positions, wheel contact and shared paint
 * materials. Most tests are theories that take a catalogue index, fetch the aircraft's figures
 * with it, and then inspect either a whole object tree from BuildAt or single meshes made directly
 * by AircraftMeshes. The wheel test needs physics, so it boots a flight scene and lets time run,
 * and the paint test works on a bare host with model numbers instead of indices. Lengths are
 * compared with small tolerances, while colours and texture coordinates must match exactly.
 */
using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Content.Models;
using Quillby.Platform.Hosting;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Content;

[Collection("Runtime")]
public sealed class AircraftLookTests(ITestOutputHelper output)
{
    /// <summary>
    /// One test case per catalogue entry, so an aircraft added to the catalogue is tested without
    /// any change here.
    /// </summary>
    public static TheoryData<int> Indices()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < AircraftCatalogue.Count; i++) d.Add(i);
        return d;
    }

    /// <summary>Aircraft whose wings are drawn; a helicopter's lifting surfaces are its rotor.</summary>
    public static TheoryData<int> FixedWingIndices()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < AircraftCatalogue.Count; i++)
            if (!AircraftCatalogue.Get(i).IsHelicopter) d.Add(i);
        return d;
    }

    /// <summary>
    /// Builds one aircraft in a fresh host, away from the origin and with a heading argument of 30.
    /// World coordinates therefore differ from the aircraft's own, and a test that compares with
    /// catalogue figures has to convert through the root transform first.
    /// </summary>
    private static (GameHost Host, GameObject Root) BuildAt(int index)
    {
        var host = new GameHost();
        var root = AircraftBuilder.Build(host.World, AircraftCatalogue.Get(index), new Vector3(10f, 3f, -20f), 30f,
            new AircraftBuildOptions { WithMissionController = false });
        return (host, root);
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_drawn_face_is_wound_the_way_its_normal_points_and_the_skin_faces_outward(int index)
    {
        var s = AircraftCatalogue.Get(index);
        var (_, root) = BuildAt(index);
        int triangles = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // A renderer without a mesh stops the test here with a null reference. Inactive
            // renderers are included, so parts that are hidden at the start are checked too.
            var m = r.Mesh!;
            triangles += m.TriangleCount;
            for (int t = 0; t < m.TriangleCount; t++)
            {
                int a = m.Indices[t * 3], b = m.Indices[t * 3 + 1], c = m.Indices[t * 3 + 2];
                // The cross product gives the side the corner order faces. Corners (0,0,0),
                // (1,0,0), (0,1,0) give (0,0,1), and swapping the last two gives (0,0,-1). Only
                // the first corner's normal is compared. A triangle of zero area gives 0, so it
                // does not pass here and has to qualify as a back face below.
                var winding = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
                if (Vector3.Dot(winding, m.Normals[a]) > 0f) continue;
                // The back of a two-sided blade or disc: the face just before it is the same triangle turned round.
                Assert.True(t > 0 && IsBackOf(m, t, t - 1), $"{s.Name}: {m.Name} face {t} is wound against its normal");
            }
        }
        output.WriteLine($"{s.Name}: {triangles} triangles");
        // Both ends are allowed. The lower bound catches a model that has lost most of its parts,
        // the upper one a model that has grown too heavy.
        Assert.InRange(triangles, 500, 20000);

        // The skin's faces point away from the fuselage's axis (end caps aside).
        var shape = AircraftMeshes.Shape(s);
        var skin = MeshKit.Fuselage(shape);
        int sideFaces = 0;
        for (int t = 0; t < skin.TriangleCount; t++)
        {
            // Reading i, i + 1 and i + 2 relies on the skin giving each triangle three consecutive
            // vertices of its own. If the skin came to share vertices between faces, the corners
            // would have to be read through Indices.
            int i = skin.Indices[t * 3];
            var centroid = (skin.Positions[i] + skin.Positions[i + 1] + skin.Positions[i + 2]) / 3f;
            // The skin mesh is centred on z = 0 with the nose towards +Z, so this runs from 0 at
            // the nose to 1 at the tail. With a length of 8, a centroid at z = 2 gives 0.5 - 0.25
            // = 0.25.
            float tAlong = 0.5f - centroid.Z / shape.Length;
            var axis = new Vector3(0f, shape.SectionAt(tAlong).CentreY, centroid.Z);
            // A normal within about 26 degrees of the Z axis belongs to an end cap or a very blunt
            // face. The direction away from the axis has no Z part, so it says nothing useful
            // about such a face.
            if (MathF.Abs(skin.Normals[i].Z) >= 0.9f) continue;
            sideFaces++;
            Assert.True(Vector3.Dot(skin.Normals[i], centroid - axis) > 0f, $"{s.Name}: inward skin face {t}");
        }
        // Without this, a skin whose faces were all skipped above would pass unchecked.
        Assert.True(sideFaces > 0, $"{s.Name}: the skin has no side faces to check");
    }

    /// <summary>
    /// True when the back triangle starts at the same corner as the front one and has the other two
    /// swapped: front a, b, c and back a, c, b. Positions must be exactly equal, and a back face
    /// that starts at another corner is not recognised, so mesh builders have to keep this order.
    /// </summary>
    private static bool IsBackOf(MeshData m, int back, int front)
    {
        var p = m.Positions;
        var ix = m.Indices;
        return p[ix[back * 3]] == p[ix[front * 3]] && p[ix[back * 3 + 1]] == p[ix[front * 3 + 2]] && p[ix[back * 3 + 2]] == p[ix[front * 3 + 1]];
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Painted_parts_read_their_livery_and_unpainted_colours_read_plain_white(int index)
    {
        var s = AircraftCatalogue.Get(index);
        var (host, root) = BuildAt(index);
        var paint = AircraftPaint.TwinPaint(host.World);
        var tail = AircraftPaint.TwinTail(host.World);
        // Unpainted vertices share the painted material, so their texture coordinate has to land
        // on the white swatch, where the texture leaves the vertex colour unchanged.
        var white = LiveryLayout.Swatch(LiverySwatch.White);
        int painted = 0, onTail = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = r.Mesh!;
            if (r.Material == paint)
            {
                painted++;
                for (int i = 0; i < m.VertexCount; i++)
                {
                    var uv = m.Uvs[i];
                    Assert.InRange(uv.X, 0f, 1f);
                    Assert.InRange(uv.Y, 0f, 1f);
                    // A coloured vertex (glass, intake, exhaust) must not be tinted by the livery.
                    if (m.Colors[i] != Palette.Paint) Assert.Equal(white, uv);
                }
            }
            else if (r.Material == tail)
            {
                onTail++;
                Assert.All(m.Uvs, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"{s.Name}: {m.Name} leaves the fin texture"));
            }
        }
        // Body, wings and tailplanes on the shared paint, the fin and rudder on the shared tail.
        Assert.True(painted >= (s.IsHelicopter ? 5 : 9), $"{s.Name}: only {painted} parts wear the body paint");
        // An exact count: a third part on the tail material fails just as a missing one does.
        Assert.Equal(2, onTail);
    }

    [Theory]
    [MemberData(nameof(FixedWingIndices))]
    public void Wings_span_the_flight_planform_and_their_roots_meet_the_fuselage(int index)
    {
        var s = AircraftCatalogue.Get(index);
        foreach (bool left in new[] { false, true })
        {
            var layout = AircraftLayout.Wing(s, left);
            var wing = AircraftMeshes.SurfaceFixed(s, layout, fin: false);
            // The fixed and moving parts are joined in the same coordinates, so span and root are
            // measured over the whole wing, control surfaces included.
            wing.Append(AircraftMeshes.SurfaceMoving(s, layout, fin: false), Matrix4x4.Identity);
            float inner = float.MaxValue, outer = 0f;
            foreach (var p in wing.Positions)
            {
                // Each wing may cross the centreline by up to 0.2, which leaves room for a root
                // buried in the fuselage.
                Assert.True(left ? p.X < 0.2f : p.X > -0.2f, $"{s.Name}: a wing reaches across to the other side");
                inner = MathF.Min(inner, MathF.Abs(p.X));
                outer = MathF.Max(outer, MathF.Abs(p.X));
            }
            var (_, _, tipLE, _) = layout.Corners();
            // The drawn tip may fall 0.05 short of the planform's tip or reach 0.3 beyond it. A
            // tip at 5 allows 4.95 to 5.3.
            Assert.InRange(outer, MathF.Abs(tipLE.X) - 0.05f, MathF.Abs(tipLE.X) + 0.3f);
            // The root must reach well inside the skin, not just touch it: with a half width of
            // 0.6 at the wing, the innermost vertex has to lie within 0.3 of the centreline.
            Assert.True(inner < AircraftLayout.FuselageAt(s, s.WingZ).HalfWidth * 0.5f, $"{s.Name}: a gap between wing root and fuselage");
        }
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void The_cockpit_stands_in_front_of_the_eye_inside_the_fuselage(int index)
    {
        var s = AircraftCatalogue.Get(index);
        var (_, root) = BuildAt(index);
        var cockpit = root.Transform.Find("Cockpit")!;
        output.WriteLine($"{s.Name}: cockpit at {cockpit.LocalScale.X:0.00} scale");
        var eye = root.Transform.TransformPoint(s.PilotEye);
        var forward = root.Transform.Forward;
        foreach (var name in new[] { "Panel", "Airspeed/AirspeedNeedle", "AttitudeDial/AttitudeBall", "Yoke/YokeWheel", "ThrottleLever", "PedalLeft" })
        {
            var part = cockpit.Find(name);
            Assert.NotNull(part);
            // The dot product is the distance ahead of the eye along the aircraft's heading, so
            // sideways and vertical offsets do not count.
            Assert.True(Vector3.Dot(part!.Position - eye, forward) > 0.05f, $"{s.Name}: {name} is not in front of the pilot");
            Assert.NotNull(part.GameObject.GetComponent<MeshRenderer>()?.Mesh);
        }
        // The panel's and the windscreen frame's corners stay inside the skin, so they never show through from outside.
        var shape = AircraftMeshes.Shape(s);
        foreach (var name in new[] { "Panel", "LowerPanel", "Windscreen" })
        {
            var part = cockpit.Find(name)!;
            foreach (var p in part.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Positions)
            {
                // Goes through world space because the cockpit has its own scale and place under
                // the root. The result is in the aircraft's coordinates, like NoseZ.
                var local = root.Transform.InverseTransformPoint(part.TransformPoint(p));
                // Distance behind the nose as a fraction of the length: nose at 3, length 8 and z
                // = 1 give 0.25. Only the half width is used, so height is not tested.
                var (hw, _, _) = shape.SectionAt((s.NoseZ - local.Z) / s.FuselageLength);
                Assert.True(MathF.Abs(local.X) < hw, $"{s.Name}: the {name} sticks out of the fuselage at x = {local.X:0.00}, z = {local.Z:0.00}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Propellers_fans_and_rotors_turn_where_their_engine_shows(int index)
    {
        var s = AircraftCatalogue.Get(index);
        for (int e = 0; e < s.Engines.Length; e++)
        {
            var (pivot, axis) = AircraftMeshes.Pivot(s, e);
            switch (s.Kind)
            {
                // This case must stay ahead of the plain Helicopter case: engine 0 is the main
                // rotor, and the later engines are checked as tail rotors.
                case AirframeKind.Helicopter when e == 0:
                    Assert.True(pivot.Y > AircraftMeshes.Shape(s).TopAt((s.NoseZ - pivot.Z) / s.FuselageLength), "the rotor sits above the roof");
                    Assert.Equal(Vector3.UnitY, axis);
                    break;
                case AirframeKind.Helicopter:
                    Assert.True(MathF.Abs(pivot.Z - s.FinZ) < s.FinChord, "the tail rotor sits by the fin");
                    break;
                case AirframeKind.PropSingle:
                    Assert.InRange(pivot.Z, s.NoseZ, s.NoseZ + 0.4f);
                    break;
                default:
                    // Ahead of (a propeller) or inside the mouth of (a fan) its own nacelle.
                    var nacelle = AircraftMeshes.Nacelle(s, e)!;
                    float front = float.MinValue;
                    // Takes the foremost point of the nacelle, counting only vertices close to the
                    // pivot sideways.
                    foreach (var p in nacelle.Positions)
                        if (MathF.Abs(p.X - pivot.X) < s.NacelleRadius * 1.2f) front = MathF.Max(front, p.Z);
                    // With a nacelle 2 long whose front is at z = 1, the pivot may lie from 0.7 to
                    // 1.3.
                    Assert.InRange(pivot.Z, front - s.NacelleLength * 0.15f, front + 0.3f);
                    // A fan has to fit inside its nacelle, while a propeller only has to keep to
                    // its catalogue radius, with 0.01 for rounding.
                    Assert.True(AircraftMeshes.RotorRadius(s, e) < (s.IsJet ? s.NacelleRadius : s.PropRadius + 0.01f));
                    break;
            }
            Assert.True(AircraftMeshes.PropellerSlow(s, e).TriangleCount > AircraftMeshes.BladeCount(s, e) * 4);
            Assert.True(AircraftMeshes.PropellerFast(s, e).TriangleCount > 0);
        }
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Drawn_wheels_rest_on_the_runway_once_the_aircraft_settles(int index)
    {
        var host = TestFlightSceneTests.Boot(index);
        // The wheels are measured only after four simulated seconds in fixed steps, which gives
        // the aircraft time to come to rest on its gear.
        host.RunSeconds(4f, Quillby.Platform.GameTime.FixedStep);
        var gear = host.Find("Example")!.Transform.Find(AircraftBuilder.GearObjectName)!;
        foreach (var r in gear.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            float lowest = float.MaxValue;
            // Lowest vertex in world space, so gear compression and the aircraft's attitude are
            // included. The runway surface is taken as height 0.
            foreach (var p in r.Mesh!.Positions) lowest = MathF.Min(lowest, r.Transform.TransformPoint(p).Y);
            output.WriteLine($"{AircraftCatalogue.Get(index).Name}: {r.GameObject.Name} lowest point {lowest:0.000} m");
            Assert.InRange(lowest, -0.08f, 0.1f);
        }
    }

    [Fact]
    public void Painting_a_model_number_puts_its_two_liveries_on_the_shared_materials()
    {
        var host = new GameHost();
        var world = host.World;
        AircraftPaint.Register(world.Resources);
        AircraftPaint.Apply(world, 4);
        var paint = AircraftPaint.TwinPaint(world);
        Assert.Equal("TwinPaint", paint.Name);
        Assert.Equal(Liveries.BodyPath(4), paint.Texture!.Name);
        Assert.Equal("Plane Textures/t4/deriva4", AircraftPaint.TwinTail(world).Texture!.Name);
        Assert.Same(paint, AircraftPaint.TwinPaint(world));

        // The material fetched earlier is not fetched again: Apply has to change its texture in
        // place, because aircraft already built hold that same material.
        AircraftPaint.Apply(world, 10);
        Assert.Equal("Plane Textures/t10/twin_paint10", paint.Texture!.Name);
        // Each livery is its own, in its entry's colours.
        var a = world.Resources.Load<Texture>(Liveries.BodyPath(1))!;
        var b = world.Resources.Load<Texture>(Liveries.BodyPath(2))!;
        // Pixels are stored row by row, so the index is row times width plus column. The column is
        // two thirds along: a width of 300 would give column 200.
        int mid = (LiveryLayout.LeftSideTop + 40) * LiveryLayout.BodyWidth + LiveryLayout.BodyWidth * 2 / 3;
        Assert.NotEqual(a.Pixels[mid], b.Pixels[mid]);
        // Model numbers start at 1 and catalogue indices at 0, so the livery of model 2 is
        // compared with entry 1.
        Assert.Equal(AircraftCatalogue.Get(1).Primary, b.Pixels[mid]);
        var swatch = LiveryLayout.Swatch(LiverySwatch.Base);
        // A swatch is a fraction of the texture's size, and scaling it gives a pixel column and
        // row. Y is not flipped: row 0 of the pixels matches Y = 0.
        int sx = (int)(swatch.X * LiveryLayout.BodyWidth), sy = (int)(swatch.Y * LiveryLayout.BodyHeight);
        Assert.Equal(AircraftCatalogue.Get(0).Primary, a.Pixels[sy * LiveryLayout.BodyWidth + sx]);
        Assert.Equal(Color.White, a.Pixels[(int)(LiveryLayout.Swatch(LiverySwatch.White).Y * LiveryLayout.BodyHeight) * LiveryLayout.BodyWidth
                                          + (int)(LiveryLayout.Swatch(LiverySwatch.White).X * LiveryLayout.BodyWidth)]);
    }
}
