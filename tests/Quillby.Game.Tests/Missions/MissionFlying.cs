using System.Numerics;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Tests.Flight;
using Quillby.Platform.Storage;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Missions;

/// <summary>
/// Whole mission flights between two airfields, flown by the autopilot through the player's inputs
/// only, each ending on the completed page with its reward, wear and unlock in the store; and a flight
/// into the ground that ends on the failed page with the crash wear.
/// </summary>
[Collection("Runtime")]
public sealed class MissionFlying(ITestOutputHelper output)
{
    private const int Aircraft = 0;

    public static TheoryData<int, int, int, int> Missions() => new()
    {
        // mode, mission, cash, medals
        { 1, 1, 250, 1 },
        { 1, 3, 1000, 1 },
        { 1, 5, 4000, 1 },
        { 2, 1, 250, 1 },
    };

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_autopilot_flies_the_mission_and_books_reward_wear_and_unlock(int mode, int mission, int cash, int medals)
    {
        var c = Pilot.Boot(mission, mode, Aircraft);
        try
        {
            int cash0 = MainController.ActualCash, medals0 = MainController.ActualMedal;
            float engine0 = MainController.EngineBarGreenPercentage_1, fuel0 = MainController.FuelBarGreenPercentage_1;
            Assert.False(c.F.Store.HasKey(MainController.MissionArrayKey(mode)));

            c.Fly();
            var done = c.F.Controller.Panel_MissionCompletedPage!;
            Assert.False(done.ActiveSelf, "the completed page waits for the end sequence");
            Assert.True(c.F.Host.RunUntil(() => done.ActiveSelf, 3.5f, Pilot.Dt), "the completed page opens three seconds after the stop");
            float distance = MainController.DistanceTravelled;
            output.WriteLine($"mode {mode} mission {mission}: {distance:0} m in {c.Time:0} s, landed on {c.Landed}, stopped {c.StopDistance:0.0} m from the box");

            Assert.False(MainController.GameOverMission);
            // In the tilt modes the device steered on the ground; in mode 1 it was never tilted.
            if (mode == 1) Assert.Equal(0f, c.MostTilt);
            else Assert.True(c.MostTilt > 0.001f, $"steered by tilt: {c.MostTilt:0.00}");
            if (mission >= 5) Assert.True(c.StopDistance < 10f, $"stopped within 10 m of the box: {c.StopDistance:0.0} m");

            // The reward of the table, in memory and in the store.
            Assert.Equal(cash0 + cash, MainController.ActualCash);
            Assert.Equal(cash0 + cash, c.F.Store.GetInt("ActualCash"));
            Assert.Equal(medals0 + medals, MainController.ActualMedal);
            Assert.Equal(medals0 + medals, c.F.Store.GetInt("ActualMedal"));
            Assert.Equal(medals, c.F.Controller.Medals);

            // The wear of aircraft 0 for the distance flown, no crash wear.
            Assert.True(distance > 3000f, $"a real flight: {distance:0} m");
            float rate = MissionTables.WearRate(Aircraft);
            Assert.Equal(MathF.Max(0f, engine0 - distance * rate), c.F.Store.GetFloat("EngineBarGreenPercentage_1"), 5);
            Assert.Equal(MathF.Max(0f, fuel0 - distance * rate), c.F.Store.GetFloat("FuelBarGreenPercentage_1"), 5);
            Assert.Equal(MainController.EngineBarGreenPercentage_1, c.F.Store.GetFloat("EngineBarGreenPercentage_1"));
            Assert.Equal(MainController.FuelBarGreenPercentage_1, c.F.Store.GetFloat("FuelBarGreenPercentage_1"));

            // The next mission of the mode unlocked and selected.
            var array = c.F.Store.GetIntArray(MainController.MissionArrayKey(mode));
            var expected = new int[MainController.MissionsPerMode];
            expected[0] = 1;
            expected[mission] = 1;
            Assert.Equal(expected, array);
            Assert.Equal(mission + 1, MainController.LevelOfMode(mode));
        }
        catch
        {
            output.WriteLine(c.Trace.ToString());
            throw;
        }
    }

