using Quillby.Game.Flight;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Cockpit;

/// <summary>The cockpit rig: the view from the pilot's seat, riding with the aircraft, with optional zoom.</summary>
public sealed class CockpitCam : AircraftCamera
{
    public string ZoomInputAxis = "";
    public float ZoomSpeed = 100f;
    public float MinFOV = 1f;
    public float MaxFOV = 179f;

    private Camera? _own;
    private Camera? _main;

    protected override void Start()
    {
        _own = GetComponent<Camera>();
        if (_own != null) _own.Enabled = false;
    }

    protected override void Update()
    {
        if (!CameraActive) return;
        if (_own != null)
        {
            if (ZoomInputAxis.Length > 0)
                _own.FieldOfView -= World.Input.GetAxis(ZoomInputAxis) * ZoomSpeed * World.Time.DeltaTime;
            _own.FieldOfView = Math.Clamp(_own.FieldOfView, MinFOV, MaxFOV);
        }
        var main = CameraRig.Refresh(World, ref _main);
        if (main == null) return;
        main.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        CameraRig.CopyTemplate(_own, main);
    }
}
