using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Cockpit;

/// <summary>
/// The tower rig: stays where it stood at the start and turns to watch the aircraft, with optional zoom.
/// With a framed size it also narrows its view as the aircraft goes away, so that the aircraft keeps
/// filling the same part of the picture instead of shrinking to a dot.
/// </summary>
public sealed class TowerCam : AircraftCamera
{
    public string ZoomInputAxis = "";
    public float ZoomSpeed = 100f;
    public float MinFOV = 1f;
    public float MaxFOV = 179f;
    public Aircraft? TargetAeroplane;
    public Vector3 IntitialWorldPosition = Vector3.Zero;
    /// <summary>Size in metres kept framed (the aircraft's span or length); 0 leaves the view to the zoom alone.</summary>
    public float FramedSize = 0f;
    /// <summary>Part of the view's height that the framed size fills.</summary>
    public float FramedFraction = 0.3f;

    private Camera? _own;
    private Camera? _main;
    // Degrees the player has zoomed in from the framed view.
    private float _zoomIn;

    protected override void Start()
    {
        _own = GetComponent<Camera>();
        TargetAeroplane = Transform.Root.GameObject.GetComponent<Aircraft>();
        IntitialWorldPosition = Transform.Position;
    }

    protected override void Update()
    {
        if (!CameraActive || TargetAeroplane == null) return;
        Transform.Position = IntitialWorldPosition;
        var target = TargetAeroplane.Transform.Position;
        Transform.LookAt(target, Vector3.UnitY);
        if (_own != null)
        {
            // The tower zooms by the shared zoom axis whenever it has a zoom axis set at all.
            float axis = ZoomInputAxis.Length > 0 ? World.Input.GetAxis("CameraZoom") : 0f;
            if (FramedSize > 0f)
            {
                float range = MathF.Abs(MaxFOV - MinFOV);
                _zoomIn = Math.Clamp(_zoomIn + axis * ZoomSpeed * World.Time.DeltaTime, -range, range);
                float framed = FramedFov(FramedSize, FramedFraction, Vector3.Distance(IntitialWorldPosition, target));
                _own.FieldOfView = CameraRig.ClampFov(framed - _zoomIn, MinFOV, MaxFOV);
            }
            else CameraRig.Zoom(_own, axis, ZoomSpeed, World.Time.DeltaTime, MinFOV, MaxFOV);
        }
        CameraRig.Show(World, ref _main, Transform, _own);
    }

    /// <summary>The vertical field of view in which a size at a distance fills the given part of the height.</summary>
    public static float FramedFov(float size, float fraction, float distance)
    {
        float across = MathF.Max(1e-3f, fraction) * MathF.Max(1e-3f, distance);
        return 2f * MathF.Atan(size / (2f * across)) * (180f / MathF.PI);
    }
}
