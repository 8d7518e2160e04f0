using Quillby.Game.Content.Missions;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Game.Tests.Flight;
using Quillby.Game.Options;
using Quillby.Platform.Storage;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Missions;

/// <summary>
/// A new player at the keys: the pilot's novice skill (keys with the ramp, a reaction time, only the
/// HUD and the guide arrow) flies the tutorial through its steps and the first mission of mode 1,
/// each to the completed page, in the types a new player starts with or buys first.
/// </summary>
[Collection("Runtime")]
public sealed class NoviceFlying(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void A_novice_flies_the_tutorial_through_its_seven_steps_and_lands(int aircraft)
    {
        var f = MissionFixture.Boot(1, 1, aircraft, tutorialValue: 0, scene: SceneNames.Tutorial);
        f.WaitLoaded();
        var p = Pilot.InScene(f, aircraft, novice: true);
        var steps = new List<int>();
        var guide = f.Host.World.Scenes.FindComponent<tutorial>()!;
        int seen = guide.tutorial_step;
        p.EachStep = () => { if (guide.tutorial_step != seen) steps.Add(seen = guide.tutorial_step); };
        Fly(p, MissionLayout.Tutorial, tutorialFlight: true);
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8 }, steps);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(3)]
    public void A_novice_flies_the_first_mission_to_the_stop(int aircraft)
    {
        var f = MissionFixture.Boot(1, 1, aircraft);
        f.WaitLoaded();
        var p = Pilot.InScene(f, aircraft, novice: true);
        Fly(p, MissionLayout.For(1), tutorialFlight: false);
        Assert.Equal(2, MainController.LevelOfMode(1));
    }

    /// <summary>Mission 5 in the Beech Baron: as briefed a night storm, its crosswind, gusts and turbulence; or always clear.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_novice_flies_mission_5_to_the_stop_in_its_night_storm_or_always_clear(bool asBriefed)
    {
        using var settings = new SettingsScope(new Settings { TurnAssist = false, WeatherAsBriefed = asBriefed });
        FlyMission5(asBriefed);
    }

    private void FlyMission5(bool asBriefed)
    {
        var f = MissionFixture.Boot(5, 1, 4);
        f.WaitLoaded();
        var weather = Game.Weather.MissionWeather.Of(f.World);
        output.WriteLine($"{weather.Kind} at {weather.Hour:0.00} h: wind {weather.WindFromDegrees:000}° {weather.WindSpeed / Game.Weather.FlightWeather.Knot:0} kt gusting {weather.GustSpeed / Game.Weather.FlightWeather.Knot:0} kt more, landing on {MissionLayout.For(5).Landing.HeadingDegrees:000}°");
        Assert.Equal(asBriefed ? Game.Weather.WeatherKind.Storm : Game.Weather.WeatherKind.Clear, weather.Kind);
        var p = Pilot.InScene(f, 4, novice: true);
        Fly(p, MissionLayout.For(5), tutorialFlight: false);
        Assert.Equal(6, MainController.LevelOfMode(1));
    }

    /// <summary>
    /// The proof a keyboard player can land: the novice with the turn assist on (as the desktop has it)
    /// and the approach aids in view completes the first short missions in the light single and the twin.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(1, 4)]
    [InlineData(2, 8)]
    [InlineData(2, 4)]
    [InlineData(5, 8)]
    [InlineData(5, 4)]
    public void A_novice_with_the_turn_assist_lands_and_completes_the_mission(int mission, int aircraft)
    {
        using var settings = new SettingsScope(new Settings { TurnAssist = true });
        var f = MissionFixture.Boot(mission, 1, aircraft);
        f.WaitLoaded();
        var p = Pilot.InScene(f, aircraft, novice: true, aided: true);
        Fly(p, MissionLayout.For(mission), tutorialFlight: false);
        var score = f.Host.World.Scenes.FindComponent<LandingScore>()!;
        ref readonly var t = ref score.Figures;
        output.WriteLine($"mission {mission}: {score.Stars} stars, sink {t.SinkFpm:0} ft/min, {t.CentrelineMetres:0.0} m off the centreline, {t.AimMetres:0} m from the aiming point, " +
            $"{t.Bounces} bounces, bank {t.BankDegrees:0.0}°, slip {t.SlipDegrees:0.0}°, stopped {t.StopMetres:0.0} m from the box");
        Assert.Equal(mission + 1, MainController.LevelOfMode(1));
    }

    private void Fly(Pilot p, MissionPlan plan, bool tutorialFlight)
    {
        try
        {
            p.FlyAsNovice(plan, tutorialFlight);
            output.WriteLine($"{p.Design.Name}: done in {p.Time:0} s, touchdown at {p.TouchdownAt:0} s sinking {p.TouchdownFpm:0} ft/min at {p.TouchdownKnots:0} kt, {p.TouchdownOffLine:0} m off the centre line and {p.TouchdownPastBox:0} m past the stop box");
            Assert.False(MainController.GameOverMission, "no crash");
            Assert.True(MainController.FinalGameCompleteMission, "stopped at the destination");
            // A helicopter comes down vertically: its wheels meet the box gently.
            if (p.Design.IsHelicopter) Assert.True(p.TouchdownFpm < 300f, $"a gentle vertical touchdown: {p.TouchdownFpm:0} ft/min");
            Assert.True(p.Host.RunUntil(() => p.Host.Find("Panel_MissionCompletedPage")?.ActiveSelf == true, 6f, Pilot.Dt), "the completed page opens");
        }
        catch
        {
            output.WriteLine(p.Trace.ToString());
            throw;
        }
    }
}
