using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Game.Tests.Flight;
using Quillby.Game.Tests.Hangar;
using Quillby.Game.Hangar;
using Quillby.Platform.Input;
using Quillby.Platform.Hosting;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Missions;

/// <summary>
/// The tutorial's steps on the practice field, through the player's own throttle, stick and brake.
/// The two volumes of the course are met by setting what the mission controller sets on contact.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialTests(ITestOutputHelper output)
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

    private static Flight Boot(bool helicopter = false)
    {
        var host = RingsFixture.Boot(world => TutorialCourse.AddGuide(world, helicopter), statics: () => MainController.TutorialValue = 0);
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
        // With the engine standing still the hand taps the engine button; once it runs, up and down the throttle.
        AssertHandMoves(f, g.EngineFrom, g.EngineTo);
        Assert.True(f.Pilot.StartEngine(), "the engine starts");
        f.Run(0.1f);
        AssertHandMoves(f, g.step1_1, g.step1_2);
    }

    // ---- what the player sees: captions, the hand, the gates and where the arrow points ----

    private static TutorialCaption Caption(GameHost host) => host.World.Scenes.FindComponent<TutorialCaption>()!;

    /// <summary>What each step's caption must name: its goal for each kind of aircraft, a key and the on-screen control.</summary>
    [Theory]
    [InlineData(1, "Open the throttle", "Raise the collective", "Page Up", "Page Up", "drag THR up")]
    [InlineData(2, "Pull back", "Pull back", "S or Down", "S or Down", "drag the stick down")]
    [InlineData(3, "Fly through the yellow gate ahead", "Tilt forward and fly through the yellow gate ahead", "Left / Right", "W or Up", "drag the stick")]
    [InlineData(4, "Turn back toward the runway and fly through the second gate", "Turn back toward the runway and fly through the second gate", "Left / Right", "Left / Right", "drag the stick sideways")]
    [InlineData(5, "Close the throttle", "Lower the collective", "Page Down", "Page Down", "drag THR down")]
    [InlineData(6, "Push the nose down", "Tilt forward", "W or Up", "W or Up", "drag the stick up")]
    [InlineData(7, "Land", "Land", "Hold B to brake", "Hold B to brake", "BRAKE")]
    public void Each_step_has_a_caption_naming_its_goal_and_its_control_both_ways(int step, string plane, string helicopter, string planeKey, string helicopterKey, string onScreen)
    {
        Assert.Contains(plane, TutorialWords.Goal(step, helicopter: false));
        Assert.Contains(helicopter, TutorialWords.Goal(step, helicopter: true));
        foreach (bool heli in new[] { false, true })
        {
            Assert.Contains(heli ? helicopterKey : planeKey, TutorialWords.Controls(step, heli));
            Assert.Contains(onScreen, TutorialWords.Controls(step, heli));
            // The banner under the HUD names the step and its goal, in a line that fits it.
            var banner = TutorialWords.Banner(step, heli);
            Assert.StartsWith($"Step {step} of 7: ", banner);
            Assert.True(banner.Length <= 50, $"\"{banner}\" fits the banner");
            if (step < 7) Assert.EndsWith(TutorialWords.Banner(step + 1, heli)[13..], TutorialWords.BannerAfter(step, heli));
        }
        Assert.DoesNotContain("collective", TutorialWords.Goal(step, helicopter: false));
        Assert.DoesNotContain("throttle", TutorialWords.Goal(step, helicopter: true));
    }

    [Fact]
    public void The_caption_shows_with_each_steps_guidance_and_not_in_the_pauses()
    {
        var f = Boot();
        var caption = Caption(f.Host);
        f.Run(0.2f);
        Assert.True(caption.Panel!.ActiveSelf, "the first step's caption shows from the start");
        // The engine stands still at first: the caption asks for it before the step's own goal.
        Assert.Equal(TutorialWords.StartEngineGoal, caption.Goal!.Text);
        Assert.Equal(TutorialWords.StartEngineControls, caption.Controls!.Text);
        Assert.True(f.Pilot.StartEngine(), "the engine starts");
        f.Run(0.1f);
        Assert.Equal(TutorialWords.Goal(1, false), caption.Goal!.Text);

        f.Pilot.Throttle(1f);
        f.Run(0.5f);
        Assert.True(f.Guide.is_play_tutorial);
        Assert.False(caption.Panel.ActiveSelf, "no caption while the pause runs");
        f.RunUntilStep(2, 6f);
        f.Run(0.1f);
        Assert.True(caption.Panel.ActiveSelf);
        Assert.True(f.Hand.ActiveSelf && f.Arrow.ActiveSelf, "the caption comes with the hand and the arrow");
        Assert.Equal(TutorialWords.Goal(2, false), caption.Goal.Text);
        Assert.Equal(TutorialWords.Controls(2, false), caption.Controls!.Text);

        MainController.GameOverMission = true;
        f.Run(0.1f);
        Assert.False(caption.Panel.ActiveSelf, "a crash takes the caption away");
    }

    /// <summary>The fingertip of the hand at a marker: the hand's picture points along its own x.</summary>
    private static Vector2 Fingertip(GameObject marker)
    {
        var d = Vector3.Transform(Vector3.UnitX, marker.Transform.Rotation);
        var p = marker.Transform.Position + d * TutorialCourse.FingerReach;
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hand_points_at_the_control_each_step_uses(bool helicopter)
    {
        var f = Boot(helicopter);
        var g = f.Guide;
        var slider = f.Pilot.Slider.ReferenceRect;
        var kit = f.Host.World.Scenes.FindComponent<TouchControls>()!;
        var stick = kit.Stick(0);
        var brake = kit.Zone(FlightTouch.BrakeZone);
        var brakeRect = UiRect.FromCenter(brake.Center, brake.Size + new Vector2(4f, 4f));
        bool OnSlider(Vector2 p) => p.X >= slider.X && p.X <= slider.XMax + 3f && p.Y >= slider.Y && p.Y <= slider.YMax;
        bool OnStick(Vector2 p) => Vector2.Distance(p, stick.Center) <= stick.Radius + 1f;

        foreach (var m in new[] { g.step1_1, g.step1_2 }) Assert.True(OnSlider(Fingertip(m!)), $"{m!.Name} points at the throttle");
        var stickMarkers = new List<GameObject?> { g.step2_1, g.step2_2, g.step4_1, g.step4_2, g.step5_1, g.step5_2 };
        if (helicopter) stickMarkers.AddRange(new[] { g.step3_1, g.step3_2 });
        foreach (var m in stickMarkers) Assert.True(OnStick(Fingertip(m!)), $"{m!.Name} points at the stick");
        Assert.True(brakeRect.Contains(Fingertip(g.step6_2!)), "the landing's hand ends on the brake button");
        var engine = kit.Zone(FlightTouch.EngineZone);
        Assert.True(UiRect.FromCenter(engine.Center, engine.Size + new Vector2(4f, 4f)).Contains(Fingertip(g.EngineTo!)), "the start's hand ends on the engine button");
        if (!helicopter)
        {
            // The way ahead: straight up the screen, over the aircraft, toward the horizon.
            var a = Fingertip(g.step3_1!);
            var b = Fingertip(g.step3_2!);
            Assert.True(b.Y > a.Y && MathF.Abs(b.X - a.X) < 1f && a.Y > 0f, "the hand points ahead, to the gate");
        }
        // Each movement reads the way the step asks: the pull down, the turn right, the push up.
        Assert.True(Fingertip(g.step2_2!).Y < Fingertip(g.step2_1!).Y);
        Assert.True(Fingertip(g.step4_2!).X > Fingertip(g.step4_1!).X);
        Assert.True(Fingertip(g.step5_2!).Y > Fingertip(g.step5_1!).Y);
        Assert.True(Fingertip(g.step1_2!).Y > Fingertip(g.step1_1!).Y);
    }

    [Fact]
    public void The_arrow_points_the_way_it_slides_for_each_guidance()
    {
        // Guidance A to D as the steps give them: the turn of the picture (which points right) and the slide.
        var rows = new (Vector3 Euler, Vector3 To)[]
        {
            (new(0f, 0f, -90f), new(-300f, 0f, 0f)),
            (new(0f, 180f, 0f), new(-350f, 50f, 0f)),
            (new(0f, 0f, 0f), new(-250f, 50f, 0f)),
            (new(0f, 0f, 90f), new(-300f, 100f, 0f)),
        };
        foreach (var (euler, to) in rows)
        {
            var pointing = Vector3.Transform(Vector3.UnitX, Euler.FromEuler(euler));
            var slide = Vector3.Normalize(to - new Vector3(-300f, 50f, 0f));
            Assert.True(Vector3.Dot(pointing, slide) > 0.999f, $"turned {euler} the arrow points along its slide to {to}");
        }
    }

    /// <summary>Whether a world point lies inside a trigger box, turned with its object.</summary>
    private static bool Inside(GameObject volume, Vector3 p)
    {
        var box = volume.GetComponent<BoxCollider>()!;
        var local = Vector3.Transform(p - volume.Transform.Position, Quaternion.Inverse(volume.Transform.Rotation)) - box.Center;
        var half = box.Size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    private static MissionFixture TutorialScene(int aircraft = 0)
    {
        var f = MissionFixture.Boot(1, aircraft: aircraft, tutorialValue: 0, scene: SceneNames.Tutorial);
        f.WaitLoaded();
        return f;
    }

    [Fact]
    public void The_first_gate_stands_in_the_climb_out_and_the_second_beside_the_way_back()
    {
        var f = TutorialScene();
        var first = f.Host.Find(TutorialCourse.FirstGateName)!;
        var second = f.Host.Find(TutorialCourse.SecondGateName)!;
        Assert.Equal(CollisionScript.LeftTag, first.Tag);
        Assert.Equal(CollisionScript.SmallOuterTag, second.Tag);
        Assert.True(first.GetComponent<BoxCollider>()!.IsTrigger && second.GetComponent<BoxCollider>()!.IsTrigger);

        var start = MissionLayout.Tutorial.Start;
        var far = start.Along(start.Runway.Length);
        var right = start.Runway.Right;
        const float Foot = 0.3048f;
        // Straight out along the runway's line, from just past its end, at any height a climb-out reaches.
        foreach (float feet in new[] { 100f, 300f, 600f, 1000f, 1500f })
            foreach (float past in new[] { 50f, 400f, 800f, 1200f })
            {
                var p = far + start.Direction * past + new Vector3(0f, feet * Foot, 0f);
                Assert.True(Inside(first, p), $"the first gate holds {feet} ft, {past} m past the runway's end");
                Assert.True(Inside(first, p + right * 250f) && Inside(first, p - right * 250f), $"and 250 m either side of the line there");
                Assert.False(Inside(second, p), "the climb-out does not touch the second gate");
            }
        // The runway itself and the roll along it are in neither.
        foreach (float along in new[] { 0f, 1500f, 2950f })
            Assert.False(Inside(first, start.Along(along) + new Vector3(0f, 3f, 0f)), $"{along} m down the runway is clear");

        // Flown back toward the runway after a turn to the right, 600 to 1,500 m to the right of the line.
        foreach (float off in new[] { 600f, 1000f, 1500f })
            foreach (float feet in new[] { 300f, 1000f })
            {
                var p = far + start.Direction * 700f + right * off + new Vector3(0f, feet * Foot, 0f);
                Assert.True(Inside(second, p), $"the second gate holds {feet} ft, {off} m right of the line on the way back");
                Assert.False(Inside(first, p), "the way back is clear of the first gate");
            }
        // Nowhere under either gate does the ground rise into the lowest height it takes (100 ft over the runway).
        foreach (var gate in new[] { first, second })
        {
            var box = gate.GetComponent<BoxCollider>()!;
            float highest = float.MinValue;
            for (float u = -0.5f; u <= 0.5f; u += 0.05f)
                for (float w = -0.5f; w <= 0.5f; w += 0.05f)
                {
                    var p = gate.Transform.Position + Vector3.Transform(new Vector3(u * box.Size.X, 0f, w * box.Size.Z), gate.Transform.Rotation);
                    highest = MathF.Max(highest, Quillby.Game.Content.Map.WorldMap.HeightAt(p.X, p.Z));
                }
            output.WriteLine($"{gate.Name}: {box.Size.X:0} m wide, {box.Size.Z:0} m deep, {box.Size.Y:0} m tall at {gate.Transform.Position}; ground up to {highest:0.0} m, runway at {start.Threshold.Y:0.0} m");
            Assert.True(highest < start.Threshold.Y + 100f * Foot, $"{gate.Name}: the ground rises to {highest:0} m under it");
        }
        Assert.NotNull(first.Transform.Find(TutorialRoute.YellowName)?.GameObject.GetComponent<Quillby.Platform.Rendering.MeshRenderer>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void The_guide_arrow_and_the_minimap_show_the_next_gate_then_the_runway(int aircraft)
    {
        var f = TutorialScene(aircraft);
        var first = f.Host.Find(TutorialCourse.FirstGateName)!;
        var second = f.Host.Find(TutorialCourse.SecondGateName)!;
        var destination = f.Host.Find(CollisionScript.DestinationName)!;
        var arrow = f.Host.Find(GuideArrow.Name)!;
        var banner = f.Host.Find("Panel_TextPage")!.Transform.Find("Objective")!.GameObject.GetComponent<UiLabel>()!;
        bool helicopter = Quillby.Game.Content.AircraftCatalogue.Get(aircraft).IsHelicopter;
        Assert.Equal(aircraft == 0, helicopter);
        Assert.Equal(TutorialWords.Banner(1, helicopter), banner.Text);
        // With the engine still off, the caption asks for it first.
        Assert.Equal(TutorialWords.StartEngineGoal, Caption(f.Host).Goal!.Text);

        void Expect(GameObject next, string what)
        {
            f.Host.RunFrames(3);
            var to = next.Transform.Position - arrow.Transform.Position;
            var flat = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
            var fwd = arrow.Transform.Forward;
            Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z)), flat) > 0.999f, $"the arrow turns to {what}");
            foreach (var (mark, name) in new[] { (first, "the first gate"), (second, "the second gate"), (destination, "the runway") })
                Assert.Equal(mark == next, mark.GetComponent<MinimapMarker>()!.IsActiveAndEnabled);
        }

        Expect(first, "the first gate");
        // The second gate met first does not skip the first.
        tutorial.tutorial_instruction = 2;
        Expect(first, "the first gate, still");
        tutorial.tutorial_instruction = 1;
        Expect(second, "the second gate");
        Assert.True(first.Transform.Find(TutorialRoute.GreenName)!.GameObject.ActiveSelf, "a gate flown through turns green");
        Assert.False(first.Transform.Find(TutorialRoute.YellowName)!.GameObject.ActiveSelf);
        tutorial.tutorial_instruction = 2;
        Expect(destination, "the runway");
        Assert.True(second.Transform.Find(TutorialRoute.GreenName)!.GameObject.ActiveSelf);
    }

    // ---- skipping ----

    private static void Key(GameHost host, bool enter)
    {
        if (enter) host.Input.PressNavigation(NavigationKey.Activate);
        else host.Input.PressBack();
        host.RunFrame();
        host.RunFrame();
    }

    [Fact]
    public void Skip_tutorial_on_the_pause_page_asks_first_then_stores_it_done_and_goes_home()
    {
        var f = TutorialScene();
        var pause = f.Controller.Panel_MissionPausePage!;
        var prompt = pause.GetComponent<TutorialSkip>()!.Prompt!;
        Assert.Equal(MissionHud.SkipTutorialPromptName, prompt.Name);
        Assert.False(prompt.ActiveSelf);
        f.Controller.Pause();
        f.Host.RunFrame();
        Assert.True(pause.ActiveSelf);

        // Esc keeps the lesson; the button again and Enter skip it.
        Assert.True(f.Host.Tap("Panel_MissionPausePage/" + MissionHud.SkipTutorialName));
        Assert.True(prompt.ActiveSelf, "the skip asks first");
        Key(f.Host, enter: false);
        Assert.False(prompt.ActiveSelf);
        Assert.True(pause.ActiveSelf, "cancelled, the pause page stays");
        Assert.Equal(0, MainController.TutorialValue);
        Assert.Equal(SceneNames.Tutorial, f.World.Scenes.Active.Name);

        Assert.True(f.Host.Tap("Panel_MissionPausePage/" + MissionHud.SkipTutorialName));
        Key(f.Host, enter: true);
        Assert.Equal(1, MainController.TutorialValue);
        Assert.Equal(1, f.Store.GetInt("TutorialValue"));
        Assert.True(f.Host.RunUntil(() => f.World.Scenes.Active.Name == SceneNames.MainMenu, 3f), "home to the hangar");
    }

    [Fact]
    public void Only_the_tutorials_pause_page_offers_the_skip()
    {
        var f = MissionFixture.Boot(1, tutorialValue: 1);
        f.WaitLoaded();
        var pause = f.Controller.Panel_MissionPausePage!;
        Assert.Null(pause.Transform.Find(MissionHud.SkipTutorialName));
        Assert.Null(pause.GetComponent<TutorialSkip>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skip_tutorial_under_tap_to_start_asks_first_then_the_next_start_flies_the_mission(bool byTap)
    {
        var f = HangarFixture.Start();
        f.CloseModeWindow();
        f.Tap("FlyButton");
        Assert.True(f.Shown(MainMenuScript.SkipTutorialButtonName), "the briefing offers the skip while the tutorial is to fly");
        var skip = f.Button(MainMenuScript.SkipTutorialButtonName).HitRect;
        var start = f.Button("TapToStartButton").HitRect;
        Assert.True(skip.YMax <= start.Y && MathF.Abs(skip.Center.X - start.Center.X) < 1f, "right under TAP TO START");

        // Cancelled (by its button or Esc), nothing changes.
        f.Tap(MainMenuScript.SkipTutorialButtonName);
        Assert.True(f.Shown(MainMenuScript.SkipTutorialPromptName));
        if (byTap) f.Tap("SkipTutorialCancelButton");
        else Key(f.Host, enter: false);
        Assert.False(f.Shown(MainMenuScript.SkipTutorialPromptName));
        Assert.True(f.Shown("Panel_MapInfoPage"), "Esc closes only the prompt");
        Assert.Equal(0, MainController.TutorialValue);

        // Confirmed (by its button or Enter), it is stored as a finished tutorial is.
        f.Tap(MainMenuScript.SkipTutorialButtonName);
        if (byTap) f.Tap(MainMenuScript.SkipTutorialConfirmName);
        else Key(f.Host, enter: true);
        Assert.False(f.Shown(MainMenuScript.SkipTutorialPromptName));
        Assert.Equal(1, MainController.TutorialValue);
        Assert.Equal(1, f.Store.GetInt("TutorialValue"));
        Assert.False(f.Shown(MainMenuScript.SkipTutorialButtonName), "nothing left to skip");

        f.TapToLeave("TapToStartButton");
        Assert.Equal(MainMenuScript.MissionScenePrefix + "1", f.ActiveScene);
    }

    [Fact]
    public void A_finished_tutorial_offers_no_skip_on_the_briefing()
    {
        var store = new Quillby.Platform.Storage.MemoryKeyValueStore();
        store.SetInt("TutorialValue", 1);
        var f = HangarFixture.Start(store);
        f.CloseModeWindow();
        f.Tap("FlyButton");
        Assert.True(f.Shown("Panel_MapInfoPage"));
        Assert.False(f.Shown(MainMenuScript.SkipTutorialButtonName));
    }
}
