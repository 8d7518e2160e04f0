/*
 * Boots a flight fixture with one cockpit control hung on the aircraft, feeds it from the virtual
 * stick, a manual controller or the mission's slider, and compares the part's local pose with one
 * worked out from its starting pose. WithYoke, Stick and AssertYokeAt carry the yoke tests, while
 * the pedal and lever tests build their own part. An input has to be set before the frame that is
 * meant to show it, because the pose is read straight after that frame.
 */
using System.Numerics;
using Quillby.Game.Cockpit;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Tests.Flight;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;
using static Quillby.Game.Tests.Cockpit.CockpitAsserts;

namespace Quillby.Game.Tests.Cockpit;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in the Runtime collection.
/// </summary>
[Collection("Runtime")]
public class ControlTests
{
    private static readonly Vector3 YokeAt = new(0.1f, -0.3f, 0.5f);
    private static readonly Quaternion YokeTurned = About(Vector3.UnitY, 10f);

    /// <summary>
    /// The yoke gets its off-centre, turned pose before the component is added, and setUp runs
    /// inside the boot callback, so names and axes are in place before the first frame.
    /// AssertYokeAt measures from that same pose.
    /// </summary>
    private static (FlightFixture F, Yoke Yoke) WithYoke(Action<Yoke> setUp, bool steering = false)
    {
        Yoke yoke = null!;
        var f = FlightFixture.Boot(fx =>
        {
            if (steering) new GameObject("Steering");
            var go = fx.AddChild("Yoke", YokeAt);
            go.Transform.LocalRotation = YokeTurned;
            yoke = go.AddComponent<Yoke>();
            setUp(yoke);
        });
        return (f, yoke);
    }

    private static void Stick(FlightFixture f, float x, float y) =>
        f.World.Scenes.FindComponent<TouchControls>()!.SetVirtualStick(0, new Vector2(x, y));

    /// <summary>
    /// One input drives both motions: a slide from YokeAt along the unit pitch axis and a turn
    /// applied after YokeTurned, so the roll is about the yoke's own tilted axis.
    /// </summary>
    private static void AssertYokeAt(Yoke yoke, float input)
    {
        Near(YokeAt + input * yoke.MaxPitchTranslationMeters * Vector3.Normalize(yoke.PitchAxis), yoke.Transform.LocalPosition);
        SameRotation(YokeTurned * About(yoke.RollAxis, input * yoke.MaxRollDeflectionDegrees), yoke.Transform.LocalRotation);
    }

    /// <summary>
    /// The stick is held at (0.5, -0.4), so "Pitch" reads -0.4 and "Roll" reads 0.5. The roll
    /// controller's name counts only when the pitch name is empty: in the last row "Yaw" wins and
    /// gives 0, although "Pitch" on the other controller would read -0.4.
    /// </summary>
    [Theory]
    [InlineData("Pitch", "", -0.4f)]
    [InlineData("", "Roll", 0.5f)]
    [InlineData("Pitch", "Roll", -0.4f)]
    [InlineData("Yaw", "Pitch", 0f)]
    public void The_yoke_takes_the_stick_axis_its_controllers_name_and_both_motions_follow_it(string pitchName, string rollName, float input)
    {
        var (f, yoke) = WithYoke(y =>
        {
            y.PitchController.AxisName = pitchName;
            y.RollController.AxisName = rollName;
            y.PitchAxis = new Vector3(0f, 0f, 2f);
            y.RollAxis = new Vector3(0f, 0f, -4f);
        });
        Stick(f, 0.5f, -0.4f);
        f.FrameOnly();
        Assert.Equal(input, yoke.input, 5);
        AssertYokeAt(yoke, input);
    }

    [Fact]
    public void With_control_off_the_yoke_holds_its_pose_but_keeps_taking_the_stick()
    {
        var (f, yoke) = WithYoke(y => y.PitchController.AxisName = "Pitch", steering: true);
        Stick(f, 0f, 0.6f);
        f.FrameOnly();
        AssertYokeAt(yoke, 0.6f);
        Assert.False(yoke.Steering!.ActiveSelf);

        // Disabling control freezes the pose at 0.6 while input moves on to -0.8. Enabling it
        // again needs no new stick movement: the next frame applies the value already held.
        f.Aircraft.EnableControl(false);
        Stick(f, 0f, -0.8f);
        f.FrameOnly();
        Assert.Equal(-0.8f, yoke.input, 5);
        AssertYokeAt(yoke, 0.6f);

        f.Aircraft.EnableControl(true);
        f.FrameOnly();
        AssertYokeAt(yoke, -0.8f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(3f, 1f)]
    public void A_pedal_slides_along_its_axis_with_its_controller(float manual, float input)
    {
        RudderPedal pedal = null!;
        var at = new Vector3(-0.12f, -0.85f, 0.75f);
        var f = FlightFixture.Boot(fx =>
        {
            pedal = fx.AddChild("Pedal", at).AddComponent<RudderPedal>();
            // The axis has length 5, so the expected direction is (0, 0.6, 0.8). A manual input of
            // 0.5 then shifts the pedal by (0, 0.03, 0.04), and an input of 3 is held to 1.
            pedal.TranslateAxis = new Vector3(0f, 3f, 4f);
            pedal.Controller.Source = InputSource.Manual;
        });
        pedal.Controller.ManualInput = manual;
        f.FrameOnly();
        f.FrameOnly();
        Near(at + input * 0.1f * new Vector3(0f, 0.6f, 0.8f), pedal.Transform.LocalPosition);
    }

    /// <summary>
    /// The lever turns by slider times 40 degrees, but stays at its start below a tenth: 0.05 gives
    /// 0, while 0.1 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.1f, 4f)]
    [InlineData(0.5f, 20f)]
    [InlineData(1f, 40f)]
    public void The_throttle_lever_follows_the_missions_slider(float slider, float degrees)
    {
        ThrottleStick lever = null!;
        UiSlider ui = null!;
        var start = About(Vector3.UnitZ, 5f);
        var f = FlightFixture.Boot(fx =>
        {
            ui = new GameObject("ScrollValue").AddComponent<UiSlider>();
            var mission = fx.AddChild("Model", Vector3.Zero).AddComponent<CollisionScript>();
            mission.ScrollValue = ui;
            var go = fx.AddChild("ThrottleLever", new Vector3(0.28f, -0.5f, 0.45f));
            go.Transform.LocalRotation = start;
            lever = go.AddComponent<ThrottleStick>();
            lever.MaxDeflectionDegrees = 40f;
            lever.ThrottleAxis = new Vector3(2f, 0f, 0f);
        });
        f.FrameOnly();
        ui.Value = slider;
        f.FrameOnly();
        SameRotation(start * About(Vector3.UnitX, degrees), lever.Transform.LocalRotation);
    }
}
