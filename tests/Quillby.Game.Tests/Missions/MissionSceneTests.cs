using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Physics;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Missions;

[Collection("Runtime")]
public sealed class MissionSceneTests(ITestOutputHelper output)
{
    public static TheoryData<string> FlightScenes()
    {
        var data = new TheoryData<string>();
        for (int m = 1; m <= 25; m++) data.Add(SceneNames.Mission(m));
        data.Add(SceneNames.Tutorial);
        return data;
    }

    [Fact]
    public void Every_flight_names_the_destination_its_briefing_gave()
    {
        for (int m = 1; m <= 25; m++)
        {
            string caption = MissionScenes.Objective(MissionLayout.For(m), tutorial: false);
            Assert.Contains("and at " + Quillby.Game.Hangar.MissionBriefings.For(m).DestinationAirport + ", runway ", caption, StringComparison.OrdinalIgnoreCase);
        }
        Assert.StartsWith("Land at Jeju, runway ", MissionScenes.Objective(MissionLayout.For(1), tutorial: false));
    }

    [Theory]
    [MemberData(nameof(FlightScenes))]
    public void Standing_on_the_start_runway_for_a_minute_neither_crashes_nor_completes(string scene)
    {
        int mission = scene == SceneNames.Tutorial ? 1 : int.Parse(scene[SceneNames.MissionPrefix.Length..]);
        var f = MissionFixture.Boot(mission, tutorialValue: scene == SceneNames.Tutorial ? 0 : 1, scene: scene);
        var plan = scene == SceneNames.Tutorial ? MissionLayout.Tutorial : MissionLayout.For(mission);
        var example = f.Host.Find("Example")!;
        var start = example.Transform.Position;
        Assert.True(plan.Start.Runway.Contains(start), $"{scene} starts on {plan.Start}");
        f.WaitLoaded();
        f.Host.RunSeconds(60f, GameTime.FixedStep);

        var p = example.Transform.Position;
        var nose = example.Transform.Forward;
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(nose.X, 0f, nose.Z)), plan.Start.Direction), -1f, 1f)) * 57.29578f;
        output.WriteLine($"{scene}: start {plan.Start} -> land {plan.Landing}, moved {Vector3.Distance(p, start):0.00} m, turned {turned:0.0}°");
        Assert.False(MainController.GameOverMission, "no crash");
        Assert.False(MainController.GameCompleteMission, "the destination is elsewhere");
        Assert.False(MainController.FinalGameCompleteMission);
        Assert.True(MainController.LandingBreak, "standing on both main wheels");
        Assert.True(Vector3.Distance(p, start) < 2f);
        var fwd = example.Transform.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z)), plan.Start.Direction) > 0.999f, "pointing down the runway");
        Assert.False(f.Host.Find("Panel_MissionFailedPage")?.ActiveSelf ?? false);
        Assert.Equal(0, f.World.ComponentErrorCount);
    }
}
