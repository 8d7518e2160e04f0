using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Flight;

internal sealed class TestCamera : AircraftCamera
{
    public int EnabledCalls, DisabledCalls;
    public override void OnCameraEnabled() => EnabledCalls++;
    public override void OnCameraDisabled() => DisabledCalls++;
}

[Collection("Runtime")]
public class AircraftTests
{
    private static (FlightFixture F, TestCamera[] Cams) WithCameras(int count, bool enabledAtStart = true)
    {
        var cams = new TestCamera[count];
        var f = FlightFixture.Boot(fx =>
        {
            fx.Aircraft.AircraftEnabledAtStart = enabledAtStart;
            for (int i = 0; i < count; i++) cams[i] = fx.AddChild("Cam" + i, Vector3.Zero).AddComponent<TestCamera>();
        });
        f.Host.RunFrame();
        return (f, cams);
    }

    private static string Active(TestCamera[] cams)
    {
        var s = "";
        foreach (var c in cams) s += c.CameraActive ? "1" : "0";
        return s;
    }

    private static void PressCamera(FlightFixture f)
    {
        var touch = f.World.Scenes.FindComponent<TouchControls>()!;
        touch.SetVirtualZone(FlightTouch.CameraZone, true);
        f.Host.RunFrame();
        touch.SetVirtualZone(FlightTouch.CameraZone, false);
        f.Host.RunFrame();
    }

    [Fact]
    public void Enabling_starts_on_the_second_camera_and_presses_cycle_with_wrap()
    {
        var (f, cams) = WithCameras(3);
        Assert.Equal("010", Active(cams));
        Assert.Equal(1, cams[1].EnabledCalls);
        PressCamera(f);
        Assert.Equal("001", Active(cams));
        PressCamera(f);
        Assert.Equal("100", Active(cams));
        PressCamera(f);
        Assert.Equal("010", Active(cams));

        var (f2, two) = WithCameras(2);
        PressCamera(f2);
        Assert.Equal("10", Active(two));
        Assert.Equal(0, f2.Aircraft.CurrentCameraIndex);
    }

    [Fact]
    public void The_camera_button_also_answers_the_change_camera_controller()
    {
        var (f, cams) = WithCameras(3);
        f.Aircraft.ChangeCameraController.ManualButtonPressed = true;
        f.Host.RunFrames(3); // held: one press
        Assert.Equal("001", Active(cams));
    }

    [Theory]
    [InlineData("GameOverMission")]
    [InlineData("FinalGameCompleteMission")]
    [InlineData("UserNotifyPrompt")]
    public void No_camera_change_while_the_mission_has_ended_or_the_guide_is_up(string flag)
    {
        var (f, cams) = WithCameras(3);
        typeof(MainController).GetField(flag)!.SetValue(null, true);
        PressCamera(f);
        Assert.Equal("010", Active(cams));
    }

    [Fact]
    public void The_end_of_mission_switch_shows_camera_two_once_even_when_disabled()
    {
        var (f, cams) = WithCameras(3, enabledAtStart: false);
        Assert.Equal("000", Active(cams));
        MainController.CameraSwitchAtTheEnd = true;
        f.Host.RunFrame();
        Assert.Equal("001", Active(cams));
        Assert.False(MainController.CameraSwitchAtTheEnd);
        Assert.False(f.Aircraft.AircraftEnabled);
    }

    [Fact]
    public void Hud_labels_show_truncated_telemetry_and_the_flat_distance_to_the_destination()
    {
        UiLabel airspeed = null!, altitude = null!, climb = null!, distance = null!;
        var f = FlightFixture.Boot(fx =>
        {
            airspeed = new GameObject("GUIAirspeed").AddComponent<UiLabel>();
            altitude = new GameObject("GUIAltitude").AddComponent<UiLabel>();
            climb = new GameObject("GUIRateOfClimb").AddComponent<UiLabel>();
            distance = new GameObject("GUIDistance").AddComponent<UiLabel>();
            new GameObject("FinalDestination").Transform.Position = new Vector3(1520.25f, -40f, 0f);
            fx.Example.Transform.Position = new Vector3(0f, -3.7f / 3.28f, 0f);
            fx.Body.Velocity = new Vector3(0f, -0.9f / (3.28f * 60f), 87.9f / 1.94f);
        });
        f.FrameOnly();
        Assert.Equal("87 Kts", airspeed.Text);
        Assert.Equal("-3", altitude.Text);
        Assert.Equal("0 Fpm", climb.Text);
        Assert.Equal("1520.25 M", distance.Text);
        Assert.Equal(87.9f, MainController.AirspeedValue, 0.01f);
        Assert.Equal(-0.9f, MainController.RateOfClimb, 0.01f);

        f.Example.Transform.Position = new Vector3(1520.25f, 300f, 0f);
        f.Body.Velocity = new Vector3(0f, -312.6f / (3.28f * 60f), 0f);
        f.FrameOnly();
        Assert.Equal("0 M", distance.Text);
        Assert.Equal("-312 Fpm", climb.Text);
    }

    [Fact]
    public void Without_an_airspeed_label_the_shared_airspeed_is_left_alone_while_distance_adds_up()
    {
        var f = FlightFixture.Boot(fx => fx.Body.Velocity = new Vector3(0f, 0f, 30f));
        MainController.AirspeedValue = 12f;
        f.Host.RunFrames(30, 1f / 60f);
        Assert.Equal(12f, MainController.AirspeedValue);
        Assert.Equal(15f, MainController.DistanceTravelled, 0.05f);
    }

    [Theory]
    [InlineData(7, 1)]
    [InlineData(-2, 0)]
    [InlineData(1, 1)]
    public void Engine_rpm_index_is_clamped_to_the_engines(int index, int expected)
    {
        Engine[] engines = new Engine[2];
        var f = FlightFixture.Boot(fx =>
        {
            for (int i = 0; i < 2; i++) engines[i] = fx.AddChild("Engine" + i, new Vector3(i * 4 - 2, 0f, 0f)).AddComponent<Engine>();
        });
        f.FrameOnly();
        engines[0].CurrentRPM = 100f;
        engines[1].CurrentRPM = 200f;
        Assert.Equal(engines[expected].CurrentRPM, f.Aircraft.GetEngineRPM(index));
    }

    [Fact]
    public void Without_touch_controls_the_aircraft_gathers_nothing_and_stays_disabled()
    {
        var host = new Quillby.Platform.Hosting.GameHost(new() { ResetStatics = GameStatics.ResetAll });
        Aircraft aircraft = null!;
        host.RegisterScene("Bare", _ =>
        {
            var root = new GameObject("Example");
            root.AddComponent<Quillby.Platform.Physics.Rigidbody>();
            aircraft = root.AddComponent<Aircraft>();
            new GameObject("Wing").Transform.SetParent(root.Transform);
        });
        host.Boot("Bare");
        host.RunFrame();
        Assert.False(aircraft.AircraftEnabled);
        Assert.Empty(aircraft.AircraftAttachments);
    }

    [Fact]
    public void Heading_and_bank_read_the_roots_yaw_and_roll()
    {
        var f = FlightFixture.Boot(fx => fx.Example.Transform.Rotation = Euler.FromEuler(0f, 270f, 15f));
        f.FrameOnly();
        Assert.Equal(270f, f.Aircraft.GetHeadingDegrees(), 0.01f);
        Assert.Equal(15f, f.Aircraft.GetBankDegrees(), 0.01f);
    }
}
