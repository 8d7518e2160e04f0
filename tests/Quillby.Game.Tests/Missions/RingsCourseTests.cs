using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Game.Missions;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Missions;

/// <summary>The generated ring courses against the course table, with their random steps.</summary>
[Collection("Runtime")]
public sealed class RingsCourseTests
{
    /// <summary>Rows of the course table: rings, start, height band, x return, x step (signed range), z step.</summary>
    public sealed record Row(int Rings, float X, float Z, float MinY, float MaxY, float XReturn, float StepLo, float StepHi, float ZStep, float[] Headings);

    private static float[] Same(int n, float first, float later)
    {
        var h = new float[n];
        for (int i = 0; i < n; i++) h[i] = i == 0 ? first : later;
        return h;
    }

    private static readonly Dictionary<int, Row> Table = new()
    {
        [9] = new(10, 726.5496f, 1887.671f, 50f, 100f, -238f, -500f, -200f, -600f, new[] { 90f, 30f, 30f, 30f, 30f, 30f, 30f, 30f, 30f, 0f }),
        [11] = new(10, 7503f, 1000f, 50f, 100f, -1538f, -2500f, -1500f, 200f, Same(10, 90f, 90f)),
        [16] = new(15, -650f, 4747f, 100f, 200f, 338f, 200f, 500f, -500f, Same(15, 0f, 0f)),
        [22] = new(6, -1150f, 1600f, 180f, 220f, 838f, 800f, 840f, -880f, Same(6, 90f, 0f)),
    };

    public static TheoryData<int> Missions() => new() { 9, 11, 16, 22 };

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_course_follows_its_row_of_the_table(int mission)
    {
        var row = Table[mission];
        var host = RingsFixture.Course(mission);
        var rings = RingsFixture.Rings(host);

        Assert.Equal(row.Rings, rings.Count);
        float returnLine = row.X;
        float previousX = row.X;
        for (int i = 0; i < rings.Count; i++)
        {
            var ring = rings[i];
            var p = ring.Transform.Position;
            Assert.Equal(RingScript.Unpassed, ring.Name);
            Assert.Equal(row.Z + i * row.ZStep, p.Z, 2);
            Assert.InRange(p.Y, row.MinY, row.MaxY);
            Assert.Equal(row.Headings[i], RingsFixture.Heading(ring.Transform), 2);
            // Upright: the opening's axis lies level.
            Assert.Equal(0f, ring.Transform.Forward.Y, 4);

            if (i == 0) Assert.Equal(row.X, p.X, 2);
            else
            {
                // Odd rings continue from the ring before; even ones from the return line, moved on by the x return.
                float from = i % 2 == 1 ? previousX : (returnLine += row.XReturn);
                Assert.InRange(p.X - from, row.StepLo - 0.01f, row.StepHi + 0.01f);
            }
            previousX = p.X;
        }
    }

    [Fact]
    public void Mission_9_runs_as_the_table_says_at_its_first_second_and_last_ring()
    {
        var rings = RingsFixture.Rings(RingsFixture.Course(9));
        var first = rings[0].Transform.Position;
        Assert.Equal(726.5496f, first.X, 3);
        Assert.InRange(first.Y, 50f, 100f);
        Assert.Equal(1887.671f, first.Z, 3);
        Assert.Equal(90f, RingsFixture.Heading(rings[0].Transform), 2);
        Assert.Equal(1287.671f, rings[1].Transform.Position.Z, 2);
        Assert.Equal(30f, RingsFixture.Heading(rings[1].Transform), 2);
        Assert.Equal(-3512.329f, rings[9].Transform.Position.Z, 2);
        Assert.Equal(0f, RingsFixture.Heading(rings[9].Transform), 2);
    }

