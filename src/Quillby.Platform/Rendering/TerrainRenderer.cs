using Quillby.Platform.Scene;

namespace Quillby.Platform.Rendering;

/// <summary>Draws a height field at its object's position (rotation and scale are ignored).</summary>
public sealed class TerrainRenderer : Component
{
    public HeightField? Field { get; set; }
    public Material? Material { get; set; }
    public bool Visible { get; set; } = true;
    /// <summary>Cells along one side of a chunk at full detail.</summary>
    public int ChunkCells { get; set; } = 32;
}
