using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Cockpit;

/// <summary>Finding the scene's main camera and copying a rig's template camera onto it.</summary>
public static class CameraRig
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The active camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? FindMain(World world) => Camera.Main(world);

    /// <summary>Keeps a cached main camera fresh: looks it up again only when it has gone.</summary>
    public static Camera? Refresh(World world, ref Camera? cached)
    {
        if (cached == null || cached.IsDestroyed || !cached.IsActiveAndEnabled) cached = FindMain(world);
        return cached;
    }

    /// <summary>Field of view and clip distances of the rig's own camera onto the main camera.</summary>
    public static void CopyTemplate(Camera? template, Camera main)
    {
        if (template == null || ReferenceEquals(template, main)) return;
        main.FieldOfView = template.FieldOfView;
        main.NearClip = template.NearClip;
        main.FarClip = template.FarClip;
    }
}