    [Fact]
    public void Mission_11_steps_west_from_its_start_and_from_its_return_line()
    {
        var rings = RingsFixture.Rings(RingsFixture.Course(11));
        Assert.InRange(rings[1].Transform.Position.X, 7503f - 2500f - 0.01f, 7503f - 1500f + 0.01f);
        Assert.InRange(rings[2].Transform.Position.X, 7503f - 1538f - 2500f - 0.01f, 7503f - 1538f - 1500f + 0.01f);
        Assert.InRange(rings[4].Transform.Position.X, 7503f - 2 * 1538f - 2500f - 0.01f, 7503f - 2 * 1538f - 1500f + 0.01f);
    }

    [Fact]
    public void The_random_steps_differ_from_flight_to_flight_and_cover_their_range()
    {
        var a = RingsFixture.Rings(RingsFixture.Course(16, seed: 1));
        var b = RingsFixture.Rings(RingsFixture.Course(16, seed: 2));
        int differ = 0;
        for (int i = 1; i < a.Count; i++)
            if (MathF.Abs(a[i].Transform.Position.X - b[i].Transform.Position.X) > 0.5f) differ++;
        Assert.True(differ >= a.Count - 3, $"only {differ} of {a.Count - 1} rings moved between two flights");

        // Over many flights the height fills its band.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int seed = 10; seed < 16; seed++)
            foreach (var r in RingsFixture.Rings(RingsFixture.Course(22, seed: seed)))
            {
                lo = MathF.Min(lo, r.Transform.Position.Y);
                hi = MathF.Max(hi, r.Transform.Position.Y);
            }
        Assert.True(lo < 190f && hi > 210f, $"heights {lo:0.0}..{hi:0.0} do not spread over 180..220");
    }

    [Theory]
    [InlineData(2, 16, 15)]
    [InlineData(3, 9, 10)]
    [InlineData(3, 22, 6)]
    public void Modes_2_and_3_lay_out_their_own_mission(int mode, int mission, int rings)
    {
        Assert.Equal(rings, RingsFixture.Rings(RingsFixture.Course(mission, mode)).Count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(26)]
    [InlineData(0)]
    public void A_mission_without_a_course_of_its_own_gets_mission_9s(int mission)
    {
        var rings = RingsFixture.Rings(RingsFixture.Course(mission));
        Assert.Equal(10, rings.Count);
        Assert.Equal(1887.671f, rings[0].Transform.Position.Z, 2);
    }

    [Fact]
    public void No_mode_builds_no_course()
    {
        Assert.Empty(RingsFixture.Rings(RingsFixture.Course(9, mode: 0)));
    }

    [Fact]
    public void Every_ring_is_drawn_marked_on_the_minimap_and_has_its_triggers()
    {
        var rings = RingsFixture.Rings(RingsFixture.Course(25));
        Assert.Equal(12, rings.Count);
        var materials = new HashSet<Material>();
        foreach (var ring in rings)
        {
            var r = ring.GetComponent<MeshRenderer>()!;
            Assert.NotNull(r.Mesh);
            Assert.Equal(RingsTemplate.Red, r.Material!.Color);
            materials.Add(r.Material);
            Assert.True(ring.GetComponent<MinimapMarker>()!.IsActiveAndEnabled);
            Assert.True(ring.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.NotNull(ring.GetComponent<RingScript>());
            var gate = ring.Transform.Find(RingsTemplate.GateName)!.GameObject;
            Assert.True(gate.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.NotNull(gate.GetComponent<RingChildScript>());
        }
        // A passed ring turns green alone.
        Assert.Equal(rings.Count, materials.Count);
    }

    [Fact]
    public void The_ring_opens_along_its_local_z()
    {
        var mesh = RingsTemplate.Mesh;
        float maxZ = 0f, maxR = 0f;
        foreach (var p in mesh.Positions)
        {
            maxZ = MathF.Max(maxZ, MathF.Abs(p.Z));
            maxR = MathF.Max(maxR, new Vector2(p.X, p.Y).Length());
        }
        Assert.Equal(RingsTemplate.TubeRadius, maxZ, 2);
        Assert.Equal(RingsTemplate.Radius + RingsTemplate.TubeRadius, maxR, 2);
        // Outward faces: each triangle's winding agrees with its vertices' normals.
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            var n = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, $"triangle {i / 3} faces inward");
        }
    }
}
