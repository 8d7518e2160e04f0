using System.Numerics;
using Quillby.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Quillby.Desktop.Rendering;

/// <summary>An uploaded mesh: one or more GPU parts (16-bit indices cap a part at 65,535 vertices).</summary>
internal sealed class GpuMesh
{
    public RlMesh[] Parts = Array.Empty<RlMesh>();
    public int Version = -1;
    public long LastUsedFrame;
    public Vector3 BoundsCentre;
    public float BoundsRadius;
    public int Triangles;
}

/// <summary>
/// Uploads platform meshes once and keeps them by identity; a mesh whose version changed is
/// uploaded again, and meshes nobody drew for a while are freed.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<MeshData, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _evict = new();
    private readonly HashSet<MeshData> _pinned = new(ReferenceEqualityComparer.Instance);

    public int Count => _meshes.Count;
    public int Uploads { get; private set; }

    /// <summary>The uploaded form of a mesh, or null when it has no triangles.</summary>
    public GpuMesh? Get(MeshData mesh, long frame)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }
        if (gpu.Version != mesh.Version)
        {
            Unload(gpu);
            Upload(mesh, gpu);
            gpu.Version = mesh.Version;
        }
        gpu.LastUsedFrame = frame;
        return gpu.Parts.Length == 0 ? null : gpu;
    }

    /// <summary>Uploads now and keeps the mesh however long it goes undrawn (terrain chunks).</summary>
    public void Pin(MeshData mesh, long frame)
    {
        _pinned.Add(mesh);
        Get(mesh, frame);
    }

    /// <summary>Frees meshes not drawn in the last <paramref name="idleFrames"/> frames.</summary>
    public void Collect(long frame, long idleFrames)
    {
        _evict.Clear();
        foreach (var kv in _meshes)
            if (frame - kv.Value.LastUsedFrame > idleFrames && !_pinned.Contains(kv.Key)) _evict.Add(kv.Key);
        foreach (var m in _evict)
        {
            Unload(_meshes[m]);
            _meshes.Remove(m);
        }
    }

    public void Forget(MeshData mesh)
    {
        _pinned.Remove(mesh);
        if (_meshes.Remove(mesh, out var gpu)) Unload(gpu);
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Unload(g);
        _meshes.Clear();
    }

    private static void Unload(GpuMesh gpu)
    {
        foreach (var p in gpu.Parts) Raylib_cs.Raylib.UnloadMesh(p);
        gpu.Parts = Array.Empty<RlMesh>();
        gpu.Triangles = 0;
    }

    private void Upload(MeshData mesh, GpuMesh gpu)
    {
        Uploads++;
        ComputeBounds(mesh, out gpu.BoundsCentre, out gpu.BoundsRadius);
        int triangles = mesh.Indices.Count / 3;
        if (triangles == 0 || mesh.Positions.Count == 0) return;
        var parts = new List<RlMesh>();
        if (mesh.Positions.Count <= ushort.MaxValue)
        {
            parts.Add(Build(mesh, 0, triangles, null));
        }
        else
        {
            // Split by triangles, renumbering the vertices each part uses.
            var remap = new Dictionary<int, int>();
            var order = new List<int>();
            int start = 0;
            for (int t = 0; t < triangles; t++)
            {
                int newVerts = 0;
                for (int k = 0; k < 3; k++) if (!remap.ContainsKey(mesh.Indices[t * 3 + k])) newVerts++;
                if (remap.Count + newVerts > ushort.MaxValue)
                {
                    parts.Add(Build(mesh, start, t - start, order));
                    remap.Clear(); order.Clear(); start = t;
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = mesh.Indices[t * 3 + k];
                    if (!remap.ContainsKey(v)) { remap[v] = order.Count; order.Add(v); }
                }
            }
            parts.Add(Build(mesh, start, triangles - start, order));
        }
        gpu.Parts = parts.ToArray();
        gpu.Triangles = triangles;
    }

    /// <summary>A GPU part for triangles [firstTri, firstTri+count); order lists the vertices used (null = all).</summary>
    private static unsafe RlMesh Build(MeshData mesh, int firstTri, int count, List<int>? order)
    {
        int vcount = order?.Count ?? mesh.Positions.Count;
        var m = new RlMesh(vcount, count);
        m.AllocVertices(); m.AllocNormals(); m.AllocColors(); m.AllocTexCoords(); m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        var uv = m.TexCoordsAs<Vector2>();
        Dictionary<int, int>? back = null;
        if (order != null)
        {
            back = new Dictionary<int, int>(order.Count);
            for (int i = 0; i < order.Count; i++) back[order[i]] = i;
        }
        for (int i = 0; i < vcount; i++)
        {
            int src = order?[i] ?? i;
            pos[i] = mesh.Positions[src];
            nrm[i] = src < mesh.Normals.Count ? mesh.Normals[src] : Vector3.UnitY;
            var c = src < mesh.Colors.Count ? mesh.Colors[src] : Platform.Rendering.Color.White;
            col[i] = new Raylib_cs.Color(c.R, c.G, c.B, c.A);
            uv[i] = src < mesh.Uvs.Count ? mesh.Uvs[src] : default;
        }
        var idx = m.IndicesAs<ushort>();
        for (int t = 0; t < count * 3; t++)
        {
            int v = mesh.Indices[firstTri * 3 + t];
            idx[t] = (ushort)(back != null ? back[v] : v);
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // The GPU holds the vertices now; raylib's own copy would only double the memory. The
        // indices stay: raylib draws a mesh indexed only while it still has them.
        Raylib_cs.Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib_cs.Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib_cs.Raylib.MemFree(m.Colors); m.Colors = null;
        Raylib_cs.Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        return m;
    }

    public static void ComputeBounds(MeshData mesh, out Vector3 centre, out float radius)
    {
        if (mesh.Positions.Count == 0) { centre = default; radius = 0f; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        centre = (min + max) * 0.5f;
        radius = (max - min).Length() * 0.5f;
    }
}
