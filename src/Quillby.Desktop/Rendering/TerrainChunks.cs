using System.Numerics;
using Quillby.Platform.Rendering;

namespace Quillby.Desktop.Rendering;

/// <summary>
/// Cuts a height field into square chunks with four levels of detail (every 1st, 2nd, 4th and 8th
/// sample). Each chunk carries a skirt hanging below its edges so neighbours at different detail
/// show no cracks. <see cref="Mesh"/> builds a chunk's mesh and keeps it; the renderer instead
/// fills one reused mesh per chunk with <see cref="Fill"/> and sends it to the GPU under the
/// chunk's <see cref="Key"/> (all of them when the field is bound: a level first needed in flight
/// would otherwise cost a hitch), so the field's vertices never stand in memory all at once.
/// </summary>
internal sealed class TerrainChunks
{
    public const int Levels = 4;
    private MeshData?[] _meshes = Array.Empty<MeshData?>();
    private MeshData?[] _keys = Array.Empty<MeshData?>();
    private bool[] _onGpu = Array.Empty<bool>();
    private int _version = -1;
    private HeightField? _field;

    public int ChunkCells { get; private set; }
    public int ChunksX { get; private set; }
    public int ChunksZ { get; private set; }

    public void Bind(HeightField field, int chunkCells)
    {
        chunkCells = Math.Max(8, chunkCells / 8 * 8);
        if (ReferenceEquals(field, _field) && field.Version == _version && chunkCells == ChunkCells) return;
        _field = field;
        _version = field.Version;
        ChunkCells = chunkCells;
        ChunksX = (field.SamplesX - 2) / chunkCells + 1;
        ChunksZ = (field.SamplesZ - 2) / chunkCells + 1;
        _meshes = new MeshData?[ChunksX * ChunksZ * Levels];
        _keys = new MeshData?[_meshes.Length];
        _onGpu = new bool[_meshes.Length];
        Version++;
    }

    /// <summary>Bumps each time the chunk meshes are rebuilt.</summary>
    public int Version { get; private set; }


    /// <summary>
    /// The level of detail for a chunk whose nearest point is <paramref name="nearest"/> away:
    /// full detail under the aircraft, every 8th sample where the fog has the ground.
    /// </summary>
    public static int LevelAt(float nearest, float chunkSize) =>
        nearest < chunkSize * 0.75f ? 0 : nearest < chunkSize * 2f ? 1 : nearest < chunkSize * 4.5f ? 2 : 3;

    /// <summary>Levels from this one on stay on the GPU for every chunk from the field's binding.</summary>
    public const int AlwaysSent = 2;

    /// <summary>
    /// Sends the chunk's finer levels the camera can reach within a quarter of a chunk's width
    /// before they are drawn, and lets go of those it has left twice as far behind: only the chunks round the
    /// aircraft hold their full detail on the GPU, and a level is never first needed in the frame
    /// that draws it. Whether the chunk is in view does not matter, so turning round costs nothing.
    /// </summary>
    public void Keep(int cx, int cz, float nearest, GpuMeshCache meshes, MeshData scratch, long frame, bool uvs)
    {
        Reach(nearest, ChunkCells * _field!.CellSize, out int need, out int hold);
        int k0 = (cz * ChunksX + cx) * Levels;
        for (int level = 0; level < AlwaysSent; level++)
        {
            int k = k0 + level;
            if (level >= need && !_onGpu[k]) Send(cx, cz, level, meshes, scratch, frame, uvs);
            else if (level < hold && _onGpu[k]) { meshes.Forget(Key(cx, cz, level)); _onGpu[k] = false; }
        }
    }

    /// <summary>
    /// The finest level a chunk <paramref name="nearest"/> away must have on the GPU (what the
    /// camera can reach a quarter chunk nearer), and the finest it may keep (half a chunk nearer).
    /// </summary>
    public static void Reach(float nearest, float size, out int need, out int hold)
    {
        need = LevelAt(MathF.Max(0f, nearest - 0.25f * size), size);
        hold = LevelAt(MathF.Max(0f, nearest - 0.5f * size), size);
    }

    /// <summary>Fills <paramref name="scratch"/> with the chunk at a level and pins it on the GPU under its key.</summary>
    public void Send(int cx, int cz, int level, GpuMeshCache meshes, MeshData scratch, long frame, bool uvs)
    {
        Fill(cx, cz, level, scratch);
        meshes.Pin(Key(cx, cz, level), scratch, frame, uvs);
        _onGpu[(cz * ChunksX + cx) * Levels + level] = true;
    }

    /// <summary>Centre and radius of a chunk in the field's local space.</summary>
    public void ChunkBounds(int cx, int cz, out Vector3 centre, out float radius)
    {
        var f = _field!;
        float size = ChunkCells * f.CellSize;
        float x0 = cx * size, z0 = cz * size;
        float x1 = MathF.Min(x0 + size, f.SizeX), z1 = MathF.Min(z0 + size, f.SizeZ);
        float lo = float.MaxValue, hi = float.MinValue;
        int i0 = cx * ChunkCells, j0 = cz * ChunkCells;
        for (int j = j0; j <= Math.Min(j0 + ChunkCells, f.SamplesZ - 1); j += 4)
            for (int i = i0; i <= Math.Min(i0 + ChunkCells, f.SamplesX - 1); i += 4)
            {
                float h = f.Heights[j * f.SamplesX + i];
                lo = MathF.Min(lo, h); hi = MathF.Max(hi, h);
            }
        centre = f.Origin + new Vector3((x0 + x1) * 0.5f, (lo + hi) * 0.5f, (z0 + z1) * 0.5f);
        radius = new Vector3(x1 - x0, hi - lo + 20f, z1 - z0).Length() * 0.5f;
    }

