using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Cockpit;

/// <summary>Finding the scene's main camera and copying a rig's template camera onto it.</summary>
public static class CameraRig
{
    /// <summary>Keeps a cached main camera fresh: looks it up again only when it has gone.</summary>
    public static Camera? Refresh(World world, ref Camera? cached)
    {
        if (cached == null || cached.IsDestroyed || !cached.IsActiveAndEnabled) cached = Camera.Main(world);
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

    /// <summary>Zooms the rig's own camera by an axis reading (0 when the rig has no zoom) and keeps it in its limits.</summary>
    public static void Zoom(Camera camera, float axis, float speed, float dt, float minFov, float maxFov)
    {
        camera.FieldOfView = ClampFov(camera.FieldOfView - axis * speed * dt, minFov, maxFov);
    }

    /// <summary>A field of view kept between two limits, whichever way round a rig was tuned.</summary>
    public static float ClampFov(float fov, float a, float b) => Math.Clamp(fov, MathF.Min(a, b), MathF.Max(a, b));

    /// <summary>Puts the main camera at the rig's pose and gives it the rig's lens.</summary>
    public static void Show(World world, ref Camera? cachedMain, Transform rig, Camera? own)
    {
        var main = Refresh(world, ref cachedMain);
        if (main == null) return;
        main.Transform.SetPositionAndRotation(rig.Position, rig.Rotation);
        CopyTemplate(own, main);
    }
}
