using System.Numerics;
using Quillby.Platform.Physics;

namespace Quillby.Platform.Tests.Physics;

public class RaycastTests
{
    [Theory]
    [InlineData(LayerMask.Everything, "Near")]
    [InlineData(1, "Far")]
    [InlineData(1 << 3, "Near")]
    [InlineData((1 << 3) | 1, "Near")]
    [InlineData(1 << 5, null)]
    public void A_ray_cast_sees_only_the_layers_of_its_mask(int mask, string? expected)
    {
        var s = new PhysicsScene();
        var near = s.Object("Near", new Vector3(0f, 0f, 5f));
        near.Layer = 3;
        near.AddComponent<BoxCollider>();
        s.Object("Far", new Vector3(0f, 0f, 10f)).AddComponent<BoxCollider>();
        var trigger = s.Object("Zone", new Vector3(0f, 0f, 2f));
        trigger.AddComponent<BoxCollider>().IsTrigger = true;

        bool found = s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask, out var hit);

        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(expected == "Near" ? 4.5f : 9.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, hit.Distance), hit.Point);
        RigidbodyTests.AssertClose(-Vector3.UnitZ, hit.Normal, 1e-3f);
    }

    [Fact]
    public void Ray_casts_against_turned_offset_shapes_of_every_kind_agree_with_each_shapes_own_ray_test()
    {
        var s = new PhysicsScene();
        var plane = s.Object("Plane", new Vector3(3f, 8f, -2f));
        plane.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 0.4f);
        var rb = plane.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.CenterOfMass = new Vector3(0.3f, -0.2f, 1.1f);
        var fuselage = s.Object("Fuselage", Vector3.Zero, plane);
        fuselage.Transform.LocalPosition = new Vector3(0f, 0.5f, -1f);
        fuselage.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        fuselage.Transform.LocalScale = new Vector3(1f, 2f, 1.5f);
        var box = fuselage.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 1f, 6f);
        box.Center = new Vector3(0.2f, 0f, 0.5f);
        var nose = s.Object("Nose", Vector3.Zero, plane);
        nose.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        var ball = nose.AddComponent<SphereCollider>();
        ball.Radius = 0.8f;
        var hangar = s.Object("Hangar", new Vector3(-6f, 2f, 5f));
        hangar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.9f);
        var wall = hangar.AddComponent<BoxCollider>();
        wall.Size = new Vector3(4f, 3f, 2f);
        var mast = s.Object("Mast", new Vector3(8f, 3f, 6f));
        mast.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var pole = mast.AddComponent<CapsuleCollider>();
        pole.Radius = 0.6f;
        pole.Height = 5f;
        var apron = s.Object("Apron", new Vector3(0f, -3f, 12f));
        var tile = new Quillby.Platform.Rendering.MeshData();
        // Both faces, so rays from any side meet it.
        tile.AddQuad(new Vector3(-3f, 0f, -3f), new Vector3(-3f, 0f, 3f), new Vector3(3f, 0f, 3f), new Vector3(3f, 0f, -3f), default);
        tile.AddQuad(new Vector3(-3f, 0f, -3f), new Vector3(3f, 0f, -3f), new Vector3(3f, 0f, 3f), new Vector3(-3f, 0f, 3f), default);
        var floor = apron.AddComponent<MeshCollider>();
        floor.Mesh = tile;
        s.Step();

        var random = new Random(11);
        (Collider Collider, Vector3 Centre)[] targets =
        {
            (box, fuselage.Transform.TransformPoint(box.Center)),
            (ball, nose.Transform.Position),
            (wall, hangar.Transform.Position),
            (pole, mast.Transform.Position),
            (floor, apron.Transform.Position),
        };
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            var (target, centre) = targets[i % targets.Length];
            var aim = centre + new Vector3(Next(random), Next(random), Next(random)) * (i % 2 == 0 ? 0.4f : 4f);
            var from = aim + Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random))) * 20f;
            var dir = Vector3.Normalize(aim - from);

            bool expected = s.Physics.RaycastCollider(target, from, dir, 40f, out var own);
            bool any = s.Physics.Raycast(from, dir, 40f, out var hit);
            if (any && hit.Collider != target && (!expected || hit.Distance < own.Distance)) continue; // another shape in front
            Assert.Equal(expected, any);
            if (!expected) continue;
            hits++;
            Assert.Equal(own.Distance, hit.Distance, 2);
            Assert.True(Vector3.Dot(own.Normal, hit.Normal) > 0.99f, $"normal {hit.Normal}, the shape's own {own.Normal}");
        }
        Assert.True(hits > 150, $"only {hits} rays hit");
    }

    private static float Next(Random r) => (float)(r.NextDouble() * 2.0 - 1.0);

    [Fact]
    public void A_ray_stops_at_its_maximum_distance()
    {
        var s = new PhysicsScene();
        s.Object("Wall", new Vector3(0f, 0f, 10f)).AddComponent<BoxCollider>();
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 9f, out _));
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, 9.6f, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    // Straight down through vertices, edges and diagonals of the grid (where triangle tests miss).
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 2f)]
    [InlineData(2f, 3f)]
    [InlineData(2.7f, 2.7f)]
    [InlineData(13.3f, 41.9f)]
    public void Terrain_ray_casts_hit_the_surface_everywhere_including_shared_edges(float gx, float gz)
    {
        var s = new PhysicsScene();
        var terrain = s.Terrain(amplitude: 3f);
        var o = terrain.Origin;
        float x = o.X + gx * terrain.CellSize, z = o.Z + gz * terrain.CellSize;
        float ground = terrain.SampleHeight(x, z);

        Assert.True(s.Physics.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, 100f, out var hit));
        Assert.Equal(50f - ground, hit.Distance, 3);
        Assert.Same(terrain, hit.Collider);
        Assert.Equal("Ground", hit.Collider.Tag);
        Assert.True(hit.Normal.Y > 0.5f);
    }

    [Fact]
    public void A_slanted_ray_over_a_slope_hits_where_it_meets_the_surface_with_the_slope_normal()
    {
        var s = new PhysicsScene();
        var go = s.Object("Ramp", Vector3.Zero);
        var terrain = go.AddComponent<TerrainCollider>();
        // Rises 1 m per metre along x.
        var heights = new float[11 * 11];
        for (int z = 0; z < 11; z++) for (int x = 0; x < 11; x++) heights[z * 11 + x] = x;
        terrain.SetHeights(heights, 11, 11, 1f);

        var origin = new Vector3(0.5f, 6f, 5.2f);
        var dir = Vector3.Normalize(new Vector3(1f, -1f, 0.3f));
        Assert.True(s.Physics.Raycast(origin, dir, 50f, out var hit));

        Assert.Equal(hit.Point.X, hit.Point.Y, 3);
        RigidbodyTests.AssertClose(Vector3.Normalize(new Vector3(-1f, 1f, 0f)), hit.Normal, 1e-4f);
        Assert.False(s.Physics.Raycast(new Vector3(-5f, 1f, 5f), -Vector3.UnitX, 50f, out _));
    }
    // A scene with something of every kind: terrain, a box on layer 3, a sphere, a trigger box and a moving body.
    private static PhysicsScene Clutter()
    {
        var s = new PhysicsScene();
        s.Terrain(amplitude: 3f);
        var hangar = s.Object("Hangar", new Vector3(10f, 6f, -4f));
        hangar.Layer = 3;
        hangar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.9f);
        hangar.AddComponent<BoxCollider>().Size = new Vector3(6f, 4f, 3f);
        s.Object("Tank", new Vector3(-12f, 5f, 8f)).AddComponent<SphereCollider>().Radius = 2f;
        var zone = s.Object("Zone", new Vector3(0f, 20f, 0f));
        zone.AddComponent<BoxCollider>().Size = new Vector3(8f, 8f, 8f);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var plane = s.Object("Plane", new Vector3(0f, 12f, 0f));
        var rb = plane.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(30f, 0f, 0f);
        plane.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 5f);
        s.Step(5);
        return s;
    }

    [Fact]
    public void A_box_test_is_true_wherever_a_ray_inside_the_box_hits()
    {
        var s = Clutter();
        var random = new Random(5);
        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            var from = new Vector3(Next(random) * 30f, 3f + 8f * (Next(random) + 1f), Next(random) * 30f);
            var dir = Vector3.Normalize(new Vector3(Next(random), Next(random) - 0.8f, Next(random)));
            float length = 2f + 7f * (Next(random) + 1f);
            int mask = i % 3 == 0 ? 1 << 3 : i % 3 == 1 ? 1 : LayerMask.Everything;
            if (!s.Physics.Raycast(from, dir, length, mask, out _)) continue;
            hits++;
            var to = from + dir * length;
            Assert.True(s.Physics.CouldHit(Vector3.Min(from, to), Vector3.Max(from, to), mask), $"ray {i} from {from} along {dir}");
        }
        Assert.True(hits > 200, $"only {hits} rays hit");
    }

    [Theory]
    [InlineData(0f, 40f, 0f, 10f, LayerMask.Everything, false)] // high above the terrain, clear of everything
    [InlineData(0f, 5f, 0f, 2.5f, LayerMask.Everything, true)]  // down to the tops of the hills
    [InlineData(0f, 20f, 0f, 2f, LayerMask.Everything, false)]  // inside the trigger only
    [InlineData(10f, 6f, -4f, 1f, 1, false)]                    // the hangar is not on layer 0
    [InlineData(10f, 6f, -4f, 1f, 1 << 3, true)]
    [InlineData(-12f, 8f, 8f, 1.5f, 1, true)]                   // the tank's top
    [InlineData(150f, 1f, 0f, 2f, LayerMask.Everything, false)] // beside the terrain
    public void A_box_test_is_false_only_clear_of_every_collider_on_its_layers(float x, float y, float z, float half, int mask, bool expected)
    {
        var s = Clutter();
        var centre = new Vector3(x, y, z);
        Assert.Equal(expected, s.Physics.CouldHit(centre - new Vector3(half), centre + new Vector3(half), mask));
    }
    [Fact]
    public void A_box_over_low_ground_is_clear_though_a_hill_elsewhere_on_the_map_rises_above_it()
    {
        var s = new PhysicsScene();
        var ground = s.Object("Ground", new Vector3(-200f, 0f, -200f));
        var terrain = ground.AddComponent<TerrainCollider>();
        const int n = 201;
        var heights = new float[n * n];
        heights[190 * n + 190] = 60f; // one peak near the far corner, 2 m cells
        terrain.SetHeights(heights, n, n, 2f);
        s.Step();
        Assert.False(s.Physics.CouldHit(new Vector3(-10f, 10f, -10f), new Vector3(10f, 20f, 10f), LayerMask.Everything));
        Assert.True(s.Physics.CouldHit(new Vector3(-10f, -1f, -10f), new Vector3(10f, 20f, 10f), LayerMask.Everything));
        // Beside the peak, within its own cell: the slope up to it is there.
        Assert.True(s.Physics.CouldHit(new Vector3(178.5f, 10f, 178.5f), new Vector3(179.5f, 20f, 179.5f), LayerMask.Everything));
        Assert.True(s.Physics.Raycast(new Vector3(180f, 100f, 180f), -Vector3.UnitY, 100f, out var hit));
        Assert.Equal(40f, hit.Distance, 3);
    }
}
