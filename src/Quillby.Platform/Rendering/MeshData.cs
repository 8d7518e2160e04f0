using System.Numerics;

namespace Quillby.Platform.Rendering;

/// <summary>An indexed triangle mesh built in code. Colours are per vertex and multiply the material colour.</summary>
public sealed class MeshData
{
    public string Name { get; set; } = "mesh";
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Color> Colors { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<int> Indices { get; } = new();
    /// <summary>Bumps when the geometry changes so a renderer re-uploads it.</summary>
    public int Version { get; private set; }

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public void MarkChanged() => Version++;

    /// <summary>
    /// Only ever drawn (nothing reads its vertices back): a renderer that has the mesh on the GPU
    /// may let go of the lists here with <see cref="ReleaseGeometry"/>, and keeps its copy for good.
    /// </summary>
    public bool DrawOnly { get; set; }
    /// <summary>
    /// The colours may still change once the rest is let go (snow laid on the scenery): a release
    /// keeps <see cref="Colors"/>, and <see cref="MarkColorsChanged"/> sends them alone again.
    /// </summary>
    public bool KeepsColors { get; set; }
    /// <summary>Bumps when only the colours changed (a renderer sends them without the rest).</summary>
    public int ColorVersion { get; private set; }
    public void MarkColorsChanged() => ColorVersion++;
    /// <summary>True once <see cref="ReleaseGeometry"/> has run: the mesh lives on the GPU alone.</summary>
    public bool Released { get; private set; }
    /// <summary>How many triangles the mesh had when its lists were let go (else its current count).</summary>
    public int DrawnTriangles => Released ? _releasedTriangles : TriangleCount;
    private int _releasedTriangles;

    /// <summary>Drops the lists of a <see cref="DrawOnly"/> mesh (all but its colours if it <see cref="KeepsColors"/>); its version stays, so nothing uploads it again.</summary>
    public void ReleaseGeometry()
    {
        if (!DrawOnly || Released) return;
        _releasedTriangles = TriangleCount;
        Released = true;
        Positions.Clear(); Positions.Capacity = 0;
        Normals.Clear(); Normals.Capacity = 0;
        if (KeepsColors) Colors.TrimExcess();
        else { Colors.Clear(); Colors.Capacity = 0; }
        Uvs.Clear(); Uvs.Capacity = 0;
        Indices.Clear(); Indices.Capacity = 0;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Colors.Add(color);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>A flat-shaded triangle (its own three vertices), wound counter-clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        Indices.Add(i); Indices.Add(i + 1); Indices.Add(i + 2);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddTriangle(a, b, c, color);
        AddTriangle(a, c, d, color);
    }

    /// <summary>Appends another mesh moved by a matrix (merging static scenery into one mesh).</summary>
    public void Append(MeshData other, Matrix4x4 transform)
    {
        int offset = Positions.Count;
        for (int i = 0; i < other.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(other.Positions[i], transform));
            var n = Vector3.TransformNormal(other.Normals[i], transform);
            Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            Colors.Add(i < other.Colors.Count ? other.Colors[i] : Color.White);
            Uvs.Add(i < other.Uvs.Count ? other.Uvs[i] : default);
        }
        foreach (var index in other.Indices) Indices.Add(index + offset);
        Version++;
    }
}

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public Color WithAlpha(float a) => this with { A = ToByte(a) };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
