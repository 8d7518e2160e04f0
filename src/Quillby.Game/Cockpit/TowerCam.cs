using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Cockpit;

/// <summary>The tower rig: stays where it stood at the start and turns to watch the aircraft, with optional zoom.</summary>
public sealed class TowerCam : AircraftCamera
{
    public string ZoomInputAxis = "";
    public float ZoomSpeed = 100f;
    public float MinFOV = 1f;
    public float MaxFOV = 179f;
    public Aircraft? TargetAeroplane;
    public Vector3 IntitialWorldPosition = Vector3.Zero;

    private Camera? _own;
    private Camera? _main;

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
        Transform.LookAt(TargetAeroplane.Transform.Position, Vector3.UnitY);
        // The tower zooms by the shared zoom axis whenever it has a zoom axis set at all.
        if (_own != null)
            CameraRig.Zoom(_own, ZoomInputAxis.Length > 0 ? World.Input.GetAxis("CameraZoom") : 0f, ZoomSpeed, World.Time.DeltaTime, MinFOV, MaxFOV);
        CameraRig.Show(World, ref _main, Transform, _own);
    }
}
