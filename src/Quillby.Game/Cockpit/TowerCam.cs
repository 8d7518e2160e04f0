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
        if (_own != null)
        {
            if (ZoomInputAxis.Length > 0)
                _own.FieldOfView -= World.Input.GetAxis("CameraZoom") * ZoomSpeed * World.Time.DeltaTime;
            _own.FieldOfView = Math.Clamp(_own.FieldOfView, MinFOV, MaxFOV);
        }
        var main = CameraRig.Refresh(World, ref _main);
        if (main == null) return;
        main.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        CameraRig.CopyTemplate(_own, main);
    }
}
