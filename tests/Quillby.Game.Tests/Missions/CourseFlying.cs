/*
 * Flies whole missions in simulated time and checks what they leave behind, both in
 * MainController's static state and in the key-value store. Pilot.Boot loads the scene and returns
 * the pilot, which carries the fixture, the flight clock and a trace. The course test takes its
 * starting values after the boot and before the flight, because the results are compared as
 * differences. The tutorial test hooks the guide's steps before flying, so that each change is
 * recorded with its time.
 */
using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Flight;
using Quillby.Game.Content;
using Quillby.Game.Content.Map;
using Quillby.Platform;
using Quillby.Platform.Storage;
using Quillby.Platform.Ui;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Missions;

/// <summary>
/// Whole flights of the mission scenes, flown by the autopilot through the player's inputs only:
/// the ring courses of missions 9, 16 and 25 of mode 1 and mission 9 of mode 3, and the tutorial
/// with its steps. Each mission ends on the stop box and books its reward, wear and unlock.
/// </summary>
[Collection("Runtime")]
public sealed class CourseFlying(ITestOutputHelper output)
{
    /// <summary>
    /// The cash and medals are the amounts added by the flight, not the totals after it.
    /// </summary>
    public static TheoryData<int, int, int, int> Courses() => new()
    {
        // mode, mission, cash, medals
        { 1, 9, 6300, 1 },
        { 1, 16, 14280, 1 },
        { 1, 25, 54500, 3 },
        { 3, 9, 6300, 1 },
    };

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_autopilot_flies_a_ring_course_and_stops_on_the_box(int mode, int mission, int cash, int medals)
    {
        var c = Pilot.Boot(mission, mode, tutorialValue: 1);
        try
        {
            // These statics change when the mission is booked, so the starting values have to be
            // copied now.
            int cash0 = MainController.ActualCash, medals0 = MainController.ActualMedal;
            float engine0 = MainController.EngineBarGreenPercentage_1, fuel0 = MainController.FuelBarGreenPercentage_1;
            var rings = RingsFixture.Rings(c.F.Host);
            Assert.Equal(CreateRing.CourseOf(mission).Rings, rings.Count);
            Assert.Equal(rings.Count, CollisionScript.TotalRings);

            c.Fly(rings.ConvertAll(r => r.Transform.Position));
            output.WriteLine($"final {MainController.FinalGameCompleteMission} cam {MainController.CameraSwitchAtTheEnd} over {MainController.GameOverMission} prompt {MainController.UserNotifyPrompt} slider {c.Slider.GameObject.ActiveInHierarchy} done {c.F.Controller.Panel_MissionCompletedPage?.ActiveSelf}");
            // The page is not expected at once after the stop: up to 6 simulated seconds are
            // allowed, stepped at the pilot's own Dt.
            Assert.True(c.F.Host.RunUntil(() => c.F.Host.Find("Panel_MissionCompletedPage")?.ActiveSelf == true, 6f, Pilot.Dt),
                "the completed page opens");
            output.WriteLine($"mode {mode} mission {mission}: {CollisionScript.OutOfRings}/{CollisionScript.TotalRings} rings, " +
                $"{MainController.DistanceTravelled:0} m in {c.Time:0} s, stopped {c.StopDistance:0.0} m from the box");

            Assert.False(MainController.GameOverMission);
            // Half the rings is enough, rounded down, so 4 of 9 would pass; the reward checked
            // next is the exact amount whatever the count.
            Assert.True(CollisionScript.OutOfRings >= rings.Count / 2, $"flew through {CollisionScript.OutOfRings} of {rings.Count} rings");
            Assert.Equal(cash0 + cash, MainController.ActualCash);
            Assert.Equal(MainController.ActualCash, c.F.Store.GetInt("ActualCash"));
            Assert.Equal(medals0 + medals, MainController.ActualMedal);
            // Wear is one unit per 10,000 m, so a 5,000 m flight takes 0.5 off both the engine and
            // the fuel bar, which stop at zero.
            float wear = MainController.DistanceTravelled / 10000f;
            // More than 3,000 m means a wear above 0.3, so the bar checks below cannot pass on a
            // flight that barely moved.
            Assert.True(MainController.DistanceTravelled > 3000f);
            Assert.Equal(MathF.Max(0f, engine0 - wear), MainController.EngineBarGreenPercentage_1, 3);
            Assert.Equal(MathF.Max(0f, fuel0 - wear), MainController.FuelBarGreenPercentage_1, 3);
            Assert.Equal(MainController.EngineBarGreenPercentage_1, c.F.Store.GetFloat("EngineBarGreenPercentage_1"), 5);
            // Mission 9 leads to level 10, while mission 25 is the last and stays at 25.
            int next = Math.Min(mission + 1, 25);
            Assert.Equal(next, MainController.LevelOfMode(mode));
            var array = c.F.Store.GetIntArray($"MissionArray_{mode}");
            // The array counts from zero, so index 9 after mission 9 is the entry for mission 10;
            // mission 25 has no next entry to check.
            if (mission < 25) Assert.Equal(1, array[mission]);
        }
        catch
        {
            // The trace is printed only when something failed, and the bare throw keeps the
            // failure's own stack trace.
            output.WriteLine(c.Trace.ToString());
            throw;
        }
    }

    [Fact]
    public void The_autopilot_flies_the_tutorial_through_its_seven_steps()
    {
        var c = Pilot.Boot(1, 1, tutorialValue: 0, scene: "tutorial");
        try
        {
            var guide = c.F.Host.World.Scenes.FindComponent<tutorial>()!;
            var steps = new List<(int Step, float Time)>();
            c.FollowGuide(step => steps.Add((step, c.Time)));
            var plan = MissionLayout.Tutorial;
            c.FlyTutorial(plan);
            Assert.True(c.F.Host.RunUntil(() => c.F.Host.Find("Panel_MissionCompletedPage")?.ActiveSelf == true, 6f, Pilot.Dt),
                "the completed page opens");
            output.WriteLine("steps: " + string.Join(", ", steps.ConvertAll(s => $"{s.Step} at {s.Time:0} s")));

            var order = steps.ConvertAll(s => s.Step);
            // The whole sequence is compared, so a step that is skipped, repeated or out of order
            // fails.
            Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8 }, order);
            Assert.Equal(tutorial.FinalStep, guide.tutorial_step);
            // The tutorial books nothing; leaving it by the home button marks it done.
            Assert.Equal(0, MainController.TutorialValue);
            // The tap needs a frame to run before the value is read, and the mark must reach the
            // store as well as the static.
            c.F.Host.Tap("Panel_MissionCompletedPage/Home");
            c.F.Host.RunFrame();
            Assert.Equal(1, MainController.TutorialValue);
            Assert.Equal(1, c.F.Store.GetInt("TutorialValue"));
        }
        catch
        {
            output.WriteLine(c.Trace.ToString());
            throw;
        }
    }
}
