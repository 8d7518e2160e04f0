using Quillby.Platform.Scene;

namespace Quillby.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's pose while the object is active.</summary>
public sealed class MeshRenderer : Component
{
    public MeshData? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool Visible { get; set; } = true;
    /// <summary>Static scenery never moves; a renderer may merge it with its neighbours.</summary>
    public bool IsStatic { get; set; }
    public bool CastsShadow { get; set; } = true;
    /// <summary>Beyond this distance from the camera the mesh is not drawn (0: always drawn); fog hides the cut.</summary>
    public float DrawDistance { get; set; }
    /// <summary>A lighter mesh drawn instead of <see cref="Mesh"/> once all of it is at least <see cref="FarDistance"/> away (null: none).</summary>
    public MeshData? FarMesh { get; set; }
    public float FarDistance { get; set; }
}
