using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;

namespace Quillby.Game.Cockpit;

/// <summary>
/// The fly-by rig: placed at an offset from the aircraft, it drifts with the aircraft's horizontal
/// velocity of that moment and watches it; placed again once it has drifted for <see cref="ResetTimeSeconds"/>.
/// </summary>
public sealed class VelocityCam : AircraftCamera
{
    public Vector3 StartOffset = new(10f, 10f, 20f);
    /// <summary>Shared by every fly-by rig; the mission controller sets it at the start and after a crash.</summary>
    public static float ResetTimeSeconds = 0f;
    public Aircraft? TargetAeroplane;
    public Vector3 CurrentPosition = Vector3.Zero;
    public Vector3 Velocity = Vector3.Zero;
    public float CurrentTime = 0f;

    private Camera? _template;
    private Camera? _main;
    private Rigidbody? _body;

    public static void ResetStatics() => ResetTimeSeconds = 0f;

    protected override void Start()
    {
        _template = GetComponent<Camera>();
        if (_template != null) _template.Enabled = false;
        FindTarget();
    }

    private void FindTarget()
    {
        TargetAeroplane ??= Transform.Root.GameObject.GetComponent<Aircraft>();
        _body ??= TargetAeroplane?.GetComponent<Rigidbody>();
    }

    public override void OnCameraEnabled() => Reposition();

    public void Reposition()
    {
        FindTarget();
        if (TargetAeroplane != null) CurrentPosition = TargetAeroplane.Transform.Position + StartOffset;
        var v = _body?.Velocity ?? Vector3.Zero;
        Velocity = new Vector3(v.X, 0f, v.Z);
        CurrentTime = 0f;
    }

    protected override void FixedUpdate()
    {
        if (!CameraActive || TargetAeroplane == null) return;
        if (CurrentTime > ResetTimeSeconds) Reposition();
        float dt = World.Time.FixedDeltaTime;
        CurrentTime += dt;
        CurrentPosition += Velocity * dt;
        var main = CameraRig.Refresh(World, ref _main);
        if (main == null) return;
        main.Transform.Position = CurrentPosition;
        main.Transform.LookAt(TargetAeroplane.Transform.Position, Vector3.UnitY);
        CameraRig.CopyTemplate(_template, main);
    }
}
