using System.Numerics;
using Quillby.Game.Progress;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Missions;

/// <summary>
/// Watches the two main wheels: publishes whether the aircraft stands on both of them, and
/// completes the mission once it has stopped at the destination.
/// </summary>
public class WheelCollisionScript : Component
{
    private const float MaxGroundSpeedKnots = 3f;
    private const float MaxRateOfClimbFpm = 1f;
    private const float MaxGroundSpeed = 2f;
    /// <summary>From the fifth mission on, a stop counts only this close to the destination's centre (metres).</summary>
    public const float StopRadius = 10f;

    public WheelCollider? WheelLeft;
    public WheelCollider? WheelRight;
    public GameObject? Aeroplane;

    private Rigidbody? _body;
    private GameObject? _destination;

    protected override void Start()
    {
        // The wheels and the body of this aircraft, under its own root.
        var root = Transform.Root;
        WheelLeft = root.Find("WheelLeft")?.GameObject.GetComponent<WheelCollider>();
        WheelRight = root.Find("WheelRight")?.GameObject.GetComponent<WheelCollider>();
        Aeroplane = root.GameObject;
        _body = Aeroplane.GetComponent<Rigidbody>();
        _destination = World.Scenes.Find("FinalDestination");
    }

    private static bool OnGround(WheelCollider? wheel) => wheel != null && wheel.Enabled && wheel.IsGrounded;

    protected override void Update()
    {
        bool bothDown = OnGround(WheelLeft) && OnGround(WheelRight);
        MainController.LandingBreak = !MainController.GameOverMission && !MainController.FinalGameCompleteMission
            && MainController.LoadingTime >= 0.99f && bothDown;

        if (!MainController.GameCompleteMission || MainController.GameOverMission || MainController.FinalGameCompleteMission) return;
        if (!bothDown || MainController.GroundSpeedValue >= MaxGroundSpeedKnots || MainController.RateOfClimb > MaxRateOfClimbFpm) return;

        if (MainController.TutorialValue != 0)
        {
            int mission;
            switch (MainController.SelectMode)
            {
                case 1: mission = MainController.Level; break;
                case 2: mission = MainController.Level_2; break;
                case 3: mission = MainController.Level_3; break;
                default: return;
            }
            if (mission < 1) return;
            if (mission >= 5 && !NearDestination()) return;
        }

        if (_body != null && _body.Velocity.Length() < MaxGroundSpeed)
            MainController.FinalGameCompleteMission = true;
    }

    private bool NearDestination()
    {
        if (Aeroplane == null || _destination == null || _destination.IsDestroyed) return false;
        var a = Aeroplane.Transform.Position;
        var b = _destination.Transform.Position;
        return Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) < StopRadius;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == "FinalDestination") MainController.GameCompleteMission = true;
    }
}
