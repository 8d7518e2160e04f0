using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Platform.Physics;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Content;

[Collection("Runtime")]
public sealed class FlightHudTests
{
    [Fact]
    public void The_engine_button_shows_off_then_the_starts_progress_while_held_then_running()
    {
        var host = TestFlightSceneTests.Boot(0);
        host.RunFrame();
        var kit = host.World.Scenes.FindComponent<TouchControls>()!;
        var zone = kit.Zone(FlightTouch.EngineZone);
        Assert.Equal(FlightHud.EngineOff, zone.Status);
        Assert.False(zone.StatusLit);
        Assert.True(zone.Progress < 0f);

        kit.SetVirtualZone(FlightTouch.EngineZone, true);
        host.RunSeconds(0.5f);
        Assert.Equal(FlightHud.EngineStarting, zone.Status);
        float early = zone.Progress;
        host.RunSeconds(1f);
        Assert.Equal(FlightHud.EngineStarting, zone.Status);
        Assert.InRange(early, 0.01f, 0.99f);
        Assert.True(zone.Progress > early, $"the start's progress grows while held ({early} then {zone.Progress})");

        var engines = host.Find("Example")!.GetComponentsInChildren<Engine>();
        Assert.True(host.RunUntil(() => engines.TrueForAll(e => e.CurrentEngineState == EngineState.Running), 10f));
        host.RunFrame();
        Assert.Equal(FlightHud.EngineRunning, zone.Status);
        Assert.True(zone.StatusLit);
        Assert.True(zone.Progress < 0f);

        // Let go before the start ends: back to off, no progress.
        kit.SetVirtualZone(FlightTouch.EngineZone, false);
        host.RunFrame();
        kit.SetVirtualZone(FlightTouch.EngineZone, true);
        host.RunFrames(2);
        kit.SetVirtualZone(FlightTouch.EngineZone, false);
        host.RunFrames(3);
        Assert.Equal(FlightHud.EngineOff, zone.Status);
        Assert.True(zone.Progress < 0f);
    }

    [Fact]
    public void The_gear_button_shows_the_gear_down_at_the_start()
    {
        var host = TestFlightSceneTests.Boot(4);
        host.RunFrames(2);
        var zone = host.World.Scenes.FindComponent<TouchControls>()!.Zone(FlightTouch.GearZone);
        Assert.Equal(FlightHud.GearDownText, zone.Status);
        Assert.True(zone.StatusLit);
    }

    private static void PressGear(LandingGear gear, Quillby.Platform.Hosting.GameHost host)
    {
        gear.LandingGearController.ManualButtonPressed = true;
        host.RunFrame(Quillby.Platform.GameTime.FixedStep);
        gear.LandingGearController.ManualButtonPressed = false;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void In_the_air_the_gear_button_shows_the_travel_up_then_up_then_the_travel_down_then_down(int index)
    {
        const float step = Quillby.Platform.GameTime.FixedStep;
        var host = TestFlightSceneTests.Boot(index);
        host.RunSeconds(2f, step);
        var zone = host.World.Scenes.FindComponent<TouchControls>()!.Zone(FlightTouch.GearZone);
        var root = host.Find("Example")!;
        var gear = root.GetComponent<LandingGear>()!;
        var body = root.GetComponent<Rigidbody>()!;
        var aloft = root.Transform.Position + new Vector3(0f, 40f, 0f);
        // Held 40 m up, still, between frames: clear of the ground for as long as the gear takes.
        void Hold()
        {
            root.Transform.Position = aloft;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++) { Hold(); host.RunFrame(step); }
        }
        Run(2);

        foreach (var (going, end, endText, lit) in new[]
                 {
                     (GearState.GoingUp, GearState.Up, FlightHud.GearUpText, false),
                     (GearState.GoingDown, GearState.Down, FlightHud.GearDownText, true),
                 })
        {
            Hold();
            PressGear(gear, host);
            Run(3);
            Assert.Equal(going, gear.State);
            Assert.False(gear.WeightOnWheels);
            Assert.Equal(FlightHud.GearMovingText, zone.Status);
            Assert.False(zone.StatusLit);
            float early = zone.Progress;
            Assert.InRange(early, 0f, 0.5f);
            Run(15);
            Assert.Equal(going, gear.State);
            Assert.True(zone.Progress > early, $"{going}: the travel grows ({early} then {zone.Progress})");

            for (int i = 0; i < 600 && gear.State != end; i++) Run(1);
            Assert.Equal(end, gear.State);
            Run(1);
            Assert.Equal(endText, zone.Status);
            Assert.Equal(lit, zone.StatusLit);
            Assert.True(zone.Progress < 0f);
        }
    }

    [Fact]
    public void A_refused_retraction_on_the_ground_flashes_on_ground_then_the_button_shows_down_again()
    {
        var host = TestFlightSceneTests.Boot(4);
        host.RunSeconds(3f, Quillby.Platform.GameTime.FixedStep);
        var zone = host.World.Scenes.FindComponent<TouchControls>()!.Zone(FlightTouch.GearZone);
        var gear = host.Find("Example")!.GetComponent<LandingGear>()!;
        Assert.True(gear.WeightOnWheels);

        PressGear(gear, host);
        host.RunFrame(Quillby.Platform.GameTime.FixedStep);
        Assert.True(gear.RecentlyRefused);
        Assert.Equal(GearState.Down, gear.State);
        Assert.Equal(FlightHud.GearRefusedText, zone.Status);
        Assert.True(zone.Progress < 0f);
        bool seenLit = false, seenDark = false;
        while (gear.RecentlyRefused)
        {
            Assert.Equal(FlightHud.GearRefusedText, zone.Status);
            if (zone.StatusLit) seenLit = true; else seenDark = true;
            host.RunFrame(Quillby.Platform.GameTime.FixedStep);
        }
        Assert.True(seenLit && seenDark, "the refusal flashes");

        host.RunFrame(Quillby.Platform.GameTime.FixedStep);
        Assert.Equal(FlightHud.GearDownText, zone.Status);
        Assert.True(zone.StatusLit);
    }

    [Fact]
    public void A_stall_shows_on_screen_while_the_horns_condition_holds()
    {
        // The Beech Baron: helicopters carry no horn.
        var host = TestFlightSceneTests.Boot(4);
        host.RunFrames(2);
        var label = host.Find(TestFlightScene.StallLabelName)!.GetComponent<UiLabel>()!;
        Assert.False(label.Visible);
        Assert.Equal("STALL", label.Text);

        var example = host.Find("Example")!;
        var warners = example.GetComponentsInChildren<StallWarner>();
        Assert.NotEmpty(warners);
        foreach (var w in warners) w.AngleOfAttackToTrigger = -1000f;
        example.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 5f);
        host.RunFrames(2);
        Assert.True(label.Visible);

        foreach (var w in warners) w.AngleOfAttackToTrigger = 1000f;
        host.RunFrames(2);
        Assert.False(label.Visible);
    }

    [Fact]
    public void The_readings_have_their_units_beside_them()
    {
        var host = TestFlightSceneTests.Boot(0);
        host.RunFrame();
        Assert.Equal("KTS", host.Find("GUIAirspeedUnit")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal("FT", host.Find("GUIAltitudeUnit")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal("FPM", host.Find("GUIRateOfClimbUnit")!.GetComponent<UiLabel>()!.Text);
    }
}
