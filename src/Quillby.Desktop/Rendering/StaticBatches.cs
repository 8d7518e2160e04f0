using System.Numerics;
using System.Runtime.CompilerServices;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Desktop.Rendering;

/// <summary>
/// Static scenery merged into few meshes: one per material and square area of the world. The
/// merge is redone only when the set of static renderers changes (a scene load, an object shown
/// or hidden), which a cheap per-frame fingerprint detects.
/// </summary>
internal sealed class StaticBatches
{
    public const float CellSize = 2000f;

    public sealed class Batch
    {
        public required MeshData Mesh;
        public required Material Material;
        public Vector3 Centre;
        public float Radius;
    }

    private readonly List<Batch> _batches = new();
    private long _fingerprint = long.MinValue;
    private int _count = -1;

    public IReadOnlyList<Batch> Batches => _batches;
    public int Rebuilds { get; private set; }

    public void Refresh(World world)
    {
        long fp = 17;
        int count = 0;
        var all = world.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshRenderer r || !IsDrawnStatic(r)) continue;
            count++;
            unchecked
            {
                fp = fp * 31 + RuntimeHelpers.GetHashCode(r);
                fp = fp * 31 + r.Mesh!.Version;
                fp = fp * 31 + RuntimeHelpers.GetHashCode(r.Material!);
            }
        }
        if (fp == _fingerprint && count == _count) return;
        _fingerprint = fp;
        _count = count;
        Rebuild(world);
    }

    /// <summary>
    /// Another mesh moved into the batch; texture coordinates only for a textured material (the
    /// batch is drawn with one, and untextured they would only take memory).
    /// </summary>
    private static void Append(MeshData into, MeshData other, in Matrix4x4 transform, bool uvs)
    {
        int offset = into.Positions.Count;
        for (int i = 0; i < other.Positions.Count; i++)
        {
            into.Positions.Add(Vector3.Transform(other.Positions[i], transform));
            var n = Vector3.TransformNormal(i < other.Normals.Count ? other.Normals[i] : Vector3.UnitY, transform);
            into.Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            into.Colors.Add(i < other.Colors.Count ? other.Colors[i] : Color.White);
            if (uvs) into.Uvs.Add(i < other.Uvs.Count ? other.Uvs[i] : default);
        }
        foreach (var index in other.Indices) into.Indices.Add(index + offset);
        into.MarkChanged();
    }

    private static bool IsDrawnStatic(MeshRenderer r) =>
        r.IsStatic && r.Visible && r.Mesh != null && r.Material != null && r.IsActiveAndEnabled;

    private void Rebuild(World world)
    {
        Rebuilds++;
        _batches.Clear();
        var byKey = new Dictionary<(Material, int, int), Batch>();
        var all = world.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshRenderer r || !IsDrawnStatic(r)) continue;
            var model = r.Transform.LocalToWorld;
            var p = model.Translation;
            var key = (r.Material!, (int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = new Batch { Mesh = new MeshData { Name = $"static {r.Material!.Name} {key.Item2},{key.Item3}" }, Material = r.Material! };
                byKey[key] = batch;
                _batches.Add(batch);
            }
            Append(batch.Mesh, r.Mesh!, model, r.Material!.Texture != null);
        }
        foreach (var b in _batches)
        {
            GpuMeshCache.ComputeBounds(b.Mesh, out b.Centre, out b.Radius);
        }
    }
}
