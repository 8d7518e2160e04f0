using System.Numerics;
using Quillby.Desktop.Rendering;
using Quillby.Platform.Rendering;

namespace Quillby.Desktop.Tests;

public class TerrainChunksTests
{
    private static HeightField Hills(int samples)
    {
        var f = new HeightField(samples, samples, 10f, new Vector3(-100, 0, -50));
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
                f.SetSample(i, j, 20f * MathF.Sin(i * 0.2f) * MathF.Cos(j * 0.15f), Color.White);
        return f;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_level_of_a_chunk_faces_up_and_sits_on_the_height_field(int level)
    {
        var f = Hills(70);
        var chunks = new TerrainChunks();
        chunks.Bind(f, 32);
        Assert.Equal(3, chunks.ChunksX); // 69 cells: 32 + 32 + 5
        for (int cz = 0; cz < chunks.ChunksZ; cz++)
            for (int cx = 0; cx < chunks.ChunksX; cx++)
            {
                var m = chunks.Mesh(cx, cz, level);
                int up = 0, surface = 0;
                for (int t = 0; t < m.Indices.Count; t += 3)
                {
                    var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
                    var n = Vector3.Cross(b - a, c - a);
                    if (MathF.Abs(n.Y) < 1e-3f * n.Length()) continue; // skirt walls
                    surface++;
                    if (n.Y > 0) up++;
                }
                Assert.True(surface > 0);
                Assert.Equal(surface, up);
                foreach (var p in m.Positions)
                {
                    float expected = f.SampleHeight(p.X + f.Origin.X, p.Z + f.Origin.Z);
                    Assert.True(MathF.Abs(p.Y - expected) < 1e-3f || p.Y < expected - 1f, "a vertex is on the ground or on a skirt below it");
                }
            }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Every_skirt_faces_out_of_its_chunk_once(int level)
    {
        var f = Hills(70);
        var chunks = new TerrainChunks();
        chunks.Bind(f, 32);
        for (int cz = 0; cz < chunks.ChunksZ; cz++)
            for (int cx = 0; cx < chunks.ChunksX; cx++)
            {
                var m = chunks.Mesh(cx, cz, level);
                chunks.ChunkBounds(cx, cz, out var centre, out _);
                centre -= f.Origin;
                int skirts = 0;
                var cells = new HashSet<(int, int, int)>();
                for (int t = 0; t < m.Indices.Count; t += 3)
                {
                    var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
                    var n = Vector3.Cross(b - a, c - a);
                    if (MathF.Abs(n.Y) >= 1e-3f * n.Length()) continue;
                    skirts++;
                    var mid = (a + b + c) / 3f - centre;
                    Assert.True(n.X * mid.X + n.Z * mid.Z > 0f, $"chunk {cx},{cz}: a skirt faces into its chunk");
                    // One quad (two triangles) per step of the edge, none drawn twice over.
                    var key = ((int)MathF.Round((a.X + b.X + c.X) / 3f), (int)MathF.Round((a.Z + b.Z + c.Z) / 3f), (int)MathF.Round((a.Y + b.Y + c.Y) / 3f));
                    Assert.True(cells.Add(key), $"chunk {cx},{cz}: two skirt triangles in one place");
                }
                Assert.True(skirts > 0);
            }
    }

    [Fact]
    public void Coarser_levels_have_fewer_triangles_and_the_chunks_cover_the_whole_field()
    {
        var f = Hills(65);
        var chunks = new TerrainChunks();
        chunks.Bind(f, 32);
        int prev = int.MaxValue;
        for (int level = 0; level < TerrainChunks.Levels; level++)
        {
            int tris = chunks.Mesh(0, 0, level).TriangleCount;
            Assert.True(tris < prev);
            prev = tris;
        }
        float maxX = float.MinValue, maxZ = float.MinValue;
        for (int cz = 0; cz < chunks.ChunksZ; cz++)
            for (int cx = 0; cx < chunks.ChunksX; cx++)
                foreach (var p in chunks.Mesh(cx, cz, 3).Positions) { maxX = MathF.Max(maxX, p.X); maxZ = MathF.Max(maxZ, p.Z); }
        Assert.Equal(f.SizeX, maxX, 3);
        Assert.Equal(f.SizeZ, maxZ, 3);
    }

    [Fact]
    public void A_changed_field_builds_new_meshes()
    {
        var f = Hills(33);
        var chunks = new TerrainChunks();
        chunks.Bind(f, 32);
        var before = chunks.Mesh(0, 0, 0);
        chunks.Bind(f, 32);
        Assert.Same(before, chunks.Mesh(0, 0, 0));
        f.SetSample(3, 3, 500f, Color.White);
        f.MarkChanged();
        chunks.Bind(f, 32);
        Assert.NotSame(before, chunks.Mesh(0, 0, 0));
    }

    [Fact]
    public void One_mesh_refilled_chunk_after_chunk_holds_each_chunk_exactly_and_keys_stay_empty()
    {
        var f = Hills(70);
        var chunks = new TerrainChunks();
        chunks.Bind(f, 32);
        var scratch = new MeshData();
        // The big chunk first, so the small one after it must not keep any of its vertices.
        foreach (var (cx, cz, level) in new[] { (0, 0, 0), (2, 2, 0), (1, 0, 2), (0, 1, 3) })
        {
            chunks.Fill(cx, cz, level, scratch);
            var own = chunks.Mesh(cx, cz, level);
            Assert.Equal(own.Positions, scratch.Positions);
            Assert.Equal(own.Normals, scratch.Normals);
            Assert.Equal(own.Colors, scratch.Colors);
            Assert.Equal(own.Indices, scratch.Indices);
            var key = chunks.Key(cx, cz, level);
            Assert.Same(key, chunks.Key(cx, cz, level));
            Assert.Equal(0, key.VertexCount);
        }
    }

    [Theory]
    [InlineData(3200f)]
    [InlineData(320f)]
    public void The_level_drawn_a_quarter_chunk_nearer_is_already_sent_and_none_sent_is_let_go_while_needed(float size)
    {
        for (float d = 0f; d < size * 8f; d += size * 0.01f)
        {
            TerrainChunks.Reach(d, size, out int need, out int hold);
            Assert.True(hold <= need, $"at {d} m a level still needed would be let go");
            for (float ahead = 0f; ahead <= size * 0.25f && ahead <= d; ahead += size * 0.01f)
                Assert.True(TerrainChunks.LevelAt(d - ahead, size) >= need, $"at {d - ahead} m level {TerrainChunks.LevelAt(d - ahead, size)} is drawn unsent");
        }
    }
}
