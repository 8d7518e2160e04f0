using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Rendering;

/// <summary>
/// Many small lights drawn as one batch: each a glowing dot facing the camera, at least a couple of
/// pixels wide however far it is, so a row of lights reads from kilometres away. Unlit and barely
/// fogged. Points are in the object's own frame and move with it.
/// </summary>
public sealed class LightPoints : Component
{
    /// <summary>The batch: four corners per light, all at its centre; a corner's offset in its texture coordinates, its size in its normal.</summary>
    public MeshData Mesh { get; } = new() { Name = "light points" };
    public bool Visible { get; set; } = true;
    /// <summary>Drawn only while the scene's <see cref="RenderSettings.NightLights"/> is on.</summary>
    public bool DarkOnly { get; set; } = true;

    public int Count => Mesh.VertexCount / 4;

    /// <summary>
    /// Adds a light of <paramref name="size"/> metres across near by, never under
    /// <paramref name="minPixels"/> pixels across on screen.
    /// </summary>
    public void Add(Vector3 position, Color color, float size = 0.8f, float minPixels = 2f)
    {
        var n = new Vector3(size * 0.5f, minPixels * 0.5f, 0f);
        int i = Mesh.AddVertex(position, n, color, new Vector2(-1f, -1f));
        Mesh.AddVertex(position, n, color, new Vector2(1f, -1f));
        Mesh.AddVertex(position, n, color, new Vector2(1f, 1f));
        Mesh.AddVertex(position, n, color, new Vector2(-1f, 1f));
        Mesh.Indices.Add(i); Mesh.Indices.Add(i + 1); Mesh.Indices.Add(i + 2);
        Mesh.Indices.Add(i); Mesh.Indices.Add(i + 2); Mesh.Indices.Add(i + 3);
        Mesh.MarkChanged();
    }

    public Vector3 PositionOf(int k) => Mesh.Positions[k * 4];
    public Color ColorOf(int k) => Mesh.Colors[k * 4];
}
