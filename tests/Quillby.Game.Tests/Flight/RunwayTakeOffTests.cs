using System.Numerics;
using Quillby.Game.Missions;
using Quillby.Game.Options;
using Quillby.Platform.Storage;
using Quillby.Game.SceneFlow;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// A new keyboard player's open-loop take-offs from the start runway of every mission: hands off at
/// full throttle, one full pull at rotation, a push once in the air. None may crash. Each case stops
/// once the aircraft is safely up (300 ft, or airborne and climbing) 20 s after the last input.
/// </summary>
[Collection("Runtime")]
public sealed class RunwayTakeOffTests(ITestOutputHelper output)
{
    /// <summary>The helicopter, the light single, the light twin and the airliner.</summary>
    private static readonly int[] Aircraft = [0, 8, 4, 3];
    private const float SafeHeight = 91.44f;
    private const float SettleSeconds = 20f;

    /// <summary>Every input with the turn assist off; the pull, the one the assist could change, with it on as well (as the desktop has it).</summary>
    public static TheoryData<int, int, OpenLoopTests.Inputs, bool> Flights()
    {
        var data = new TheoryData<int, int, OpenLoopTests.Inputs, bool>();
        for (int m = 1; m <= MissionTables.MissionCount; m++)
            foreach (int a in Aircraft)
                foreach (var inputs in Enum.GetValues<OpenLoopTests.Inputs>())
                {
                    data.Add(m, a, inputs, false);
                    if (inputs == OpenLoopTests.Inputs.PullOnce) data.Add(m, a, inputs, true);
                }
        return data;
    }

    [Theory]
    [MemberData(nameof(Flights))]
    public void Open_loop_take_offs_from_every_mission_runway_never_crash(int mission, int index, OpenLoopTests.Inputs inputs, bool assist)
    {
        // Open-loop inputs are judged in still air: what they test is the runway and the aircraft. A wind
        // needs a pilot who steers and holds the pull; the novice's and the test pilot's mission flights
        // fly each briefing's weather.
        using var settings = new SettingsScope(new Settings { TurnAssist = assist, WeatherAsBriefed = false });
        var f = OpenLoopFlight.Boot(SceneNames.Mission(mission), index);
        try
        {
            f.StartEngine();
            f.OpenThrottle();
            switch (inputs)
            {
                case OpenLoopTests.Inputs.HandsOff:
                    break;
                case OpenLoopTests.Inputs.PullOnce:
                    if (f.Design.IsHelicopter)
                    {
                        f.RunUntil(() => !f.AnyWheelDown, 60f);
                        f.Run(2f);
                    }
                    else f.RunUntil(() => f.Knots >= 1.1f * f.Design.StallKnots, 60f);
                    f.Keys(new Vector2(0f, -1f), 2f);
                    break;
                case OpenLoopTests.Inputs.PushHigh:
                    f.RunUntil(() => f.Height >= SafeHeight, 90f);
                    if (f.Height < SafeHeight) f.ClimbTo(SafeHeight);
                    f.Keys(new Vector2(0f, 1f), 2f);
                    break;
            }
            float settled = f.Time + SettleSeconds;
            f.RunUntil(() => f.Time >= settled && !f.AnyWheelDown && (f.Height >= SafeHeight || f.Body.Velocity.Y > 0f), 120f);
        }
        finally
        {
            output.WriteLine($"mission {mission} {f.Design.Name} {inputs}: crash {f.Crashed} ({f.CrashedInto}), scrapes {f.Scrapes}, max pitch {f.MaxPitch:0.0}°, " +
                $"min height {f.MinHeight:0}, {f.Knots:0} kt at {f.Height:0} m after {f.Time:0} s, lift-off {f.LiftOffKnots:0} kt");
            output.WriteLine(f.Trace.ToString());
        }
        Assert.False(f.Crashed, $"{f.Design.Name} crashed into \"{f.CrashedInto}\"");
        Assert.False(f.AnyWheelDown, $"{f.Design.Name} is still on the ground after {f.Time:0} s");
        Assert.True(f.Height >= SafeHeight || f.Body.Velocity.Y > 0f, $"{f.Design.Name} is sinking at {f.Height:0} m after {f.Time:0} s");
    }
}
