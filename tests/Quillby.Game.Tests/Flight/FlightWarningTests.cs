/*
 * Checks the pull hint and the stall warnings by stepping a simulated flight and reading the label
 * and horn state. The roll test hangs a callback on each step that asserts when the hint may show,
 * while the main line goes through engine start, throttle, pull and climb; the two share the
 * locals shownAt and pulling. The stall test writes the body's motion directly to force a stall,
 * ends the flight, and expects silence although the stall goes on.
 */
using System.Numerics;
using Quillby.Game.Content;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Game.Tests.Content;
using Quillby.Game.Tests.Missions;
using Quillby.Platform;
using Quillby.Platform.Physics;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Flight;

/// <summary>What the flight screen asks and warns: the pull on the take-off roll, and the stall.</summary>
[Collection("Runtime")]
public sealed class FlightWarningTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<string, int> Rolls()
    {
        var data = new TheoryData<string, int>();
        // Running over the catalogue by index brings a newly added aircraft into the test without
        // a change here.
        for (int i = 0; i < AircraftCatalogue.Count; i++) data.Add(TestFlightScene.Name, i);
        data.Add(SceneNames.Tutorial, 0);
        data.Add(SceneNames.Tutorial, 8);
        data.Add(SceneNames.Mission(1), 4);
        return data;
    }

    [Theory]
    [MemberData(nameof(Rolls))]
    public void The_pull_hint_shows_on_the_take_off_roll_from_the_lift_off_speed_until_the_pull_or_the_lift_off(string scene, int index)
    {
        var f = OpenLoopFlight.Boot(scene, index);
        var hint = f.Host.Find(TestFlightScene.PullHintName)!.GetComponent<UiLabel>()!;
        Assert.Equal(FlightHud.PullHintText, hint.Text);
        float liftOff = f.Design.LiftOffKnots;
        float shownAt = float.NaN;
        bool pulling = false;
        // Set before the engine start so that the rules cover the whole run. While the hint is
        // hidden the callback checks nothing.
        f.EachStep = () =>
        {
            if (!hint.Visible) return;
            Assert.True(liftOff > 0f, $"{f.Design.Name} lifts off without a roll: no pull hint");
            Assert.True(f.AnyWheelDown, $"the hint shows in the air at {f.Knots:0} kt");
            // By the airspeed: a headwind brings the hint at a lower speed over the ground.
            Assert.True(f.AirKnots >= liftOff, $"the hint shows at {f.AirKnots:0.0} kt, below the lift-off speed {liftOff:0.0} kt");
            // A pull is negative Y, so a value above PulledStick is a pull not yet deep enough,
            // and the hint may still show. Before pulling is set this check passes by itself.
            Assert.True(!pulling || f.Ramp.Value.Y > FlightHud.PulledStick, "the hint stays up while the stick is pulled");
            // NaN stands for "not shown yet", so just the first speed is kept, even if the hint
            // comes back later.
            if (float.IsNaN(shownAt)) shownAt = f.AirKnots;
        };
        f.StartEngine();
        f.OpenThrottle();
        // Ends on whichever comes first, the hint or the lift-off; the branch below tells them
        // apart.
        f.RunUntil(() => hint.Visible || !f.AnyWheelDown, 60f);
        output.WriteLine($"{scene} {f.Design.Name}: lift-off speed {liftOff:0.0} kt, hint at {shownAt:0.0} kt, left the runway at {f.LiftOffKnots:0.0} kt");
        if (liftOff <= 0f || !hint.Visible)
        {
            // A helicopter, or a type that leaves the runway by itself before the lift-off speed.
            f.Run(10f);
            Assert.True(liftOff <= 0f || f.LiftOffKnots < liftOff, $"{f.Design.Name} reached {f.Knots:0} kt without the hint");
            // Still NaN means the hint did not show for even one step, including the 10 s just
            // flown.
            Assert.True(float.IsNaN(shownAt));
            return;
        }
        // Shown as the speed passes the lift-off speed, not later.
        Assert.InRange(shownAt, liftOff, liftOff + 2f);
        pulling = true;
        f.HoldKeys(new Vector2(0f, -1f));
        f.RunUntil(() => !hint.Visible, 1f);
        Assert.False(hint.Visible);
        // Rules out a hint that went away for another reason before the stick came near the
        // threshold.
        Assert.True(f.Ramp.Value.Y <= FlightHud.PulledStick + 0.05f, $"hidden at a stick of {f.Ramp.Value.Y:0.00}");
        f.RunUntil(() => !f.AnyWheelDown, 3f);
        f.HoldKeys(Vector2.Zero);
        pulling = false;
        f.Run(8f);
        Assert.False(f.Crashed);
        Assert.False(hint.Visible);
    }

    public static TheoryData<string, bool> Endings() => new()
    {
        { TestFlightScene.Name, true },
        { SceneNames.Mission(1), true },
        { SceneNames.Mission(1), false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_stall_label_and_horn_stop_once_the_flight_has_failed_or_is_completed(string scene, bool failed)
    {
        var f = OpenLoopFlight.Boot(scene, 8);
        var label = f.Host.Find(TestFlightScene.StallLabelName)!.GetComponent<UiLabel>()!;
        var horns = f.Root.GetComponentsInChildren<StallWarner>();
        // Falling flat at a steep angle of attack, held there.
        void Stall()
        {
            // With the nose level, 20 m/s forward and 20 m/s down make an angle of attack of 45°.
            f.Body.Velocity = f.Root.Transform.Forward * 20f + new Vector3(0f, -20f, 0f);
            f.Body.AngularVelocity = Vector3.Zero;
            // Putting the height back to 200 m keeps the fall from ending on the ground, which
            // would be a crash of its own.
            f.Root.Transform.Position = new Vector3(f.Root.Transform.Position.X, 200f, f.Root.Transform.Position.Z);
        }
        // The state is written again before each step, since the physics would otherwise carry the
        // aircraft out of the stall.
        for (int i = 0; i < 10; i++) { Stall(); f.Step(); }
        Assert.True(label.Visible, "a stall shows");
        Assert.Contains(horns, h => h.StallWarnerSource is { IsPlaying: true });

        // Crash is called directly, so the flight fails in mid-air with the stall unchanged.
        if (failed) f.Host.Find("Example/Model")!.GetComponent<Quillby.Game.Missions.CollisionScript>()!.Crash();
        else MainController.FinalGameCompleteMission = true;
        // The same stall is kept up, so the silence must come from the flight being over and not
        // from a recovery.
        for (int i = 0; i < 10; i++) { Stall(); f.Step(); }
        Assert.False(label.Visible, "no stall label on a flight that is over");
        Assert.DoesNotContain(horns, h => h.StallWarnerSource is { IsPlaying: true });
    }
}
