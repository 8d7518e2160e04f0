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
            CameraRig.Zoom(_own, ZoomInputAxis.Length > 0 ? World.Input.GetAxis(ZoomInputAxis) : 0f, ZoomSpeed, World.Time.DeltaTime, MinFOV, MaxFOV);
        CameraRig.Show(World, ref _main, Transform, _own);
    }
}
