/*
 * Checks how CollisionScript reacts, frame by frame, to the static flags in MainController, and
 * that the guide arrow turns toward its destination. Three of the tests start from Build, which
 * boots a flight with the mission script and the scene objects around it; the arrow test boots its
 * own. Each test then sets flags or calls the script, and the flag tests run a frame before they
 * read the result, because the switch happens during the frame.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Flight;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Missions;

/// <summary>
/// The flags and the handling value are static, so they are shared by the whole process. xUnit runs
/// the tests of one collection one after another, which keeps two flights from overwriting each
/// other's values.
/// </summary>
[Collection("Runtime")]
public class HandlingSwitchTests
{
    private static (FlightFixture F, CollisionScript Mission, TouchControls Touch, GameObject Arrow, GameObject Pause) Build()
    {
        CollisionScript mission = null!;
        GameObject arrow = null!, pause = null!;
        var f = FlightFixture.Boot(fx =>
        {
            arrow = new GameObject("ArrowIndicator");
            pause = new GameObject("Panel_MissionPausePage");
            mission = fx.AddChild("Model", Vector3.Zero).AddComponent<CollisionScript>();
            mission.ScrollValue = new GameObject("Throttle").AddComponent<UiSlider>();
        });
        // 7 is neither handling value the tests expect (0 on the ground, 1 in the air), so a later
        // 0 or 1 must have been written by a frame.
        CollisionScript.controlChangeInOneVerticalPosition = 7; // creation resets it
        f.Host.RunFrame();
        return (f, mission, f.World.Scenes.FindComponent<TouchControls>()!, arrow, pause);
    }

    [Fact]
    public void The_ground_flag_switches_between_ground_and_air_handling_and_the_brake_button()
    {
        var (f, mission, touch, arrow, pause) = Build();
        Assert.False(pause.ActiveSelf);

        MainController.LandingBreak = true;
        f.FrameOnly();
        Assert.Equal(0, CollisionScript.controlChangeInOneVerticalPosition);
        Assert.False(touch.Zone(FlightTouch.BrakeZone).HideAndDisable);
        Assert.True(arrow.ActiveSelf);

        MainController.LandingBreak = false;
        f.FrameOnly();
        Assert.Equal(1, CollisionScript.controlChangeInOneVerticalPosition);
        Assert.True(touch.Zone(FlightTouch.BrakeZone).HideAndDisable);
        Assert.False(arrow.ActiveSelf);

        // Without the slider in use the handling stays where it was.
        mission.ScrollValue!.GameObject.SetActive(false);
        MainController.LandingBreak = true;
        f.FrameOnly();
        Assert.Equal(1, CollisionScript.controlChangeInOneVerticalPosition);

        // While the pause menu is open the brake button and the arrow are away.
        mission.ScrollValue.GameObject.SetActive(true);
        // The flag is still true and the slider is back, the same inputs that gave 0 at the start,
        // so only the open pause page can keep the value at 1.
        pause.SetActive(true);
        f.FrameOnly();
        Assert.Equal(1, CollisionScript.controlChangeInOneVerticalPosition);
        Assert.True(touch.Zone(FlightTouch.BrakeZone).HideAndDisable);
        Assert.False(arrow.ActiveSelf);
    }

    [Fact]
    public void The_guide_prompt_holds_the_handling_switch()
    {
        var (f, _, _, _, _) = Build();
        Assert.Equal(1, CollisionScript.controlChangeInOneVerticalPosition); // airborne on the first frame
        MainController.UserNotifyPrompt = true;
        MainController.LandingBreak = true;
        f.FrameOnly();
        Assert.Equal(1, CollisionScript.controlChangeInOneVerticalPosition);
        // The ground flag isn't set again: the held switch takes effect on the next frame from the
        // flag's current value.
        MainController.UserNotifyPrompt = false;
        f.FrameOnly();
        Assert.Equal(0, CollisionScript.controlChangeInOneVerticalPosition);
    }

    [Fact]
    public void Hiding_the_flight_controls_takes_the_stick_and_the_pause_camera_and_brake_buttons()
    {
        var (_, mission, touch, _, _) = Build();
        mission.HideFlightControls();
        Assert.True(touch.Stick(0).HideAndDisable);
        foreach (int z in new[] { 5, 6, 8 }) Assert.True(touch.Zone(z).HideAndDisable);
        // Hiding is selective: the engine button must stay usable.
        Assert.False(touch.Zone(FlightTouch.EngineZone).HideAndDisable);
        mission.ShowFlightControls();
        Assert.False(touch.Stick(0).HideAndDisable);
        foreach (int z in new[] { 5, 6, 8 }) Assert.False(touch.Zone(z).HideAndDisable);
    }

    [Fact]
    public void The_guide_arrow_points_at_the_destination()
    {
        ArrowScript arrow = null!;
        var f = FlightFixture.Boot(fx =>
        {
            new GameObject("FinalDestination").Transform.Position = new Vector3(100f, 0f, 0f);
            arrow = new GameObject("Arrow").AddComponent<ArrowScript>();
            arrow.Transform.Position = new Vector3(0f, 0f, 0f);
        });
        f.FrameOnly();
        // From the origin to (100, 0, 0) the direction is (1, 0, 0). For unit vectors a dot
        // product within 1e-4 of 1 allows about 0.8 degrees of error.
        Assert.Equal(1f, Vector3.Dot(arrow.Transform.Forward, Vector3.UnitX), 1e-4f);
    }
}
