using System.Numerics;

namespace Quillby.Platform.Physics;

/// <summary>
/// A static heightfield: <see cref="SamplesX"/> × <see cref="SamplesZ"/> heights <see cref="CellSize"/>
/// apart, sample (0, 0) at the object's position, x along world x and z along world z (the object's
/// rotation and scale are not used). Each cell is two triangles split along its (0,0)–(1,1) diagonal;
/// height queries, ray casts and contacts all use that same surface.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private float[] _heights = new float[4];
    private int _samplesX = 2;
    private int _samplesZ = 2;
    private float _cellSize = 1f;
    private float _minHeight;
    private float _maxHeight;
    // The highest sample of each square of Block × Block cells (edges shared), for quick "could it
    // reach the ground here" answers: one global maximum says yes over a whole map of hills.
    private const int Block = 16;
    private float[] _blockMax = new float[1];
    private int _blocksX = 1, _blocksZ = 1;

    internal TerrainProxy? Proxy;

    public int SamplesX => _samplesX;
    public int SamplesZ => _samplesZ;
    public float CellSize => _cellSize;
    public float MinHeight => _minHeight;
    public float MaxHeight => _maxHeight;
    /// <summary>Local heights, row by row: index z · <see cref="SamplesX"/> + x.</summary>
    public ReadOnlySpan<float> Heights => _heights;
    public Vector3 Origin => Transform.Position;
    /// <summary>Extent along x and z in metres.</summary>
    public Vector2 Size => new((_samplesX - 1) * _cellSize, (_samplesZ - 1) * _cellSize);

    /// <summary>Sets the grid (heights are copied). Needs at least 2 × 2 samples.</summary>
    public void SetHeights(ReadOnlySpan<float> heights, int samplesX, int samplesZ, float cellSize)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "A terrain needs at least 2 × 2 samples.");
        if (heights.Length != samplesX * samplesZ) throw new ArgumentException("Height count must be samplesX × samplesZ.", nameof(heights));
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cell size must be positive.");
        _heights = heights.ToArray();
        _samplesX = samplesX;
        _samplesZ = samplesZ;
        _cellSize = cellSize;
        _minHeight = float.MaxValue;
        _maxHeight = float.MinValue;
        foreach (var h in _heights)
        {
            if (h < _minHeight) _minHeight = h;
            if (h > _maxHeight) _maxHeight = h;
        }
        BuildBlocks();
        ShapeChanged();
    }

    private void BuildBlocks()
    {
        _blocksX = (_samplesX - 2) / Block + 1;
        _blocksZ = (_samplesZ - 2) / Block + 1;
        _blockMax = new float[_blocksX * _blocksZ];
        for (int bz = 0; bz < _blocksZ; bz++)
        for (int bx = 0; bx < _blocksX; bx++)
        {
            float m = float.MinValue;
            int x1 = Math.Min(bx * Block + Block, _samplesX - 1), z1 = Math.Min(bz * Block + Block, _samplesZ - 1);
            for (int z = bz * Block; z <= z1; z++)
            for (int x = bx * Block; x <= x1; x++)
                m = MathF.Max(m, _heights[z * _samplesX + x]);
            _blockMax[bz * _blocksX + bx] = m;
        }
    }

    /// <summary>
    /// The highest local height of the cells under the world rectangle [minX, maxX] × [minZ, maxZ], or
    /// float.MinValue when it lies off the grid.
    /// </summary>
    internal float MaxHeightIn(float minX, float minZ, float maxX, float maxZ)
    {
        var o = Origin;
        float gx0 = MathF.Floor((minX - o.X) / _cellSize), gx1 = MathF.Ceiling((maxX - o.X) / _cellSize);
        float gz0 = MathF.Floor((minZ - o.Z) / _cellSize), gz1 = MathF.Ceiling((maxZ - o.Z) / _cellSize);
        if (!(gx1 >= 0f && gz1 >= 0f && gx0 <= _samplesX - 1 && gz0 <= _samplesZ - 1)) return float.MinValue;
        int bx0 = (int)MathF.Max(gx0, 0f) / Block, bx1 = Math.Min((int)MathF.Min(gx1, _samplesX - 1) / Block, _blocksX - 1);
        int bz0 = (int)MathF.Max(gz0, 0f) / Block, bz1 = Math.Min((int)MathF.Min(gz1, _samplesZ - 1) / Block, _blocksZ - 1);
        float m = float.MinValue;
        for (int bz = bz0; bz <= bz1; bz++)
        for (int bx = bx0; bx <= bx1; bx++)
            m = MathF.Max(m, _blockMax[bz * _blocksX + bx]);
        return m;
    }

    /// <summary>True when (x, z) in world metres lies over the grid.</summary>
    public bool Contains(float worldX, float worldZ)
    {
        var o = Origin;
        float gx = (worldX - o.X) / _cellSize, gz = (worldZ - o.Z) / _cellSize;
        return gx >= 0f && gz >= 0f && gx <= _samplesX - 1 && gz <= _samplesZ - 1;
    }

    /// <summary>World height of the surface at (x, z), clamped to the grid's edge outside it.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        var o = Origin;
        return o.Y + LocalHeight((worldX - o.X) / _cellSize, (worldZ - o.Z) / _cellSize, out _);
    }

    /// <summary>World height and upward unit normal at (x, z); false (and nothing) outside the grid.</summary>
    public bool TryGetHeight(float worldX, float worldZ, out float height, out Vector3 normal)
    {
        var o = Origin;
        float gx = (worldX - o.X) / _cellSize, gz = (worldZ - o.Z) / _cellSize;
        if (gx < 0f || gz < 0f || gx > _samplesX - 1 || gz > _samplesZ - 1)
        {
            height = 0f; normal = Vector3.UnitY;
            return false;
        }
        height = o.Y + LocalHeight(gx, gz, out normal);
        return true;
    }

    internal float H(int x, int z) => _heights[z * _samplesX + x];

    /// <summary>Height at grid coordinates (clamped), with the normal of the triangle there.</summary>
    internal float LocalHeight(float gx, float gz, out Vector3 normal)
    {
        gx = Math.Clamp(gx, 0f, _samplesX - 1);
        gz = Math.Clamp(gz, 0f, _samplesZ - 1);
        int ix = Math.Min((int)gx, _samplesX - 2);
        int iz = Math.Min((int)gz, _samplesZ - 2);
        float fx = gx - ix, fz = gz - iz;
        float h00 = H(ix, iz), h10 = H(ix + 1, iz), h01 = H(ix, iz + 1), h11 = H(ix + 1, iz + 1);
        float dx, dz;
        if (fx >= fz) { dx = h10 - h00; dz = h11 - h10; }
        else { dx = h11 - h01; dz = h01 - h00; }
        normal = Vector3.Normalize(new Vector3(-dx / _cellSize, 1f, -dz / _cellSize));
        return h00 + fx * dx + fz * dz;
    }

    /// <summary>
    /// Ray against the heightfield: walks the cells under the ray and, in each, finds where the ray's
    /// height above the (piecewise linear) surface first drops to zero. No triangle-edge misses.
    /// A ray that starts below the surface hits at distance 0.
    /// </summary>
    internal bool RaycastSurface(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.UnitY;
        var o = Origin;
        // Grid frame: x and z in cells, y in metres above the terrain origin.
        float px = (origin.X - o.X) / _cellSize, pz = (origin.Z - o.Z) / _cellSize, py = origin.Y - o.Y;
        float dx = dir.X / _cellSize, dz = dir.Z / _cellSize, dy = dir.Y;
        float maxX = _samplesX - 1, maxZ = _samplesZ - 1;

        float t0 = 0f, t1 = maxDistance;
        if (!Clip(px, dx, 0f, maxX, ref t0, ref t1)) return false;
        if (!Clip(pz, dz, 0f, maxZ, ref t0, ref t1)) return false;
        // Nothing to hit while the ray stays above the highest sample.
        if (!Clip(py, dy, float.NegativeInfinity, _maxHeight, ref t0, ref t1)) return false;

        float t = t0;
        float fPrev = py + dy * t - LocalHeight(px + dx * t, pz + dz * t, out var nStart);
        if (fPrev <= 0f)
        {
            distance = t; normal = nStart;
            return true;
        }

        int cx = Math.Min((int)(px + dx * t), _samplesX - 2);
        int cz = Math.Min((int)(pz + dz * t), _samplesZ - 2);
        int stepX = dx > 0f ? 1 : -1, stepZ = dz > 0f ? 1 : -1;
        float tDeltaX = dx != 0f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = dx > 0f ? (cx + 1 - px) / dx : dx < 0f ? (cx - px) / dx : float.PositiveInfinity;
        float tMaxZ = dz > 0f ? (cz + 1 - pz) / dz : dz < 0f ? (cz - pz) / dz : float.PositiveInfinity;

        while (t < t1)
        {
            float tExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            // Inside one cell the surface has two planes, split where (x − cx) = (z − cz).
            float ax = px + dx * t - cx - (pz + dz * t - cz);
            float rate = dx - dz;
            if (rate != 0f)
            {
                float tDiag = t - ax / rate;
                if (tDiag > t && tDiag < tExit)
                {
                    if (Segment(cx, cz, px, py, pz, dx, dy, dz, t, tDiag, ref fPrev, out distance, out normal)) return true;
                    t = tDiag;
                }
            }
            if (Segment(cx, cz, px, py, pz, dx, dy, dz, t, tExit, ref fPrev, out distance, out normal)) return true;
            t = tExit;
            if (t >= t1) break;
            if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
            else { cz += stepZ; tMaxZ += tDeltaZ; }
            if (cx < 0 || cz < 0 || cx > _samplesX - 2 || cz > _samplesZ - 2) break;
        }
        return false;
    }

    // One straight piece of ray over one triangle: the height above the surface is linear in t.
    private bool Segment(int cx, int cz, float px, float py, float pz, float dx, float dy, float dz,
        float ta, float tb, ref float fa, out float distance, out Vector3 normal)
    {
        float tm = 0.5f * (ta + tb);
        float mx = px + dx * tm - cx, mz = pz + dz * tm - cz;
        float h00 = H(cx, cz), h10 = H(cx + 1, cz), h01 = H(cx, cz + 1), h11 = H(cx + 1, cz + 1);
        float sx, sz;
        if (mx >= mz) { sx = h10 - h00; sz = h11 - h10; }
        else { sx = h11 - h01; sz = h01 - h00; }
        float fb = py + dy * tb - (h00 + (px + dx * tb - cx) * sx + (pz + dz * tb - cz) * sz);
        if (fb <= 0f && fa > 0f)
        {
            distance = ta + (tb - ta) * fa / (fa - fb);
            normal = Vector3.Normalize(new Vector3(-sx / _cellSize, 1f, -sz / _cellSize));
            return true;
        }
        fa = fb;
        distance = 0f; normal = Vector3.UnitY;
        return false;
    }

    private static bool Clip(float p, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0f) return p >= min && p <= max;
        float a = (min - p) / d, b = (max - p) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
