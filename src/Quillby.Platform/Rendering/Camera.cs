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

    /// <summary>Screen size in pixels (the host's window).</summary>
    public int ScreenWidth => World.Input.ScreenWidth;
    public int ScreenHeight => World.Input.ScreenHeight;

    /// <summary>The viewport in pixels: origin top-left, y down.</summary>
    public Ui.UiRect PixelRect
    {
        get
        {
            float w = ScreenWidth, h = ScreenHeight;
            var v = Viewport;
            return new Ui.UiRect(v.X * w, h - (v.Y + v.W) * h, v.Z * w, v.W * h);
        }
    }

    /// <summary>World to camera space: x right, y up, z along the view.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// A point in viewport units: x and y from 0 to 1 across the camera's viewport (origin bottom-left),
    /// z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, ViewMatrix);
        float x, y;
        if (Orthographic)
        {
            float hh = OrthographicSize, hw = hh * Aspect;
            x = hw <= 0f ? 0f : c.X / hw;
            y = hh <= 0f ? 0f : c.Y / hh;
        }
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
            float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            x = c.X / (z * t * Aspect);
            y = c.Y / (z * t);
        }
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, c.Z);
    }

    /// <summary>A world point in window pixels (origin top-left, y down); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + (1f - v.Y) * r.Height, v.Z);
    }

    /// <summary>The ray from the camera through a window pixel (origin top-left, y down).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var r = PixelRect;
        float nx = r.Width <= 0f ? 0f : ((pixel.X - r.X) / r.Width) * 2f - 1f;
        float ny = r.Height <= 0f ? 0f : (1f - (pixel.Y - r.Y) / r.Height) * 2f - 1f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            float hh = OrthographicSize, hw = hh * Aspect;
            var origin = Transform.Position + Vector3.Transform(new Vector3(nx * hw, ny * hh, 0f), rot);
            return (origin, Transform.Forward);
        }
        float t = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(nx * t * Aspect, ny * t, 1f), rot));
        return (Transform.Position, dir);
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
