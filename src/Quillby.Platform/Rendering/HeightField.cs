using System.Numerics;

namespace Quillby.Platform.Rendering;

/// <summary>
/// A regular grid of terrain heights with a colour per sample, in world units: sample (i, j) sits at
/// origin + (i·CellSize, height, j·CellSize). The renderer draws it in chunks whose detail falls
/// with distance; ground queries use <see cref="SampleHeight"/>.
/// </summary>
public sealed class HeightField
{
    public HeightField(int samplesX, int samplesZ, float cellSize, Vector3 origin)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "A height field needs at least 2 × 2 samples.");
        if (cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Origin = origin;
        Heights = new float[samplesX * samplesZ];
        Colors = new Color[samplesX * samplesZ];
        Array.Fill(Colors, Color.White);
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float CellSize { get; }
    public Vector3 Origin { get; }
    /// <summary>Row-major: index = j · SamplesX + i.</summary>
    public float[] Heights { get; }
    public Color[] Colors { get; }
    public int Version { get; private set; }

    public float SizeX => (SamplesX - 1) * CellSize;
    public float SizeZ => (SamplesZ - 1) * CellSize;

    public void MarkChanged() => Version++;

    public float GetHeight(int i, int j)
    {
        i = Math.Clamp(i, 0, SamplesX - 1);
        j = Math.Clamp(j, 0, SamplesZ - 1);
        return Heights[j * SamplesX + i];
    }

    public void SetSample(int i, int j, float height, Color color)
    {
        Heights[j * SamplesX + i] = height;
        Colors[j * SamplesX + i] = color;
    }

    /// <summary>World height under (x, z), bilinear between samples, clamped at the edges.</summary>
    public float SampleHeight(float x, float z)
    {
        float fx = Math.Clamp((x - Origin.X) / CellSize, 0f, SamplesX - 1);
        float fz = Math.Clamp((z - Origin.Z) / CellSize, 0f, SamplesZ - 1);
        int i = Math.Min((int)fx, SamplesX - 2), j = Math.Min((int)fz, SamplesZ - 2);
        float tx = fx - i, tz = fz - j;
        float h00 = Heights[j * SamplesX + i], h10 = Heights[j * SamplesX + i + 1];
        float h01 = Heights[(j + 1) * SamplesX + i], h11 = Heights[(j + 1) * SamplesX + i + 1];
        return Origin.Y + (h00 + (h10 - h00) * tx) * (1f - tz) + (h01 + (h11 - h01) * tx) * tz;
    }

    /// <summary>Upward surface normal at sample (i, j) from its neighbours.</summary>
    public Vector3 NormalAt(int i, int j)
    {
        float dx = GetHeight(i + 1, j) - GetHeight(i - 1, j);
        float dz = GetHeight(i, j + 1) - GetHeight(i, j - 1);
        return Vector3.Normalize(new Vector3(-dx, 2f * CellSize, -dz));
    }
}
