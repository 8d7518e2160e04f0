using System.Numerics;
using Quillby.Platform.Rendering;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Quillby.Platform.Rendering.Color;

namespace Quillby.Desktop.Rendering;

/// <summary>One vertex array on the GPU: 16-bit indices cap it at 65,535 vertices.</summary>
internal struct GpuPart
{
    public uint Vao, Positions, Normals, Colors, Uvs, Indices;
    public int IndexCount, VertexCount;
    public long Bytes;
}

/// <summary>An uploaded mesh: one or more GPU parts.</summary>
internal sealed class GpuMesh
{
    public GpuPart[] Parts = Array.Empty<GpuPart>();
    public int Version = -1, ColorVersion;
    public bool HasUvs;
    public long LastUsedFrame;
    public Vector3 BoundsCentre;
    public float BoundsRadius;
    public int Triangles;
}

/// <summary>
/// Uploads platform meshes once and keeps them by identity; a mesh whose version changed is
/// uploaded again, and meshes nobody drew for a while are freed. Vertices go straight from the
/// mesh's own lists into GPU buffers (no staging copy on the native heap, whose freed blocks would
/// stay in the process), normals packed to four bytes, texture coordinates only for meshes drawn
/// with a texture.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    // Attribute slots raylib binds its shaders' inputs to.
    private const uint PositionSlot = 0, UvSlot = 1, NormalSlot = 2, ColorSlot = 3;
    private const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlFloat = 0x1406;

    private readonly Dictionary<MeshData, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _evict = new();
    private readonly HashSet<MeshData> _pinned = new(ReferenceEqualityComparer.Instance);
    // Scratch for what cannot be sent as it is stored, reused from one upload to the next.
    private Vector3[] _positions = Array.Empty<Vector3>();
    private PackedNormal[] _normals = Array.Empty<PackedNormal>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private ushort[] _indices = Array.Empty<ushort>();

    public int Count => _meshes.Count;
    private long _released;

    /// <summary>Managed bytes let go by draw-only meshes since the last call.</summary>
    public long TakeReleasedBytes()
    {
        long r = _released;
        _released = 0;
        return r;
    }
    public int Uploads { get; private set; }
    /// <summary>Colour buffers sent alone (a re-coloured mesh keeps the rest on the GPU).</summary>
    public int ColorUploads { get; private set; }
    /// <summary>Bytes of vertex and index data held on the GPU.</summary>
    public long GpuBytes { get; private set; }

    /// <summary>
    /// The uploaded form of a mesh, or null when it has no triangles. <paramref name="uvs"/> asks
    /// for its texture coordinates (a mesh first uploaded without them is uploaded again).
    /// </summary>
    public GpuMesh? Get(MeshData mesh, long frame, bool uvs = false)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }
        if (!mesh.Released && (gpu.Version != mesh.Version || (uvs && !gpu.HasUvs && mesh.Uvs.Count > 0 && !_pinned.Contains(mesh))))
        {
            Unload(gpu);
            Upload(mesh, gpu, uvs);
            gpu.Version = mesh.Version;
            gpu.ColorVersion = mesh.ColorVersion;
            // A mesh only ever drawn stays on the GPU for good and no longer in managed memory; one
            // whose colours may change keeps them, and must be one part to take them alone.
            if (mesh.DrawOnly && gpu.Parts.Length > 0 && (!mesh.KeepsColors || gpu.Parts.Length == 1))
            {
                _pinned.Add(mesh);
                _released += mesh.Positions.Capacity * 24L + mesh.Uvs.Capacity * 8L + mesh.Indices.Capacity * 4L
                    + (mesh.KeepsColors ? 0 : mesh.Colors.Capacity * 4L);
                mesh.ReleaseGeometry();
            }
        }
        else if (gpu.ColorVersion != mesh.ColorVersion) SendColors(mesh, gpu, uvs);
        gpu.LastUsedFrame = frame;
        return gpu.Parts.Length == 0 ? null : gpu;
    }

    /// <summary>
    /// Uploads <paramref name="source"/>'s geometry now as the GPU form of <paramref name="key"/>,
    /// kept however long it goes undrawn and never uploaded again (terrain chunks, built one after
    /// another in one reused mesh). The key must not change.
    /// </summary>
    public void Pin(MeshData key, MeshData source, long frame, bool uvs = false)
    {
        if (_meshes.Remove(key, out var old)) Unload(old);
        // Terrain chunks come and go in flight: their holders are reused, not made anew.
        var gpu = old ?? (_spare.Count > 0 ? _spare.Pop() : new GpuMesh());
        gpu.ColorVersion = 0;
        Upload(source, gpu, uvs);
        gpu.Version = key.Version;
        gpu.LastUsedFrame = frame;
        _meshes[key] = gpu;
        _pinned.Add(key);
    }

    /// <summary>
    /// Only the colours changed: sent alone into the one part's colour buffer, else (several parts,
    /// or a vertex count that no longer matches) the whole mesh again while it still has its lists.
    /// </summary>
    private void SendColors(MeshData mesh, GpuMesh gpu, bool uvs)
    {
        gpu.ColorVersion = mesh.ColorVersion;
        if (gpu.Parts.Length == 1 && mesh.Colors.Count == gpu.Parts[0].VertexCount)
        {
            var colors = CollectionsMarshal.AsSpan(mesh.Colors);
            fixed (Color* p = colors) Rlgl.UpdateVertexBuffer(gpu.Parts[0].Colors, p, colors.Length * sizeof(Color), 0);
            ColorUploads++;
            return;
        }
        if (mesh.Released) return;
        uvs |= gpu.HasUvs;
        Unload(gpu);
        Upload(mesh, gpu, uvs);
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
        if (_meshes.Remove(mesh, out var gpu))
        {
            Unload(gpu);
            if (_spare.Count < SpareLimit) _spare.Push(gpu);
        }
    }

    private const int SpareLimit = 64;
    private readonly Stack<GpuMesh> _spare = new();
    private readonly Stack<GpuPart[]> _spareSingles = new();

    /// <summary>Scratch elements kept past a load: a terrain chunk's worth, so one sent in flight allocates nothing.</summary>
    private const int ScratchKept = 16384;

    /// <summary>Drops the upload scratch (after a load, when no upload is due for a while).</summary>
    public void ReleaseScratch()
    {
        _positions = Array.Empty<Vector3>();
        _normals = _normals.Length > ScratchKept ? new PackedNormal[ScratchKept] : _normals;
        _colors = Array.Empty<Color>();
        _uvs = Array.Empty<Vector2>();
        _indices = _indices.Length > ScratchKept ? new ushort[ScratchKept] : _indices;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Unload(g);
        _meshes.Clear();
    }

    private void Unload(GpuMesh gpu)
    {
        foreach (var p in gpu.Parts)
        {
            Rlgl.UnloadVertexArray(p.Vao);
            Rlgl.UnloadVertexBuffer(p.Positions);
            Rlgl.UnloadVertexBuffer(p.Normals);
            Rlgl.UnloadVertexBuffer(p.Colors);
            if (p.Uvs != 0) Rlgl.UnloadVertexBuffer(p.Uvs);
            Rlgl.UnloadVertexBuffer(p.Indices);
            GpuBytes -= p.Bytes;
        }
        if (gpu.Parts.Length == 1 && _spareSingles.Count < SpareLimit) _spareSingles.Push(gpu.Parts);
        gpu.Parts = Array.Empty<GpuPart>();
        gpu.Triangles = 0;
        gpu.HasUvs = false;
    }

    private void Upload(MeshData mesh, GpuMesh gpu, bool uvs)
    {
        Uploads++;
        ComputeBounds(mesh, out gpu.BoundsCentre, out gpu.BoundsRadius);
        int triangles = mesh.Indices.Count / 3;
        if (triangles == 0 || mesh.Positions.Count == 0) return;
        uvs &= mesh.Uvs.Count > 0;
        if (mesh.Positions.Count <= ushort.MaxValue)
        {
            var one = _spareSingles.Count > 0 ? _spareSingles.Pop() : new GpuPart[1];
            one[0] = Build(mesh, 0, triangles, null, uvs);
            gpu.Parts = one;
        }
        else
        {
            var parts = new List<GpuPart>();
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
                    parts.Add(Build(mesh, start, t - start, order, uvs));
                    remap.Clear(); order.Clear(); start = t;
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = mesh.Indices[t * 3 + k];
                    if (!remap.ContainsKey(v)) { remap[v] = order.Count; order.Add(v); }
                }
            }
            parts.Add(Build(mesh, start, triangles - start, order, uvs));
            gpu.Parts = parts.ToArray();
        }
        gpu.Triangles = triangles;
        gpu.HasUvs = uvs;
        foreach (var p in gpu.Parts) GpuBytes += p.Bytes;
    }

    /// <summary>
    /// A GPU part for triangles [firstTri, firstTri+count); order lists the vertices used (null =
    /// all, sent straight from the mesh's lists).
    /// </summary>
    private GpuPart Build(MeshData mesh, int firstTri, int count, List<int>? order, bool uvs)
    {
        int vcount = order?.Count ?? mesh.Positions.Count;
        var part = new GpuPart { IndexCount = count * 3, VertexCount = vcount, Vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(part.Vao);

        // Positions and colours are sent as they are stored when the part is the whole mesh.
        if (order == null) part.Positions = Buffer(CollectionsMarshal.AsSpan(mesh.Positions));
        else
        {
            var pos = Scratch(ref _positions, vcount);
            for (int i = 0; i < vcount; i++) pos[i] = mesh.Positions[order[i]];
            part.Positions = Buffer(pos);
        }
        Attribute(PositionSlot, 3, GlFloat, false, 12);

        var nrm = Scratch(ref _normals, vcount);
        for (int i = 0; i < vcount; i++)
        {
            int src = order?[i] ?? i;
            nrm[i] = PackedNormal.From(src < mesh.Normals.Count ? mesh.Normals[src] : Vector3.UnitY);
        }
        part.Normals = Buffer(nrm);
        Attribute(NormalSlot, 3, GlByte, true, 4);

        if (order == null && mesh.Colors.Count == vcount) part.Colors = Buffer(CollectionsMarshal.AsSpan(mesh.Colors));
        else
        {
            var col = Scratch(ref _colors, vcount);
            for (int i = 0; i < vcount; i++)
            {
                int src = order?[i] ?? i;
                col[i] = src < mesh.Colors.Count ? mesh.Colors[src] : Color.White;
            }
            part.Colors = Buffer(col);
        }
        Attribute(ColorSlot, 4, GlUnsignedByte, true, 4);

        if (uvs)
        {
            if (order == null && mesh.Uvs.Count == vcount) part.Uvs = Buffer(CollectionsMarshal.AsSpan(mesh.Uvs));
            else
            {
                var uv = Scratch(ref _uvs, vcount);
                for (int i = 0; i < vcount; i++)
                {
                    int src = order?[i] ?? i;
                    uv[i] = src < mesh.Uvs.Count ? mesh.Uvs[src] : default;
                }
                part.Uvs = Buffer(uv);
            }
            Attribute(UvSlot, 2, GlFloat, false, 8);
        }

        var idx = Scratch(ref _indices, count * 3);
        Dictionary<int, int>? back = null;
        if (order != null)
        {
            back = new Dictionary<int, int>(order.Count);
            for (int i = 0; i < order.Count; i++) back[order[i]] = i;
        }
        for (int t = 0; t < idx.Length; t++)
        {
            int v = mesh.Indices[firstTri * 3 + t];
            idx[t] = (ushort)(back != null ? back[v] : v);
        }
        fixed (ushort* p = idx) part.Indices = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        part.Bytes = vcount * (12L + 4 + 4 + (uvs ? 8 : 0)) + idx.Length * 2L;
        return part;
    }

    private static Span<T> Scratch<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
        return array.AsSpan(0, length);
    }

    private static uint Buffer<T>(Span<T> data) where T : unmanaged
    {
        fixed (T* p = data) return Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), false);
    }

    private static void Attribute(uint slot, int size, int type, bool normalised, int stride)
    {
        Rlgl.SetVertexAttribute(slot, size, type, normalised, stride, 0);
        Rlgl.EnableVertexAttribute(slot);
    }

    /// <summary>A unit normal in three signed bytes (and one of padding): a third of three floats.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PackedNormal
    {
        public sbyte X, Y, Z, W;

        public static PackedNormal From(Vector3 n) => new()
        {
            X = (sbyte)MathF.Round(Math.Clamp(n.X, -1f, 1f) * 127f),
            Y = (sbyte)MathF.Round(Math.Clamp(n.Y, -1f, 1f) * 127f),
            Z = (sbyte)MathF.Round(Math.Clamp(n.Z, -1f, 1f) * 127f),
        };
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