    [Fact]
    public void Flying_into_the_ground_crashes_shows_the_failed_page_after_three_seconds_and_wears_for_the_crash()
    {
        var c = Pilot.Boot(2, 1, Aircraft);
        try
        {
            float engine0 = MainController.EngineBarGreenPercentage_1, fuel0 = MainController.FuelBarGreenPercentage_1;
            var plan = Quillby.Game.Content.Missions.MissionLayout.For(2);
            c.TakeOff(plan.Start);
            c.Climb(plan.Start.Threshold.Y + 40f);

            // Nose down into the ground ahead (a helicopter with its collective lowered too).
            c.CrashAllowed = true;
            var p = c;
            float until = p.Time + 60f;
            while (!c.Crashed && p.Time < until)
            {
                c.Dive();
            }
            Assert.True(c.Crashed, "the dive ends in a crash");
            float crashedAt = p.Time;
            float distance = MainController.DistanceTravelled;
            output.WriteLine($"crashed into \"{p.Crash.First}\" at {p.Knots:0} kt after {distance:0} m");

            // Fire, smoke and the blast follow the wreck.
            Assert.NotNull(p.Root.Transform.Find("FireEffect/Smoke"));
            Assert.NotNull(p.Root.Transform.Find("ExplosionEffect"));
            var failed = c.F.Controller.Panel_MissionFailedPage!;
            Assert.False(failed.ActiveSelf);
            // The controls go away at once; the page waits three seconds of game time.
            Assert.False(c.F.Controller.ScrollValue!.GameObject.ActiveSelf);
            while (p.Time < crashedAt + 2.9f) { c.Step("wreck"); }
            Assert.False(failed.ActiveSelf, "not yet after 2.9 s");
            while (p.Time < crashedAt + 3.1f) { c.Step("wreck"); }
            Assert.True(failed.ActiveSelf, "the failed page after 3 s");
            Assert.False(c.F.Controller.Panel_MissionCompletedPage!.ActiveSelf);
            // The wear is booked with the distance the wreck has covered by then.
            distance = MainController.DistanceTravelled;

            // Distance wear plus the crash wear: 0.2 to 0.22 off the engine, 0.2 to 0.25 off the fuel.
            float rate = MissionTables.WearRate(Aircraft);
            float engine = c.F.Store.GetFloat("EngineBarGreenPercentage_1");
            float fuel = c.F.Store.GetFloat("FuelBarGreenPercentage_1");
            float afterDistanceE = MathF.Max(0f, engine0 - distance * rate), afterDistanceF = MathF.Max(0f, fuel0 - distance * rate);
            // Within the wear of the last frame's few metres.
            Assert.InRange(afterDistanceE - engine, 0.2f - 3e-4f, 0.22f + 3e-4f);
            Assert.InRange(afterDistanceF - fuel, 0.2f - 3e-4f, 0.25f + 3e-4f);
            Assert.Equal(MainController.EngineBarGreenPercentage_1, engine);
            Assert.Equal(MainController.FuelBarGreenPercentage_1, fuel);
            // A crash books no reward and unlocks nothing.
            Assert.False(c.F.Store.HasKey("ActualCash"));
            Assert.False(c.F.Store.HasKey(MainController.MissionArrayKey(1)));
            Assert.Equal(2, MainController.Level);

            // The wreck's engines have died: it does not fly on under the throttle it crashed with.
            foreach (var e in p.Root.GetComponentsInChildren<Quillby.Game.Flight.Engine>())
                Assert.Equal(Quillby.Game.Flight.EngineState.Off, e.CurrentEngineState);
            while (p.Time < crashedAt + 8f) { c.Step("wreck"); }
            Assert.True(p.Knots < 20f, $"the wreck still moves at {p.Knots:0} kt eight seconds after the crash");
        }
        catch
        {
            output.WriteLine(c.Trace.ToString());
            throw;
        }
    }

    /// <summary>
    /// Let go of the stick in the air at full throttle over the world: the auto-level of modes 1 and 2
    /// puts the wings and nose level and holds them there; mode 3 has none, and the aircraft still keeps
    /// its wings level. Nothing hits the ground.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Hands_off_at_full_throttle_the_helicopter_keeps_its_wings_level(int mode)
    {
        var c = Pilot.Boot(1, mode, Aircraft);
        try
        {
            var plan = Quillby.Game.Content.Missions.MissionLayout.For(1);
            c.TakeOff(plan.Start);
            c.Climb(plan.Start.Threshold.Y + 150f);
            var p = c;
            p.Throttle(1f);
            for (int i = 0; i < 100; i++) { c.Step("level"); p.Attitude(0f, 0f); }
            p.ReleaseStick();
            float most = 0f, lowest = float.MaxValue;
            float until = p.Time + 60f;
            while (p.Time < until)
            {
                c.Step("hands off");
                if (p.Time > until - 58f) most = MathF.Max(most, MathF.Abs(p.Bank));
                lowest = MathF.Min(lowest, p.Height);
            }
            output.WriteLine($"mode {mode}: most bank {most:0.0} deg, lowest {lowest:0} m, now {p.Knots:0} kt pitch {p.Pitch:0.0}");
            Assert.True(most < 3f, $"wings level hands off: {most:0.0} deg");
            Assert.True(lowest > plan.Start.Threshold.Y + 100f, "no height lost");
            if (mode <= 2) Assert.True(MathF.Abs(p.Pitch) < 1f, "the auto-level holds the nose level");
        }
        catch
        {
            output.WriteLine(c.Trace.ToString());
            throw;
        }
    }
}
