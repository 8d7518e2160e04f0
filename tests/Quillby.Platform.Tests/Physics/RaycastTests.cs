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
}
