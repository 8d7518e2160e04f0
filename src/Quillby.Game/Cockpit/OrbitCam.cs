using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Cockpit;

/// <summary>The chase rig: sits behind (or around) the aircraft along its heading and looks at it.</summary>
public sealed class OrbitCam : AircraftCamera
{
    public float CameraZOffset = 10f;
    public float CameraYOffset = 2f;
    public float CameraAngle = 180f;
    public Aircraft? TargetAeroplane;
    /// <summary>Least height of the eye above the ground below it, so the view never dips into the terrain.</summary>
    public float GroundClearance = 1.5f;
    /// <summary>Layers that count as ground for the clearance probe.</summary>
    public int GroundLayers = LayerMask.Default;

    private Camera? _template;
    private Camera? _main;
    private Rigidbody? _body;

    protected override void Start()
    {
        _template = GetComponent<Camera>();
        if (_template != null) _template.Enabled = false;
        TargetAeroplane = Transform.Root.GameObject.GetComponent<Aircraft>();
        _body = TargetAeroplane?.GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (!CameraActive || TargetAeroplane == null) return;
        var main = CameraRig.Refresh(World, ref _main);
        if (main == null) return;
        var target = TargetAeroplane.Transform;
        var aircraft = target.Position;
        var eye = CockpitMath.ChasePosition(aircraft, target.Forward, CameraAngle, CameraZOffset, CameraYOffset);
        eye.Y = GroundSafety.LiftAboveGround(World, eye, GroundClearance, GroundLayers, _body);
        var mt = main.Transform;
        var look = aircraft - eye;
        if (mt.Parent == null && look.LengthSquared() >= 1e-10f)
        {
            // One pose write for the eye and the look, where setting them one after the other
            // would rebuild the camera's matrix in between.
            mt.SetPositionAndRotation(eye, Euler.LookRotation(look, Vector3.UnitY));
        }
        else
        {
            mt.Position = eye;
            mt.LookAt(aircraft, Vector3.UnitY);
        }
        CameraRig.CopyTemplate(_template, main);
    }
}
