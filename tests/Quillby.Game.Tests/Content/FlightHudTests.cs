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

    [Fact]
    public void A_stall_shows_on_screen_while_the_horns_condition_holds()
    {
        var host = TestFlightSceneTests.Boot(0);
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
