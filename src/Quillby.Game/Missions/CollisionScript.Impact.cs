using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform.Physics;

namespace Quillby.Game.Missions;

// A hard impact on the wheels is a crash like one of the body: the suspension must never bounce a
// nose-first or flat dive back into the air.
public partial class CollisionScript
{
    /// <summary>Descent at which a wheel's touch counts as an impact, feet per minute.</summary>
    public const float HardImpactFpm = 3000f;

    private WheelCollider[] _wheels = Array.Empty<WheelCollider>();
    private bool[] _wheelDown = Array.Empty<bool>();
    private Rigidbody? _body;
    private float _descentFpm;

    private void FindWheels()
    {
        if (AeroPlaneObject == null) return;
        _body = AeroPlaneObject.GetComponent<Rigidbody>();
        var wheels = AeroPlaneObject.GetComponentsInChildren<WheelCollider>(true);
        _wheels = wheels.ToArray();
        _wheelDown = new bool[_wheels.Length];
        for (int i = 0; i < _wheels.Length; i++) _wheelDown[i] = Down(_wheels[i]);
    }

    private static bool Down(WheelCollider w) => w.Enabled && w.IsGrounded;

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        for (int i = 0; i < _wheels.Length; i++)
        {
            bool down = Down(_wheels[i]);
            // The descent of the step before the touch: the wheel's own push has not slowed it yet.
            if (down && !_wheelDown[i] && _descentFpm >= HardImpactFpm && !MainController.GameOverMission)
            {
                Platform.Log.Info($"Crash: a hard impact on \"{_wheels[i].Name}\" at {_descentFpm:0} ft/min.");
                Crash();
            }
            _wheelDown[i] = down;
        }
        WatchScrape();
        _descentFpm = -_body.Velocity.Y * Conversions.MetersToFeet * Conversions.SecondsPerMinute;
    }
}
