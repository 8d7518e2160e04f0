using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Flight;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Missions;

/// <summary>
/// The tutorial's steps on the practice field, through the player's own throttle, stick and brake.
/// The two volumes of the course are met by setting what the mission controller sets on contact.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialTests
{
    private sealed class Flight
    {
        public required GameHost Host;
        public required Pilot Pilot;
        public tutorial Guide => Host.World.Scenes.FindComponent<tutorial>()!;
        public GameObject Hand => Guide.hand!;
        public GameObject Arrow => Guide.arrow_image!;

        public void Run(float seconds)
        {
            float until = Pilot.Time + seconds;
            while (Pilot.Time < until - 1e-4f) Pilot.Step();
        }

        /// <summary>Runs until the guide waits for the step, at most a time; the seconds it took.</summary>
        public float RunUntilStep(int step, float maxSeconds)
        {
            float from = Pilot.Time;
            while (Pilot.Time - from < maxSeconds && !(Guide.tutorial_step == step && !Guide.is_play_tutorial)) Pilot.Step();
            Assert.True(Guide.tutorial_step == step && !Guide.is_play_tutorial,
                $"step {Guide.tutorial_step} (pausing: {Guide.is_play_tutorial}) after {maxSeconds} s, waiting for step {step}");
            return Pilot.Time - from;
        }
    }

    private static Flight Boot()
    {
        var host = RingsFixture.Boot(world => TutorialCourse.AddGuide(world), statics: () => MainController.TutorialValue = 0);
        var pilot = new Pilot(host, 0);
        // The flight scenes call the throttle slider "scroll"; the practice field's keeps its own name.
        pilot.Slider.GameObject.Name = tutorial.ScrollName;
        pilot.GrabStick();
        pilot.Step();
        return new Flight { Host = host, Pilot = pilot };
    }

    private static void AssertArrow(Flight f, float rollZ, float yaw, Vector3 towards)
    {
        Assert.True(f.Arrow.ActiveSelf, "the arrow shows");
        var tween = f.Arrow.GetComponent<TweenPosition>()!;
        Assert.Equal(new Vector3(-300f, 50f, 0f), tween.From);
        Assert.Equal(towards, tween.To);
        var expected = Euler.FromEuler(new Vector3(0f, yaw, rollZ));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, f.Arrow.Transform.Rotation)) > 0.9999f, "the arrow is turned as the step says");
    }

    private static void AssertHandMoves(Flight f, GameObject? from, GameObject? to)
    {
        var tween = f.Hand.GetComponent<TweenTransform>()!;
        Assert.Same(from!.Transform, tween.From);
        Assert.Same(to!.Transform, tween.To);
    }

    [Fact]
    public void The_seven_steps_pass_in_order_each_after_its_pause()
    {
        var f = Boot();
        var g = f.Guide;
        Assert.Equal(1, g.tutorial_step);
        Assert.False(f.Arrow.ActiveSelf);
        Assert.True(f.Hand.ActiveSelf, "the hand shows the throttle from the start");

        // Step 1: the throttle up. Exactly 0.8 is not enough.
        f.Pilot.Slider.Value = 0.8f;
        f.Run(1f);
        Assert.Equal(1, g.tutorial_step);
        Assert.False(g.is_play_tutorial);
        f.Pilot.Throttle(1f);
        f.Run(0.2f);
        Assert.True(g.is_play_tutorial);
        Assert.False(f.Hand.ActiveSelf);

        // Pulling the stick while the pause runs counts for nothing.
        f.Pilot.Stick(0f, -1f);
        f.Run(1f);
        f.Pilot.Stick(0f, 0f);
        float paused = f.RunUntilStep(2, 6f);
        Assert.InRange(paused, 3.5f, 4.2f);
        AssertArrow(f, -90f, 0f, new Vector3(-300f, 0f, 0f));
        Assert.True(f.Hand.ActiveSelf);
        AssertHandMoves(f, g.step2_1, g.step2_2);
        f.Run(1f);
        Assert.Equal(2, g.tutorial_step);

        // Step 2: the stick pulled down (nose up).
        f.Pilot.Stick(0f, -1f);
        f.Run(0.2f);
        f.Pilot.Stick(0f, 0f);
        Assert.True(g.is_play_tutorial);
        Assert.InRange(f.RunUntilStep(3, 11f), 9.5f, 10.1f);
        AssertArrow(f, 0f, 180f, new Vector3(-350f, 50f, 0f));
        AssertHandMoves(f, g.step3_1, g.step3_2);

        // Step 3: the course's first volume (the mission controller raises the instruction on contact).
        f.Run(2f);
        Assert.Equal(3, g.tutorial_step);
        tutorial.tutorial_instruction = 1;
        Assert.InRange(f.RunUntilStep(4, 1f), 0f, 0.2f);
        AssertArrow(f, 0f, 0f, new Vector3(-250f, 50f, 0f));
        AssertHandMoves(f, g.step4_1, g.step4_2);

        // Step 4: the second volume. No arrow after it; the hand goes back to the throttle.
        tutorial.tutorial_instruction = 2;
        Assert.InRange(f.RunUntilStep(5, 6f), 4.8f, 5.1f);
        Assert.False(f.Arrow.ActiveSelf);
        AssertHandMoves(f, g.step1_2, g.step1_1);

        // Step 5: the throttle down.
        f.Pilot.Throttle(0f);
        Assert.InRange(f.RunUntilStep(6, 4f), 2.8f, 3.4f);
        AssertArrow(f, 90f, 0f, new Vector3(-300f, 100f, 0f));
        AssertHandMoves(f, g.step5_1, g.step5_2);

        // Step 6: the stick pushed up. The hand stays hidden after its pause, parked on the brake.
        f.Pilot.Stick(0f, 1f);
        f.Run(0.1f);
        f.Pilot.Stick(0f, 0f);
        Assert.True(g.is_play_tutorial);
        // On the ground already, so step 7 passes as soon as it is looked at.
        float until = f.Pilot.Time + 3f;
        while (f.Pilot.Time < until && g.tutorial_step < 7) f.Pilot.Step();
        Assert.Equal(7, g.tutorial_step);
        Assert.False(f.Hand.ActiveSelf, "the hand waits for the landing");
        Assert.Equal(g.step6_1!.Transform.Position, f.Hand.Transform.Position);
        AssertHandMoves(f, g.step6_1, g.step6_2);

        // Step 7: standing on both main wheels shows the brake.
        f.Pilot.Step();
        Assert.Equal(tutorial.FinalStep, g.tutorial_step);
        Assert.True(MainController.LandingBreak);
        Assert.True(g.is_play_tutorial);
        Assert.True(f.Hand.ActiveSelf);
        Assert.False(f.Arrow.ActiveSelf);
        f.Run(5f);
        Assert.Equal(tutorial.FinalStep, g.tutorial_step);
    }

    [Fact]
    public void A_restarted_tutorial_waits_again_for_both_volumes()
    {
        var f = Boot();
        f.Pilot.ReleaseStick();
        f.Pilot.Step();
        // The first flight met both volumes.
        tutorial.tutorial_instruction = 2;
        f.Host.World.LoadSceneNow(RingsFixture.SceneName);
        f = new Flight { Host = f.Host, Pilot = new Pilot(f.Host, 0) };
        f.Pilot.Slider.GameObject.Name = tutorial.ScrollName;
        f.Pilot.GrabStick();
        f.Pilot.Step();
        Assert.Equal(0, tutorial.tutorial_instruction);

        f.Pilot.Throttle(1f);
        f.RunUntilStep(2, 8f);
        f.Pilot.Stick(0f, -1f);
        f.Run(0.2f);
        f.Pilot.Stick(0f, 0f);
        f.RunUntilStep(3, 11f);
        f.Run(3f);
        Assert.Equal(3, f.Guide.tutorial_step);

        tutorial.tutorial_instruction = 1;
        f.RunUntilStep(4, 1f);
        f.Run(3f);
        Assert.Equal(4, f.Guide.tutorial_step);
    }

    [Fact]
    public void Letting_go_of_the_brake_hides_the_hand_until_the_next_guidance()
    {
        var f = Boot();
        f.Run(0.5f);
        Assert.True(f.Hand.ActiveSelf);
        Assert.True(f.Pilot.Touch.Zone(FlightTouch.BrakeZone).Visible, "the brake shows on the ground");
        f.Pilot.Brake(true);
        f.Run(0.3f);
        f.Pilot.Brake(false);
        f.Run(0.1f);
        Assert.False(f.Hand.ActiveSelf);
        f.Pilot.Throttle(1f);
        f.RunUntilStep(2, 8f);
        Assert.True(f.Hand.ActiveSelf);
    }

    [Fact]
    public void After_a_crash_the_arrow_and_hand_stay_hidden_even_when_a_pause_ends()
    {
        var f = Boot();
        f.Pilot.Throttle(1f);
        f.Run(0.5f);
        Assert.True(f.Guide.is_play_tutorial);
        MainController.GameOverMission = true;
        f.Run(6f);
        Assert.Equal(2, f.Guide.tutorial_step);
        Assert.False(f.Hand.ActiveSelf);
        Assert.False(f.Arrow.ActiveSelf);
    }

    [Fact]
    public void The_guide_has_its_twelve_markers_hand_and_arrow()
    {
        var f = Boot();
        var g = f.Guide;
        var markers = new[] { g.step1_1, g.step1_2, g.step2_1, g.step2_2, g.step3_1, g.step3_2, g.step4_1, g.step4_2, g.step5_1, g.step5_2, g.step6_1, g.step6_2 };
        Assert.All(markers, Assert.NotNull);
        Assert.Equal(12, markers.Select(m => m!.Name).Distinct().Count());
        Assert.Same(f.Host.Find(tutorial.HandName), g.hand);
        Assert.NotNull(g.hand!.GetComponent<UiSprite>());
        Assert.NotNull(g.speed_scroll);
        Assert.Same(f.Pilot.Touch, g.touchCtrl);
        // The hand starts on the throttle, moving up and down it.
        AssertHandMoves(f, g.step1_1, g.step1_2);
    }
}
