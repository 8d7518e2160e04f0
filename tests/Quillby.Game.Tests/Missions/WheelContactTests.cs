using System.Numerics;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Flight;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Tests.Missions;

[Collection("Runtime")]
public class WheelContactTests
{
    private sealed class Rig
    {
        public FlightFixture F = null!;
        public WheelCollisionScript Rule = null!;
        public WheelCollider Left = null!, Right = null!;
        public GameObject Destination = null!;
    }

    /// <summary>An aircraft standing on three wheels on flat ground, settled, with the destination where asked.</summary>
    private static Rig Standing(Vector3 destination, int tutorial = 1, int mode = 1, int mission = 3)
    {
        var r = new Rig();
        r.F = FlightFixture.Boot(fx =>
        {
            MainController.TutorialValue = tutorial;
            MainController.SelectMode = mode;
            MainController.Level = MainController.Level_2 = MainController.Level_3 = mission;
            MainController.LoadingTime = 1f;
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 10f, 400f);
            fx.Example.Transform.Position = new Vector3(0f, 1.2f, 0f);
            fx.Example.Layer = 8;
            r.Left = Wheel(fx, "WheelLeft", new Vector3(-1.5f, -0.6f, -0.5f));
            r.Right = Wheel(fx, "WheelRight", new Vector3(1.5f, -0.6f, -0.5f));
            Wheel(fx, "NoseWheel", new Vector3(0f, -0.6f, 2.5f));
            r.Rule = fx.Example.AddComponent<WheelCollisionScript>();
            r.Destination = new GameObject("FinalDestination");
            r.Destination.Transform.Position = destination;
        }, gravity: true);
        r.F.Host.RunSeconds(3f);
        return r;
    }

    private static WheelCollider Wheel(FlightFixture fx, string name, Vector3 at)
    {
        var w = fx.AddChild(name, at).AddComponent<WheelCollider>();
        w.Radius = 0.4f;
        w.SuspensionDistance = 0.3f;
        w.BrakeTorque = 5000f;
        return w;
    }

    /// <summary>One frame of the rule with the given readings and ground speed, without a physics step in between.</summary>
    private static void Check(Rig r, float knots, float fpm, float groundSpeed, float airKnots = float.NaN)
    {
        MainController.GroundSpeedValue = knots;
        MainController.AirspeedValue = float.IsNaN(airKnots) ? knots : airKnots;
        MainController.RateOfClimb = fpm;
        r.F.Body.Velocity = new Vector3(0f, 0f, groundSpeed);
        r.F.FrameOnly();
    }

    [Fact]
    public void Standing_on_both_main_wheels_raises_the_ground_flag_once_the_scene_has_loaded()
    {
        var r = Standing(new Vector3(50f, 0f, 0f));
        Assert.True(r.Left.IsGrounded && r.Right.IsGrounded);
        Assert.True(MainController.LandingBreak);

        MainController.LoadingTime = 0.98f;
        r.F.FrameOnly();
        Assert.False(MainController.LandingBreak);

        MainController.LoadingTime = 1f;
        r.Right.Enabled = false; // a lifted or retracted wheel
        r.F.FrameOnly();
        Assert.False(MainController.LandingBreak);

        r.Right.Enabled = true;
        r.F.Host.RunSeconds(0.2f);
        Assert.True(MainController.LandingBreak);
        MainController.GameOverMission = true;
        r.F.FrameOnly();
        Assert.False(MainController.LandingBreak);
    }

    [Theory]
    [InlineData(2.9f, 0f, 1.9f, true)]
    [InlineData(3f, 0f, 1.9f, false)]
    [InlineData(2.9f, 1.5f, 1.9f, false)]
    [InlineData(2.9f, 1f, 1.9f, true)]
    [InlineData(2.9f, -200f, 1.9f, true)]
    [InlineData(2.9f, 0f, 2f, false)]
    // A stop is over the ground: a wind over a standing aircraft reads airspeed but still lets it finish.
    [InlineData(2.9f, 0f, 1.9f, true, 25f)]
    [InlineData(3f, 0f, 1.9f, false, 0f)]
    public void A_stop_at_the_destination_completes_by_ground_speed_and_climb(float knots, float fpm, float speed, bool completes, float airKnots = float.NaN)
    {
        var r = Standing(new Vector3(50f, 0f, 0f));
        MainController.GameCompleteMission = true;
        Check(r, knots, fpm, speed, airKnots);
        Assert.Equal(completes, MainController.FinalGameCompleteMission);
    }

    [Fact]
    public void Nothing_completes_before_the_destination_was_reached_or_after_a_crash()
    {
        var r = Standing(new Vector3(50f, 0f, 0f));
        Check(r, 0f, 0f, 0f);
        Assert.False(MainController.FinalGameCompleteMission);
        MainController.GameCompleteMission = true;
        MainController.GameOverMission = true;
        Check(r, 0f, 0f, 0f);
        Assert.False(MainController.FinalGameCompleteMission);
    }

    [Theory]
    [InlineData(1, 5, 12f, false)]  // from mission 5 the stop must be within 10 m
    [InlineData(1, 5, 9f, true)]
    [InlineData(1, 3, 300f, true)]  // missions 1 to 4: anywhere
    [InlineData(0, 9, 300f, true)]  // the tutorial flight: anywhere
    [InlineData(1, 0, 1f, false)]   // no mission number
    public void From_mission_five_the_stop_must_be_near_the_destination(int tutorial, int mission, float distance, bool completes)
    {
        // Height is ignored: the destination stands 40 m lower.
        var r = Standing(new Vector3(0f, -40f, distance), tutorial, mode: 2, mission: mission);
        MainController.GameCompleteMission = true;
        Check(r, 0f, 0f, 0f);
        Assert.True(completes == MainController.FinalGameCompleteMission, $"at {r.F.Example.Transform.Position} {r.F.Example.Transform.EulerAngles}");
    }

    [Fact]
    public void A_stop_on_a_corner_of_the_painted_box_counts()
    {
        float h = Quillby.Game.Content.Missions.MissionDestination.BoxSide / 2f;
        var r = Standing(new Vector3(h, 0f, h), mission: 7);
        MainController.GameCompleteMission = true;
        Check(r, 0f, 0f, 0f);
        Assert.True(MainController.FinalGameCompleteMission);
    }

    [Fact]
    public void Rolling_into_the_destination_volume_marks_it_reached()
    {
        var r = Standing(new Vector3(0f, 0f, 60f));
        var volume = r.Destination.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(30f, 10f, 30f);
        r.F.Example.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 6f);
        foreach (var w in r.F.Example.GetComponentsInChildren<WheelCollider>()) w.BrakeTorque = 0f;
        r.F.Host.RunFrame();
        Assert.False(MainController.GameCompleteMission);

        // Taxi forward into it.
        Assert.True(r.F.Host.RunUntil(() =>
        {
            r.F.Body.AddForce(new Vector3(0f, 0f, 4000f));
            return MainController.GameCompleteMission;
        }, 20f));
    }
}
