using System.Numerics;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Rendering;

/// <summary>
/// A camera: pose from its object, perspective or orthographic projection, clip distances and a
/// viewport rectangle in normalised screen units (0..1, origin bottom-left).
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 12000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public Vector4 Viewport { get; set; } = new(0f, 0f, 1f, 1f);
    /// <summary>Lower depth draws first.</summary>
    public float Depth { get; set; }
    public Color ClearColor { get; set; } = new(135, 190, 235);

    /// <summary>Width over height of the camera's viewport on the current screen.</summary>
    public float Aspect
    {
        get
        {
            var input = World.Input;
            float w = input.ScreenWidth * Viewport.Z, h = input.ScreenHeight * Viewport.W;
            return h <= 0f ? 1f : w / h;
        }
    }

    /// <summary>The camera on the object tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main(World world)
    {
        Camera? first = null;
        foreach (var c in world.AllComponents)
        {
            if (c is not Camera cam || !cam.IsActiveAndEnabled) continue;
            if (cam.GameObject.Tag == "MainCamera") return cam;
            first ??= cam;
        }
        return first;
    }
}
