using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// A launch aid (the desktop's --on-final): once the flight's loading page has gone, the aircraft
/// is put in the air on its final approach with its engines running: a helicopter hovering over
/// the box, an aeroplane on the glide path 1.5 km out. The landing after it is the player's own.
/// </summary>
public sealed class FinalApproachStart : Component
{
    public const float HoverHeight = 15f;
    public const float FinalDistance = 1500f;

    public AircraftDesign? Design;
    public MissionPlan? Plan;
    public UiSlider? Throttle;
    private bool _done;

    protected override void Update()
    {
        if (_done || Design == null || Plan == null || MainController.LoadingTime < 0.99f) return;
        _done = true;
        var root = Transform.Root;
        var landing = Plan.Landing;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, landing.HeadingDegrees * MathF.PI / 180f);
        Vector3 at, velocity;
        float throttle;
        if (Design.IsHelicopter)
        {
            at = Plan.StopSpot + new Vector3(0f, Design.RideHeight + HoverHeight, 0f);
            velocity = Vector3.Zero;
            throttle = Design.HoverThrottle;
        }
        else
        {
            // Three degrees down to the aiming point.
            at = Plan.AimingPoint - landing.Direction * FinalDistance + new Vector3(0f, Design.RideHeight + FinalDistance * MathF.Tan(3f * MathF.PI / 180f), 0f);
            velocity = landing.Direction * Design.LiftOffKnots * 1.3f / Conversions.MetersPerSecondToKnots;
            throttle = 0.35f;
        }
        foreach (var engine in root.GameObject.GetComponentsInChildren<Engine>())
        {
            engine.CurrentEngineState = EngineState.Running;
            engine.CurrentRPM = engine.DesiredRPM = engine.IdleRPM + throttle * (engine.MaxRPM - engine.IdleRPM);
        }
        if (Throttle != null) Throttle.Value = throttle;
        root.SetPositionAndRotation(at, heading);
        if (root.GameObject.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = velocity;
            body.AngularVelocity = Vector3.Zero;
        }
        // The flight, and so its replay, begins here.
        root.GameObject.GetComponent<Replay.FlightRecorder>()?.Clear();
    }
}
