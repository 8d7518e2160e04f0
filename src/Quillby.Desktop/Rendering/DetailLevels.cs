using Quillby.Platform.Rendering;

namespace Quillby.Desktop.Rendering;

/// <summary>
/// What distance leaves of a thing: the sky dome stands round the camera at a fixed share of the
/// far clip and is drawn over everything behind it, so what lies wholly beyond it is never seen;
/// nearer, a renderer's lighter mesh takes over once all of it is far enough away.
/// </summary>
internal static class DetailLevels
{
    /// <summary>The sky dome's radius as a share of the far clip (its corners touch it; its faces lie inside).</summary>
    public const float SkyShare = 0.8f;

    public static float SkyRadius(float far) => far * SkyShare;

    /// <summary>
    /// True when a thing whose nearest point is <paramref name="nearest"/> away lies wholly behind
    /// the sky dome: the dome's pixels would cover every one of its own.
    /// </summary>
    public static bool BehindSky(float nearest, float far) => nearest > SkyRadius(far);

    /// <summary>The mesh to draw for a renderer whose nearest point is <paramref name="nearest"/> away.</summary>
    public static MeshData Choose(MeshRenderer r, float nearest) =>
        r.FarMesh != null && r.FarDistance > 0f && nearest >= r.FarDistance ? r.FarMesh : r.Mesh!;
}