    /// <summary>A chunk's mesh, built on first use and kept.</summary>
    public MeshData Mesh(int cx, int cz, int level)
    {
        int k = (cz * ChunksX + cx) * Levels + level;
        if (_meshes[k] == null)
        {
            var mesh = new MeshData { Name = Name(cx, cz, level) };
            Fill(cx, cz, level, mesh);
            _meshes[k] = mesh;
        }
        return _meshes[k]!;
    }

    /// <summary>An empty mesh standing for a chunk: the name its uploaded geometry is kept under.</summary>
    public MeshData Key(int cx, int cz, int level)
    {
        int k = (cz * ChunksX + cx) * Levels + level;
        return _keys[k] ??= new MeshData { Name = Name(cx, cz, level) };
    }

    private static string Name(int cx, int cz, int level) => $"terrain {cx},{cz} lod {level}";

    /// <summary>Replaces <paramref name="mesh"/>'s geometry with the chunk's.</summary>
    public void Fill(int cx, int cz, int level, MeshData mesh)
    {
        var f = _field!;
        int step = 1 << level;
        int i0 = cx * ChunkCells, j0 = cz * ChunkCells;
        int i1 = Math.Min(i0 + ChunkCells, f.SamplesX - 1), j1 = Math.Min(j0 + ChunkCells, f.SamplesZ - 1);
        mesh.Positions.Clear(); mesh.Normals.Clear(); mesh.Colors.Clear(); mesh.Uvs.Clear(); mesh.Indices.Clear();
        mesh.MarkChanged();
        // Sample columns/rows, always including the chunk's last edge.
        Span<int> cols = stackalloc int[ChunkCells / step + 2];
        Span<int> rows = stackalloc int[ChunkCells / step + 2];
        int nc = Samples(i0, i1, step, cols), nr = Samples(j0, j1, step, rows);
        // Sized up front: outgrown lists would be garbage the size of the mesh.
        int vertices = nc * nr + 2 * (nc + nr), indices = (nc - 1) * (nr - 1) * 6 + 2 * (nc + nr) * 6;
        if (mesh.Positions.Capacity < vertices)
        {
            mesh.Positions.Capacity = vertices; mesh.Normals.Capacity = vertices; mesh.Colors.Capacity = vertices; mesh.Uvs.Capacity = vertices;
        }
        if (mesh.Indices.Capacity < indices) mesh.Indices.Capacity = indices;
        for (int r = 0; r < nr; r++)
            for (int c = 0; c < nc; c++)
                AddSample(mesh, f, cols[c], rows[r], 0f);
        for (int r = 0; r < nr - 1; r++)
            for (int c = 0; c < nc - 1; c++)
            {
                int a = r * nc + c, b = a + 1, d = a + nc, e = d + 1;
                // Front faces have normal = cross(v1 - v0, v2 - v0) pointing up; each cell is split
                // along its (0,0)–(1,1) diagonal like the physics heightfield, so what is drawn is
                // what the wheels roll on.
                mesh.Indices.Add(a); mesh.Indices.Add(d); mesh.Indices.Add(e);
                mesh.Indices.Add(a); mesh.Indices.Add(e); mesh.Indices.Add(b);
            }
        float drop = 4f * step * f.CellSize * 0.25f + 6f;
        // Skirts: walk the border and hang a strip below it.
        AddSkirt(mesh, f, nc, nr, cols, rows, drop);
    }

    private static int Samples(int from, int to, int step, Span<int> into)
    {
        int n = 0;
        for (int v = from; v < to; v += step) into[n++] = v;
        into[n++] = to;
        return n;
    }

    private static void AddSample(MeshData mesh, HeightField f, int i, int j, float drop)
    {
        var p = new Vector3(i * f.CellSize, f.Heights[j * f.SamplesX + i] - drop, j * f.CellSize);
        mesh.AddVertex(p, f.NormalAt(i, j), f.Colors[j * f.SamplesX + i]);
    }

    private static void AddSkirt(MeshData mesh, HeightField f, int nc, int nr, Span<int> cols, Span<int> rows, float drop)
    {
        // Four edges, each as (grid index of top vertex) sequences; the strip faces outward.
        for (int edge = 0; edge < 4; edge++)
        {
            int count = edge < 2 ? nc : nr;
            int baseIndex = mesh.VertexCount;
            for (int s = 0; s < count; s++)
            {
                int gi = GridIndex(edge, s, nc, nr);
                int c = gi % nc, r = gi / nc;
                AddSample(mesh, f, cols[c], rows[r], drop);
            }
            for (int s = 0; s < count - 1; s++)
            {
                int t0 = GridIndex(edge, s, nc, nr), t1 = GridIndex(edge, s + 1, nc, nr);
                int b0 = baseIndex + s, b1 = baseIndex + s + 1;
                // Facing outward only: a crack is looked into from the neighbour's side, and from
                // this chunk's own side its skirt lies under its ground.
                if (edge is 1 or 2)
                {
                    mesh.Indices.Add(t0); mesh.Indices.Add(b0); mesh.Indices.Add(t1);
                    mesh.Indices.Add(t1); mesh.Indices.Add(b0); mesh.Indices.Add(b1);
                }
                else
                {
                    mesh.Indices.Add(t0); mesh.Indices.Add(t1); mesh.Indices.Add(b0);
                    mesh.Indices.Add(t1); mesh.Indices.Add(b1); mesh.Indices.Add(b0);
                }
            }
        }
    }

    private static int GridIndex(int edge, int s, int nc, int nr) => edge switch
    {
        0 => s,                       // bottom row
        1 => (nr - 1) * nc + s,       // top row
        2 => s * nc,                  // left column
        _ => s * nc + nc - 1,         // right column
    };
}
